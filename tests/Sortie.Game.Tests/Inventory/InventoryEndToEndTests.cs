/*
 * Runs the inventory screens against a LocalServerHost over an in-memory network, with no double
 * between a tap and the server's reply. The constructor starts the host, logs a player in and
 * waits for the last login record; each test then triggers a request and pumps the link until the
 * screen or the player's gold shows the result. UI time only advances through PumpFor, so tests
 * that need a list to settle call it before they act.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;
using Sortie.Game.Tests.Net.EndToEnd;
using Sortie.LocalServer;
using Sortie.Messaging.Transport;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The sign-in, mail and store screens against the local server in the same process, with the shipped tables.</summary>
public sealed class InventoryEndToEndTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test its own data folder, so no saved player carries over and
    /// Dispose can delete the whole folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-shop-e2e", Guid.NewGuid().ToString("N"));
    private readonly MemoryNetwork _network = new();
    private readonly UiFixture _ui;
    private readonly LocalServerHost _host;
    private readonly ClientLink _link;
    private readonly FakeSeams _fake = new();
    private readonly NetContext _context;

    /// <summary>
    /// The order matters: the host must run before its GamePort is known, the seams must be in
    /// place before NetContext.Init, and OnContinueLogin must be set before connecting because it
    /// sends the login.
    /// </summary>
    public InventoryEndToEndTests()
    {
        _ui = new UiFixture();
        _host = LocalServerHost.Start(new LocalServerOptions
        {
            AccountPort = 0,
            ListenIPv6 = false,
            AcceptTestPlatform = true,
            HeartbeatInterval = TimeSpan.FromHours(1),
            Game = new GameRules { DataFolder = _folder, RandomSeed = 3 },
            Log = _ => { },
        }, _network.CreateServerTransport());
        _link = new ClientLink(_network);
        // Everything but the inventory screens is a double: no login screen, battle or scene loads here.
        var seams = _fake.Client;
        seams.Inventory = new InventorySeam();
        Run.Current.SetService(seams);
        _context = NetContext.Init(_link, GameShell.Current, seams);
        _fake.OnContinueLogin = () => Module_1.Send_C2S_1_1(_link, 1, "device-1", "shop-uid", "token", 1, string.Empty);
        _link.Connect(_host.GamePort);
        _link.PumpUntil(() => _link.isConnect, "connection");
        Module_1.Send_C2S_1_12(_link, "1.7");
        // Tests read the player's gold at once, so the constructor returns only after this record
        // has arrived.
        _link.PumpUntil(() => _link.ReceivedKeys.Contains((uint)LoginOpengift_S2C_1_17.Key), "the last record after the login");
    }

    public void Dispose()
    {
        // The client lets go before the server, and the folder is deleted after the host that was
        // given it is disposed. An IOException during deletion does not fail the test.
        _link.Dispose();
        _host.Dispose();
        _ui.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Advances network and UI together in steps of 0.05 seconds, so PumpFor(1f) makes about twenty
    /// steps.
    /// </summary>
    private void PumpFor(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.05f)
        {
            _link.Pump();
            _ui.Step(0.05f);
        }
    }

    [Fact]
    public void Signing_in_shows_the_popup_and_the_gold_grows()
    {
        uint gold = _context.Player.gold;
        // The test never opens the panel itself; it has to appear as a result of this request.
        Module_13.Send_C2S_13_5(_link);
        _link.PumpUntil(() => UIManager.Instance.FindView<SigninPanel>() is { isOpen: true }, "the sign-in panel");
        var panel = UIManager.Instance.FindView<SigninPanel>()!;
        Assert.True(panel.button!.isEnabled);
        panel.AwardsHandle(null);
        // Waits for both effects together, so the assertions below do not depend on which comes
        // first.
        _link.PumpUntil(() => UIManager.Instance.FindView<AwardsPanel>() is { isOpen: true } && _context.Player.gold > gold, "the reward and the gold");
        Assert.Equal(gold + 100, _context.Player.gold);
        Assert.False(panel.button!.isEnabled);
        Assert.True(panel.items[0].unactive!.gameObject.activeSelf);
    }

    [Fact]
    public void The_welcome_mail_s_OK_collects_its_goods()
    {
        uint gold = _context.Player.gold;
        UIManager.Instance.OpenView<MailPanel>(true);
        var list = UIManager.Instance.FindView<MailPanel>()!;
        PumpFor(1f);
        var welcome = list.items.First(i => i.vo!.id == 1);
        welcome.Check(null);
        var content = UIManager.Instance.FindView<MailContentPanel>()!;
        content.ClickOk(null);
        _link.PumpUntil(() => _context.Player.gold > gold, "the mail's gold");
        // The gold can change before the label is redrawn, hence a second wait.
        _link.PumpUntil(() => content.FindInChild<UILabel>("bt_queding/label")!.text == LanguageManager.GetWord("RewardPanel.hasget"), "the redraw");
        Assert.True(_context.Player.mails.First(m => m.id == 1).hasRead);
    }

    [Fact]
    public void Buying_in_the_store_lowers_the_money()
    {
        uint gold = _context.Player.gold;
        ClientSeams.Current.Inventory.StorePanel.OpenAndShowByType(0);
        var store = UIManager.Instance.FindView<StorePanel>()!;
        PumpFor(0.5f);
        // A row may hold no store data, so the id is read through a null-conditional.
        var revive = store.items.First(i => i.storeData?.id == 1);
        // Gold is unsigned: with less than 200 the subtraction below would wrap round to a huge
        // number and the wait could not succeed.
        Assert.True(gold >= 200, "a new player can pay the revive card");
        revive.BuyClick(null);
        _link.PumpUntil(() => _context.Player.gold == gold - 200, "the purchase");
    }
}
