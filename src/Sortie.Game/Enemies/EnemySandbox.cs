using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Enemies;

/// <summary>
/// A developer try-out of the enemies without a battle: the scene "enemies" (developer mode) puts it
/// on an object; it stands in for the battle around the enemies (a scrolling field, a registry of
/// enemies, a dummy mecha at the bottom, a gun that keeps hitting enemies in view) and sends the
/// sample monsters in: fighters, a formation, drones, a spinner, a heavy, a curve mover, the barrage
/// monster and then the barrage boss.
/// </summary>
public sealed class EnemySandbox : Behaviour
{
    /// <summary>Seconds until the barrage boss comes.</summary>
    public float bossTime = 12f;

    /// <summary>Sends the mixed kinds of the later waves (laser nets, animated, timed and escorting enemies) instead of the sample waves.</summary>
    public bool mixed;

    /// <summary>Seconds between two groups.</summary>
    public float waveGap = 3.5f;

    /// <summary>Damage of one shot of the gun, and shots a second.</summary>
    public float gunDamage = 6f;
    public float gunRate = 12f;

    private SandboxBattle? _battle;
    private float _time;
    private float _nextWave;
    private float _nextShot;
    private int _wave;
    private bool _bossSent;

    /// <summary>The battle as far as enemies need it, for try-outs and benchmarks.</summary>
    public sealed class SandboxBattle : IBattleDirector, IBattleActors
    {
        public readonly List<FightActorBase> enemies = new();
        public float bulletSpeed { get; set; } = 1f;
        public float animatSpeed { get; set; } = 1f;
        public ColorType CurrentColorType { get; set; } = ColorType.RED;
        public bool fightingBoss { get; set; }
        public Vector3 DropSpeed { get; set; } = new(0, 0, -6);
        public uint sectorID => 21;
        public int difficult => 1;
        public float extra_live => 0f;
        public uint currentWave { get; set; } = 5;
        public uint SelectDiff { get; set; } = 2;
        public float extra_damage => 0f;
        public int status => SceneControl.STATUS_PLAYING;
        public bool IsInSuidao() => false;
        public void SelectTalentComplete() { }
        public bool IsCoach() => false;
        public void RemoveActor(ActorBase actor) { }
        public void ShowSceneLayers(bool value) { }
        public void PlayMusic(string url) => SoundManager.Instance.PlaySceneAudio(url, true);
        public void PlayEffect(string url) => SoundManager.Instance.PlayEffectAudio(url, false);

        // no stage flow of its own: no scene row, no results; leaving goes through the scene director
        public SysSceneData? sceneData => null;
        public uint maxfloor => 0;
        public bool sectorActive => false;
        public bool IsPause { get; set; }
        public void Lose() => DebugLog.Info("the try-out has no stage flow: a loss ends nothing");
        public void OpenFinishPanel() => DebugLog.Info("the try-out has no stage flow: no results to open");
        public void SceneChange(uint sceneID) => SceneControl.Instance.SceneChange(sceneID);

        public List<FightActorBase> GetEnemyList() => enemies;

        public FightActorBase? GetNearestEnemy(Transform center)
        {
            FightActorBase? best = null;
            float bestD = float.MaxValue;
            foreach (var e in enemies)
            {
                if (!e.isInView || !e.CanBeHit() || e.curHP <= 0) continue;
                float d = Vector3.DistanceSquared(e.transform.position, center.position);
                if (d < bestD) { bestD = d; best = e; }
            }
            return best;
        }

        public FightActorBase? GetShieldEnemy(Transform bullet, float maxdis) => null;
        public FightActorBase? GetRandomEnemy() => enemies.Count > 0 ? enemies[CombatRandom.Source.Range(0, enemies.Count)] : null;

        public void AddActor(ActorBase actor)
        {
            if (actor is FightActorBase f && !enemies.Contains(f)) enemies.Add(f);
        }

