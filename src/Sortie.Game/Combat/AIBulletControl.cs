using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// A small behaviour of a bullet chosen by id from its row's <c>ai_type</c> and configured by the list at
/// the same place in <c>ai_data</c>. Made at the bullet's set-up and stepped after its hit shape and
/// animator, before its hit test. Controls are reused from a per-run pool by id.
/// </summary>
public abstract class AIBulletControl : MyEventDispatcher
{
    public const int TARGET = 1;
    public const int FOLLOW_TARGET = 2;
    public const int FOLLOW_SHOOTPOINT = 3;
    public const int CLEAR_LIST = 4;
    public const int FOLLOW_OWN = 5;
    public const int LOCK_TARGET = 6;
    public const int ROTATEAROUND = 7;
    public const int GRAVITY = 8;
    public const int RANDOM_POS = 9;
    public const int FACE_SHOOTPOINT = 10;
    public const int SET_PARENT = 11;
    public const int SET_BULLET_PARENT = 12;
    public const int TWEEN_ROTATION = 13;

    /// <summary>The number of parameters each kind needs.</summary>
    private static readonly int[] NeedParams = [0, 2, 2, 1, 0, 0, 0, 2, 1, 4, 3, 0, 4, 4];

    private static readonly Func<AIBulletControl>?[] _types =
    [
        null,
        () => new AITargetBulletCTL(),
        () => new AIFollowBulletCTL(),
        () => new AIFollowShootpointBulletCTL(),
        () => new AIClearListBulletCTL(),
        () => new AIFollowOwnerBulletCTL(),
        () => new AILockTargetBulletCTL(),
        () => new AIRotateAroundBulletCTL(),
        () => new AIGravityBulletCTL(),
        () => new AIRandomBulletCTL(),
        () => new AIFaceToShootpointBulletCTL(),
        () => new AISetParentBulletCTL(),
        () => new AISetBulletParentBulletCTL(),
        () => new AITweenRotationBulletCTL(),
    ];

    /// <summary>The control ids that make a control (what a bullet row's <c>ai_type</c> may name).</summary>
    public static IEnumerable<int> Kinds => Enumerable.Range(0, _types.Length).Where(i => _types[i] is not null);

    private sealed class Pool
    {
        public readonly Stack<AIBulletControl>[] free = new Stack<AIBulletControl>[14];
    }

    private static readonly List<float> NoParams = new();

    protected BulletControlBase _owner = null!;
    protected SysBulletData _bulletData = null!;
    protected List<float> paramsData = NoParams;
    private int _kind;

    /// <summary>A control of that kind set up on the bullet; null (logged) for an unknown id or a short list.</summary>
    public static AIBulletControl? CreateAI(BulletControlBase bullet, int type, List<float>? param)
    {
        var row = bullet.GetBulletData();
        if (type <= 0 || type >= _types.Length)
        {
            DebugLog.Error("AIBulletControl: bullet " + row?.unikey.ToString(CultureInfo.InvariantCulture) + " names the unknown control " +
                type.ToString(CultureInfo.InvariantCulture) + "; skipped");
            return null;
        }
        param ??= NoParams;
        if (param.Count < NeedParams[type])
        {
            DebugLog.Error($"AIBulletControl: bullet {row?.unikey} gives control {type} {param.Count} parameters, it needs {NeedParams[type]}; skipped");
            return null;
        }
        var stack = Run.Current.Service<Pool>().free[type] ??= new Stack<AIBulletControl>();
        var ai = stack.Count > 0 ? stack.Pop() : _types[type]!();
        ai._kind = type;
        ai.SetInfo(bullet, param);
        return ai;
    }

    internal static void Release(AIBulletControl ai)
    {
        ai.OnRelease();
        ai._owner = null!;
        var stack = Run.Current.Service<Pool>().free[ai._kind] ??= new Stack<AIBulletControl>();
        stack.Push(ai);
    }

    protected virtual void OnRelease() { }

    public int Kind => _kind;

    public virtual void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        _owner = bullet;
        _bulletData = bullet.GetBulletData()!;
        paramsData = floats;
    }

    public virtual void Update() { }

    protected float SpeedFactor => _owner.bulletSpeedRatio;

    protected float GetDeltaTime() => _owner.GetDeltaTime();

    protected FightActorBase? GetEnemy() => _owner.groupType != GroupType.ME
        ? (API.CurrentMecha is FightActorBase m && m.Exists() && !m.IsHiding() ? m : null)
        : _bulletData.damage_type != 0
            ? BattleContext.Current.Actors.GetShieldEnemy(_owner.transform, 9999)
            : BattleContext.Current.Actors.GetNearestEnemy(_owner.transform);

    protected FightActorBase? GetRandomEnemy() => _owner.groupType == GroupType.ME
        ? BattleContext.Current.Actors.GetRandomEnemy()
        : (API.CurrentMecha is FightActorBase m && m.Exists() && !m.IsHiding() ? m : null);

    /// <summary>The grown speed of an enemy bullet that does not ignore growth, else 1.</summary>
    protected float GrowFactor() => _owner.groupType != GroupType.ME && !_bulletData.ignore_grow ? BattleContext.Current.Director.bulletSpeed : 1f;
}

