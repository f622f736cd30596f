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
        public IEnemyBattle battle = new EnemyBattleStandIn();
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

/// <summary>
/// Neutral answers until the battle director is built; removal and clear-all act on the scene's
/// enemy list of <see cref="BattleSeams.Actors"/>, so enemies can leave play without a director.
/// </summary>
public sealed class EnemyBattleStandIn : StandInBase, IEnemyBattle
{
    public int difficult { get { NotBuilt("SceneControl.difficult"); return 1; } }
    public float extra_live { get { NotBuilt("SceneControl.extra_live"); return 0f; } }
    public uint currentWave { get { NotBuilt("SceneControl.currentWave"); return 1; } }
    public uint SelectDiff => AffixManager.SelectDiff;

    public float GetBossBloodRatio()
    {
        NotBuilt("SceneControl.GetBossBloodRatio");
        return MathF.Min(SelectDiff, 4.5f) * 0.15f + 0.9f;
    }

    public void FightBoss(bool value) => NotBuilt("SceneControl.FightBoss");
    public void PlayEvent() => NotBuilt("SceneControl.PlayEvent");

    public void RemoveEnemy(EnemyBase enemy, RemoveEnemyReson reson)
    {
        NotBuilt("SceneManager.RemoveEnemy (no drops, no kill count)");
        BattleSeams.Actors.GetEnemyList().Remove(enemy);
    }

    public void ClearEnemy()
    {
        NotBuilt("SceneManager.ClearEnemy");
        EnemyBattleSeams.KillAll(BattleSeams.Actors.GetEnemyList());
    }

    public void Shake(float time, float strength, bool changeColor) => NotBuilt("GameCamera.Shake");
    public void AddBattleInfo(uint type, int value, int add) => NotBuilt("BattleDataManager.AddBattleInfo");
    public bool IsHigher(int quality) { NotBuilt("QualityManager.IsHigher"); return true; }
}
