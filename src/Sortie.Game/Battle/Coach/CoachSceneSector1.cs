using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>
/// A tutorial of the assist orb. Its scene test always answers no, so it never runs; it shields the
/// enemies its monster rows name and starts the spawn progress of wave type 52 with its one step.
/// </summary>
public sealed class CoachSceneSector1 : CoachSceneBase
{
    public const uint ProgressWaveType = 52;

    public int PORTECT_BUFFID = 11001;
    public int PORTECT_BOSS_BUFFID = 11002;

    private readonly MyEventDispatcher.CallBack _onCreate;

    public CoachSceneSector1() => _onCreate = EnemyCreated;

    public override bool IsSceneMatched(SysSceneData mapVo) => false;

    public override void EnterScene(SysSceneData mapVo)
    {
        base.EnterScene(mapVo);
        BattleContext.Current.Screens.OpenHud();
        CommonDispatcher.Instance.addEventListener(CommonEnum.CREATE_ENEMY, _onCreate);
    }

    public override void LeaveScene(SysSceneData mapVo)
    {
        CommonDispatcher.Instance.removeEventListener(CommonEnum.CREATE_ENEMY, _onCreate);
        base.LeaveScene(mapVo);
    }

    /// <summary>Entries [1, buff, factor] of the monster's <c>sector_info</c> shield it with max HP × factor and add the buff.</summary>
    public void EnemyCreated(MyEvent e)
    {
        if (e.data is not FightActorBase enemy || (enemy.GetVo() as MonsterVo)?.sysMonsterData is not { } row) return;
        foreach (var entry in row.sector_info)
        {
            if (entry.Count < 3 || entry[0] != 1) continue;
            enemy.shield = enemy.maxShield = enemy.maxHP * entry[2];
            enemy.AddBuff(entry[1], enemy);
        }
    }

    public override CoachBase? CreateCoach()
    {
        if (coachID != 1) return null;
        var director = SceneControl.Instance;
        if (director.GetWaveByType(ProgressWaveType) is { } wave) director.CreateProgressByType(wave);
        else DebugLog.Warning("CoachSceneSector1: the scene has no wave row of type 52");
        return new CoachAssist();
    }
}