/// <summary>1: aims once at a target after a delay; choice 2 turns the bullet's root alone.</summary>
public sealed class AITargetBulletCTL : AIBulletControl
{
    public bool _hasLook;
    public float _time;
    public float _lookTime;
    public int _type;
    private readonly List<Transform> _children = new();

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _hasLook = false;
        _time = 0;
        _lookTime = floats[0] / SpeedFactor;
        _type = (int)floats[1];
        Update();
    }

    public override void Update()
    {
        if (_hasLook) return;
        _time += GetDeltaTime();
        if (_time < _lookTime) return;
        _hasLook = true;
        var target = _type != 0 ? GetRandomEnemy() : GetEnemy();
        var t = _owner.transform;
        if (target?.GetHitElement().colliderTrans is { } aim && aim.Exists())
        {
            if (_type == 2)
            {
                _children.Clear();
                for (int i = 0; i < t.childCount; i++) _children.Add(t.GetChild(i));
                for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
                t.LookAt(aim);
                for (int i = 0; i < _children.Count; i++) _children[i].SetParent(t, true);
                _children.Clear();
            }
            else t.LookAt(aim);
        }
        if (_bulletData.random_dir.Count > 0)
            t.Rotate(new Vector3(0, AnalyzeConfig.GetValueByInfo(_bulletData.random_dir, 0, 1, -1), 0), Space.Self);
    }
}

/// <summary>2: homes in on a target inside the row's <c>follow_time</c> window.</summary>
public sealed class AIFollowBulletCTL : AIBulletControl
{
    public float _perFixAngles;
    public float startTime;
    public float endTime;
    public FightActorBase? _target;
    public float _liveTime;
    public uint _type;
    public float _addFixAngles;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _type = (uint)floats[1];
        _perFixAngles = floats[0] * SpeedFactor;
        var ft = _bulletData.follow_time;
        startTime = ft.Count > 0 ? ft[0] / SpeedFactor : 0f;
        endTime = ft.Count > 1 ? ft[1] / SpeedFactor : float.MaxValue;
        _liveTime = 0;
        _target = null;
        _addFixAngles = floats.Count > 2 ? floats[2] : 0f;
    }

    protected override void OnRelease() => _target = null;

    public override void Update()
    {
        float dt = GetDeltaTime();
        _liveTime += dt;
        if (_liveTime < startTime || _liveTime > endTime) return;
        if (!(_target.Exists() && _target!.CanBeHit() && _target.curHP > 0))
            _target = _type != 0 ? GetRandomEnemy() : GetEnemy();
        if (_target?.GetHitElement().colliderTrans is not { } aim || !aim.Exists()) return;
        var t = _owner.transform;
        var dir = aim.position - t.position;
        if (dir.LengthSquared() < 1e-8f) return;
        var look = Rotations.LookRotation(Vector3.Normalize(dir));
        t.rotation = Quaternion.Slerp(t.rotation, look, MathF.Min(1f, dt * _perFixAngles));
        _perFixAngles += dt * _addFixAngles;
    }
}

/// <summary>3: rides on the shoot point; with 1 its hit shape follows it on the play plane.</summary>
public sealed class AIFollowShootpointBulletCTL : AIBulletControl
{
    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        if (bullet.shootPoint?.transform is { } st && st.Exists())
        {
            bullet.transform.SetParent(st, false);
            MonsterDataExtend.Reset(bullet.transform);
        }
        bullet.InitHitElement();
        if (floats.Count > 0 && floats[0] == 1) bullet.hitElement!.SetFollowTrans(bullet.transform);
    }
}

/// <summary>4: forgets the actors already hit at the given times, one step a frame.</summary>
public sealed class AIClearListBulletCTL : AIBulletControl
{
    public float _passTime;
    public int _index;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _passTime = 0;
        _index = 0;
    }

    public override void Update()
    {
        if (_index >= paramsData.Count) return;
        _passTime += GetDeltaTime();
        if (_passTime >= paramsData[_index])
        {
            _index++;
            _owner.GetHitList().Clear();
        }
    }
}

/// <summary>5: stays on the shoot point's owner.</summary>
public sealed class AIFollowOwnerBulletCTL : AIBulletControl
{
    public FightActorBase? _own;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _own = bullet.shootPoint?.Owner;
    }

    protected override void OnRelease() => _own = null;

    public override void Update()
    {
        if (_own.Exists()) _owner.transform.position = _own!.transform.position;
    }
}

/// <summary>6: faces the target's model every frame.</summary>
public sealed class AILockTargetBulletCTL : AIBulletControl
{
    public override void Update()
    {
        var target = GetEnemy();
        if (target?.Model is { } m && m.Exists()) _owner.transform.LookAt(m.transform);
    }
}

