/*
 * Runs the local server and a client in one process and checks whole flows: login, battle reports,
 * buying, refusals, a kick and a dropped connection. The constructor starts the server and wires a
 * client; each test then calls LogIn, sends requests and pumps the link until the awaited state
 * shows. The server works on its own thread while the client's handlers run only inside the pump,
 * so a reply is visible only after pumping. The data folder and the in-memory network belong to
 * one test instance and outlive a server restart within it.
 */
using Sortie.Game.Net.Controllers;
using Sortie.LocalServer;
using Sortie.Messaging.Transport;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Net.EndToEnd;

/// <summary>The client's controllers against the local server in the same process, on the in-memory carrier.</summary>
public sealed class LocalServerEndToEndTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests apart on disk; within a test, a restarted server finds its saved
    /// players here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-e2e-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryNetwork _network = new();
    /// <summary>
    /// Host, link, shell and context are not readonly because the restart test replaces them
    /// halfway.
    /// </summary>
    private LocalServerHost _host;
    private ClientLink _link;
    private FakeShell _shell = new();
    private NetContext _context;

    public LocalServerEndToEndTests()
    {
        // NewClient returns the link and context but also sets _shell, so the three change
        // together.
        _host = StartServer();
        (_link, _context) = NewClient();
    }

    /// <summary>
    /// Uses the same folder and network on every call, which lets a second server carry on from the
    /// first one's data. The fixed seed makes the game's random choices repeatable, and the
    /// one-hour heartbeat interval lies far beyond the 30 s a wait may last.
    /// </summary>
    private LocalServerHost StartServer() => LocalServerHost.Start(new LocalServerOptions
    {
        AccountPort = 0,
        AcceptTestPlatform = true,
        ListenIPv6 = false,
        HeartbeatInterval = TimeSpan.FromHours(1),
        Game = new GameRules { DataFolder = _folder, ContentFolder = null, RandomSeed = 3 },
        Log = _ => { },
    }, _network.CreateServerTransport());

    /// <summary>
    /// Builds a client with nothing carried over from an earlier one, so what it knows after a
    /// login came from the server. "device-1" and "pilot-uid" identify the player; the re-login in
    /// the dropped-connection test must repeat them.
    /// </summary>
    private (ClientLink, NetContext) NewClient()
    {
        _shell = new FakeShell();
        var link = new ClientLink(_network);
        var context = NetContext.Init(link, _shell, _shell.Seams.Client);
        // The login screen's part: once the version is accepted it sends the login.
        _shell.Seams.OnContinueLogin = () => Module_1.Send_C2S_1_1(link, 1, "device-1", "pilot-uid", "token", 1, string.Empty);
        return (link, context);
    }

    /// <summary>
    /// Throws if no scene change was recorded yet, so call it after LogIn.
    /// </summary>
    private uint LastScene() => _shell.Seams.Of<Seam.SceneChange>().Last().SceneId;

    private void LogIn()
    {
        _link.Connect(_host.GamePort);
        _link.PumpUntil(() => _link.isConnect, "connection");
        // Only the version goes out here. Its acceptance calls ContinueLogin on the seams, whose
        // hook from NewClient then sends the login itself.
        Module_1.Send_C2S_1_12(_link, "1.7");
        _link.PumpUntil(() => _shell.Seams.Of<Seam.SceneChange>().Any(), "entering the game");
        // The game is entered on the sector push, the first of the records after a login; the rest
        // may still be on the way. The gift switch 1_17 comes last.
        _link.PumpUntil(() => _link.ReceivedKeys.Contains((uint)LoginOpengift_S2C_1_17.Key), "the last record after the login");
    }

    /// <summary>
    /// The folder goes last, once the server that writes to it is disposed. An IOException, which
    /// includes a missing folder, is swallowed so that cleanup cannot fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        _link.Dispose();
        _host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ANewPlayerLogsInPlaysTheFirstBattleAndComesBackToTheMenuAfterARestart()
    {
        LogIn();
        var player = _context.Player;
        Assert.NotEqual(0u, player.id);
        // A new player is sent to scene 2101; after the first battle the same login ends in scene
        // 1000, as checked below.
        Assert.Equal(2101u, LastScene());
        Assert.NotEmpty(player.sectors);
        Assert.Single(_context.Model.GetFightList());
        Assert.Contains(player.goods, g => g.goodsID == 10008);

        // The battle's reports, through the request sender and with the link's digests.
        var requests = _context.Requests;
        // Each wave's report carries a digest over its own wave number, made with the key the link
        // got at login.
        for (uint wave = 1; wave <= 25; wave++)
        {
            Module_2.Send_C2S_2_4(requests, 1, 21, wave, _link.GetMD5Value(wave));
        }
        Module_2.Send_C2S_2_6(requests, 21);
        // The digest covers the sum of two reported values: 25 + 60 = 85. The dropped-connection
        // test follows the same rule with 2 + 20 = 22.
        Module_2.Send_C2S_2_3(requests, 1, 0, 21, 25, 5, 0, 60, 400, _link.GetMD5Value(85), [1001, 101]);
        Module_2.Send_C2S_2_13(requests, new PFightResult { playerID = player.id, total_floor = 25, gold = 60 });
        Module_2.Send_C2S_2_17(requests, [new PKv { key = 101, val = 1 }]);
        _link.PumpUntil(() => player.total_play == 1 && player.myDiffInfo.Count > 0 && player.myDiffInfo[0].wave == 25, "the end of the battle");
        Assert.True(_context.Sector.GetSector(21)!.isActive);
        // Refusals show up as tips, so an empty list means none of the reports was turned down.
        Assert.Empty(_shell.Tips);
        uint gold = player.gold;
        uint id = player.id;

        // Both are disposed by hand because the fields are about to be overwritten and Dispose
        // would then reach only the new pair. It also stops the old server before another opens
        // the same folder.
        _link.Dispose();
        _host.Dispose();
        _host = StartServer();
        (_link, _context) = NewClient();
        LogIn();
        Assert.Equal(id, _context.Player.id);
        Assert.Equal(gold, _context.Player.gold);
        Assert.Equal(1000u, LastScene());
    }

    [Fact]
    public void ARuneOfANewKindLandsInTheBagWithItsEvents()
    {
        LogIn();
        var raised = new List<string>();
        // Listeners go on before the request, since the events are raised while the reply is being
        // pumped.
        _context.Rune.addEventListener("SELL_SUCCESS", _ => raised.Add("SELL_SUCCESS"));
        _context.Rune.addEventListener("RUNE_CHANGE", _ => raised.Add("RUNE_CHANGE"));
        // Every kind is listed at login; this one without copies.
        Assert.Empty(_context.Rune.GetRune(1)!.ownList);

        Module_4.Send_C2S_4_4(_context.Requests, 1);
        // RUNE_CHANGE is the later of the two events, so waiting for it lets the exact-list check
        // below cover both, with their order and no repeats.
        _link.PumpUntil(() => raised.Contains("RUNE_CHANGE"), "the rune currency after the buy");

        Assert.Equal([(byte)0], _context.Rune.GetRune(1)!.ownList);
        Assert.Equal(["SELL_SUCCESS", "RUNE_CHANGE"], raised);
        Assert.Equal(100u, _context.Player.rune);
        Assert.Empty(_shell.Tips);
    }

    [Fact]
    public void AWrongDigestAndAReviveWithoutMeansAreRefusedWithTheirCodes()
    {
        LogIn();
        // The digest has the usual 32 hex digits but does not belong to wave 1, so the refusal is
        // about its value.
        Module_2.Send_C2S_2_4(_context.Requests, 1, 21, 1, "0123456789abcdef0123456789abcdef");
        _link.PumpUntil(() => _shell.Tips.Count == 1, "the refusal");
        Assert.Equal("EcodeManager.unknowerror(401)", _shell.Tips[0]);

        // The same report with the right digest adds no tip; otherwise the second tip would not be
        // the revive's code 101.
        Module_2.Send_C2S_2_4(_context.Requests, 1, 21, 1, _link.GetMD5Value(1));
        // A new player owns goods 10008, and the first revive uses it up. The second finds none
        // and is refused, so exactly one AliveFighter call is recorded.
        Module_1.Send_C2S_1_9(_context.Requests, _context.Player.fighters[0].fighterID, 0);
        Module_1.Send_C2S_1_9(_context.Requests, _context.Player.fighters[0].fighterID, 0);
        _link.PumpUntil(() => _shell.Tips.Count == 2, "the second revive's refusal");
        Assert.Equal("EcodeManager.unknowerror(101)", _shell.Tips[1]);
        Assert.DoesNotContain(_context.Player.goods, g => g.goodsID == 10008);
        Assert.Equal(_context.Player.fighters[0].fighterID, Assert.Single(_shell.Seams.Of<Seam.AliveFighter>()).Id);
    }

    [Fact]
    public void AKickShowsTheKickDialogAndNoReconnectOffer()
    {
        LogIn();
        _host.KickAll();
        // Waits for the disconnect as well as the dialog, because the link decides on a reconnect
        // offer only when the disconnect is pumped. It makes none for the reason "kick".
        _link.PumpUntil(() => _shell.Confirms.Count > 0 && !_link.isConnect, "the kick");
        Assert.Equal("LoginController.kick", _shell.Confirms[0].Content);
        Assert.Equal(0, _link.NetworkDialogs);
    }

    [Fact]
    public void BattleReportsOfADroppedConnectionArriveAfterTheRelogin()
    {
        LogIn();
        Module_2.Send_C2S_2_4(_context.Requests, 1, 21, 1, _link.GetMD5Value(1));
        _network.TimeOut(_link.Transport!);
        _link.PumpUntil(() => !_link.isConnect, "the drop");
        // With the link down, the request sender keeps these two reports instead of losing them,
        // hence the count of 2. Wave 1 went out before the drop and is not among them.
        Module_2.Send_C2S_2_4(_context.Requests, 1, 21, 2, _link.GetMD5Value(2));
        Module_2.Send_C2S_2_3(_context.Requests, 1, 0, 21, 2, 0, 100, 20, 30, _link.GetMD5Value(22), [1001]);
        Assert.Equal(2, _context.Requests.KeptCount);

        // The player's retry: reconnect and re-login with the same device id.
        _link.Connect(_host.GamePort);
        _link.PumpUntil(() => _link.isConnect, "the reconnection");
        // The re-login goes straight over the link, while the kept reports stay with the request
        // sender until it succeeds. The handlers live in the link, not in its peer, so they still
        // serve the new connection.
        Module_1.Send_C2S_1_3(_link, 1, "device-1", "pilot-uid");
        // total_play can reach 1 only through the end report, which was made while offline.
        _link.PumpUntil(() => _context.Player.total_play == 1, "the end report sent after the re-login");
        Assert.Equal(0, _context.Requests.KeptCount);
        Assert.Empty(_shell.Tips);
    }
}
