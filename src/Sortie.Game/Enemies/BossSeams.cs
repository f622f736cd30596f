using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>What a boss fight asks of the battle scene beyond <see cref="IEnemyBattle"/>.</summary>
public interface IBossStage
{
    /// <summary>The battle camera's transform (its parent is tilted too), or null outside a battle scene.</summary>
    Transform? Camera { get; }

    /// <summary>Switches shooting on or off for the player's mecha and its fighters.</summary>
    void SetShootStatus(bool value);

    /// <summary>Shows or hides the scene's meteor layer and scene effect.</summary>
    void ShowSceneLayers(bool value);

    /// <summary>Plays looping background music.</summary>
    void PlayMusic(string url);

    /// <summary>Plays a sound once on the effects channel.</summary>
    void PlayEffect(string url);
}

public static class BossSeams
{
    private sealed class Slot
    {
        public IBossStage stage = new BattleStageForBoss();
    }

    public static IBossStage Stage
    {
        get => Run.Current.Service<Slot>().stage;
        set => Run.Current.Service<Slot>().stage = value;
    }
}

/// <summary>The battle scene as the boss sees it: the run's camera, fighters, director and sound.</summary>
public sealed class BattleStageForBoss : IBossStage
{
    public Transform? Camera => GameCamera.Instance?.transform;

    public void SetShootStatus(bool value) => FighterManager.Instance.SetShootStatus(value);

    public void ShowSceneLayers(bool value)
    {
        SceneControl.Instance.ShowYunshi(value);
        SceneControl.Instance.ShowSceneEffect(value);
    }

    public void PlayMusic(string url) => SoundManager.Instance.PlaySceneAudio(url, true);

    public void PlayEffect(string url) => SoundManager.Instance.PlayEffectAudio(url, false);
}
