using System.Diagnostics;
using Sortie.LocalServer;
using Sortie.Messaging;
using Sortie.Protocol;
using Sortie.Protocol.Messages;

namespace Sortie.Bench.Store;

/// <summary>
/// The local server's player store: the round trip of a state-changing request (1_10 rename) over
/// loopback UDP, each acknowledged only once it is durable.
/// </summary>
public static class StoreBench
{
    private const int WarmUp = 100;
    private const int Renames = 1500;

    public static void Run(TextWriter output)
    {
        string folder = Path.Combine(Path.GetTempPath(), "sortie-store-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            RenameRoundTrip(output, folder);
        }
        finally
        {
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
        using var client = new BenchClient(host.GamePort);
        var times = new List<double>(Renames);
        for (int i = 0; i < WarmUp + Renames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Module_1.Send_C2S_1_10(client, "Bench" + (i % 1000));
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
        output.WriteLine($"1_10 rename round trip ({Renames}): p50 {times[times.Count / 2]:F3} ms, p99 {times[(int)(times.Count * 0.99)]:F3} ms");
    }

    /// <summary>A logged-in loopback client that waits for one reply key at a time.</summary>
    internal sealed class BenchClient : IMessageSender, IDisposable
    {
        private readonly NetClient _client = new(new NetPeerConfiguration("game"));

        public BenchClient(int port, string uid = "bench-player")
        {
            _client.Start();
            var hail = _client.CreateMessage();
            hail.Write(ProtocolSettings.Default.HailText);
            _client.Connect("127.0.0.1", port, hail);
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
            _client.FlushSendQueue();
        }

        public bool WaitFor(int key) =>
            WaitFor(m => m.MessageType == NetIncomingMessageType.Data && m.LengthBits >= 16 && m.ReadByte() * 256 + m.ReadByte() == key);

        private bool WaitFor(Func<NetIncomingMessage, bool> match)
        {
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (DateTime.UtcNow < deadline)
            {
                var message = _client.ReadMessage();
                if (message == null)
                {
                    Thread.Yield();
                    continue;
                }
                bool hit = match(message);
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
