using Sortie.Desktop;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Framework.Raylib;
using Sortie.Game.Foundation;

namespace Sortie.EndToEnd.Tests;

/// <summary>The desktop program's game options and what a launch leaves behind in the settings.</summary>
public sealed class LaunchTests
{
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
        Assert.Equal((localServer, serverList, fixedStep), (options.localServer, options.serverList, options.fixedStep));
        Assert.Equal(rest, options.windowArgs);
        Assert.Equal(fixedStep, options.RunOptions().Clock is FrameStepClock);
    }

    [Theory]
    [InlineData("--server-list")]
    [InlineData("--server-list", "--no-local-server")]
    [InlineData("--server-list", "http://lists.example.org")] // plain http off this machine
    [InlineData("--server-list", "ftp://127.0.0.1/")]
    [InlineData("--server-list", "lists.example.org")]
    public void A_server_list_that_is_missing_or_unsafe_is_refused(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out string? error));
        Assert.StartsWith("--server-list", error);
    }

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
        var window = DesktopOptions.Parse(launch.windowArgs, out _)!;
        Assert.Equal(scene, launch.Scene(window));
    }

    [Theory]
    [InlineData(new string[0], new string[0])]
    [InlineData(new[] { "--no-local-server", "--size", "300x400", "--fullscreen" }, new string[0])]
    [InlineData(new[] { "--scene", "logo" }, new string[0])] // the game's own first scene
    [InlineData(new[] { "--scene", "sample" }, new[] { "--scene" })]
    [InlineData(new[] { "--fixed-step", "--server-list", "https://lists.example.org", "--scene", "sample" }, new[] { "--fixed-step", "--server-list", "--scene" })]
    public void Developer_options_are_refused_outside_developer_mode(string[] args, string[] developer)
    {
        var options = LaunchOptions.Parse(args, out _)!;
        Assert.Equal(developer, options.developerOptions);
        Assert.Null(options.DeveloperOptionsRefusal(developerMode: true));
        string? refusal = options.DeveloperOptionsRefusal(developerMode: false);
        if (developer.Length == 0)
        {
            Assert.Null(refusal);
            return;
        }
        Assert.NotNull(refusal);
        Assert.All(developer, option => Assert.Contains(option, refusal));
        Assert.Contains("\"DeveloperMode\"", refusal);
    }

    [Fact]
    public void The_usage_lists_the_game_options_and_the_game_scene_as_default()
    {
        Assert.Contains("--server-list URL", LaunchOptions.Usage);
        Assert.Contains("--no-local-server", LaunchOptions.Usage);
        Assert.Contains("(default: logo", LaunchOptions.Usage);
        Assert.Contains("--frames N", LaunchOptions.Usage);
        Assert.Contains("DeveloperMode", LaunchOptions.Usage);
    }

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
                if (stored is not null) Settings.SetString(Main.ServerListHostSetting, stored);
                using (var launch = GameLaunch.Start(LaunchOptions.Parse(args, out _)!, host.run, o => o.Log = _ => { }))
                {
                    Assert.NotEqual(stored ?? Main.DefaultServerListHost, launch.serverListHost);
                    Settings.Save(); // as parts of the game do mid-run
                }
                Assert.Equal(stored is not null, Settings.HasKey(Main.ServerListHostSetting));
            }
            // The next run reads what the player stored, not this run's address.
            using var next = new HeadlessHost(new HeadlessOptions { DataPath = folder });
            Assert.Equal(stored ?? Main.DefaultServerListHost, Settings.GetString(Main.ServerListHostSetting, Main.DefaultServerListHost));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_local_server_that_cannot_start_is_logged_and_the_game_runs_on()
    {
        var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            using var host = new HeadlessHost();
            using var launch = GameLaunch.Start(new LaunchOptions(), host.run, o =>
            {
                o.HttpPort = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
                o.Log = _ => { };
            });
            Assert.Null(launch.server);
            Assert.True(host.log.Contains("the built-in local server could not start", LogLevel.Error));
            Assert.Equal(Main.DefaultServerListHost, launch.serverListHost);
            Assert.True(host.run.scenes.LoadNow(LaunchOptions.GameScene));
            host.RunFrames(3);
            Assert.Equal("logo", Scenes.active.name);
        }
        finally
        {
            taken.Stop();
        }
    }

    [Fact]
    public void The_fixed_step_clock_moves_one_step_a_frame()
    {
        var clock = (FrameStepClock)LaunchOptions.Parse(["--fixed-step"], out _)!.RunOptions().Clock!;
        string folder = Path.Combine(Path.GetTempPath(), "sortie-step-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new Run(new RunOptions { Clock = clock, DataPath = folder });
            using var game = GameLaunch.Start(new LaunchOptions { localServer = false }, run);
            for (int i = 0; i < 60; i++) run.Frame();
            Assert.Equal(1.0, clock.Now, 6);
            Assert.Equal(59f / 60f, run.time.time, 4); // the first frame counts from the making of the run
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
