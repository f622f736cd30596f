/*
 * Plays one long scenario through the roster, details and strengthening screens against a local
 * server that shares the process over an in-memory network. The constructor builds the UI run,
 * starts the server, installs the seams and the menu double, and logs in before the test body
 * begins. The test then works by pointer and panel calls, while Frames and Until alternate pumping
 * the link with stepping the UI, so that replies reach the screens. Dispose closes the link before
 * the host and the UI run.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;
using Sortie.Game.Tests.Net.EndToEnd;
using Sortie.LocalServer;
using Sortie.Messaging.Transport;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Tests.MechaScreens;

/// <summary>The roster, details and strengthening against the local server in the same process, with the shipped tables.</summary>
public sealed class MechaEndToEndTests : IDisposable
{
    /// <summary>
    /// A new Guid for each instance keeps one run's server data apart from another's; Dispose
    /// deletes the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-mecha-e2e", Guid.NewGuid().ToString("N"));
    private readonly MemoryNetwork _network = new();
    private readonly UiFixture _ui;
    private readonly LocalServerHost _host;
    private readonly ClientLink _link;
    private readonly FakeSeams _fake = new();
    private readonly NetContext _context;
    private readonly FakeMechaMenu _menu = new();

    public MechaEndToEndTests()
    {
        _ui = new UiFixture();
        // The hour-long heartbeat stays out of a test that lasts seconds, the fixed seed makes
        // random results repeatable, and 5000 gold has to cover the level bought below.
        _host = LocalServerHost.Start(new LocalServerOptions
        {
            AccountPort = 0,
            ListenIPv6 = false,
            AcceptTestPlatform = true,
            HeartbeatInterval = TimeSpan.FromHours(1),
            Game = new GameRules { DataFolder = _folder, RandomSeed = 3, StartGold = 5000 },
            Log = _ => { },
        }, _network.CreateServerTransport());
        _link = new ClientLink(_network);
        var seams = _fake.Client;
        seams.MechaScreens = new MechaScreenSeam();
        Run.Current.SetService(seams);
        MechaHooks.Current.Menu = _menu;
        _context = NetContext.Init(_link, GameShell.Current, seams);
        // Set before Connect, so that the login step is in place when the connection asks for it.
        _fake.OnContinueLogin = () => Module_1.Send_C2S_1_1(_link, 1, "device-1", "hangar-uid", "token", 1, string.Empty);
        _link.Connect(_host.GamePort);
        _link.PumpUntil(() => _link.isConnect, "connection");
        Module_1.Send_C2S_1_12(_link, "1.7");
        // The test must not start earlier: it reads the roster and the gold that the login brings.
        _link.PumpUntil(() => _link.ReceivedKeys.Contains((uint)LoginOpengift_S2C_1_17.Key), "the last record after the login");
    }

    public void Dispose()
    {
        _link.Dispose();
        _host.Dispose();
        _ui.Dispose();
        // DirectoryNotFoundException is an IOException, so a folder that was never created passes
        // here as well.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private void Frames(int n)
    {
        // Pumping before stepping lets a message that has arrived affect the UI in the same frame.
        for (int i = 0; i < n; i++)
        {
            _link.Pump();
            _ui.Step(1 / 60f);
        }
    }

    /// <summary>Frames until a server push lands: bounded by wall time, since the server's thread sets the pace.</summary>
    private void Until(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The sleep leaves the server's thread time to answer. The condition runs again in the
        // assertion after the loop, so it must have no side effects.
        while (!condition() && watch.Elapsed < ClientLink.WaitLimit)
        {
            _link.Pump();
            _ui.Step(1 / 60f);
            Thread.Sleep(1);
        }
        Assert.True(condition(), what);
    }

    private static Vector2 Centre(GameObject go) => go.GetComponent<UIWidget>()!.screenRect.center;

    [Fact]
    public void A_drag_puts_mecha_2_in_the_line_up_and_a_bought_level_costs_its_price()
    {
        var roster = _ui.ui.GetView<MechaPanel>()!;
        UIManager.Instance.OpenView<MechaPanel>(true);
        Frames(30);
        var two = roster.cells.First(c => c.fighterVo!.fighterID == 2);
        Assert.Equal(0, two.fighterVo!.fighter_index);
        var input = _ui.host.input;
        var from = Centre(two.gameObject);
        input.PressMouse(from);
        // 25 frames are about 0.42 s, past the long press of 0.3 s that starts a drag.
        Frames(25);
        Assert.True(two.isDrag);
        var slot = Centre(roster.slots[1].gameObject);
        for (int i = 1; i <= 8; i++)
        {
            input.SetMousePosition(Vector2.Lerp(from, slot, i / 8f));
            Frames(1);
        }
        input.ReleaseMouse();
        // The slot comes from the server. One mecha is in the line-up, so the next free slot is 1
        // + 1 = 2, which is index 1 in LineUpPlace.
        Until(() => two.fighterVo!.fighter_index == 2, "the line-up push");
        Frames(30);
        Assert.Equal((2, roster.fightParent!.transform), (roster.fightLength, two.transform.parent));
        Assert.Equal(MechaPanel.LineUpPlace(1), two.transform.localPosition);

        // tap the leader: the details, then strengthening, then a level of hit points
        var lead = roster.cells.First(c => c.fighterVo!.fighterID == 1);
        lead.OnClick();
        Frames(30);
        var details = UIManager.Instance.FindView<MechaDetailsPanel>()!;
        Assert.True(details.isOpen);
        details.StrengthHandle();
        Frames(30);
        var hangar = UIManager.Instance.FindView<HangarPanel>()!;
        Assert.True(hangar.isOpen);
        // the shield tab: its next level costs gold only (hit points from 10 up cost chips too)
        hangar.ring!.CenterOn(hangar.tabs[1].gameObject);
        Frames(60);
        Assert.Equal(1, hangar.type);
        // Level, gold and price are read before the purchase, so that the wait below compares
        // against the old values.
        uint gold = _context.Player.gold, level = lead.fighterVo!.ability[1];
        uint price = hangar.sysAbilityData!.price[1];
        var bars = UIManager.Instance.FindView<MechaPropertyPanel>()!;
        hangar.Upgrate(null);
        Until(() => lead.fighterVo!.ability[1] == level + 1 && _context.Player.gold == gold - price, "the bought level and the gold push");
        Frames(60);
        Assert.Equal($"{level + 1}/15", hangar.progressText);
        Assert.Equal($"{level + 1}/15", bars.items[1].valueText);

        // a refusal the server is told to give changes nothing
        _host.Switches.SetCode(FighterUpgrade_S2C_3_6.Key, 101);
        // A refusal leaves no change to wait for, so a fixed number of frames gives a wrong change
        // time to show.
        hangar.Upgrate(null);
        Frames(30);
        _link.Pump();
        Frames(30);
        Assert.Equal(level + 1, lead.fighterVo!.ability[1]);
        Assert.Equal(gold - price, _context.Player.gold);

        hangar.BackHandle();
        // The hangar waits and fades before the details open again, hence more frames than for the
        // other two screens.
        Frames(90);
        Assert.True(details.isOpen);
        details.BackHandle();
        Frames(40);
        Assert.True(roster.isOpen);
        roster.BackHandle();
        Frames(40);
        Assert.Contains("OpenHub", _menu.Calls);
    }
}
