using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The mecha-screen seam: the mecha card and the handbook answer for themselves (made closed on
/// first use through the panel framework); the roster answers through <see cref="MechaScreens.MechaPanel.Seam"/>.
/// </summary>
public sealed class MechaScreenSeam : IMechaScreenSeam
{
    public IMechaScreenSeam.IMechaPanel MechaPanel { get; } = new MechaScreens.MechaPanel.Seam();

    public void Open(MechaScreen screen)
    {
        switch (screen)
        {
            case MechaScreen.Handbook:
                HandbookPanel.ShowHandbook();
                break;
            case MechaScreen.Card card:
                var panel = CatchMechaPanel;
                panel.Open();
                panel.SetCurrentMecha(card.Id, card.Skin, card.IsCatch, card.OtherValue);
                break;
            default:
                DebugLog.Error($"MechaScreenSeam: no screen answers {screen}");
                break;
        }
    }

    public IMechaScreenSeam.ICatchMechaPanel CatchMechaPanel => (IMechaScreenSeam.ICatchMechaPanel?)Made<CatchMechaPanel>() ?? Missing.Instance;

    public IMechaScreenSeam.IHandbookPanel HandbookPanel => (IMechaScreenSeam.IHandbookPanel?)Made<HandbookPanel>() ?? Missing.Instance;

    private static T? Made<T>() where T : PanelBase
    {
        var panels = UIManager.Instance;
        if (panels.FindView<T>() is { } made) return made;
        panels.PreInit<T>();
        return panels.FindView<T>();
    }

    /// <summary>A panel whose template could not be made (the panel framework has logged why): its calls are logged and dropped.</summary>
    private sealed class Missing : IMechaScreenSeam.ICatchMechaPanel, IMechaScreenSeam.IHandbookPanel
    {
        public static readonly Missing Instance = new();

        public void Open() => DebugLog.Error("CatchMechaPanel could not be made; the mecha card is not shown");

        public void SetCurrentMecha(uint id, uint skin, bool isCatch, List<PKv>? msgOtherValue) { }

        public void OKHandle() { }

        public void ShowHandbook() => DebugLog.Error("HandbookPanel could not be made; the handbook is not shown");

        public void SetFocus(uint id) => DebugLog.Error("HandbookPanel could not be made; the weapon is not shown");
    }
}
