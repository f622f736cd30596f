using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// A developer try-out of the phased boss without a battle: the scene "boss" (developer mode) puts
/// it on an object; it stands in for the battle (the enemies sandbox's registry and director, the
/// scene's camera under its rig), makes the boss floor, sends the walker boss 21001 in and keeps
/// hitting the live parts with a gun, so the walking, skill and final phases and the death run-off
/// pass in about a minute and a half.
/// </summary>
public sealed class BossSandbox : Behaviour
{
    public uint bossId = 21001;
    public float bossTime = 0.5f;
    public float gunDamage = 10f;
    public float gunRate = 10f;

    /// <summary>Seconds before the gun starts (the entrance takes six).</summary>
    public float gunDelay = 8f;

    private EnemySandbox.SandboxBattle? _battle;
    private float _time;
    private float _nextShot;
    private bool _sent;
    private readonly Shot _shot = new();

    /// <summary>The sandbox's own camera: nothing plays, nothing shakes.</summary>
    private sealed class SandboxCamera : IBattleCamera
    {
        public Transform? transform => Sortie.Framework.Camera.main?.transform;
        public bool Playing => false;
        public void StepNow() { }
        public void Shake(float time, float strength, bool changeColor) { }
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

    protected override void Start()
    {
        if (Engine.Instance is null)
        {
            gameObject.AddComponent<Engine>();
            TimerManager.Instance.Init();
        }
        DataCenter.Instance.InitCurveData();
        _battle = EnemySandbox.InstallBattle();
        _battle.currentWave = 10;
        BattleContext.Current.Camera = new SandboxCamera();
        ResourcesManager.BossFloorType = typeof(BossFloor);
        ResourcesManager.LoadBossFloor();
        CommonDispatcher.Instance.addEventListener(CommonEnum.BOSS_DEAD, _ => DebugLog.Info("BossSandbox: BOSS_DEAD"));
    }

    protected override void Update()
    {
        if (_battle is null) return;
        _time += Time.deltaTime;
        if (!_sent && _time >= bossTime)
        {
            _sent = true;
            var boss = EnemyFactory.Instance.GetEnemy(bossId, Vector3.Zero);
            if (boss is not null) _battle.AddActor(boss);
        }
        if (_time < gunDelay || _time < _nextShot) return;
        _nextShot = _time + 1f / MathF.Max(0.1f, gunRate);
        var list = _battle.enemies;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not BossPaoBase part || !part.CanBeHit()) continue;
            _shot.damage = gunDamage;
            part.BeHit(_shot);
            break;
        }
    }
}
