/*
 * Runs a meteorite from spawn to return to the factory. SetInfo draws its spin and orientation,
 * and ReNew draws its size and, outside a formation, its position. Update then spins and drifts it
 * until it leaves the border or dies. Dead splits the ending: a kill plays the death clip and
 * leaves the object in place until Update sees the clip finish, while other reasons park it at
 * once. The status value links hits, death and renewal to the animation being shown.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// A tumbling meteorite drifting with the battle's scroll: damage stages at two thirds and one third of
/// its hit points, a death animation it stays for, and the black-hole episode when its row names one.
/// </summary>
public class Meteorolite : EnemyBase
{
    public const int IDEL = 0;
    public const int HIT_1 = 1;
    public const int HIT_2 = 2;
    public const int DEATH = 3;
    public static readonly int NAME_HASH_IDLE = Animator.StringToHash("Base Layer.idle");
    public static readonly int NAME_HASH_HIT_1 = Animator.StringToHash("Base Layer.hit_1");
    public static readonly int NAME_HASH_HIT_2 = Animator.StringToHash("Base Layer.hit_2");
    public static readonly int NAME_HASH_DEATH = Animator.StringToHash("Base Layer.death");
    /// <summary>
    /// Indexed by the status constants, so its order must stay idle, hit 1, hit 2, death.
    /// </summary>
    public static readonly IReadOnlyList<int> HASH_LIST = new[] { NAME_HASH_IDLE, NAME_HASH_HIT_1, NAME_HASH_HIT_2, NAME_HASH_DEATH };

    protected int _currentStatus;
    protected bool _isDead;
    protected Transform? _modelTransform;
    /// <summary>
    /// Degrees per second around each local axis, since Update multiplies it by the frame time.
    /// </summary>
    protected Vector3 _randomAngule;

    public int CurrentStatus => _currentStatus;
    public bool IsDeadState => _isDead;
    public Vector3 Spin => _randomAngule;

    private static IRandomSource Random => CombatRandom.Source;

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        var r = Random;
        var axis = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
        // The integer overload gives a whole factor from 2 to 19: an axis of (0.5, -1, 0) with
        // factor 10 spins at (5, -10, 0).
        _randomAngule = axis * r.Range(2, 20);
        InitRotationModel();
        SetStatus(STATE_ATTACK_HIT_BEHIT);
        _isDead = false;
        if (monsterVo is { } m) InitMeshMaterial(m.resourcesID + "/enemy_mesh");
    }

    public virtual void InitRotationModel()
    {
        _modelTransform = _model?.transform;
        if (_modelTransform is null) return;
        var r = Random;
        _modelTransform.rotation = Rotations.Euler(r.Range(-180f, 180f), r.Range(-180f, 180f), r.Range(-180f, 180f));
    }

    public override void ReNew()
    {
        // Drawn before the base renewal so that code run there already sees this life's level,
        // which also serves as the size factor.
        monsterVo!.level = Random.Range(1f, 2f);
        base.ReNew();
        _isDead = false;
        // Without a formation row the meteorite places and scales itself; with one, both are left
        // alone here.
        if (monsterVo.arrayData is null)
        {
            SetRandomPos();
            if (_modelParent is not null)
            {
                float l = monsterVo.level;
                _modelParent.transform.localScale = new Vector3(l, l, l);
            }
        }
        _animator = _model?.GetComponentInChildren<Animator>(true);
        if (_animator is not null) _animator.speed = 1;
        PlayAnimation(IDEL);
        SetStatus(STATE_ATTACK_HIT_BEHIT);
    }

    /// <summary>Draws a spawn point across the top; nine times a point near another meteorite is refused, the tenth is taken.</summary>
    public void SetRandomPos()
    {
        Vector3 at = Vector3.Zero;
        for (int attempt = 0; attempt < 10; attempt++)
        {
            at = new Vector3(12f * Random.Range(-1f, 1f), 0, 25);
            // The tenth attempt accepts its point without a crowding test, so the loop ends even
            // on a full field.
            if (attempt == 9 || !Crowded(this, at)) break;
        }
        transform.position = at;
    }

    /// <summary>Whether another meteorite (of either kind) of the scene lies closer than 4 on the ground plane.</summary>
    internal static bool Crowded(EnemyBase self, Vector3 at)
    {
        foreach (var a in BattleContext.Current.Actors.GetEnemyList())
        {
            if (ReferenceEquals(a, self) || a is not EnemyBase e || e.monsterVo?.sysMonsterData is not { } row) continue;
            if (row.type != MonsterType.Meteorolite && row.type != MonsterType.Meteorolite_PAO) continue;
            var p = e.transform.position;
            float dx = p.X - at.X, dz = p.Z - at.Z;
            // Compares squares to avoid a root: offsets of 3 and 2 give 13, which is below 16 and
            // too close; a distance of exactly 4 is allowed.
            if (dx * dx + dz * dz < 16f) return true;
        }
        return false;
    }

    /// <summary>
    /// Repeating the current status does nothing, so further hits within one damage stage do not
    /// restart its clip. The status is recorded even when there is no animator.
    /// </summary>
    public void PlayAnimation(int status)
    {
        if (status == _currentStatus) return;
        _currentStatus = status;
        _animator?.Play(HASH_LIST[status], 0, 0f);
    }

    /// <summary>
    /// Grows with the drawn level: a row ratio of 1.2 at level 1.5 gives 1.8.
    /// </summary>
    public override float GetBodyRatio() => Row.buff_scale_ratio * (monsterVo?.level ?? 1f);

    public override void BeHit(IHitAble hitThing)
    {
        base.BeHit(hitThing);
        // Stops here at zero hit points so that a hit clip cannot replace the death clip.
        if (curHP <= 0) return;
        // The lower threshold is tested first, as it also satisfies the upper one: of 100 hit
        // points, 20 left shows hit 2 and 50 left shows hit 1.
        if (curHP < maxHP * 0.33f) PlayAnimation(HIT_2);
        else if (curHP < maxHP * 0.66f) PlayAnimation(HIT_1);
    }

    protected override void Update()
    {
        base.Update();
        if (DisAbleUpdate()) return;
        if (!_isDead)
        {
            float dt = Time.deltaTime;
            _modelTransform?.Rotate(_randomAngule * dt, Space.Self);
            transform.position += BattleContext.Current.Director.DropSpeed * dt;
            if (!isInBorder) Dead(RemoveEnemyReson.OUT_OF_VIEW, 1);
            return;
        }
        var anim = _animator;
        // With no animator there is no clip to wait for, so the dead meteorite is parked
        // immediately.
        if (anim is null) { Park(); return; }
        var info = anim.GetCurrentAnimatorStateInfo(0);
        // The name check matters because a requested clip may not be current yet; a finished hit
        // clip must not count as the end of the death clip.
        if (!info.loop && info.normalizedTime >= 1f && info.IsName("death")) Park();
    }

    private void Park()
    {
        KillOwnWork();
        EnemyFactory.Instance.Cycle(this);
    }

    /// <summary>
    /// Announces the death and leaves the actor list before any cleanup. The base method is not
    /// called, so the bar, buffs, shoot points and colour are dealt with here.
    /// </summary>
    public override void Dead(RemoveEnemyReson reson, int action)
    {
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.ENEMY_DEAD, this);
        Battle.Actors.RemoveEnemy(this, reson);
        _buffControl.Clear();
        if (_blood is not null)
        {
            BattleContext.Current.BloodBars.Cycle(_blood);
            _blood = null;
        }
        foreach (var sp in _shootpoints) sp.Cancel();
        RecoverColor();
        if (reson != RemoveEnemyReson.DEAD)
        {
            Park();
            return;
        }
        CreateDeadEffect(action);
        PlayAnimation(DEATH);
        // Switches Update from drifting to waiting for the death clip, after which it parks the
        // object.
        _isDead = true;
        SetStatus(STATE_NONE);
        DeadAction(action);
        if (Row.other.Count > 0) Battle.Director.PlayBlackHole(Row.other);
        PlayDeadMusic();
    }
}
