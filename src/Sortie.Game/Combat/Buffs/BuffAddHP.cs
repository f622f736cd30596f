using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

/// <summary>Heals (or, with a negative amount, hurts as body damage) its owner every period of scaled time.</summary>
public sealed class BuffAddHP : BuffBase, IHitAble
{
    public float value;
    public float cd;
    public float time;

    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        float amount = Number(0, 0);
        // The player's mecha's own buffs take its assist ratio; every other giver's, an enemy's as well,
        // take the assist partner's level while there is one.
        float ratio;
        if (GiverIsMecha) ratio = BattleContext.Current.Model.assistBuffValueRatio;
        else if (API.CurrentPartner is IMechaPartner partner) ratio = partner.level;
        else ratio = 1f;
        value = amount * ratio;
        time = 0;
        cd = Number(1, 1);
    }

    public override bool Update()
    {
        time += Time.deltaTime;
        if (cd > 0 && time >= cd)
        {
            time -= cd;
            Apply();
        }
        return base.Update();
    }

    private void Apply()
    {
        if (value > 0)
        {
            int add = (int)value;
            _owner.curHP += add;
            _owner.maxHP += add;
        }
        else _owner.BeHit(this);
        if (OwnerIsMecha) CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_BLOOD_CHANGE, null);
    }

    public void TestHit() { }
    public float GetDamage() => -value;
    public int GetDamageType() => DamageUtil.DAMAGE_TYPE_BODY;
    public string GetHitEffect() => "";
    public List<uint>? GetBuffInfo() => null;
    public Vector3 HitPostion() => API.CurrentMecha is { } m && m.gameObject.Exists() ? m.transform.position : Vector3.Zero;
    public FightActorBase? GetOwner() => _giver;
    public int GetProperty() => _owner?.GetProperty() ?? 0;

    internal override void Clean()
    {
        base.Clean();
        value = 0;
        cd = 0;
        time = 0;
    }
}
