/*
 * Gives the hero a buff each time cd passes without a call to Excute, which restarts the wait; the
 * engine drives it until ClearUpdate.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

public sealed class TalentNoHurtProtect : TalentEffectBase, IUpdate
{
    public BattleNoHurtVo? vo;
    private double _lastHurtTime;

    public override void SetVo(TalentItem item)
    {
        base.SetVo(item);
        vo = item.battleVo as BattleNoHurtVo;
        // SetVo runs again on each level, so the check prevents a second registration.
        if (Engine.Instance is { } hub && !hub.HasUpdate(this)) hub.addUpdate(this);
        _lastHurtTime = Time.timeAsDouble;
    }

    public override void Excute(object? param) => _lastHurtTime = Time.timeAsDouble;

    public void Update()
    {
        if (vo is null) return;
        double now = Time.timeAsDouble;
        if (now - _lastHurtTime < vo.cd) return;
        // Restarting here repeats the buff: with cd 10 and a start at 100, it comes at about 110
        // and 120.
        _lastHurtTime = now;
        Hero?.AddBuff(vo.buffID, Hero);
    }

    public void ClearUpdate() => Engine.Instance?.removeUpdate(this);
}
