using Sortie.Framework;
using Sortie.Messaging;
using Sortie.Messaging.Transport;

namespace Sortie.Game.Net;

/// <summary>
/// One client connection of the reliable messaging library as the client runs it, shared by the
/// game connection (<see cref="NetworkManager"/>) and the account service's: the peer (at most one
/// at a time; a new connect shuts the old one down), the handlers by key, sending reliable and
/// ordered on channel 0 with an immediate flush, and the per-frame pump on the main thread. The
/// owner decides what a Connected or Disconnected status means and what a handled message ends.
/// </summary>
public sealed class ConnectionPump
{
    private readonly string _name;
    private readonly string _dropped;
    private readonly string _replacedFarewell;
    private readonly Action _connected;
    private readonly Action<string> _disconnected;
    private readonly Action? _opened;
    private Dictionary<uint, List<MsgCallback>> _callbacks = new();

    /// <param name="name">How the log names this connection ("Connection", "Account connection").</param>
    /// <param name="dropped">The words the log line of a dropped message starts with.</param>
    /// <param name="replacedFarewell">The reason text a peer is shut down with when a new connect replaces it.</param>
    /// <param name="connected">Runs on a Connected status.</param>
    /// <param name="disconnected">Runs on a Disconnected status with its reason text.</param>
    /// <param name="opened">Runs for a data message that passed the catalogue's check, before its handlers.</param>
    public ConnectionPump(string name, string dropped, string replacedFarewell, Action connected, Action<string> disconnected, Action? opened = null)
    {
        _name = name;
        _dropped = dropped;
        _replacedFarewell = replacedFarewell;
        _connected = connected;
        _disconnected = disconnected;
        _opened = opened;
    }

    /// <summary>The current peer; null before the first connect and after <see cref="Stop"/>.</summary>
    public NetClient? Client { get; private set; }

    /// <summary>Starts an empty handler map.</summary>
    public void ResetHandlers() => _callbacks = new Dictionary<uint, List<MsgCallback>>();

    /// <summary>Adds a handler after those the key already has; an absent handler is ignored.</summary>
    public void RegisterCallback(uint code, MsgCallback? callback)
    {
        if (callback == null)
        {
            return;
        }
        if (!_callbacks.TryGetValue(code, out var handlers))
        {
            handlers = new List<MsgCallback>(1);
            _callbacks[code] = handlers;
        }
        handlers.Add(callback);
    }

    /// <summary>
    /// Builds a peer for <paramref name="ip"/> (an IPv6 socket for an address with a colon, else
    /// IPv4), shuts the previous one down, starts it and connects with the hail text. The outcome
    /// arrives later as a status.
    /// </summary>
    public void Connect(string appIdentifier, string ip, int port, string hailText, INetClientTransport? transport)
    {
        var binding = NetGameConfiguration.ForServerAddress(ip);
        var configuration = new NetPeerConfiguration(appIdentifier)
        {
            LocalAddress = binding.NetIPAddress,
            DiscoveryRequestEnabled = true,
        };
        Stop(_replacedFarewell);
        var client = new NetClient(configuration, transport);
        Client = client;
        client.Start();
        var hail = client.CreateMessage();
        hail.Write(hailText);
        client.Connect(ip, port, hail);
    }

    /// <summary>Shuts the peer down with <paramref name="farewell"/>, ends its thread and forgets it.</summary>
    public void Stop(string farewell)
    {
        var old = Client;
        if (old == null)
        {
            return;
        }
        Client = null;
        old.Shutdown(farewell);
        old.Dispose();
    }

    /// <summary>An empty message of the current peer; before any connect a detached one that <see cref="Send"/> drops.</summary>
    public NetOutgoingMessage CreateMessage() => Client?.CreateMessage() ?? new NetOutgoingMessage();

    /// <summary>Queues reliable and ordered on channel 0 and flushes at once; false (with a log line) when nothing was queued.</summary>
    public bool Send(NetOutgoingMessage message)
    {
        var client = Client;
        if (client == null)
        {
            DebugLog.Warning($"{_name}: a request was sent before any connection; dropped");
            return false;
        }
        var result = client.SendMessage(message, NetDeliveryMethod.ReliableOrdered, 0);
        client.FlushSendQueue();
        return result == NetSendResult.Queued;
    }

    /// <summary>
    /// Handles every queued message in order and gives each back to the library. A failing handler is
    /// reported and does not hold back the messages behind it; a handler that connects anew ends the
    /// old peer's queue.
    /// </summary>
    public void Update()
    {
        var client = Client;
        if (client == null)
        {
            return;
        }
        NetIncomingMessage? message;
        while ((message = client.ReadMessage()) != null)
        {
            try
            {
                GotMessage(message);
            }
            catch (Exception e)
            {
                Run.Current.Service<NetworkHooks>().ReportException(e, $"{_name}: a message handler failed");
            }
            finally
            {
                client.Recycle(message);
            }
            if (!ReferenceEquals(client, Client))
            {
                break;
            }
        }
    }

    private void GotMessage(NetIncomingMessage message)
    {
        switch (message.MessageType)
        {
            case NetIncomingMessageType.StatusChanged:
            {
                var status = (NetConnectionStatus)message.ReadByte();
                string reason = message.ReadString();
                if (status == NetConnectionStatus.Disconnected)
                {
                    _disconnected(reason);
                }
                else if (status == NetConnectionStatus.Connected)
                {
                    _connected();
                }
                break;
            }
            case NetIncomingMessageType.Data:
                Dispatch(message);
                break;
            case NetIncomingMessageType.VerboseDebugMessage:
            case NetIncomingMessageType.DebugMessage:
                message.ReadString();
                break;
            case NetIncomingMessageType.WarningMessage:
            case NetIncomingMessageType.ErrorMessage:
                // Damaged frames and socket errors arrive this way; they leave a line in the log.
                DebugLog.Warning($"{_name}: {message.ReadString()}");
                break;
        }
    }

    private void Dispatch(NetIncomingMessage message)
    {
        if (!MessageCheck.TryOpen(message, _callbacks, _dropped, out uint module, out uint command, out var handlers))
        {
            return;
        }
        _opened?.Invoke();
        foreach (var handler in handlers)
        {
            handler(message);
        }
        if (message.IsMalformed)
        {
            DebugLog.Warning($"{_name}: message {module}_{command} was read past its end by its handler");
        }
    }
}
