using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;

namespace Sortie.Game.Enemies;

/// <summary>
/// What enemies ask of the battle flow beyond <see cref="IBattleDirector"/> and <see cref="IBattleActors"/>:
/// the director's numbers and boss fight, the registry's removal and clear-all, the camera shake,
/// the statistics hook, the quality level and the selected difficulty.
/// </summary>
public interface IEnemyBattle
{
    /// <summary>Difficulty multiplier of enemy damage.</summary>
    int difficult { get; }

    /// <summary>Extra hit-point factor: hit points × (extra_live + 1).</summary>
    float extra_live { get; }

    /// <summary>The current wave, from 1.</summary>
    uint currentWave { get; }

    /// <summary>The selected difficulty of the sector.</summary>
    uint SelectDiff { get; }

    float GetBossBloodRatio();
    void FightBoss(bool value);
    void PlayEvent();

    /// <summary>Pauses the battle and starts the black-hole episode with the enemy mecha of <c>other[0][0]</c>.</summary>
    void PlayBlackHole(List<List<uint>> other);

    /// <summary>Unregisters the enemy; with reason DEAD also makes its drops and counts the kill. Nothing when not registered.</summary>
    void RemoveEnemy(EnemyBase enemy, RemoveEnemyReson reson);

    /// <summary>Kills every registered enemy, walking the list from its end.</summary>
    void ClearEnemy();

    void Shake(float time, float strength, bool changeColor);
    void AddBattleInfo(uint type, int value, int add);

    /// <summary>True when the given quality is at least the player's quality level (1 high to 3 low).</summary>
    bool IsHigher(int quality);
}

public static class EnemyBattleSeams
{
    private sealed class Slot
    {
        public IEnemyBattle battle = new BattleForEnemies();
    }

    public static IEnemyBattle Battle
    {
        get => Run.Current.Service<Slot>().battle;
        set => Run.Current.Service<Slot>().battle = value;
    }

    /// <summary>
    /// The clear-all over a live enemy list: from its end to its start, every enemy still alive is
    /// killed; enemies already dead (lingering in their dead state) are left alone. Handlers of
    /// "ENEMY_DEAD" may shorten the list meanwhile.
    /// </summary>
    public static void KillAll(List<FightActorBase> list, FightActorBase? except = null)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) { i = list.Count; continue; }
            if (list[i] is EnemyBase e && !ReferenceEquals(e, except) && e.Exists() && !e.IsDeadInLife) e.SetDead();
        }
    }
}

/// <summary>The battle flow as enemies see it: the run's director, registry, camera, statistics and quality levels.</summary>
public sealed class BattleForEnemies : IEnemyBattle
{
    private static SceneControl Director => SceneControl.Instance;

    public int difficult => Director.difficult;
    public float extra_live => Director.extra_live;
    public uint currentWave => Director.currentWave;
    public uint SelectDiff => AffixManager.SelectDiff;

    public float GetBossBloodRatio() => Director.GetBossBloodRatio();
    public void FightBoss(bool value) => Director.FightBoss(value);
    public void PlayEvent() => Director.PlayEvent();

    public void PlayBlackHole(List<List<uint>> other)
    {
        Director.IsPause = true;
        Director.PlayBlackHole(other);
    }

    public void RemoveEnemy(EnemyBase enemy, RemoveEnemyReson reson) => SceneManager.Instance.RemoveEnemy(enemy, reson);
    public void ClearEnemy() => SceneManager.Instance.ClearEnemy();

    /// <summary>Outside a battle scene there is no camera to shake.</summary>
    public void Shake(float time, float strength, bool changeColor) => GameCamera.Instance?.Shake(time, strength, changeColor);

    public void AddBattleInfo(uint type, int value, int add) => BattleDataManager.Instance.AddBattleInfo(type, value, add != 0);
    public bool IsHigher(int quality) => QualityManager.Instance.IsHigher(quality);
}
