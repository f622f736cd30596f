using System.Diagnostics;
using Sortie.Desktop;
using Sortie.Framework;
using Sortie.Framework.Raylib;
using Sortie.Game.Battle;
using Sortie.Testing;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// The two sides of a window test's child run. The test's side starts this assembly again as
/// "--child MODE FOLDER" under the virtual screen, with a fresh home, and waits for it; the child's
/// side opens the desktop program's window and launch on the built-in server, seeded, with the run's
/// input scripted, and steps it frame by frame, as fast as it can, until a condition holds.
/// </summary>
internal sealed class WindowChild
{
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(240);
    private readonly string _tag;

    public DesktopHost host { get; }
    public ScriptedInput input { get; }
    public string folder { get; }

    private WindowChild(DesktopHost host, ScriptedInput input, string folder, string tag)
    {
        this.host = host;
        this.input = input;
        this.folder = folder;
        _tag = tag;
    }

    /// <summary>
    /// The child's side: the program's launch with these options and the first scene open, then
    /// <paramref name="play"/> (<paramref name="server"/> may set the built-in server's options further); 0 when it ran to its end, 1 when it threw or the scene did not open, 2 for bad options.
    /// </summary>
    public static int Run(string tag, string[] launchArgs, int seed, string folder, Action<WindowChild> play, Action<Sortie.LocalServer.LocalServerOptions>? server = null)
    {
        var launch = LaunchOptions.Parse(launchArgs, out string? error);
        var window = launch is null ? null : DesktopOptions.Parse(launch.windowArgs, out error);
        if (launch is null || window is null)
        {
            Console.Error.WriteLine($"{tag}: {error}");
            return 2;
        }
        ComponentTypes.Register(typeof(DesktopHost).Assembly);
        var input = new ScriptedInput();
        var given = launch.RunOptions();
        using var host = new DesktopHost(window, new RunOptions { Clock = given.Clock, EchoLogToConsole = true, Version = given.Version, InputSource = input, RandomSeed = seed });
        using var game = GameLaunch.Start(launch, host.run, o =>
        {
            o.ListenIPv6 = false;
            o.AccountPort = 0;
            o.HeartbeatInterval = TimeSpan.FromHours(1);
            o.Game.RandomSeed = seed;
            server?.Invoke(o);
        });
        if (!host.LoadScene(LaunchOptions.GameScene))
        {
            Console.Error.WriteLine($"{tag}: the first scene did not open");
            return 1;
        }
        try
        {
            play(new WindowChild(host, input, folder, tag));
            Console.WriteLine($"{tag}: done");
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{tag}: {e.Message}");
            Console.Error.WriteLine(e.StackTrace);
            return 1;
        }
    }

    /// <summary>One frame, unpaced: the game clock moves 1/60 s a frame anyway.</summary>
    public void Step()
    {
        host.run.Service<DisplaySettings>().vSyncCount = 0;
        host.run.time.targetFrameRate = 1000;
        if (!host.Step()) throw new InvalidOperationException("the window closed");
    }

    public void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > WaitLimit)
                throw new TimeoutException($"{what}: not reached within {WaitLimit.TotalSeconds:0} s (frame {Time.frameCount}, scene {Scenes.active.name}, wave {SceneControl.Instance?.currentWave})");
            Step();
        }
    }

    /// <summary>A PNG of the next frame as FOLDER/NAME.png.</summary>
    public void Shot(string name)
    {
        string path = Path.Combine(folder, name + ".png");
        host.RequestScreenshot(path);
        Step();
        if (!host.screenshotWritten || !File.Exists(path)) throw new InvalidOperationException("the screenshot " + path + " was not written");
        Console.WriteLine($"{_tag}: {name} at frame {Time.frameCount}");
    }

    // ---- the test's side ----

    /// <summary>The folder artifacts/NAME of the repository, where a window test keeps its pictures.</summary>
    public static string Artifacts(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sortie.slnx")))
                return Path.Combine(dir.FullName, "artifacts", name);
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>The end of a child's output, for a failure message.</summary>
    public static string Tail(string output) => output.Length > 6000 ? output[^6000..] : output;

    /// <summary>This test assembly started again as a child of the given mode, under the virtual screen where there is one, with a fresh home.</summary>
    public static (int exit, string output) RunChild(string mode, string folder, TimeSpan limit)
    {
        var start = new ProcessStartInfo { WorkingDirectory = AppContext.BaseDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var args = new List<string> { "dotnet", typeof(WindowChild).Assembly.Location, "--child", mode, folder };
        if (DisplayCheck.XvfbRun is { } xvfb)
        {
            start.FileName = xvfb;
            args.InsertRange(0, ["-a", "-s", "-screen 0 1280x1024x24"]);
        }
        else
        {
            start.FileName = args[0];
            args.RemoveAt(0);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = Path.Combine(folder, "home");
        start.Environment.Remove("XDG_DATA_HOME");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"the child run ({mode}) did not finish within {limit.TotalMinutes:0} minutes\n" + stdout.Result + stderr.Result);
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
