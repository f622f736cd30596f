/*
 * Sends the server far more bad input than a log should show and checks that only a handful of
 * lines result. Garbage datagrams go over real UDP to a host of their own, the carrier's logger is
 * tested directly, and refused handshakes and unknown requests go through ServerFixture. The
 * limits are on the number of lines, and the tests also look for the summary lines that stand for
 * the rest. Since a summary comes later than the flood, each test polls for it before it counts.
 */
using System.Net.Sockets;
using Sortie.LocalServer.Tests.Modules;
using Sortie.Messaging;

namespace Sortie.LocalServer.Tests;

/// <summary>Floods of garbage, refused handshakes, bad requests and missing files leave a few summary lines, not a line each.</summary>
public sealed class LogFloodTests
{
    private static int Lines(ServerFixture server, string text) => server.LogLines().Count(l => l.Contains(text));

    [Fact]
    public void Garbage_datagrams_reach_the_servers_log_through_the_carriers_logger_in_a_few_lines()
    {
        var log = new List<string>();
        // The log callback adds under a lock on the list, and the polling below copies under the
        // same lock, because the two run on different threads.
        using var host = LocalServerHost.Start(new LocalServerOptions
        {
            AccountPort = 0,
            ListenIPv6 = false,
            Game = new GameRules { DataFolder = Path.Combine(Path.GetTempPath(), "sortie-flood-" + Guid.NewGuid().ToString("N")), ContentFolder = null },
            Log = line => { lock (log) log.Add(line); },
        });
        using var udp = new UdpClient();
        var random = new Random(9);
        var datagram = new byte[64];
        for (int i = 0; i < 2000; i++)
        {
            // Refills the whole datagram, so it has to come before the first byte is set below.
            // The fixed seed makes the content the same in every run.
            random.NextBytes(datagram);
            // Packets of kinds the carrier does not know: what a fuzzer sends.
            datagram[0] = (byte)(i % 2 == 0 ? 0x1F : 0x1E);
            udp.Send(datagram, datagram.Length, "127.0.0.1", host.GamePort);
        }
        var deadline = DateTime.UtcNow.AddSeconds(5);
        string[] carrier;
        // Waits up to five seconds for a summary, looking every 100 ms. If none comes, the loop
        // ends and the assertion after it reports the failure.
        do
        {
            Thread.Sleep(100);
            lock (log) carrier = log.Where(l => l.Contains("[carrier]")).ToArray();
        }
        while (!carrier.Any(l => l.Contains(" more like ")) && DateTime.UtcNow < deadline);
        Assert.Contains(carrier, l => l.Contains(" more like "));
        // 2000 datagrams may leave 20 lines at most, and the message shows the first 30 so that a
        // failure can be read.
        Assert.True(carrier.Length <= 20, $"{carrier.Length} carrier lines:\n{string.Join("\n", carrier.Take(30))}");
    }

    [Fact]
    public void The_carriers_lines_keep_to_their_first_line_and_repeat_once_a_second_at_most()
    {
        var seen = new List<string>();
        using (CarrierLog.Subscribe(line => { lock (seen) seen.Add(line); }))
        {
            // CarrierLog is called statically and may also pass on lines from tests that run at
            // the same time. The marker tells this test's lines from those.
            string marker = Guid.NewGuid().ToString("N");
            for (int i = 0; i < 500; i++)
            {
                CarrierLog.Write("error", $"[S] Bind exception {marker}: System.Net.Sockets.SocketException (98): Address already in use\n   at System.Net.Sockets.Socket.Bind(EndPoint localEP)");
            }
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (DateTime.UtcNow < deadline && !Mine().Any(l => l.Contains("499 more like"))) Thread.Sleep(50);
            string[] mine = Mine();
            // The 500 equal writes end as two lines: the first in full, and one summary for the
            // other 499.
            Assert.Equal(2, mine.Length);
            // The written text has a second line that starts with spaces and the word at, as a
            // stack trace does; only what precedes the line break may be logged.
            Assert.DoesNotContain(mine, l => l.Contains("   at "));
            Assert.Contains("499 more like", mine[1]);

            string[] Mine()
            {
                lock (seen) return seen.Where(l => l.Contains(marker)).ToArray();
            }
        }
    }

    [Fact]
    public void Refused_handshakes_and_bad_account_requests_are_summarised_per_address()
    {
        using var server = new ServerFixture();
        for (int i = 0; i < 200; i++)
        {
            // The in-memory handshake is answered on this thread: refused at once.
            using var refused = new NetClient(new NetPeerConfiguration("game"), server.Network.CreateClientTransport());
            refused.Start();
            var hail = refused.CreateMessage();
            hail.Write("wrong hail of 25 letters!");
            refused.Connect("127.0.0.1", server.Host.GamePort, hail);
        }
        var sdk = server.ConnectAccounts();
        // The second byte runs from 50 to 99, so there are 50 different unknown requests, each
        // sent six times. A limit of three lines therefore holds only if they are summed up per
        // address and not per request.
        for (int i = 0; i < 300; i++)
        {
            var message = sdk.CreateMessage();
            message.Write((byte)200);
            message.Write((byte)(50 + i % 50));
            sdk.Send(message);
        }
        // Two lines are awaited because there were two floods, one of handshakes and one of
        // requests. Counting earlier could miss lines that are still to come.
        sdk.Until(() => Lines(server, "more from 127.0.0.1") >= 2, "the summary lines");
        Assert.True(Lines(server, "Wrong hail") <= 3, $"{Lines(server, "Wrong hail")} lines of refused handshakes");
        Assert.True(Lines(server, "which has no handler") <= 3, $"{Lines(server, "which has no handler")} lines of dropped requests");
    }
}