/// <summary>7: orbits the world origin at a curve-driven rate (scaled time).</summary>
public sealed class AIRotateAroundBulletCTL : AIBulletControl
{
    public readonly CurveInfo _speedCurvesData = new();
    public float bulletSpeedRatio;
    public float _passTime;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        bulletSpeedRatio = GrowFactor();
        _passTime = 0;
        _speedCurvesData.curvesData = DataCenter.Instance.GetCurevDataByID((uint)floats[0]);
        _speedCurvesData.ratio = floats[1];
        _speedCurvesData.timeRatio = bulletSpeedRatio;
        if (_speedCurvesData.curvesData is null) DebugLog.Error($"AIRotateAroundBulletCTL: curve {(uint)floats[0]} is missing; the bullet does not orbit");
    }

    public override void Update()
    {
        if (_speedCurvesData.curvesData is not { } c) return;
        float rate = CurveCache.Of(c).Evaluate(_passTime * _speedCurvesData.timeRatio) * _speedCurvesData.ratio;
        float dt = Time.deltaTime;
        _passTime += dt;
        _owner.transform.RotateAround(Vector3.Zero, Vector3.UnitY, rate * dt);
    }
}

/// <summary>8: accelerates along world z (scaled time).</summary>
public sealed class AIGravityBulletCTL : AIBulletControl
{
    public float _gravity;
    public float _gravitySpeed;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _gravity = floats[0] * GrowFactor();
        _gravitySpeed = 0;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        _gravitySpeed += _gravity * dt;
        _owner.transform.position += new Vector3(0, 0, _gravitySpeed * dt);
    }
}

/// <summary>9: starts at a random spot at height 0.</summary>
public sealed class AIRandomBulletCTL : AIBulletControl
{
    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        var rnd = CombatRandom.Source;
        bullet.transform.position = new Vector3(rnd.Range(floats[0], floats[1]), 0, rnd.Range(floats[2], floats[3]));
    }
}

/// <summary>10: after a delay turns to its shoot point and glides towards it.</summary>
public sealed class AIFaceToShootpointBulletCTL : AIBulletControl
{
    public double _startTime;
    public float startTime;
    public float _time;
    public float _target;
    public bool _isTween;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _startTime = Time.timeAsDouble;
        startTime = floats[0] / SpeedFactor;
        _target = floats[1];
        _time = floats[2] / SpeedFactor;
        _isTween = false;
        if (bullet.shootPoint?.transform is { } st && st.Exists()) bullet.transform.SetParent(st, true);
    }

    public override void Update()
    {
        if (_isTween || Time.timeAsDouble - _startTime < startTime) return;
        _isTween = true;
        var t = _owner.transform;
        if (_owner.shootPoint?.transform is { } st && st.Exists()) t.LookAt(st);
        var by = Vector3.Transform(Vector3.UnitZ, t.localRotation) * _target;
        _owner.KeepTween(Tweens.MoveLocalBy(t, by, _time));
    }
}

/// <summary>11: attaches to the shoot point.</summary>
public sealed class AISetParentBulletCTL : AIBulletControl
{
    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        if (bullet.shootPoint?.transform is { } st && st.Exists()) bullet.transform.SetParent(st, true);
    }
}

/// <summary>12: attaches to a live bullet of another row, making one when none is live.</summary>
public sealed class AISetBulletParentBulletCTL : AIBulletControl
{
    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        uint id = (uint)floats[3];
        var parent = BulletFactory.Instance.GetBullet(id);
        if (parent is null)
        {
            var row = DataCenter.Instance.getSysVoByID<SysBulletData>(id);
            if (row is not null)
                parent = BulletFactory.Instance.GetBullet(bullet.Owner, row, bullet.groupType, bullet.GetDamage(), null,
                    new Vector3(floats[0], floats[1], floats[2]), 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT);
        }
        if (parent is not null) bullet.transform.SetParent(parent.transform, true);
    }
}

/// <summary>13: after a delay sets (mode ≠ 0) or tweens (mode 0) the yaw.</summary>
public sealed class AITweenRotationBulletCTL : AIBulletControl
{
    public bool _hasLook;
    public float _time;
    public float _lookTime;
    public float _tweenTime;
    public float _rotation;
    public uint _type;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _hasLook = false;
        _time = 0;
        _type = (uint)floats[0];
        _lookTime = floats[1] / SpeedFactor;
        _tweenTime = floats[2];
        _rotation = floats[3];
        Update();
    }

    public override void Update()
    {
        if (_hasLook) return;
        _time += GetDeltaTime();
        if (_time < _lookTime) return;
        _hasLook = true;
        var t = _owner.transform;
        if (_type != 0) t.eulerAngles = new Vector3(0, _rotation, 0);
        else _owner.KeepTween(Tweens.Rotate(t, new Vector3(0, _rotation, 0), _tweenTime));
    }
}
