using System.Collections.Concurrent;
using Sortie.Messaging;
using Sortie.Messaging.Transport;
using Sortie.Protocol;
using Sortie.Protocol.Messages;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>
/// A bare protocol client for server tests: sends requests with the catalogue's senders and keeps
/// every server message it receives, decoded with the class the client's handler reads.
/// </summary>
public sealed class TestClient : IMessageSender, IDisposable
{
    /// <summary>Only so a broken flow fails instead of hanging: the server's thread sets the pace, and a loaded machine is slow.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly Dictionary<int, MessageInfo> Readers = BuildReaders();

    private readonly NetClient _client;
    private readonly List<IProtocolMessage> _received = new();
    private readonly ConcurrentQueue<string> _status = new();

    public TestClient(MemoryNetwork network, int port, string appIdentifier = "game", string? hailText = null)
    {
        Transport = network.CreateClientTransport();
        _client = new NetClient(new NetPeerConfiguration(appIdentifier), Transport);
        _client.Start();
        var hail = _client.CreateMessage();
        hail.Write(hailText ?? ProtocolSettings.DefaultHailText);
        _client.Connect("127.0.0.1", port, hail);
        // The in-memory handshake runs on this thread, so a refused one shows within the short wait.
        Until(() => Connected, "the connection", TimeSpan.FromSeconds(5));
    }

    public bool Connected { get; private set; }

    /// <summary>This client's end of the in-memory carrier (<see cref="MemoryNetwork.Mute"/> silences it).</summary>
    public INetClientTransport Transport { get; }

    public string LoginKey { get; private set; } = string.Empty;

    public string LastDisconnectReason { get; private set; } = string.Empty;

    public NetOutgoingMessage CreateMessage() => _client.CreateMessage();

    public void Send(NetOutgoingMessage message)
    {
        _client.SendMessage(message);
        _client.FlushSendQueue();
    }

    public string Digest(uint value) => RequestDigest.Compute(value, ProtocolSettings.DefaultProductConstant, LoginKey);

    /// <summary>Version check and login; returns the login reply.</summary>
    public LoginLogin_S2C_1_1 Login(string uid, string device = "device-1")
    {
        Module_1.Send_C2S_1_12(this, "1.7");
        Expect<LoginVersion_S2C_1_12>();
        Module_1.Send_C2S_1_1(this, 1, device, uid, "token", 1, string.Empty);
        var reply = Expect<LoginLogin_S2C_1_1>();
        LoginKey = reply.key;
        return reply;
    }

    /// <summary>Waits for the next message of type <typeparamref name="T"/> not yet taken and takes it.</summary>
    public T Expect<T>(Func<T, bool>? match = null) where T : class, IProtocolMessage
    {
        T? found = null;
        Until(() =>
        {
            found = _received.OfType<T>().FirstOrDefault(m => match == null || match(m));
            return found != null;
        }, typeof(T).Name);
        _received.Remove(found!);
        return found!;
    }

    /// <summary>Every message received so far, in order, without taking them.</summary>
    public IReadOnlyList<IProtocolMessage> Received
    {
        get
        {
            Pump();
            return _received.ToArray();
        }
    }

    /// <summary>Waits until the server has handled everything sent before (requests are handled in order).</summary>
    public void Settle()
    {
        Module_13.Send_C2S_13_5(this);
        Expect<CollectSignInfo_S2C_13_5>();
    }

    public void Clear()
    {
        Pump();
        _received.Clear();
    }

    public void Until(Func<bool> condition, string what, TimeSpan? patience = null)
    {
        var wait = patience ?? Patience;
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            Pump();
            if (condition())
            {
                return;
            }
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"no {what} within {wait.TotalSeconds} s; received: {string.Join(", ", _received.Select(m => m.GetType().Name))}");
            }
            Thread.Sleep(2);
        }
    }

    private void Pump()
    {
        NetIncomingMessage? message;
        while ((message = _client.ReadMessage()) != null)
        {
            if (message.MessageType == NetIncomingMessageType.StatusChanged)
            {
                var status = (NetConnectionStatus)message.ReadByte();
                string reason = message.ReadString();
                if (status == NetConnectionStatus.Connected)
                {
                    Connected = true;
                }
                else if (status == NetConnectionStatus.Disconnected)
                {
                    Connected = false;
                    LastDisconnectReason = reason;
                }
            }
            else if (message.MessageType == NetIncomingMessageType.Data)
            {
                int key = message.ReadByte() * 256 + message.ReadByte();
                if (Readers.TryGetValue(key, out var info))
                {
                    _received.Add(info.Read(message));
                }
            }
            _client.Recycle(message);
        }
    }

    private static Dictionary<int, MessageInfo> BuildReaders()
    {
        var readers = new Dictionary<int, MessageInfo>();
        foreach (var info in MessageCatalogue.ServerMessages)
        {
            if (info.Role != MessageRole.NeverRead)
            {
                readers.TryAdd(info.Key, info);
            }
        }
        return readers;
    }

    public void Dispose() => _client.Dispose();
}
