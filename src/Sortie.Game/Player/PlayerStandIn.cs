using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Player;

/// <summary>
/// The player seam: the mecha's steering goes to the real <see cref="Player.MechaHero"/> and the run's
/// <see cref="HeroSteering"/>; the battle screens log once and do nothing until they land.
/// </summary>
public sealed class PlayerStandIn : IPlayerSeam, IPlayerSeam.IMechaHero, IPlayerSeam.IAliveConfirmPanel, IPlayerSeam.IHeroSelectPanel,
    IPlayerSeam.IBattleDetailsPanel, IPlayerSeam.IBattleInfoPanel
{
    private readonly NotBuiltYet _log = new();

    public IPlayerSeam.IMechaHero MechaHero => this;
    public IPlayerSeam.IAliveConfirmPanel AliveConfirmPanel => this;
    public IPlayerSeam.IHeroSelectPanel HeroSelectPanel => this;
    public IPlayerSeam.IBattleDetailsPanel BattleDetailsPanel => this;
    public IPlayerSeam.IBattleInfoPanel BattleInfoPanel => this;

    void IPlayerSeam.IMechaHero.EnableControl(bool value) => Player.MechaHero.EnableCurrentControl(value);

    void IPlayerSeam.IMechaHero.SetControlType(bool relative) => HeroSteering.Current.SetControlType(relative);

    void IPlayerSeam.IMechaHero.SetControlValue(float value) => HeroSteering.Current.SetControlValue(value);

    void IPlayerSeam.IAliveConfirmPanel.Close() => _log.Say("AliveConfirmPanel.Close");

    void IPlayerSeam.IHeroSelectPanel.Close() => _log.Say("HeroSelectPanel.Close");

    void IPlayerSeam.IBattleDetailsPanel.Close() => _log.Say("BattleDetailsPanel.Close");

    void IPlayerSeam.IBattleInfoPanel.Close() => _log.Say("BattleInfoPanel.Close");
}
