/*
 * Exercises the server list, the announcements, the download address rule and the server clock on
 * a headless host. The constructor routes dialogs and global events into two lists, so a test
 * reads them back instead of needing a user interface. Downloads go through RunLoad, which steps
 * frames until the load routine ends, while address lookups go through SpinUntil, which polls
 * without stepping a frame. The managers are reached through their static Instance, so each test
 * sets up what it needs through Init, a load or SetTime before it asserts.
 */
using System.Collections;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Net;

namespace Sortie.Game.Tests.Net;

public sealed class ServerListTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<NetDialogRequest> _dialogs = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives every case
    /// its own folder and parallel runs cannot meet in it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-net-" + Guid.NewGuid().ToString("N"));

    public ServerListTests()
    {
        Directory.CreateDirectory(_folder);
        // The hooks have to be in place before a load starts, because a failed load reports
        // through them.
        var hooks = _host.run.Service<NetworkHooks>();
        hooks.ShowDialog = _dialogs.Add;
        hooks.RaiseGlobalEvent = _events.Add;
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    private sealed class RoutineHost : Behaviour
    {
    }

    private static string Note(string status, string ip = "127.0.0.1") =>
        $"<note><name>S</name><port>4000</port><ip>{ip}</ip><ipvalue>10.0.0.1</ipvalue><status>{status}</status><content>Soon</content></note>";

    /// <summary>
    /// Status is an unsigned number, so "-1" ends up as closed just like a word or an empty text.
    /// The note under test stands second, which shows that an unreadable status neither drops its
    /// note nor fails the load.
    /// </summary>
    [Theory]
    [InlineData("0", 0u)]
    [InlineData("1", 1u)]
    [InlineData("2", 2u)]
    [InlineData("3", 3u)]
    [InlineData("open", ServerManager.StatusClosed)]
    [InlineData("-1", ServerManager.StatusClosed)]
    [InlineData("", ServerManager.StatusClosed)]
    public void Statuses_are_read_and_a_non_number_counts_as_closed(string status, uint expected)
    {
        var servers = ServerManager.Instance;
        Assert.True(servers.Init($"<root>{Note("0")}{Note(status)}</root>"));
        Assert.Equal(2, servers.list.Count);
        Assert.Equal(expected, servers.list[1].status);
        Assert.Equal(("S", "4000", "127.0.0.1", "10.0.0.1", "Soon"),
            (servers.list[1].name, servers.list[1].port, servers.list[1].host, servers.list[1].ipvalue, servers.list[1].content));
    }

    [Theory]
    [InlineData("<root><note>")]
    [InlineData("not xml at all")]
    [InlineData("<!DOCTYPE r [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><root><note><name>&e;</name></note></root>")]
    public void Damaged_or_dangerous_files_are_a_failed_load(string text)
    {
        var servers = ServerManager.Instance;
        // A good list is loaded first, so the single entry found after the failed Init shows that
        // a failure leaves the earlier list in place. The third text declares an external entity,
        // and Init has to answer false for it rather than throw.
        servers.Init($"<root>{Note("0")}</root>");
        Assert.False(servers.Init(text));
        Assert.Single(servers.list);
        Assert.False(AnnouncementModel.Instance.Init(text));
        Assert.False(AnnouncementModel.Instance.isInit);
    }

    /// <summary>
    /// The number is the count of notes expected, and -1 means the whole text must be refused. One
    /// good note does not rescue a text that also holds another element, loose words or an unclosed
    /// note.
    /// </summary>
    [Theory]
    [InlineData("<root>{0}{1}</root>", 2)]
    [InlineData("{0}{1}", 2)]
    [InlineData("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n{0}\n<!-- second -->\n{1}\n", 2)]
    [InlineData("{0}", 1)]
    [InlineData("{0}<other/>", -1)]
    [InlineData("{0} stray text", -1)]
    [InlineData("{0}<note><name>", -1)]
    public void Notes_may_stand_under_a_root_or_side_by_side_at_the_top(string layout, int expected)
    {
        // Format ignores an argument the layout does not use, so the layouts with only {0} simply
        // leave the second note out.
        string text = string.Format(System.Globalization.CultureInfo.InvariantCulture, layout, Note("0"), Note("1", "10.1.2.3"));
        var servers = ServerManager.Instance;
        var model = AnnouncementModel.Instance;
        Assert.Equal(expected >= 0, servers.Init(text));
        // Announcements carry a title where servers carry a name, so renaming that tag lets the
        // same layouts test both parsers.
        Assert.Equal(expected >= 0, model.Init(text.Replace("<name>", "<title>").Replace("</name>", "</title>")));
        if (expected < 0)
        {
            return;
        }
        Assert.Equal(expected, servers.list.Count);
        Assert.Equal(("S", "127.0.0.1", 0u), (servers.list[0].name, servers.list[0].host, servers.list[0].status));
        // Every title is S, so Distinct gives one entry whether the layout held one note or two.
        Assert.Equal(["S"], model.list.Select(a => a.title).Distinct());
        if (expected == 2)
        {
            Assert.Equal(("10.1.2.3", 1u), (servers.list[1].host, servers.list[1].status));
        }
    }

    /// <summary>
    /// True means only that the routine ended within 30 seconds, not that the list was loaded;
    /// callers check isInit or the dialogs for that.
    /// </summary>
    private bool RunLoad(string url)
    {
        var routine = new GameObject("loader").AddComponent<RoutineHost>().StartRoutine(ServerManager.Instance.LoadConfig(url));
        // Downloads finish on a worker thread, so frames are given real time too; the bound is wide
        // because the suite's other tests can keep the shared thread pool busy for seconds.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!routine.isDone && DateTime.UtcNow < deadline)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        return routine.isDone;
    }

    [Fact]
    public void Two_failed_downloads_show_one_dialog_and_its_OK_starts_over()
    {
        // The file does not exist yet, so its file address fails to download. One run of the
        // routine leaves _failTime at 2 with one dialog, so the second attempt happens inside the
        // routine and the first failure shows nothing.
        string url = new Uri(Path.Combine(_folder, "missing.txt")).AbsoluteUri;
        Assert.True(RunLoad(url));
        var dialog = Assert.Single(_dialogs);
        Assert.Equal(("LoginPanel.noconnect", "ConfirmPanel.OK"), (dialog.ContentKey, dialog.OkKey));
        Assert.Equal(2u, ServerManager.Instance._failTime);
        Assert.False(ServerManager.Instance.isInit);

        // OK resets the failure count and raises the event, but loads nothing itself here; the
        // test starts the next load by hand.
        dialog.OnOk();
        Assert.Equal(["TRYLOAD_SERVER"], _events);
        Assert.Equal(0u, ServerManager.Instance._failTime);

        // The same address now leads to a good file. The dialog count staying at one shows that
        // the second load succeeded without reporting anything.
        File.WriteAllText(Path.Combine(_folder, "missing.txt"), $"<root>{Note("0")}</root>");
        Assert.True(RunLoad(url));
        Assert.True(ServerManager.Instance.isInit);
        Assert.Single(ServerManager.Instance.list);
        Assert.Single(_dialogs);
    }

    [Fact]
    public void A_malformed_list_counts_as_a_failed_download()
    {
        // The download itself succeeds here and only the parse fails, yet the result must be the
        // same dialog as for a missing file.
        string path = Path.Combine(_folder, "bad.txt");
        File.WriteAllText(path, "<root><note>");
        Assert.True(RunLoad(new Uri(path).AbsoluteUri));
        Assert.Single(_dialogs);
        Assert.False(ServerManager.Instance.isInit);
    }

    [Theory]
    [InlineData("https://example.invalid/1_14/server_debug.txt?5", true)]
    [InlineData("http://127.0.0.1:8080/1_14/server_debug.txt?5", true)]
    [InlineData("http://[::1]:8080/x", true)]
    [InlineData("http://localhost:8080/x", true)]
    [InlineData("http://files.example.invalid/1_14/server_debug.txt", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("not a url", false)]
    public void Plain_http_is_only_for_loopback(string url, bool allowed)
    {
        Assert.Equal(allowed, FileHostPolicy.IsAllowed(url));
    }

    [Fact]
    public void A_refused_address_is_not_downloaded_and_counts_as_failed()
    {
        Assert.True(RunLoad("http://files.example.invalid/1_14/server_debug.txt"));
        Assert.Single(_dialogs);
        // The dialog looks the same as after a network failure, so the error entry is what proves
        // the address was turned down.
        Assert.True(_host.log.Contains("refused", LogLevel.Error));
    }

    [Fact]
    public void Addresses_resolve_off_the_main_thread_and_fall_back_to_the_literal()
    {
        var servers = ServerManager.Instance;
        servers.Init($"<root>{Note("0", "::1")}{Note("0", "localhost")}{Note("0", "no-such-host.invalid")}</root>");

        // An address literal needs no lookup, so the very first Poll already reports it as done.
        servers.SetCurrent(servers.list[0]);
        Assert.True(servers.Poll());
        Assert.Equal("::1", servers.list[0].ip);
        Assert.True(servers.isIPv6);

        servers.SetCurrent(servers.list[1]);
        Assert.True(SpinUntil(servers.Poll));
        // Which loopback address localhost gives depends on the machine, so either one is
        // accepted.
        Assert.Contains(servers.list[1].ip, new[] { "::1", "127.0.0.1" });

        // Names under .invalid are reserved and do not resolve, so the lookup fails and ip takes
        // the note's ipvalue, 10.0.0.1.
        servers.SetCurrent(servers.list[2]);
        Assert.True(SpinUntil(servers.Poll));
        Assert.Equal("10.0.0.1", servers.list[2].ip);
    }

    /// <summary>
    /// Unlike RunLoad this steps no frames, so it suits only conditions that can come true without
    /// the game loop. It gives false after 30 seconds instead of hanging.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }
            Thread.Sleep(5);
        }
        return false;
    }

    [Fact]
    public void Announcements_keep_their_read_flags()
    {
        // The read flag is stored in the settings under the announcement's title, and it must be
        // there before Init, which fills hasRead from it.
        Settings.SetInt("Old news", 1);
        var model = AnnouncementModel.Instance;
        Assert.True(model.Init("<root><note><title>Old news</title><date>d</date><content>a\\nb</content></note><note><title>New</title><date>e</date><content>c</content></note></root>"));
        Assert.True(model.isInit);
        Assert.Equal([true, false], model.list.Select(a => a.hasRead));
        // The content holds a backslash followed by the letter n, not a line break, and the model
        // keeps it that way.
        Assert.Equal("a\\nb", model.list[0].content);
        Assert.False(model.HasReadAll());

        // An empty root is a valid load: it clears the earlier entries, and with nothing left
        // unread HasReadAll is true.
        Assert.True(model.Init("<root></root>"));
        Assert.Empty(model.list);
        Assert.True(model.HasReadAll());
    }

    [Fact]
    public void The_server_clock_advances_by_real_time_once_a_second_of_game_time()
    {
        // The clock advances on a timer of the timer service, which the update hub ticks.
        new GameObject("Main").AddComponent<Sortie.Game.Foundation.Engine>();
        var timers = Sortie.Game.Foundation.TimerManager.Instance;
        timers.Init();
        var clock = ServerTime.Instance;
        Assert.Equal(0, clock.GetServerTime());
        long start = new DateTime(2026, 3, 1, 12, 0, 0).Ticks;
        clock.SetTime(start);
        Assert.Single(timers.scheduleEvents);

        _host.Step(0.25f);
        long first = clock.GetServerTime() - start;
        Assert.Equal(TimeSpan.TicksPerSecond / 4, first); // the timer fires on its first frame
        _host.RunSeconds(0.5f);
        Assert.Equal(start + first, clock.GetServerTime()); // between firings the value stands
        // This brings the time since SetTime to 0.25 + 0.5 + 0.35 = 1.10 seconds. The second
        // firing has come by then, so the clock stands between 1.0 and 1.2 seconds past the start.
        _host.RunSeconds(0.35f);
        long advanced = clock.GetServerTime() - start;
        Assert.InRange(advanced, TimeSpan.TicksPerSecond, TimeSpan.TicksPerSecond * 12 / 10);

        // With a time scale of zero no game time passes, so the timer does not fire and the clock
        // stands still while real time runs on.
        Time.timeScale = 0;
        _host.RunSeconds(3f);
        Assert.Equal(start + advanced, clock.GetServerTime());
        Time.timeScale = 1;
        // Real time since the start is now about 1.10 + 3 + 1.01 = 5.11 seconds, and the next
        // firing adds the paused part too, hence the bound of 5.
        _host.RunSeconds(1.01f);
        Assert.True(clock.GetServerTime() - start >= TimeSpan.TicksPerSecond * 5); // the paused time comes in at once

        clock.SetTime(start);
        Assert.Equal(start, clock.GetServerTime());
        Assert.Single(timers.scheduleEvents); // a later heartbeat adds no second timer
        Assert.Equal(DayOfWeek.Sunday, clock.GetServerDate().DayOfWeek);
    }

    /// <summary>
    /// Sets the clock from inside a frame, in the early phase. The sent flag limits this to one
    /// call; setting it again each frame would hold the clock at the same value.
    /// </summary>
    private sealed class Heartbeat(long value) : IFrameService
    {
        public bool sent;

        public FramePhase Phase => FramePhase.Early;

        public void Tick(Run run)
        {
            if (sent) return;
            sent = true;
            ServerTime.Instance.SetTime(value);
        }
    }

    [Fact]
    public void A_heartbeat_handled_inside_a_frame_first_advances_the_clock_on_the_next_frame()
    {
        new GameObject("Main").AddComponent<Sortie.Game.Foundation.Engine>();
        Sortie.Game.Foundation.TimerManager.Instance.Init();
        long start = new DateTime(2026, 3, 1, 12, 0, 0).Ticks;
        // Handled before the timers' tick of its frame, as the connection's messages are.
        _host.run.AddFrameService(new Heartbeat(start));
        _host.Step(0.25f);
        // The timer was added during this frame and does not fire in it, so the quarter second of
        // this step is not counted.
        Assert.Equal(start, ServerTime.Instance.GetServerTime());
        _host.Step(0.25f);
        Assert.Equal(start + TimeSpan.TicksPerSecond / 4, ServerTime.Instance.GetServerTime());
        // Only a quarter second of game time has passed since the firing, less than the timer's
        // one-second period, so the value stands.
        _host.Step(0.25f);
        Assert.Equal(start + TimeSpan.TicksPerSecond / 4, ServerTime.Instance.GetServerTime());
    }
}
