/*
 * Fires a volley of missiles spread over updates. Start reads the bullet id, count and damage and
 * creates the one shoot point they all share. Each Update either fires, when _coldDown has run
 * out, or counts it down, and the skill ends when _currentIndex reaches _bulletCount.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>6: a volley of missiles 0.1 s apart from the actor.</summary>
public sealed class SkillMultiMissile : SkillLogicBase
{
    public int _bulletCount;
    public uint _bulletID;
    public int _currentIndex;
    public float _cd = 0.1f;
    public float _coldDown;
    public float _damage;
    public ShootPoint? _shootPoint;
    private SysBulletData? _row;

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        _bulletID = (uint)Number(0);
        _bulletCount = Integer(1);
        _currentIndex = 0;
        // Worked out once, so a change of skillHurtRatio during the volley has no effect on it.
        _damage = ActorIsMecha ? Number(2) * BattleContext.Current.Model.skillHurtRatio : Number(2);
        _row = DataCenter.Instance.getSysVoByID<SysBulletData>(_bulletID);
        if (_row is null) return Refuse("no bullet row");
        _shootPoint = ShootPoint.Create(actor.transform, _bulletID, actor.GetGroupType(), actor, 100, 0, false, 0);
        if (_shootPoint is null) return Refuse($"needs a shoot point row {_bulletID}");
        return true;
    }

    public override bool Update()
    {
        if (_coldDown <= 0)
        {
            BulletFactory.Instance.GetBullet(_actor, _row!, Side, _damage, _shootPoint, Vector3.Zero, 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT);
            // Adding carries the overshoot into the next wait: from -0.02 it becomes 0.08.
            _coldDown += _cd;
            _currentIndex++;
            // A volley of 3 ends in the same update that fires the third missile.
            return _currentIndex >= _bulletCount;
        }
        _coldDown -= GetDeltaTime();
        return false;
    }
}
