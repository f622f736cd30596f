using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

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
}

/// <summary>What the combat code asks of the scene's actor registry.</summary>
public interface IBattleActors
{
    /// <summary>The live list of enemies in spawn order (not a copy).</summary>
    List<FightActorBase> GetEnemyList();

    FightActorBase? GetNearestEnemy(Transform center);
    FightActorBase? GetShieldEnemy(Transform bullet, float maxdis);
    FightActorBase? GetRandomEnemy();
    void AddActor(ActorBase actor);

    /// <summary>Unregisters the enemy; with reason DEAD also makes its drops and counts the kill. Nothing when not registered.</summary>
    void RemoveEnemy(EnemyBase enemy, RemoveEnemyReson reson);

    /// <summary>Kills every registered enemy, walking the list from its end.</summary>
    void ClearEnemy();
}

/// <summary>The battle clock.</summary>
public interface IBattleClock
{
    /// <summary>Scaled battle seconds; stops while the battle is paused.</summary>
    float fightTime { get; }

    /// <summary>Real battle seconds; stops while the battle is paused.</summary>
    float fightUnScaleTime { get; }

    /// <summary>Slow motion: the player's side runs on unscaled time.</summary>
    bool ignoreScaleTime { get; set; }

    float timeScale { get; set; }

    /// <summary>Sets the engine's time scale to <see cref="timeScale"/>.</summary>
    void RecoverTimeScale();
}

/// <summary>
/// The player's team in the battle: the line-up, the score fighters and caught mechas, the assist
/// partner and the shooting switch.
/// </summary>
public interface IFighterManager
{
    /// <summary>Whether the team has a fight list (the line-up of this battle).</summary>
    bool HasFightList { get; }

    /// <summary>Adds or removes score fighters to match the charges of the score-fighter skill.</summary>
    void UpdateScoreFighter();

    /// <summary>Creates the assist partner of role 203 unless one exists.</summary>
    void CreatePartner();

    void SubcatchMechaFighter();
    void ClearScoreFighter();
    void AddScoreFighter();
    void ChangeDrop2Fighter(Drop drop);
    void RefreshPartner();

    /// <summary>Switches shooting on or off for the player's mecha and its fighters.</summary>
    void SetShootStatus(bool value);

    /// <summary>A new assist partner of that role and skin, made like every fighter; null when it cannot be made.</summary>
    MechaAssistPartner? CreateAssistPartner(uint roleId, uint skin);
}

/// <summary>The battle's drop tables and drop pool.</summary>
public interface IDropTables
{
    /// <summary>Removes and returns a random weapon row of the battle's weapon drops; null when none is left.</summary>
    SysWeaponData? GetRandomWeapon();

    /// <summary>A random talent id of the talent drops; 0 when none.</summary>
    uint GetRandomTalent();

    /// <summary>The drop of the weapon about to be given up.</summary>
    void CreateOldWeaponDrop(uint weaponId);

    /// <summary>One fewer of that talent left in the drop pool.</summary>
    void LearnTalent(uint talentId);

    /// <summary>Takes an ended drop back into the pool of its row.</summary>
    void Cycle(Drop drop);
}

/// <summary>One formation row's spawner; <see cref="Update"/> spawns members when due and answers true once all are out.</summary>
public interface IFormationSpawn
{
    bool Update();
}

/// <summary>What the formation skill asks of the formation tables and spawners.</summary>
public interface IFormations
{
    /// <summary>The formation rows of a type at a difficulty, by sub-difficulty; null when there are none.</summary>
    IReadOnlyDictionary<uint, List<SysArrayData>>? GetDifficultDic(uint type, uint diff);

    /// <summary>A spawner of one row (type 1: laid out as in the row), no wave, no parent.</summary>
    IFormationSpawn? CreateListByArray(int type, SysArrayData row, int fallMode);
}

/// <summary>The battle camera.</summary>
public interface IBattleCamera
{
    /// <summary>The camera's transform (its parent is tilted too), or null outside a battle scene.</summary>
    Transform? transform { get; }

    /// <summary>The camera plays a sequence: the mecha holds still.</summary>
    bool Playing { get; }

    /// <summary>Runs the camera's per-frame step once more at once (after a teleport).</summary>
    void StepNow();

    void Shake(float time, float strength, bool changeColor);
}

/// <summary>The fight statistics of the battle, reported to the server at its end.</summary>
public interface IBattleStats
{
    void Hurt(float value);
    void AddBattleInfo(uint kind, int value, bool add);
    void SetValue(int kind, uint value);
    void AddScore(uint value);
    void AddGold(uint value);
    void UseSkill(uint id);
}
