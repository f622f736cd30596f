/*
 * Flies a support mecha in along z and then lets it wander, each finished move tween picking a
 * random point and starting the next. On unpaused frames Update runs the skill runner, keeps or
 * replaces the target, and turns toward it; a target with a living collider also raises
 * _privateCanshoot. SetInfo must run first, since it creates the runner and starts the movement.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;

namespace Sortie.Game.Player;

/// <summary>The support mecha: drifts about the lower board and fires at the nearest enemy.</summary>
public class MechaAssistPartner : MechaPartnerBase
{
    public static readonly uint[] weaponList = [20001, 20002, 20003];

    private FightActorBase? _target;
    public float _perFixAngles = 3f;
    private Sortie.Game.Combat.ISkillRunner? _skillControl;
    public Vector3 offset;
    public float speed = 0.8f;
    private Tweener? _tween;

    public FightActorBase? target => _target;

    public override void SetInfo(ActorBaseVo vo)
    {
        _skillControl = BattleContext.Current.Skills.NewRunner();
        base.SetInfo(vo);
        _skillControl.SetOwner(this, true);
        Trans.position = new Vector3(-5, 0, -30);
        _tween = Tweens.Move(Trans, new Vector3(-5, 0, -10), 1f).OnComplete(IdleMove);
        SetCutOff();
        // Only a fight_scale above zero is used; a missing row or a zero leaves the model at size
        // 1.
        if (_model is not null) _model.transform.localScale = Vector3.One * (mechaVo?.roleData?.fight_scale is > 0 and var s ? s : 1);
    }

    public void IdleMove()
    {
        var rnd = CombatRandom.Source;
        float x = rnd.Range(-7f, 7f);
        int z = rnd.Range(-15, -5);
        var to = new Vector3(x, 0, z);
        // Dividing distance by speed keeps the pace equal on long and short legs: 8 units at 0.8
        // take 10 seconds.
        float time = Vector3.Distance(Trans.position, to) / speed;
        _tween = Tweens.Move(Trans, to, time).SetEase(Ease.Linear).OnComplete(IdleMove);
    }

    public void RefreshLevel()
    {
        RefreshAllShoot();
        SetCutOff();
    }

    public override bool UseSkill(SysSkillData skillData) => _skillControl?.UseSkill(skillData, 0) ?? false;

    public void SetCutOff()
    {
        var item = BattleModel.Instance.GetSmallSkillItem();
        if (item is null) return;
        // The divisor is the second entry of the skill's cd list; a missing or zero entry returns
        // before the division. With 12 there and an item cd of 3, the points get 0.25.
        float cd1 = item.skillData.cd.Count > 1 ? item.skillData.cd[1] : 0;
        if (cd1 == 0) return;
        foreach (var p in _shootpoints) p.SetCutOff(item.cd / cd1);
    }

    public FightActorBase? GetNewTarget() => BattleContext.Current.Actors.GetNearestEnemy(Trans);

    protected override void Update()
    {
        base.Update();
        if (_isPause) return;
        _skillControl?.Update();
        // A target is kept while it stays alive, active and inside the border, so a nearer enemy
        // does not pull the aim away.
        if (_target is null || !_target.Exists() || !_target.gameObject.activeInHierarchy || !_target.isInBorder || _target.curHP <= 0)
            _target = GetNewTarget();
        // Capped at 1 so that a long frame cannot turn past the goal; a 0.02 second frame covers 6
        // percent of the remaining turn.
        float t = MathF.Min(1, _perFixAngles * Time.deltaTime);
        if (_target is not null && _target.GetHitElement().colliderTrans is { } ct && ct.Exists())
        {
            var dir = ct.position - Trans.position;
            if (dir.LengthSquared() > 1e-6f) Trans.rotation = Quaternion.Slerp(Trans.rotation, Rotations.LookRotation(dir), t);
            _privateCanshoot = true;
        }
        else
        {
            Trans.rotation = Quaternion.Slerp(Trans.rotation, Quaternion.Identity, t);
            _privateCanshoot = false;
        }
    }

    public override Transform? GetShootPoint(int index) => Trans;

    /// <summary>The weapon of the partner's level, counted from 1 and kept within the list.</summary>
    public override uint GetWeaponID()
    {
        int lv = Math.Clamp(BattleModel.Instance.partnerLevel, 1, weaponList.Length);
        // Level 2 picks 20002 and returns 20002000.
        return weaponList[lv - 1] * 1000;
    }

    public override Transform? GetShootPoint(SysWeaponData weaponData, int index) => _model?.transform ?? Trans;

    protected override void OnDestroy()
    {
        // A tween left running would go on moving the destroyed transform and start new legs
        // through IdleMove.
        _tween?.Kill();
        base.OnDestroy();
    }
}
