using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The mecha-screen seam: the roster answers for itself (<see cref="Sortie.Game.MechaScreens.MechaPanel.Seam"/>); until the mecha card
/// and the handbook land, each of their operations logs once and does nothing.
/// </summary>
public sealed class MechaScreenStandIn : IMechaScreenSeam, IMechaScreenSeam.ICatchMechaPanel, IMechaScreenSeam.IHandbookPanel
{
    private readonly NotBuiltYet _log = new();

    public IMechaScreenSeam.IMechaPanel MechaPanel { get; } = new Sortie.Game.MechaScreens.MechaPanel.Seam();
    public IMechaScreenSeam.ICatchMechaPanel CatchMechaPanel => this;
    public IMechaScreenSeam.IHandbookPanel HandbookPanel => this;

    void IMechaScreenSeam.ICatchMechaPanel.Open() => _log.Say("CatchMechaPanel.Open");

    void IMechaScreenSeam.ICatchMechaPanel.SetCurrentMecha(uint id, uint skin, bool isCatch, List<PKv>? msgOtherValue) =>
        _log.Say("CatchMechaPanel.SetCurrentMecha");

    void IMechaScreenSeam.ICatchMechaPanel.OKHandle() => _log.Say("CatchMechaPanel.OKHandle");

    void IMechaScreenSeam.IHandbookPanel.ShowHandbook() => _log.Say("HandbookPanel.ShowHandbook");

    void IMechaScreenSeam.IHandbookPanel.SetFocus(uint id) => _log.Say("HandbookPanel.SetFocus");
}
