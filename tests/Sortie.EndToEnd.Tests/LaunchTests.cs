/*
 * Checks how command-line arguments become launch options, and what a launch made from them does
 * to the settings, the built-in server and the clock. The parsing tests only call
 * LaunchOptions.Parse and read its result or its error text. The launch tests first make a
 * HeadlessHost or a Run and then hand it to GameLaunch.Start, so the using order ends the launch
 * before the host under it. The settings tests open one temporary folder with several hosts in
 * turn, each closed before the next opens, to play successive runs of one player.
 */
using Sortie.Desktop;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Framework.Raylib;
using Sortie.Game.Foundation;
using Sortie.Game.Platform;

namespace Sortie.EndToEnd.Tests;

/// <summary>The desktop program's game options and what a launch leaves behind in the settings.</summary>
public sealed class LaunchTests
{
    /// <summary>
    /// Naming a server list also turns the local server off. The trailing slash of the first
    /// address is dropped, and plain http passes for both loopback forms. In the last row
    /// --fixed-step is cut out from between two window options, which keep their values and their
    /// order.
    /// </summary>
    public static TheoryData<string[], bool, string?, bool, string[]> Accepted => new()
    {
        // args, local server, server list, fixed step, what is left for the window
        { [], true, null, false, [] },
        { ["--no-local-server"], false, null, false, [] },
        { ["--server-list", "https://lists.example.org/"], false, "https://lists.example.org", false, [] },
        { ["--server-list", "http://127.0.0.1:9000"], false, "http://127.0.0.1:9000", false, [] },
        { ["--server-list", "http://[::1]:9000"], false, "http://[::1]:9000", false, [] },
        { ["--frames", "5", "--fixed-step", "--scene", "sample"], true, null, true, ["--frames", "5", "--scene", "sample"] },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Game_options_are_taken_out_and_the_rest_left_to_the_window(string[] args, bool localServer, string? serverList, bool fixedStep, string[] rest)
    {
        var options = LaunchOptions.Parse(args, out string? error);
        Assert.Null(error);
        Assert.NotNull(options);
        // Compared as one tuple, so a failing row shows all three values together.
        Assert.Equal((localServer, serverList, fixedStep), (options.localServer, options.serverList, options.fixedStep));
        Assert.Equal(rest, options.windowArgs);
        // The flag has to reach the run's options too: only with it is the clock a FrameStepClock,
        // and a null clock counts as not being one.
        Assert.Equal(fixedStep, options.RunOptions().Clock is FrameStepClock);
    }

    /// <summary>
    /// In the second row the word after --server-list is itself an option, so it must not be
    /// swallowed as the address. The ftp row shows that a loopback host does not excuse another
    /// scheme, and the last row has no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("--server-list")]
    [InlineData("--server-list", "--no-local-server")]
    [InlineData("--server-list", "http://lists.example.org")] // plain http off this machine
    [InlineData("--server-list", "ftp://127.0.0.1/")]
    [InlineData("--server-list", "lists.example.org")]
    public void A_server_list_that_is_missing_or_unsafe_is_refused(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out string? error));
        // The message has to open with the option's name, so the player sees which argument was
        // refused.
        Assert.StartsWith("--server-list", error);
    }

    /// <summary>
    /// A press is written frame:path. The rows lack, in turn, the whole value, the frame with its
    /// colon, a numeric frame, and the path.
    /// </summary>
    [Theory]
    [InlineData("--press")]
    [InlineData("--press", "loginBtn")]
    [InlineData("--press", "x:loginBtn")]
    [InlineData("--press", "330:")]
    public void A_press_without_a_frame_and_a_path_is_refused(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out string? error));
        Assert.StartsWith("--press", error);
    }

    [Fact]
    public void Presses_keep_their_frames_and_paths_in_order()
    {
        var options = LaunchOptions.Parse(["--press", "330:LoginPanel/gree", "--press", "340:LoginPanel/loginBtn"], out _)!;
        Assert.Equal([(330, "LoginPanel/gree"), (340, "LoginPanel/loginBtn")], options.presses);
        // Each --press takes its value with it, so nothing of the two pairs is left over for the
        // window's parser.
        Assert.Empty(options.windowArgs);
    }

    /// <summary>
    /// Main runs inside the test process and its return value is the exit code: 0 for help, 2 for
    /// bad options. Both groups are covered, since --frames belongs to the window's options and
    /// --server-list to the game's.
    /// </summary>
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--server-list", "http://lists.example.org")]
    [InlineData(2, "--no-local-server", "--bogus")]
    [InlineData(2, "--frames", "0")]
    public void The_program_answers_help_and_bad_options_before_opening_a_window(int exitCode, params string[] args)
    {
        Assert.Equal(exitCode, Program.Main(args));
    }

    [Theory]
    [InlineData(new string[0], "logo")]
    [InlineData(new[] { "--scene", "sample" }, "sample")]
    public void The_game_starts_in_the_logo_scene_unless_another_is_named(string[] args, string scene)
    {
        var launch = LaunchOptions.Parse(args, out _)!;
        // Parsing goes in two stages: the window's parser gets only what the game's parser left,
        // and Scene then combines both results. With no --scene given the answer is "logo".
        var window = DesktopOptions.Parse(launch.windowArgs, out _)!;
        Assert.Equal(scene, launch.Scene(window));
    }

    /// <summary>
    /// The second array is the expected developerOptions: bare option names without values, in the
    /// order given, and a repeated option once, so two --press arguments yield one entry.
    /// --no-local-server, --size and --fullscreen are open to every player.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new string[0])]
    [InlineData(new[] { "--no-local-server", "--size", "300x400", "--fullscreen" }, new string[0])]
    [InlineData(new[] { "--scene", "logo" }, new string[0])] // the game's own first scene
    [InlineData(new[] { "--scene", "sample" }, new[] { "--scene" })]
    [InlineData(new[] { "--scene", "TestShoot" }, new[] { "--scene" })] // the designers' benches
    [InlineData(new[] { "--scene", "TestMonster" }, new[] { "--scene" })]
    [InlineData(new[] { "--scene", "TestMecha" }, new[] { "--scene" })]
    [InlineData(new[] { "--fixed-step", "--server-list", "https://lists.example.org", "--scene", "sample" }, new[] { "--fixed-step", "--server-list", "--scene" })]
    [InlineData(new[] { "--press", "330:LoginPanel/loginBtn", "--press", "340:gonggao" }, new[] { "--press" })]
    [InlineData(new[] { "--first-sector-passed" }, new[] { "--first-sector-passed" })]
    public void Developer_options_are_refused_outside_developer_mode(string[] args, string[] developer)
    {
        var options = LaunchOptions.Parse(args, out _)!;
        Assert.Equal(developer, options.developerOptions);
        Assert.Null(options.DeveloperOptionsRefusal(developerMode: true));
        string? refusal = options.DeveloperOptionsRefusal(developerMode: false);
        // Without developer options there must be no refusal even outside developer mode, so the
        // checks on the message below do not apply.
        if (developer.Length == 0)
        {
            Assert.Null(refusal);
            return;
        }
        Assert.NotNull(refusal);
        // The refusal names each offending option, not just the first, and the setting that would
        // allow them.
        Assert.All(developer, option => Assert.Contains(option, refusal));
        Assert.Contains("\"DeveloperMode\"", refusal);
    }

    /// <summary>
    /// A refused --scene decides the code: 1 when it is among the options, even beside
    /// --fixed-step, and 2 when only other developer options were given.
    /// </summary>
    [Theory]
    [InlineData(1, "--scene", "TestShoot")]
    [InlineData(1, "--fixed-step", "--scene", "TestMonster")]
    [InlineData(2, "--fixed-step")]
    [InlineData(2, "--first-sector-passed", "--press", "330:LoginPanel/loginBtn")]
    public void A_refused_developer_scene_exits_as_a_scene_that_cannot_open(int exitCode, params string[] args)
    {
        var options = LaunchOptions.Parse(args, out _)!;
        Assert.NotNull(options.DeveloperOptionsRefusal(developerMode: false));
        Assert.Equal(exitCode, options.RefusalExitCode);
    }

    [Fact]
    public void The_usage_lists_the_game_options_and_the_game_scene_as_default()
    {
        Assert.Contains("--server-list URL", LaunchOptions.Usage);
        Assert.Contains("--no-local-server", LaunchOptions.Usage);
        // The parenthesis is left open on purpose: more text may follow the scene's name in the
        // usage.
        Assert.Contains("(default: logo", LaunchOptions.Usage);
        Assert.Contains("--frames N", LaunchOptions.Usage);
        Assert.Contains("DeveloperMode", LaunchOptions.Usage);
    }

    /// <summary>
    /// The four rows cross a stored host or none with an address from the command line or from the
    /// built-in server. In each, the run uses its own address while the stored value stays as it
    /// was.
    /// </summary>
    [Theory]
    [InlineData(null, new string[0])]
    [InlineData("https://mine.example.org", new string[0])]
    [InlineData(null, new[] { "--server-list", "https://other.example.org" })]
    [InlineData("https://mine.example.org", new[] { "--server-list", "https://other.example.org" })]
    public void The_address_of_one_run_is_not_kept_in_the_settings(string? stored, string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "sortie-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(new HeadlessOptions { DataPath = folder }))
            {
                // Stored before the launch, as an earlier run would have left it. With null the
                // key is never written, so the HasKey checks below can tell "absent" from
                // "present".
                if (stored is not null) Settings.SetString(Main.ServerListHostSetting, stored);
                using (var launch = GameLaunch.Start(LaunchOptions.Parse(args, out _)!, host.run, o => { o.AccountPort = 0; o.Log = _ => { }; }))
                {
                    // The launch's address must differ from what the settings alone would give;
                    // otherwise the checks that it is not kept would prove nothing.
                    Assert.NotEqual(stored ?? Main.DefaultServerListHost, launch.serverListHost);
                    // The URL the game will ask for begins with this run's host, which shows that
                    // the address is in force although the settings do not hold it.
                    Assert.Equal(launch.serverListHost, Main.ServerListUrl()[..launch.serverListHost.Length]);
                    Assert.Equal(stored is not null, Settings.HasKey(Main.ServerListHostSetting));
                    Keychain.SetString("TestID", "pilot"); // saves mid-run, as the test platform does
                    // The file on disk holds what the player stored, whenever the run may end.
                    Assert.Equal(stored, StoredHost(host.run.settings.path));
                }
                // Asked again once the launch is disposed: ending it must neither leave its
                // address behind nor remove the player's.
                Assert.Equal(stored is not null, Settings.HasKey(Main.ServerListHostSetting));
            }
            // The next run reads what the player stored, not this run's address.
            using var next = new HeadlessHost(new HeadlessOptions { DataPath = folder });
            Assert.Equal(stored ?? Main.DefaultServerListHost, Settings.GetString(Main.ServerListHostSetting, Main.DefaultServerListHost));
            Assert.Equal("pilot", Keychain.GetString("TestID"));
        }
        finally
        {
            // Runs after the using in the try block has closed the last host. A folder that still
            // cannot be deleted must not turn a passed test into a failed one, so an IOException
            // is dropped.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The "ServerListHost" string in a settings file on disk, or null when the file has none.</summary>
    private static string? StoredHost(string settingsFile)
    {
        // Reads the file itself instead of asking Settings, so a value held only in memory cannot
        // hide what was really saved. A missing "strings" object and a missing key both give null.
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(settingsFile));
        return document.RootElement.TryGetProperty("strings", out var strings) && strings.TryGetProperty(Main.ServerListHostSetting, out var host)
            ? host.GetString()
            : null;
    }

    /// <summary>
    /// A child process saves its settings in mid-run and is then killed, so no disposal code can
    /// tidy the file afterwards. The host setting must already be right at the moment of that save.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("https://mine.example.org")]
    public void A_run_killed_after_saving_its_settings_leaves_the_stored_server_list_host(string? stored)
    {
        string folder = Path.Combine(Path.GetTempPath(), "sortie-killed-" + Guid.NewGuid().ToString("N"));
        try
        {
            string settingsFile;
            using (var host = new HeadlessHost(new HeadlessOptions { DataPath = folder }))
            {
                if (stored is not null) Settings.SetString(Main.ServerListHostSetting, stored);
                Settings.SetString("keychain.TestID", "before");
                Settings.Save();
                // Kept outside the block because the host is closed before the child opens the
                // same folder, and the path is needed again at the end.
                settingsFile = host.run.settings.path;
            }
            var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
            using (var child = ChildRun.Start(ChildRun.SaveMidRunAndWait, folder, output))
            {
                try
                {
                    var watch = System.Diagnostics.Stopwatch.StartNew();
                    while (!output.Contains(ChildRun.Saved))
                    {
                        // The message is built on every pass, even when the check holds, and
                        // reading ExitCode of a running process throws; hence the inner test of
                        // HasExited.
                        Assert.False(child.HasExited, $"the child run ended early (exit code {(child.HasExited ? child.ExitCode : 0)}):\n{string.Join('\n', output)}");
                        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "the child run never saved:\n" + string.Join('\n', output));
                        Thread.Sleep(20);
                    }
                }
                finally
                {
                    if (!child.HasExited) child.Kill(); // SIGKILL: no end of run, no clean-up
                    // Also reached when an assertion above fails, so no child outlives the test.
                    // Waiting makes ExitCode readable and ends the child's hold on the folder.
                    child.WaitForExit();
                }
                // A non-zero code shows that the child was cut off and did not come to a normal
                // end.
                Assert.NotEqual(0, child.ExitCode);
            }
            // The mid-run save is on disk, and the host setting is still the player's.
            using var next = new HeadlessHost(new HeadlessOptions { DataPath = folder });
            // The first host wrote "before", so "after" can only come from the child's save.
            Assert.Equal("after", Keychain.GetString("TestID"));
            Assert.Equal(stored, StoredHost(settingsFile));
            Assert.DoesNotContain(next.log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_local_server_that_cannot_start_is_logged_and_the_game_runs_on()
    {
        // Port 0 lets the system pick a free port. The listener then keeps it occupied, so the
        // server's attempt to bind the same port fails.
        var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            using var host = new HeadlessHost();
            using var launch = GameLaunch.Start(new LaunchOptions(), host.run, o =>
            {
                o.HttpPort = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
                o.AccountPort = 0;
                o.Log = _ => { };
            });
            // The failure does not come out of Start as an exception: the launch has no server,
            // the log has an error, and the address falls back to the default host.
            Assert.Null(launch.server);
            Assert.True(host.log.Contains("the built-in local server could not start", LogLevel.Error));
            Assert.Equal(Main.DefaultServerListHost, launch.serverListHost);
            Assert.True(host.run.scenes.LoadNow(LaunchOptions.GameScene));
            // A few frames after loading show that the game really runs without its server, not
            // merely that Start returned.
            host.RunFrames(3);
            Assert.Equal("logo", Scenes.active.name);
        }
        finally
        {
            taken.Stop();
        }
    }

    [Theory]
    [InlineData(null, Sortie.LocalServer.LocalServerOptions.DefaultVerificationCode)]
    [InlineData("97531", "97531")]
    public void The_built_in_server_takes_its_verification_code_from_the_settings(string? stored, string expected)
    {
        using var host = new HeadlessHost();
        // Must come before Start, which makes the server with its options. In the null row the
        // setting stays absent and the default code is expected.
        if (stored != null) host.run.settings.SetString(GameLaunch.VerificationCodeSetting, stored);
        using var launch = GameLaunch.Start(new LaunchOptions(), host.run, o =>
        {
            o.ListenIPv6 = false;
            o.AccountPort = 0;
            o.Log = _ => { };
        });
        Assert.Equal(expected, launch.server!.Options.VerificationCode);
    }

    [Fact]
    public void A_local_server_without_a_usable_data_folder_is_logged_and_the_game_runs_on()
    {
        // An ordinary file stands where the server's folder would need a parent directory, so
        // creating "LocalServer" beneath it fails.
        string blocker = Path.Combine(Path.GetTempPath(), "sortie-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the data folder should be");
        try
        {
            using var host = new HeadlessHost();
            using var launch = GameLaunch.Start(new LaunchOptions(), host.run, o =>
            {
                o.Game.DataFolder = Path.Combine(blocker, "LocalServer");
                o.AccountPort = 0;
                o.Log = _ => { };
            });
            Assert.Null(launch.server);
            Assert.True(host.log.Contains("the built-in local server could not start", LogLevel.Error));
            Assert.Equal(Main.DefaultServerListHost, launch.serverListHost);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void The_fixed_step_clock_moves_one_step_a_frame()
    {
        // The clock is kept in a variable so that the test can read the same object the run
        // advances.
        var clock = (FrameStepClock)LaunchOptions.Parse(["--fixed-step"], out _)!.RunOptions().Clock!;
        string folder = Path.Combine(Path.GetTempPath(), "sortie-step-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new Run(new RunOptions { Clock = clock, DataPath = folder });
            using var game = GameLaunch.Start(new LaunchOptions { localServer = false }, run);
            for (int i = 0; i < 60; i++) run.Frame();
            // Sixty frames of 1/60 s make 1.0 on the clock, while the game's time, checked next,
            // is one step behind at 59/60, about 0.9833. That one is a float, hence four decimals
            // instead of six.
            Assert.Equal(1.0, clock.Now, 6);
            Assert.Equal(59f / 60f, run.time.time, 4); // the first frame counts from the making of the run
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
