/*
 * Routes the net side's calls to the player's mecha, the run's steering and the battle screens.
 * The object itself answers for the mecha and the info panel, while three small proxies stand for
 * the other panels. No panel is held here, so callers may keep what the properties return while
 * panels open and close.
 */
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Player;

/// <summary>The player seam: the mecha's steering goes to the real mecha, the battle screens to their panels.</summary>
public sealed class PlayerSeam : IPlayerSeam, IPlayerSeam.IMechaHero, IPlayerSeam.IBattleInfoPanel
{
    /// <summary>
    /// The proxies carry no state, so one static instance of each can serve every seam object.
    /// </summary>
    private static readonly AliveConfirmProxy Alive = new();
    private static readonly HeroSelectProxy Select = new();
    private static readonly DetailsProxy Details = new();

    public IPlayerSeam.IMechaHero MechaHero => this;
    public IPlayerSeam.IAliveConfirmPanel AliveConfirmPanel => Alive;
    public IPlayerSeam.IHeroSelectPanel HeroSelectPanel => Select;
    public IPlayerSeam.IBattleDetailsPanel BattleDetailsPanel => Details;
    public IPlayerSeam.IBattleInfoPanel BattleInfoPanel => this;

    /// <summary>
    /// The namespace prefix is needed because the plain name would bind to the MechaHero property
    /// above.
    /// </summary>
    void IPlayerSeam.IMechaHero.EnableControl(bool value) => Player.MechaHero.EnableCurrentControl(value);

    void IPlayerSeam.IMechaHero.SetControlType(bool relative) => HeroSteering.Current.SetControlType(relative);

    void IPlayerSeam.IMechaHero.SetControlValue(float value) => HeroSteering.Current.SetControlValue(value);

    void IPlayerSeam.IBattleInfoPanel.Close() => UIManager.Instance.CloseView<BattleInfoPanel>(true, null);

    // The panels answer when made; before that nothing is open and nothing waits.
    private sealed class AliveConfirmProxy : IPlayerSeam.IAliveConfirmPanel
    {
        /// <summary>
        /// Looked up on each call, so a panel made or closed since the last call is seen.
        /// </summary>
        private static IPlayerSeam.IAliveConfirmPanel? Panel => UIManager.Instance.FindView<Player.AliveConfirmPanel>();
        public void Close() => Panel?.Close();
        public bool WaitsForReply => Panel?.WaitsForReply ?? false;
        public void ReplyFailed() => Panel?.ReplyFailed();
    }

    private sealed class HeroSelectProxy : IPlayerSeam.IHeroSelectPanel
    {
        public void Close() => (UIManager.Instance.FindView<Player.HeroSelectPanel>() as IPlayerSeam.IHeroSelectPanel)?.Close();
    }

    private sealed class DetailsProxy : IPlayerSeam.IBattleDetailsPanel
    {
        public void Close() => (UIManager.Instance.FindView<Player.BattleDetailsPanel>() as IPlayerSeam.IBattleDetailsPanel)?.Close();
    }
}
