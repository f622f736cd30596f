/*
 * Charges the owner's shileldPower by the frame time until it reaches maxShileldPower, then grants
 * the shield buff and shows it on the HUD. Charging stops while _hasBuff is set, and Reset starts
 * the cycle again from zero.
 */
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Battle;

namespace Sortie.Game.Player;

/// <summary>The recharging shield of the player's mecha, on scaled time.</summary>
public sealed class ShieldProtect
{
    public const uint BUFFID = 10010;
    public const string BREAK_EFFECT = "Skill/skill_hd_b3_death";

    private readonly MechaHero _owner;
    private bool _hasBuff;
    private readonly BattleModel _battleModel;

    public ShieldProtect(MechaHero owner)
    {
        _owner = owner;
        _battleModel = BattleModel.Instance;
    }

    public bool hasBuff => _hasBuff;

    public void Update()
    {
        if (_hasBuff || !_battleModel.canProtect) return;
        _owner.shileldPower += Time.deltaTime;
        // A full charge waits for an owner that exists; the power keeps growing meanwhile, and the
        // buff comes on the first update that finds it.
        if (_owner.shileldPower < _owner.maxShileldPower || !_owner.Exists()) return;
        _hasBuff = true;
        _owner.AddBuff(BUFFID, _owner);
        BattleContext.Current.Hud?.ShowShieldEffect();
    }

    public void Reset()
    {
        _hasBuff = false;
        _owner.shileldPower = 0;
        // Without a buff actually removed, only the charge restarts: no HUD change and no break
        // effect.
        if (!_owner.Exists() || !_owner.RemoveBuff(BUFFID)) return;
        BattleContext.Current.Hud?.CancalShieldEffect();
        if (EffectPool.Instance.GetEffect(BREAK_EFFECT, true, false, 0)?.go is { } fx && _owner.Model is { } model)
        {
            fx.transform.SetParent(model.transform, false);
            MonsterDataExtend.Reset(fx.transform);
        }
    }
}
