using System.Collections.Concurrent;
using System.Diagnostics;
using Sortie.Desktop;
using Sortie.Framework.Hosting;
using Sortie.Game.Net;
using Sortie.Game.Platform;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// A game run in a process of its own, for tests that end it as a crash would (SIGKILL): this test
/// assembly started again with <c>dotnet</c> and "--child MODE FOLDER", running the desktop
/// program's launch on a headless client with the data folder given.
/// </summary>
internal static class ChildRun
{
    /// <summary>Start-up on the built-in server until the server list is in, then a mid-run settings save, then frames until killed.</summary>
    public const string SaveMidRunAndWait = "save-mid-run-and-wait";

    /// <summary>The line the child writes once its mid-run save is on disk.</summary>
    public const string Saved = "saved mid-run";

    public static Process Start(string mode, string dataFolder, ConcurrentQueue<string> output)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { typeof(ChildRun).Assembly.Location, "--child", mode, dataFolder }) start.ArgumentList.Add(a);
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The child's side: what runs when the assembly is started as a program.</summary>
    internal static int Run(string[] args)
    {
        if (args is not ["--child", SaveMidRunAndWait, var folder])
        {
            Console.Error.WriteLine("this assembly holds tests (dotnet test); it runs as a program only as a test's child run: --child MODE FOLDER");
            return 2;
        }
        using var host = new HeadlessHost(new HeadlessOptions { DataPath = folder });
        using var launch = GameLaunch.Start(new LaunchOptions(), host.run, o =>
        {
            o.ListenIPv6 = false;
            o.AccountPort = 0;
            // Every run and scripted pilot registers and logs in from 127.0.0.1: no limit of the
            // server may throttle them (the server's own tests hold each limit low).
            o.Accounts = Sortie.LocalServer.AccountServiceLimits.Relaxed();
            o.NewAccountsPerAddress = 100_000;
            o.Log = Console.Error.WriteLine;
        });
        if (launch.server is null || !host.run.scenes.LoadNow(LaunchOptions.GameScene)) return 1;
        var watch = Stopwatch.StartNew();
        while (!ServerManager.Instance.isInit)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
            {
                Console.Error.WriteLine("the server list never came from the built-in server");
                return 1;
            }
            host.Step();
            Thread.Sleep(5);
        }
        Keychain.SetString("TestID", "after");
        Console.WriteLine(Saved);
        // Runs on until killed; a test that died before killing it must not leave it behind for long.
        for (watch.Restart(); watch.Elapsed < TimeSpan.FromMinutes(2);)
        {
            host.Step();
            Thread.Sleep(16);
        }
        Console.Error.WriteLine("the child run was never killed");
        return 3;
    }
}

/// <summary>The assembly's entry point (the test framework's generated one is turned off in the project).</summary>
public static class TestAssemblyProgram
{
    public static int Main(string[] args) =>
        args switch
        {
            ["--child", Window.WindowLoop.Mode, var folder] => Window.WindowLoop.Run(folder),
            ["--child", Window.BattleLayers.Mode, var folder] => Window.BattleLayers.Run(folder),
            ["--child", Window.TutorialTransport.Mode, var folder] => Window.TutorialTransport.Run(folder),
            ["--child", Window.LaunchRecipes.Mode, var folder] => Window.LaunchRecipes.Run(folder),
            ["--child", Window.Gallery.Mode, var folder] => Window.Gallery.Run(folder),
            _ => ChildRun.Run(args),
        };
}
