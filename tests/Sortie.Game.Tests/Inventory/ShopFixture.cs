using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Tests.Inventory;

/// <summary>
/// A UI run with the shipped templates and tables, the real inventory seam, a connection double
/// that records requests and delivers replies, and a recorder behind the mecha-screen seam.
/// </summary>
internal sealed class ShopFixture : IDisposable
{
    public ShopFixture()
    {
        ui = new UiFixture();
        link = new FakeLink();
        net = NetContext.Init(link, GameShell.Current);
        mecha = new FakeSeams();
        ClientSeams.Current.MechaScreens = mecha;
    }

    public UiFixture ui { get; }
    public FakeLink link { get; }
    public NetContext net { get; }
    public FakeSeams mecha { get; }
    public UIManager panels => UIManager.Instance;

    public IEnumerable<T> Sent<T>() => link.Sent.OfType<T>();

    public void Deliver(IProtocolMessage message) => link.Deliver(message);

    public void Run(float seconds) => ui.host.RunSeconds(seconds);

    /// <summary>Warnings and errors, apart from the stand-ins of screens not built yet.</summary>
    public IEnumerable<LogEntry> Problems => ui.host.log.Entries.Where(e => e.Level >= LogLevel.Warning && !e.Message.EndsWith(" is not built yet", StringComparison.Ordinal));

    public void Dispose() => ui.Dispose();
}
