using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>The roster's part of the mecha-screen seam until the roster lands: logs once and does nothing.</summary>
public sealed class MechaScreenStandIn : IMechaScreenSeam.IMechaPanel
{
    private readonly NotBuiltYet _log = new();

    void IMechaScreenSeam.IMechaPanel.ShowChangeEffect(PFighter pfighter) => _log.Say("MechaPanel.ShowChangeEffect");
}
