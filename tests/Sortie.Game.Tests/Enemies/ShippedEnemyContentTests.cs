using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Game.Tests.Combat;
using Sortie.Game.Tests.Foundation;

namespace Sortie.Game.Tests.Enemies;

/// <summary>Every shipped monster row spawns, flies, fires and dies with the shipped tables and models.</summary>
public sealed class ShippedEnemyContentTests
{
    /// <summary>A formation row with one leg of each kind, for the rows that fly formation legs.</summary>
    public static SysArrayData Formation() => new()
    {
        unikey = 1, id = 1,
        other = new()
        {
            new() { 0, 1.2f, 0, 0, -8, 0 },
            new() { 1, 1.0f, 0, 0, -6, 2 },
            new() { 2, 1.5f, 0, 0, -30, 1 },
        },
    };

    [Fact]
    public void Every_sample_monster_spawns_steps_and_dies_without_an_error_or_a_missing_name()
    {
        using var game = new GameFixture();
        var actors = new TestActors();
        var battle = new RecordingBattle(new TestDirector { CurrentColorType = ColorType.RED }, actors) { currentWave = 5 };
        var context = BattleContext.Current;
        context.Director = battle;
        context.Actors = battle;
        context.Camera = battle;
        context.Stats = battle;
        context.Clock = new TestClock();
        context.Model = new TestBattleModel();
        context.BloodBars = new RecordingBars();
        context.Skills = new TestSkills(() => new FakeSkillRunner());
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 40, -8);
        cam.transform.eulerAngles = new Vector3(78, 0, 0);
        cam.AddComponent<Camera>();
        var mechaGo = new GameObject("mecha");
        mechaGo.transform.position = new Vector3(0, 0, -14);
        var mecha = mechaGo.AddComponent<TestMecha>();
        mecha.SetInfo(new MechaVo { resourcesID = "Model/Enemy/boss/core", groupType = GroupType.ME });
        mecha.curHP = 1e9f;
        API.CurrentMecha = mecha;
        BattleContext.Current.MechaSource = () => new RecordingTarget(mecha);

        DataCenter.Instance.InitCurveData();
        ArrayDataManager.Instance.InitArrayData();   // the escort carrier's formations
        var rows = DataCenter.Instance.getDicByType<SysMonsterData>();
        Assert.NotNull(rows);
        Assert.True(rows!.Count >= 10);
        var factory = EnemyFactory.Instance;
        ResourcesManager.BossFloorType = typeof(BossFloor);
        BatteryPlane.DrawBattery = () => 21402;   // no sector here, so no formation data of monster group 31
        var stage = new RecordingStage(new List<string>(), battle);
        context.Camera = stage;
        context.Fighters = stage;
        var bosses = new List<Boss>();
        foreach (var row in rows.Values)
        {
            // boss parts are made by their boss, on its model
            if (row.type == MonsterType.BossPaoPart || row.type == MonsterType.BossBody) continue;
            // the animation controls read the place a formation gives its members
            // (a circling member gets the extra data of the type-2 formation row that spawns it)
            var circle = CircleData(row.id);
            var place = row.ai.Contains(5) ? new List<int> { 1, 0, 1, 0 } : circle ?? (row.ai.Contains(6) ? new List<int> { 1, 1, 10, 0 } : null);
            var e = factory.GetEnemy(row.id, null, Formation(), null, new Vector3(0, 0, 12), false, place);
            Assert.NotNull(e);
            if (circle is not null) Assert.Equal(AIControlAnimatAll.ANIMAT_TYPE_CURVE_CIRCLE, ((AIControlEnemy)e!).Controls.OfType<AIControlAnimatAll>().Single().AnimatType);
            actors.enemies.Add(e!);
            if (e is Boss boss) bosses.Add(boss);
            game.host.RunSeconds(row.ai.Contains(17) ? 9f : row.type == MonsterType.Boss ? 10f : 1.5f);
            if (e is Boss b) Assert.Equal(0, b.CurrentPhase);
            if (!e!.IsDeadInLife && e.gameObject.activeSelf) e.SetDead();
            game.host.RunSeconds(3f);
            actors.enemies.Clear();
        }
        var bad = game.host.log.Entries.Where(x => x.Level >= LogLevel.Warning && !x.Message.StartsWith("useskill", StringComparison.Ordinal)).Select(x => x.Message).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
        // A barrage boss (10801, or 5801 of the sample sectors, which reuses its pooled model) died.
        Assert.Contains(battle.removed, r => r.enemy.monsterVo!.sysMonsterData is { type: 10, sub_type: 11 } && r.reson == RemoveEnemyReson.DEAD);
        Assert.True(battle.calls.Contains("FightBoss(True)"), string.Join(" ", battle.calls));
        Assert.Contains(bosses, b => b.bossParts.Count == 7);
    }

    /// <summary>
    /// The extra data a type-2 formation row hands a member of monster <paramref name="id"/> (its
    /// numbers, then the member index 1), or null when no such row spawns it.
    /// </summary>
    private static List<int>? CircleData(uint id)
    {
        var types = DataCenter.Instance.getDicByType<SysMonstertypeData>()!.Values
            .Where(t => t.monsterList.Any(m => m.Count > 1 && m[1] == id)).Select(t => t.typeID).ToHashSet();
        var row = DataCenter.Instance.getDicByType<SysArrayData>()!.Values
            .FirstOrDefault(a => a.type == 2 && a.other.Count > 0 && a.monsterid.Any(m => m.Skip(1).Any(v => types.Contains((uint)v))));
        if (row is null) return null;
        var data = row.other[0].Select(v => (int)v).ToList();
        data.Add(1);
        return data;
    }
}