        public float GetBossBloodRatio() => MathF.Min(SelectDiff, 4.5f) * 0.15f + 0.9f;
        public void FightBoss(bool value) => fightingBoss = value;
        public void PlayEvent() { }
        public void PlayBlackHole(List<List<uint>> other) { }
        public void RemoveEnemy(EnemyBase enemy, RemoveEnemyReson reson) => enemies.Remove(enemy);
        public void ClearEnemy() => EnemyClear.KillAll(enemies);
    }

    /// <summary>Puts a sandbox battle into the run's director and actor lists.</summary>
    public static SandboxBattle InstallBattle()
    {
        var battle = new SandboxBattle();
        BattleContext.Current.Director = battle;
        BattleContext.Current.Actors = battle;
        EnemyFactory.Install();
        return battle;
    }

    private sealed class DummyMecha : FightActorBase, IMechaHero
    {
        public override void BeHit(IHitAble hitThing) { }

        public void EnableControl(bool value) { }

        public void ResetTartPos(Vector3 position) => transform.position = new Vector3(position.X, 0, position.Z);
    }

    private sealed class Shot : IHitAble
    {
        public float damage;
        public void TestHit() { }
        public float GetDamage() => damage;
        public int GetDamageType() => 0;
        public string GetHitEffect() => "Effect/enemy/hit_spark";
        public List<uint>? GetBuffInfo() => null;
        public Vector3 HitPostion() => Vector3.Zero;
        public FightActorBase? GetOwner() => null;
        public int GetProperty() => 0;
    }

    private readonly Shot _shot = new();

    protected override void Start()
    {
        if (Engine.Instance is null)
        {
            gameObject.AddComponent<Engine>();
            TimerManager.Instance.Init();
        }
        DataCenter.Instance.InitCurveData();
        _battle = InstallBattle();
        BatteryPlane.DrawBattery = static () => 21402;   // the sandbox has no monster groups
        if (mixed) ArrayDataManager.Instance.InitArrayData();   // the escort carrier's formations
        var go = new GameObject("mecha");
        go.transform.position = new Vector3(0, 0, -16);
        var mecha = go.AddComponent<DummyMecha>();
        mecha.SetInfo(new MechaVo { resourcesID = "Model/Enemy/boss/core", groupType = GroupType.ME });
        mecha.curHP = mecha.maxHP = 1e9f;
        API.CurrentMecha = mecha;
        _nextWave = 0.3f;
    }

    private static SysArrayData Legs(float dx) => new()
    {
        other = new()
        {
            new() { 0, 1.4f, dx, 0, -14, 0 },
            new() { 1, 1.2f, 0, 0, -5, 2 },
            new() { 2, 2.0f, -dx * 0.5f, 0, -30, 1 },
        },
    };

    private EnemyBase? Spawn(uint id, Vector3 at, SysArrayData? array = null, List<int>? place = null)
    {
        var e = EnemyFactory.Instance.GetEnemy(id, null, array, null, at, false, place);
        if (e is null) return null;
        e.Hiding(false);
        e.transform.eulerAngles = new Vector3(0, 180, 0);
        _battle!.AddActor(e);
        return e;
    }

    /// <summary>The kinds the sample sectors mix into waves 6 to 9, one group after another.</summary>
    private void SendMixed()
    {
        switch (_wave++ % 5)
        {
            case 0:
                Spawn(2411, new Vector3(-4, 0, 24));
                Spawn(2401, new Vector3(8, 0, 26));
                Spawn(2402, new Vector3(-10, 0, 28));
                break;
            case 1:
                // formation places: column, group size, member index
                for (int i = 0; i < 3; i++) Spawn(2421, new Vector3(-6 + i * 6, 0, 24), place: new List<int> { 1, 2, 3, i });
                for (int i = 0; i < 3; i++) Spawn(2422, new Vector3(-8 + i * 4, 0, 27), place: new List<int> { 1, 1 + i % 2, 7, i });
                break;
            case 2:
                Spawn(2441, new Vector3(0, 0, 24));
                Spawn(2431, new Vector3(6, 0, 26));
                break;
            case 3:
                Spawn(2411, new Vector3(5, 0, 25));
                Spawn(2431, new Vector3(-6, 0, 26));
                break;
            default:
                SendCircles(_wave / 5 % 2 == 0 ? 24771u : 24772u);
                break;
        }
    }

