using Sortie.Game.Net.Controllers;
using Sortie.Messaging;
using Sortie.Messaging.Transport;
using Sortie.Protocol;

namespace Sortie.Game.Tests.Net.EndToEnd;

/// <summary>
/// A connection for end-to-end tests: a real client peer on the in-memory carrier, pumped by the
/// test the way the client pumps it each frame, dispatching by message key.
/// </summary>
public sealed class ClientLink : INetLink, IDisposable
{
    private readonly Dictionary<uint, List<Action<NetIncomingMessage>>> _handlers = new();
    private readonly MemoryNetwork _network;
    private NetClient? _client;
    private string? _loginKey;

    public ClientLink(MemoryNetwork network) => _network = network;

    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(30);

    public bool isConnect { get; private set; }
    public int NetworkDialogs { get; private set; }
    public string LastDisconnect { get; private set; } = string.Empty;
    public INetClientTransport? Transport { get; private set; }

    /// <summary>The keys of the data messages pumped so far, in order.</summary>
    public List<uint> ReceivedKeys { get; } = new();

    public void Connect(int port)
    {
        _client?.Shutdown("a");
        Transport = _network.CreateClientTransport();
        _client = new NetClient(new NetPeerConfiguration("game"), Transport);
        _client.Start();
        var hail = _client.CreateMessage();
        hail.Write(ProtocolSettings.DefaultHailText);
        _client.Connect("127.0.0.1", port, hail);
    }

    public NetOutgoingMessage CreateMessage() => _client!.CreateMessage();

    public void Send(NetOutgoingMessage message)
    {
        _client!.SendMessage(message);
        _client.FlushSendQueue();
    }

    public void RegisterCallback(uint code, Action<NetIncomingMessage> callback)
    {
        if (!_handlers.TryGetValue(code, out var list))
        {
            _handlers[code] = list = new List<Action<NetIncomingMessage>>();
        }
        list.Add(callback);
    }

    public string GetMD5Value(uint value) => RequestDigest.Compute(value, ProtocolSettings.DefaultProductConstant, _loginKey);

    public void InitDesEncryption(string key) => _loginKey = key;

    public void ShowNetworkDialog() => NetworkDialogs++;

    /// <summary>One frame's pump: every queued message to its handlers.</summary>
    public void Pump()
    {
        NetIncomingMessage? message;
        while (_client != null && (message = _client.ReadMessage()) != null)
        {
            if (message.MessageType == NetIncomingMessageType.StatusChanged)
            {
                var status = (NetConnectionStatus)message.ReadByte();
                string reason = message.ReadString();
                if (status == NetConnectionStatus.Connected)
                {
                    isConnect = true;
                }
                else if (status == NetConnectionStatus.Disconnected)
                {
                    isConnect = false;
                    LastDisconnect = reason;
                    if (reason != "kick")
                    {
                        ShowNetworkDialog();
                    }
                }
            }
            else if (message.MessageType == NetIncomingMessageType.Data)
            {
                uint key = (uint)(message.ReadByte() * 256 + message.ReadByte());
                ReceivedKeys.Add(key);
                if (_handlers.TryGetValue(key, out var list))
                {
                    foreach (var handler in list)
                    {
                        handler(message);
                    }
                }
            }
            _client.Recycle(message);
        }
    }

    /// <summary>
    /// Pumps until <paramref name="condition"/> holds. What it waits for is the server's thread at
    /// work, so the bound is wall time and only there so a broken flow fails instead of hanging:
    /// generous, since a loaded machine can take seconds over a cold first login.
    /// </summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + WaitLimit;
        while (true)
        {
            Pump();
            if (condition())
            {
                return;
            }
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"no {what} within {WaitLimit.TotalSeconds} s");
            }
            Thread.Sleep(2);
        }
    }

    public void Dispose() => _client?.Dispose();
}
