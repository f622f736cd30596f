using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Player;

/// <summary>The player seam until the player's mecha and the battle screens land: every operation logs once and does nothing.</summary>
public sealed class PlayerStandIn : IPlayerSeam, IPlayerSeam.IMechaHero, IPlayerSeam.IAliveConfirmPanel, IPlayerSeam.IHeroSelectPanel,
    IPlayerSeam.IBattleDetailsPanel, IPlayerSeam.IBattleInfoPanel
{
    private readonly NotBuiltYet _log = new();

    public IPlayerSeam.IMechaHero MechaHero => this;
    public IPlayerSeam.IAliveConfirmPanel AliveConfirmPanel => this;
    public IPlayerSeam.IHeroSelectPanel HeroSelectPanel => this;
    public IPlayerSeam.IBattleDetailsPanel BattleDetailsPanel => this;
    public IPlayerSeam.IBattleInfoPanel BattleInfoPanel => this;

    void IPlayerSeam.IMechaHero.EnableControl(bool value) => _log.Say("MechaHero.EnableControl");

    void IPlayerSeam.IMechaHero.SetControlType(bool relative) => _log.Say("MechaHero.SetControlType");

    void IPlayerSeam.IMechaHero.SetControlValue(float value) => _log.Say("MechaHero.SetControlValue");

    void IPlayerSeam.IAliveConfirmPanel.Close() => _log.Say("AliveConfirmPanel.Close");

    void IPlayerSeam.IHeroSelectPanel.Close() => _log.Say("HeroSelectPanel.Close");

    void IPlayerSeam.IBattleDetailsPanel.Close() => _log.Say("BattleDetailsPanel.Close");

    void IPlayerSeam.IBattleInfoPanel.Close() => _log.Say("BattleInfoPanel.Close");
}
