using System.Numerics;
using Sortie.Data.Records;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>The battle director: the wave's numbers, the boss fight, the stage flow and the battle's sound.</summary>
public interface IBattleDirector
{
    /// <summary>Enemy bullet speed factor; grows with the wave.</summary>
    float bulletSpeed { get; }

    /// <summary>Enemy animation speed factor; grows with the wave.</summary>
    float animatSpeed { get; }

    ColorType CurrentColorType { get; }
    bool fightingBoss { get; }

    /// <summary>The scroll velocity of the battlefield.</summary>
    Vector3 DropSpeed { get; }

    /// <summary>The current scene row's sector id (0 outside a battle).</summary>
    uint sectorID { get; }

    /// <summary>Extra damage every hit on the player's mecha takes (a sector modifier).</summary>
    float extra_damage { get; }

    /// <summary>1 playing, 2 passed, 3 failed.</summary>
    int status { get; }

    /// <summary>Difficulty multiplier of enemy damage.</summary>
    int difficult { get; }

    /// <summary>Extra hit-point factor: hit points × (extra_live + 1).</summary>
    float extra_live { get; }

    /// <summary>The current wave, from 1.</summary>
    uint currentWave { get; }

    /// <summary>The selected difficulty of the sector.</summary>
    uint SelectDiff { get; }

    bool IsInSuidao();
    void SelectTalentComplete();
    bool IsCoach();

    /// <summary>Takes an actor out of the scene's lists.</summary>
    void RemoveActor(ActorBase actor);

    float GetBossBloodRatio();
    void FightBoss(bool value);
    void PlayEvent();

    /// <summary>Pauses the battle and starts the black-hole episode with the enemy mecha of <c>other[0][0]</c>.</summary>
    void PlayBlackHole(List<List<uint>> other);

    /// <summary>Shows or hides the scene's meteor layer and scene effect.</summary>
    void ShowSceneLayers(bool value);

    /// <summary>Plays looping background music.</summary>
    void PlayMusic(string url);

    /// <summary>Plays a sound once on the effects channel.</summary>
    void PlayEffect(string url);

    // ---- what the battle's own screens (pause, revive, results) read and do ----

    /// <summary>The battle's scene row; null outside a battle.</summary>
    SysSceneData? sceneData { get; }

    /// <summary>The highest floor reached in this sector before the battle.</summary>
    uint maxfloor { get; }

    /// <summary>The sector's activity is on (its results show the activity's line).</summary>
    bool sectorActive { get; }

    /// <summary>Paused: the scene, its spawn progresses and the bullets' pool stand still.</summary>
    bool IsPause { get; set; }

    /// <summary>Every loss goes through here: acts only while the battle is playing.</summary>
    void Lose();

    /// <summary>Time stops, the HUD closes and the results open with the reports; once per battle.</summary>
    void OpenFinishPanel();

    /// <summary>Leaves for another scene (1000 the menu).</summary>
    void SceneChange(uint sceneID);
}
