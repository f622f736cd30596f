/*
 * Times the local server's store in two ways: renames travel through a real host and a UDP client,
 * while the ranking and comment work calls SqliteGameStore directly. Run gives each of the three
 * parts its own subfolder of one temporary folder, so no part sees another's rows. Each part
 * prints its median and 99th percentile after untimed warm-up passes. BenchClient completes the
 * connect, version and login exchange in its constructor, so the rename loop starts on a ready
 * session.
 */
using System.Diagnostics;
using Sortie.LocalServer;
using Sortie.LocalServer.Game;
using Sortie.LocalServer.Store;
using Sortie.Messaging;
using Sortie.Protocol;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Bench.Store;

/// <summary>
/// The local server's player store: the round trip of a state-changing request (1_10 rename) over
/// loopback UDP, each acknowledged only once it is durable; the ranking query with 10,000 stored
/// players; a comment post (its checks and its durable write) with 5,000 comments stored.
/// </summary>
public static class StoreBench
{
    private const int WarmUp = 100;
    private const int Renames = 1500;

    public static void Run(TextWriter output)
    {
        // The random suffix keeps concurrent or aborted runs from sharing data.
        string folder = Path.Combine(Path.GetTempPath(), "sortie-store-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            RenameRoundTrip(output, Path.Combine(folder, "rename"));
            RankingQuery(output, Path.Combine(folder, "ranking"));
            CommentPost(output, Path.Combine(folder, "comments"));
        }
        finally
        {
            // By now each part has disposed its host or store, also when it threw, so their files
            // are no longer held open. The folder can be missing if the first part failed before
            // creating anything.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static void RenameRoundTrip(TextWriter output, string folder)
    {
        // A temporary folder, never the user's own local server data.
        using var host = LocalServerHost.Start(new LocalServerOptions
        {
            Game = new GameRules { DataFolder = folder, ContentFolder = null },
            Log = static _ => { },
            HeartbeatInterval = TimeSpan.FromHours(1),
        });
        // Declared after the host, so it is disposed first and disconnects while the server is
        // still up.
        using var client = new BenchClient(host.GamePort);
        var times = new List<double>(Renames);
        for (int i = 0; i < WarmUp + Renames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            // The number changes with each pass, so consecutive requests never carry the same name
            // and each one asks for a real change.
            Module_1.Send_C2S_1_10(client, "Bench" + (i % 1000));
            // Only one rename is in flight at a time, so matching on the key alone is enough to
            // pair the reply with its request.
            if (!client.WaitFor(LoginRegisterName_S2C_1_10.Key))
            {
                output.WriteLine("no rename reply within 5 s");
                return;
            }
            if (i >= WarmUp)
            {
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        times.Sort();
        // The list is sorted, so percentiles are plain indexes: with 1500 samples, p50 is element
        // 750 and p99 element 1485.
        output.WriteLine($"1_10 rename round trip ({Renames}): p50 {times[times.Count / 2]:F3} ms, p99 {times[(int)(times.Count * 0.99)]:F3} ms");
    }

    private static void RankingQuery(TextWriter output, string folder)
    {
        using var store = new SqliteGameStore(folder, static _ => { });
        // A fixed seed gives the same stored waves on every run, so results can be compared.
        var random = new Random(5);
        store.Write(writer =>
        {
            for (uint i = 0; i < 10_000; i++)
            {
                var state = new PlayerState { Id = 10001 + i, Name = "Pilot" + i };
                for (int diff = 0; diff < 7; diff++)
                {
                    // The first of the seven entries always gets a wave from 1 to 25 (the upper
                    // bound of Next is exclusive); each later one does so with a chance of one in
                    // three and otherwise holds 0.
                    uint wave = diff == 0 || random.Next(3) == 0 ? (uint)random.Next(1, 26) : 0;
                    state.Progress.Add(new PDiffProgress { diff = random.Next(0, 7), wave = wave, ratio = 80, fighters = [1001, 2001] });
                }
                writer.SavePlayer(state, "uid-" + i);
            }
        });
        // What 9_10 asks of the store: the best 50 and the count; 9_12 asks for one player's place.
        var list = Measure(500, () =>
        {
            var top = store.Ranking(0, 50);
            _ = store.RankedCount(0);
            // A short result would make the query look faster than it is, so it aborts the
            // benchmark instead of being timed.
            if (top.Count != 50)
            {
                throw new InvalidOperationException("ranking short");
            }
        });
        // Ids run from 10001 to 20000, so 15,000 is a stored player near the middle.
        var place = Measure(500, () => _ = store.PlaceOf(15_000, 0));
        output.WriteLine($"ranking 9_10 (best 50 + count) of 10,000 players: p50 {list.P50:F3} ms, p99 {list.P99:F3} ms");
        output.WriteLine($"one player's place (9_12) among 10,000: p50 {place.P50:F3} ms, p99 {place.P99:F3} ms");
    }

    private static void CommentPost(TextWriter output, string folder)
    {
        using var store = new SqliteGameStore(folder, static _ => { });
        store.Write(writer =>
        {
            for (int i = 0; i < 5_000; i++)
            {
                // Ten areas, 500001 to 500010, receive 500 comments each.
                writer.AddComment(500001 + (uint)(i % 10), new PComment { playerid = 10001, name = "Pilot", commentTime = i, content = "a comment of some forty characters here" });
            }
        });
        // Captured by the lambda below, so it keeps counting through warm-up and timed passes: 550
        // posts, 55 for each area.
        uint n = 0;
        // What 9_3 asks of the store: the two bounds and one durable insert.
        var post = Measure(500, () =>
        {
            uint area = 500001 + n++ % 10;
            // The result is discarded because only the cost of the queries matters. CommentTotal
            // runs only if the first test holds; 500 seeded and at most 55 posted comments per
            // area stay below 1000.
            _ = store.CommentCount(area) < 1000 && store.CommentTotal() < 100_000;
            store.Write(writer => writer.AddComment(area, new PComment { playerid = 10001, name = "Pilot", commentTime = n, content = "a new comment" }));
        });
        // Runs after the posts, on an area with enough comments that index 200 still yields a full
        // page.
        var page = Measure(500, () => _ = store.Comments(500003, 200, 10));
        output.WriteLine($"comment post with 5,000 stored: p50 {post.P50:F3} ms, p99 {post.P99:F3} ms");
        output.WriteLine($"comment page (10 from index 200): p50 {page.P50:F3} ms, p99 {page.P99:F3} ms");
    }

    /// <summary>
    /// Calls step 50 times untimed and then runs times, so a step that writes leaves runs + 50
    /// changes behind. Needs runs of at least 1, as the percentiles index into the sorted array:
    /// for 500 runs, elements 250 and 495.
    /// </summary>
    private static (double P50, double P99) Measure(int runs, Action step)
    {
        for (int i = 0; i < 50; i++)
        {
            step();
        }
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return (times[runs / 2], times[(int)(runs * 0.99)]);
    }

    /// <summary>A logged-in loopback client that waits for one reply key at a time.</summary>
    internal sealed class BenchClient : IMessageSender, IDisposable
    {
        /// <summary>
        /// The identifier must equal the server's, or the library refuses the connection.
        /// </summary>
        private readonly NetClient _client = new(new NetPeerConfiguration("game"));

        public BenchClient(int port, string uid = "bench-player")
        {
            _client.Start();
            var hail = _client.CreateMessage();
            hail.Write(ProtocolSettings.Default.HailText);
            _client.Connect("127.0.0.1", port, hail);
            // The first byte of a status message is the new status. Earlier changes, such as the
            // start of connecting, fail the match and are skipped until Connected arrives.
            if (!WaitFor(m => m.MessageType == NetIncomingMessageType.StatusChanged && m.ReadByte() == (byte)NetConnectionStatus.Connected))
            {
                throw new InvalidOperationException("could not connect to the local server");
            }
            Module_1.Send_C2S_1_12(this, "1.7");
            WaitFor(LoginVersion_S2C_1_12.Key);
            Module_1.Send_C2S_1_1(this, 1, "bench", uid, "token", 3, string.Empty);
            WaitFor(LoginLogin_S2C_1_1.Key);
        }

        public NetOutgoingMessage CreateMessage() => _client.CreateMessage();

        public void Send(NetOutgoingMessage message)
        {
            _client.SendMessage(message, NetDeliveryMethod.ReliableOrdered, 0);
            // Asks the library to send now, so that time spent in the queue does not add to the
            // measured round trip.
            _client.FlushSendQueue();
        }

        /// <summary>
        /// A message opens with its key, high byte first: bytes 1 and 10 give 1 * 256 + 10 = 266.
        /// The length test comes first so that a shorter message is not read past its end.
        /// </summary>
        public bool WaitFor(int key) =>
            WaitFor(m => m.MessageType == NetIncomingMessageType.Data && m.LengthBits >= 16 && m.ReadByte() * 256 + m.ReadByte() == key);

        /// <summary>
        /// Reads messages until one matches or five seconds pass. Those that do not match are
        /// dropped, so a reply that arrives during the wait for another key is lost; callers must
        /// wait for replies in the order they come.
        /// </summary>
        private bool WaitFor(Func<NetIncomingMessage, bool> match)
        {
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (DateTime.UtcNow < deadline)
            {
                var message = _client.ReadMessage();
                if (message == null)
                {
                    // Yielding instead of sleeping keeps the polling delay out of the timings.
                    Thread.Yield();
                    continue;
                }
                bool hit = match(message);
                // Recycling hands the message back to the library for reuse, so match must have
                // read all it needs by then.
                _client.Recycle(message);
                if (hit)
                {
                    return true;
                }
            }
            return false;
        }

        public void Dispose() => _client.Shutdown("bench done");
    }
}
