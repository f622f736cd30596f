using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;
using Sortie.Game.Tests.Combat;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Battle;

/// <summary>The seeded generator with every draw written down as "start..end=result".</summary>
internal sealed class RecordingRandom(int seed, List<string> log) : IBattleRandom
{
    private readonly SeededBattleRandom _inner = new(seed);
    public readonly int seed = seed;

    public int Next(int start, int end)
    {
        int r = _inner.Next(start, end);
        log.Add($"{start}..{end}={r}");
        return r;
    }

    public double NextDouble()
    {
        double r = _inner.NextDouble();
        log.Add($"real={r:0.000}");
        return r;
    }
}

/// <summary>A generator that answers scripted integers (clamped into the range), then the range's start.</summary>
internal sealed class ScriptedBattleRandom(params int[] values) : IBattleRandom
{
    private readonly Queue<int> _values = new(values);
    public readonly List<(int start, int end)> asked = new();

    public int Next(int start, int end)
    {
        asked.Add((start, end));
        if (end <= start) return start;
        int v = _values.Count > 0 ? _values.Dequeue() : start;
        return Math.Clamp(v, start, end - 1);
    }

    public double NextDouble() => 0;
}

/// <summary>An enemy that stands where it is put until a test kills it or sends it away.</summary>
internal sealed class TestEnemy : FightActorBase, IEnemyBase
{
    public bool hittable = true;
    public override bool CanBeHit() => hittable;
}

/// <summary>A hero the camera and the queries can follow; it is not steered.</summary>
internal sealed class TestHero : FightActorBase, IMechaHero
{
    public void EnableControl(bool value) { }

    public void ResetTartPos(System.Numerics.Vector3 position) => transform.position = position with { Y = 0 };
}

/// <summary>The enemy factory double: records every request and makes a <see cref="TestEnemy"/> of the monster row (or a type-1 row).</summary>
internal sealed class RecordingSpawner : IEnemySpawner
{
    public readonly List<(uint id, WaveInfo? wave, SysArrayData? row, List<int>? other)> made = new();
    public int poolClears;

    public FightActorBase? GetEnemy(uint monsterID, WaveInfo? data, SysArrayData? arrayData, GameObject? model, Vector3 bornPos, bool preLoad, List<int>? otherData)
    {
        made.Add((monsterID, data, arrayData, otherData is null ? null : new List<int>(otherData)));
        var go = new GameObject("enemy_" + monsterID);
        var enemy = go.AddComponent<TestEnemy>();
        var row = DataCenter.Instance.getSysVoByID<SysMonsterData>(monsterID, false) ?? new SysMonsterData { id = monsterID, type = MonsterType.Enemy };
        enemy.SetVoForTest(new MonsterVo { id = monsterID, sysMonsterData = row, WaveInfo = data, arrayData = arrayData, otherData = otherData });
        enemy.maxHP = enemy.curHP = 10;
        return enemy;
    }

    public FightActorBase? GetEnemy(uint monsterId, Vector3 bornPos) => GetEnemy(monsterId, null, null, null, bornPos, false, null);

    public void ClearPool() => poolClears++;

    public void SetDead(FightActorBase enemy)
    {
        enemy.curHP = 0;
        SceneManager.Instance.RemoveEnemy(enemy, RemoveEnemyReson.DEAD);
    }

    public void ResetBloodPointPos(FightActorBase enemy) { }
    public bool IsEnemyMecha(FightActorBase enemy) => false;
    public void DisposeMecha(FightActorBase enemy) { }
}

internal static class ActorTestExtensions
{
    /// <summary>Gives an actor its value object without loading a model.</summary>
    public static void SetVoForTest(this ActorBase actor, ActorBaseVo vo) =>
        typeof(ActorBase).GetField("_vo", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(actor, vo);
}

/// <summary>The screens double: records what the battle asked of them, in order.</summary>
internal sealed class RecordingScreens : IBattleScreens
{
    public readonly List<string> calls = new();
    public void OpenHud() => calls.Add("hud");
    public void CloseHud() => calls.Add("hud closed");
    public void HudShowSkill(bool value) { }
    public void SetWave(uint wave) => calls.Add("wave " + wave);
    public void FightBoss(bool value) => calls.Add("boss " + value);
    public void SetMecha(uint monsterId) => calls.Add("mecha " + monsterId);
    public void ClearHud() { }
    public void ResetBloodTarget() { }
    public void ShowWarning() => calls.Add("warning");
    public void ShowDamage() => calls.Add("damage");
    public void ShowEvent() => calls.Add("event");
    public void ShowColor() => calls.Add("color");
    public void OpenResults() => calls.Add("results");
    public void ShowReviveOffer() => calls.Add("revive offer");
    public void OpenHeroPicker(List<FighterStatusVo> fighters) => calls.Add("picker");
    public void ClosePickers() { }
    public void ClearFollowBars() { }
    public void ClearDropNames() { }
    public void ShowPause() => calls.Add("pause");
}

/// <summary>
/// A headless battle without an engine scene: the update hub, timers, a client context on a
/// recording link, small tables and the doubles of the enemy and player sides. <see cref="Begin"/>
/// runs the battle handler's start as the scene change would.
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    public readonly GameFixture f;
    public readonly FakeLink link = new();
    public readonly NetContext net;
    public readonly RecordingSpawner spawner = new();
    public readonly TestBattleModel state = new() { aliveNum = 2 };
    public readonly RecordingScreens screens = new();
    public readonly List<string> draws = new();

