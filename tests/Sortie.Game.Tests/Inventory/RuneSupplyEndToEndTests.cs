/*
 * Runs the rune, supply and affix screens against a real server over an in-memory network, so
 * requests, rules and replies are tested together. The constructor starts the server with one
 * seeded player, builds the client around the link and logs in before a test begins. Each test
 * then opens a screen, presses a handler and pumps until the reply has changed the client's state.
 * The test framework makes a new instance for each test, so tests share neither player nor data
 * folder.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;
using Sortie.Game.Tests.Net.EndToEnd;
using Sortie.LocalServer;
using Sortie.LocalServer.Game;
using Sortie.Messaging.Transport;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Tests.Inventory;

/// <summary>
/// The rune, supply and affix screens against the local server in the same process, with the shipped
/// tables and the documented sample player who has passed difficulty 0.
/// </summary>
public sealed class RuneSupplyEndToEndTests : IDisposable
{
    /// <summary>
    /// A fresh identifier in the path keeps tests that run at the same time out of each other's
    /// saved data.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-rune-e2e", Guid.NewGuid().ToString("N"));
    private readonly MemoryNetwork _network = new();
    private readonly UiFixture _ui;
    private readonly LocalServerHost _host;
    private readonly ClientLink _link;
    private readonly FakeSeams _fake = new();
    private readonly NetContext _context;

    public RuneSupplyEndToEndTests()
    {
        // The UI comes first, because the client built further down takes the current shell and
        // run from it.
        _ui = new UiFixture();
        // These amounts are the starting point of the numbers in the tests: runes 2 and 4 have two
        // free copies each, rune 6 has one, and there are three chests of the first kind.
        var seed = new PlayerSeed
        {
            Uid = "passed-pilot", Name = "Ace", BestWaves = [25], Gold = 99999, Rune = 5000, Box1 = 3, Box2 = 2,
            Runes = new() { [2] = 2, [4] = 2, [6] = 1 },
        };
        // The fixed random seed keeps what the server draws repeatable, and the hour between
        // heartbeats keeps them out of a short test.
        _host = LocalServerHost.Start(new LocalServerOptions
        {
            AccountPort = 0,
            ListenIPv6 = false,
            AcceptTestPlatform = true,
            HeartbeatInterval = TimeSpan.FromHours(1),
            Game = new GameRules { DataFolder = _folder, RandomSeed = 5, Seeds = [seed] },
            Log = _ => { },
        }, _network.CreateServerTransport());
        _link = new ClientLink(_network);
        var seams = _fake.Client;
        // The real inventory seam replaces the fake one, so replies reach the actual screens. It
        // has to be in place before the context is built from these seams.
        seams.Inventory = new InventorySeam();
        Run.Current.SetService(seams);
        _context = NetContext.Init(_link, GameShell.Current, seams);
        InventoryHooks.Current.Menu = new FakeMenu();
        // Set before connecting, so it is ready when the client goes on to log in. The user id
        // must match the seed's, or the seeded player would not be the one logged in.
        _fake.OnContinueLogin = () => Module_1.Send_C2S_1_1(_link, 1, "device-1", "passed-pilot", "token", 1, string.Empty);
        _link.Connect(_host.GamePort);
        _link.PumpUntil(() => _link.isConnect, "connection");
        Module_1.Send_C2S_1_12(_link, "1.7");
        // Tests read the player's data straight away, so the constructor waits for the last record
        // and not just for the login's answer.
        _link.PumpUntil(() => _link.ReceivedKeys.Contains((uint)LoginOpengift_S2C_1_17.Key), "the last record after the login");
    }

    public void Dispose()
    {
        // The client lets go of the link before the server stops, and the folder is deleted last,
        // once the server no longer uses it.
        _link.Dispose();
        _host.Dispose();
        _ui.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Pumps the connection and steps the client until the condition holds; the network sets the pace (wall clock).</summary>
    private void Pump(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Each round handles messages and then advances the UI by 0.05 seconds, so animations and
        // delayed handlers progress as well. After 20 seconds the loop gives up, and the check
        // below fails with the name of what was awaited.
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _link.Pump();
            _ui.Step(0.05f);
            Thread.Sleep(2);
        }
        Assert.True(condition(), "waited in vain for " + what);
    }

    private PlayerVo Player => _context.Player;

    [Fact]
    public void The_seeded_player_has_passed_and_hears_of_every_rune_kind()
    {
        Assert.True(GameInfoModel.Instance.IsPass());
        // The seed names three kinds, yet 16 arrive: the kinds without a copy are sent too, which
        // the bag needs to list them.
        Assert.Equal(16, Player.runes.Count);
        Assert.Equal(2, Player.runes.Single(r => r.id == 2).ownList.Count);
    }

    [Fact]
    public void Equipping_into_slot_1_fills_it_and_selects_slot_2()
    {
        UIManager.Instance.OpenView<RunePanel>(true);
        var panel = UIManager.Instance.FindView<RunePanel>()!;
        // Choosing the first slot sets the target for the equip that follows and opens the bag to
        // pick from.
        panel.ClickItem(panel._itemList[0].gameObject);
        var entry = panel._bagView!._itemList.First(i => i.gameObject.activeSelf && i.runeVo!.id == 2);
        entry.EquipItem(null);
        Pump(() => panel._itemList[0].vo is not null, "the equipped slot");
        Assert.Equal(2, panel._preClick!.pos);
        // The first free copy now carries slot number 1, and the second stays free.
        Assert.Equal([(byte)1, (byte)0], Player.runes.Single(r => r.id == 2).ownList);
    }

    [Fact]
    public void Buying_and_selling_one_copy_in_the_bag()
    {
        UIManager.Instance.OpenView<RuneBagPanel>(true);
        var bag = UIManager.Instance.FindView<RuneBagPanel>()!;
        // The same object is watched through both waits, so this relies on the client changing the
        // rune's copy list in place.
        var rune4 = Player.runes.Single(r => r.id == 4);
        bag.ClickItem(bag._itemList.First(i => i.runeVo == rune4).gameObject);
        uint shards = Player.rune;
        bag._bagBuySellView!.Buy(null);
        // Both the copy and the price are awaited, since the test must not sell while half of the
        // purchase is still to come.
        Pump(() => rune4.ownList.Count == 3 && Player.rune < shards, "the bought copy");
        bag._bagBuySellView.SellHandle();
        Pump(() => rune4.ownList.Count == 2, "the sold copy");
    }

    [Fact]
    public void Bulk_selling_level_1_sells_its_free_copies()
    {
        UIManager.Instance.OpenView<RuneBagPanel>(true);
        var bag = UIManager.Instance.FindView<RuneBagPanel>()!;
        bag.ShowSellAll(null);
        var sale = bag._sellAllView!;
        sale.ClickItem(sale._list[0].gameObject);
        // Level 1: rune 4 with two free copies at 20, rune 6 with one at 25.
        Assert.Equal("65", sale.sellPrice!.text);
        sale.SellAllHandle(null);
        Pump(() => Player.runes.Single(r => r.id == 4).ownList.Count == 0, "the sale");
        // Just rune 4 is awaited. Rune 6 and the total are checked at once, so they must have
        // changed by the same moment.
        Assert.Empty(Player.runes.Single(r => r.id == 6).ownList);
        Assert.Equal("0", sale.sellPrice.text);
    }

    [Fact]
    public void Opening_a_mecha_chest_shows_five_rewards()
    {
        UIManager.Instance.OpenView<SupplyPanel>(true);
        var panel = UIManager.Instance.FindView<SupplyPanel>()!;
        panel.OpenHandle(null);
        Pump(() => panel._isOpening, "the opened chest");
        Assert.Equal(5, panel._list.Count(c => c.gameObject.activeSelf));
        // One of the three seeded chests is used up.
        Assert.Equal(2u, _context.Supply.box1Num);
    }

    [Fact]
    public void The_passed_player_creates_and_re_deals_an_affix_set()
    {
        UIManager.Instance.OpenView<AffixPanel>(true);
        var panel = UIManager.Instance.FindView<AffixPanel>()!;
        panel.CreateHandle(null);
        Pump(() => Player.affixList.Count >= 2, "the dealt set");
        // One entry of the affix list gets no row, so the rows number one fewer than the list.
        // They are awaited separately because they may appear after the data.
        Pump(() => panel._rows!.items.Count(r => r.gameObject!.activeSelf) == Player.affixList.Count - 1, "the rows");
        // Read before the request goes out, so that the wait sees exactly one re-deal used.
        uint deals = Player.affixRefreshNum;
        panel.RefreahHandle(null);
        Pump(() => Player.affixRefreshNum == deals - 1, "the re-dealt set");
        Assert.True(Player.affixList.Count >= 2);
    }
}