    /// <summary>
    /// The members of a shipped circling formation row (type 2), each with the extra data a formation
    /// hands it: the row's numbers, then its member index (which sets its radius).
    /// </summary>
    private void SendCircles(uint rowId)
    {
        var row = DataCenter.Instance.getSysVoByID<SysArrayData>(rowId);
        if (row is null || row.other.Count == 0 || row.x.Count < 3 || row.length.Count == 0)
        {
            DebugLog.Warning($"EnemySandbox: formation row {rowId} is missing or has no circle numbers; no circling planes");
            return;
        }
        for (int i = 0; i < (int)row.length[0]; i++)
        {
            var data = row.other[0].Select(v => (int)v).ToList();
            data.Add(i);
            Spawn(2423, new Vector3(row.x[1] + i * row.x[2], 0, row.z.Count > 1 ? row.z[1] : 26), place: data);
        }
    }

    private void SendWave()
    {
        if (mixed)
        {
            SendMixed();
            return;
        }
        switch (_wave++ % 5)
        {
            case 0:
                for (int i = 0; i < 4; i++)
                {
                    // one fighter of the row comes in the see-through look of a hiding buff
                    var fighter = Spawn(10101, new Vector3(-9 + i * 6, 0, 24));
                    if (i == 1) fighter?.Hiding(true);
                }
                Spawn(10501, new Vector3(-6, 0, 26));
                Spawn(21601, Vector3.Zero);
                Spawn(21602, Vector3.Zero);
                break;
            case 1:
                for (int i = 0; i < 5; i++) Spawn(10201, new Vector3(-12 + i * 2.5f, 0, 26 + i), Legs(6));
                Spawn(10401, new Vector3(8, 0, 24));
                break;
            case 2:
                Spawn(10301, new Vector3(-5, 0, 24));
                Spawn(10301, new Vector3(5, 0, 24));
                Spawn(10302, new Vector3(0, 0, 27), Legs(0));
                Spawn(10303, new Vector3(10, 0, 27), Legs(-4));
                Spawn(10601, new Vector3(-8, 0, 25));
                break;
            default:
                Spawn(10701, new Vector3(0, 0, 28));
                for (int i = 0; i < 3; i++) Spawn(10101, new Vector3(-10 + i * 10, 0, 26));
                break;
            case 4:
            {
                // the plane flies in by itself; it keeps the rotation its slots are laid out for
                var plane = EnemyFactory.Instance.GetEnemy(21401, Vector3.Zero);
                if (plane is not null) _battle!.AddActor(plane);
                break;
            }
        }
    }

    protected override void Update()
    {
        if (_battle is null) return;
        float dt = Time.deltaTime;
        _time += dt;
        if (!_bossSent && _time >= bossTime)
        {
            _bossSent = true;
            Spawn(10801, new Vector3(0, 0, 20));
        }
        if (!_battle.fightingBoss && _time >= _nextWave && !(_bossSent && _time < bossTime + 8f))
        {
            SendWave();
            _nextWave = _time + waveGap;
        }
        if (_time < _nextShot) return;
        _nextShot = _time + 1f / MathF.Max(0.1f, gunRate);
        var list = _battle.enemies;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!e.isInView || !e.CanBeHit()) continue;
            _shot.damage = gunDamage;
            e.BeHit(_shot);
            if (EngineRandom.value < 0.5f) break;
        }
    }
}
