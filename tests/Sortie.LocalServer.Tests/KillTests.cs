/*
 * Starts the built server as a separate process, commits comments over UDP and kills it while more
 * writes are on their way. After each kill the test opens the same data folder itself and checks
 * that the store is undamaged and holds every text that had been answered with code 0. Three
 * rounds share one folder, so each new server starts on what the previous kill left behind.
 * StartServer finds the game port by reading the child's output.
 */
using System.Diagnostics;
using Sortie.LocalServer.Store;
using Sortie.Protocol.Messages;

namespace Sortie.LocalServer.Tests;

/// <summary>The built local server, killed with SIGKILL in the middle of writes, keeps every change it acknowledged.</summary>
public sealed class KillTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-kill-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void EveryAcknowledgedChangeSurvivesAKill()
    {
        // The fixed seed gives the same number of acknowledged writes per round in every run. The
        // moment of the kill still varies with timing.
        var random = new Random(11);
        // Grows over all rounds and is checked in full after each one, so a later kill or restart
        // that loses an earlier round's text is caught as well.
        var acknowledged = new List<(uint Area, string Text)>();
        for (int round = 0; round < 3; round++)
        {
            using var server = StartServer(out int port);
            try
            {
                using var client = new GameClient();
                Assert.Equal(0, client.ConnectAndLogin(port, "kill-test").code);
                // Rounds 0, 1 and 2 write to areas 101000, 102000 and 103000.
                uint area = 100000 + 1000 * (uint)(round + 1); // the comment areas of mechas 1 to 3
                int acks = random.Next(20, 60);
                for (int i = 0; i < acks; i++)
                {
                    string text = $"r{round}-{i}";
                    Module_9.Send_C2S_9_3(client, area, text);
                    Assert.Equal(0, client.Next<CommentCommitComment_S2C_9_3>().code);
                    // Recorded only once the reply has been checked, since the promise covers
                    // acknowledged changes alone.
                    acknowledged.Add((area, text));
                }
                // More writes in flight, unanswered, when the process dies.
                for (int i = acks; i < acks + 30; i++)
                {
                    // These texts are not recorded: each of them may or may not be in the store
                    // afterwards, and both are right.
                    Module_9.Send_C2S_9_3(client, area, $"r{round}-{i}");
                }
            }
            finally
            {
                // Killing in the finally block ends the child even when an assertion fails. The
                // wait makes sure that the process has let go of the files before the store is
                // opened below.
                server.Kill();
                server.WaitForExit();
            }

            using var store = new SqliteGameStore(_folder, _ => { });
            Assert.True(store.CheckClean());
            Assert.Empty(store.DamagedFiles);
            foreach (var group in acknowledged.GroupBy(a => a.Area))
            {
                // An area gets at most 59 + 30 = 89 texts, far below the 1000 asked for. Only
                // missing texts fail the check, so unanswered ones that were stored do no harm.
                var stored = store.Comments(group.Key, 0, 1000).Select(c => c.content).ToHashSet();
                Assert.All(group, a => Assert.Contains(a.Text, stored));
            }
        }
    }

    /// <summary>
    /// Returns a running process that the caller has to kill. A child that closes its output
    /// without naming a port is killed here, and the test fails with an exception.
    /// </summary>
    private Process StartServer(out int port)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Sortie.LocalServer.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // Port 0 leaves the choice of a free port open, so the actual number is known only from
        // the server's output.
        foreach (string arg in new[] { dll, "--port", "0", "--http-port", "0", "--account-port", "0", "--accept-test-platform", "--data", _folder })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        // The error stream is redirected and so has to be drained, or the child could block once
        // the pipe is full. The text itself is not needed.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            // A null line means that the output has ended. The limit on the single read is needed
            // because the loop's deadline is not looked at while a read is pending.
            var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
            if (line == null)
            {
                break;
            }
            const string prefix = "game server: udp 127.0.0.1:";
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                port = int.Parse(line[prefix.Length..]);
                return process;
            }
        }
        process.Kill();
        throw new InvalidOperationException("the local server did not say its port");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
