using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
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