    public BattleFixture()
    {
        f = new GameFixture();
        net = NetContext.Init(link, GameShell.Current);
        var battle = BattleContext.Current;
        battle.Enemies = spawner;
        battle.Model = state;
        battle.Screens = screens;
        BattleRandoms.Make = s => new RecordingRandom(s, draws);
        var fighter = new PFighter { fighterID = 1, skin = 0, status = 4, ability = new List<uint> { 250 } };
        net.Player.id = 77;
        net.Player.fighters.Add(fighter);
        net.Player.total_play = 3;
        net.Model.SelectSector = 11;
        net.Model.SelectMode = 0;
        SetTable(new SysRoleData { unikey = 1000, id = 1, skinID = 0, fight_scale = 1 });
        Scene = new SysSceneData
        {
            unikey = 1101, id = 1101, type = 1, sectorID = 11, wave = 10, resourceID = "battle",
            animat_speed_diff0 = [1, 1, 0, 1], bullet_speed_diff0 = [1, 1, 0, 1],
            animat_speed_diff1 = [1, 1, 0, 1], bullet_speed_diff1 = [1, 1, 0, 1],
            animat_speed_diff2 = [1, 1, 0, 1], bullet_speed_diff2 = [1, 1, 0, 1],
            animat_speed_diff3 = [1, 1, 0, 1], bullet_speed_diff3 = [1, 1, 0, 1],
            color = [[3]], boss_wave = [50], boss = [[501, 502], [601]], boss_mode0 = [[501, 502], [601]], boss_mode1 = [[701], [801]],
        };
        SetTable(Scene);
    }

    public SysSceneData Scene;
    public SceneControl director => SceneControl.Instance;

    public void SetTable<T>(params T[] rows) where T : class
    {
        var table = new Dictionary<uint, T>();
        var key = typeof(T).GetField("unikey")!;
        foreach (var r in rows) table[(uint)key.GetValue(r)!] = r;
        DataCenter.Instance.SetTable(table);
    }

    private static uint s_id = 1;

    public static SysWaveData Wave(string ev, uint group, uint completeType, float delay, float time, uint[]? data1 = null, string data2 = "") =>
        new() { unikey = s_id, id = s_id++, eventType = ev, groupID = group, complete_type = completeType, delay = delay, time = [0, time], data1 = [.. data1 ?? []], data1_mode4 = [.. data1 ?? []], data2 = data2 };

    /// <summary>The battle handler's start: modifiers, formations, drops, state, hub registration, reset, team, fight.</summary>
    public void Begin(uint selectMode = 0, uint diff = 0, int sectorSeed = 1000)
    {
        net.Model.SelectMode = selectMode;
        net.Model.SelectDiff = diff;
        net.Sector.sectorSeed = sectorSeed;
        var d = director;
        d.sceneData = Scene;
        d.InitData();
        new BattleScene().EnterScene(Scene);
    }

    /// <summary>Runs frames until the director is in wave <paramref name="wave"/>.</summary>
    public void UntilWave(uint wave, int maxFrames = 3000) => Assert.True(f.host.RunUntil(() => director.currentWave >= wave, maxFrames), $"wave {wave} not reached (at {director.currentWave})");

    public List<TestEnemy> Enemies => SceneManager.Instance._enemyList.OfType<TestEnemy>().ToList();

    public void Kill(FightActorBase enemy) => spawner.SetDead(enemy);

    /// <summary>Kills an enemy; the boss also raises "BOSS_DEAD" and its talent is taken, as the boss and the pickup will.</summary>
    public void KillOrBeatBoss(FightActorBase enemy)
    {
        bool boss = ReferenceEquals(API.CurrentBoss, enemy);
        Kill(enemy);
        if (!boss) return;
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.BOSS_DEAD, enemy);
        if (director.status == SceneControl.STATUS_PLAYING && director.CanCreateTalent()) director.SelectTalentComplete();
    }

    public void Dispose() => f.Dispose();
}
