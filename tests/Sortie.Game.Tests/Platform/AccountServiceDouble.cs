using Sortie.Messaging;
using Sortie.Messaging.Transport;
using Sortie.Protocol;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Tests.Platform;

/// <summary>
/// An account service on the in-memory network: accepts "sdk" peers with the right hail on the
/// account port, records what arrives (requests decoded as the service reads them, connects and
/// disconnects) and sends the replies a test gives it.
/// </summary>
internal sealed class AccountServiceDouble : IDisposable
{
    private static readonly Dictionary<int, MessageInfo> Requests = MessageCatalogue.Requests.ToDictionary(i => i.Key);

    public AccountServiceDouble(MemoryNetwork network, int port = AccountServiceDefaults.Port)
    {
        Network = network;
        Server = new NetServer(new NetPeerConfiguration(AccountServiceDefaults.AppIdentifier) { Port = port }, network.CreateServerTransport())
        {
            ApprovalCheck = hail => hail.ReadString() == AccountServiceDefaults.HailText ? null : "Wrong hail",
        };
        Server.Start();
    }

    public MemoryNetwork Network { get; }
    public NetServer Server { get; }
    public List<INetClientTransport> Transports { get; } = new();
    public List<IProtocolMessage> Received { get; } = new();
    public int Connects { get; private set; }
    public int Disconnects { get; private set; }
    public NetConnection? Last { get; private set; }

    /// <summary>Makes client carriers on this network and remembers them.</summary>
    public INetClientTransport NewTransport()
    {
        var transport = Network.CreateClientTransport();
        Transports.Add(transport);
        return transport;
    }

    /// <summary>Reads everything that arrived so far.</summary>
    public List<IProtocolMessage> Drain()
    {
        var fresh = new List<IProtocolMessage>();
        NetIncomingMessage? message;
        while ((message = Server.ReadMessage()) != null)
        {
            try
            {
                if (message.MessageType == NetIncomingMessageType.StatusChanged)
                {
                    var status = (NetConnectionStatus)message.ReadByte();
                    if (status == NetConnectionStatus.Connected)
                    {
                        Connects++;
                        Last = message.SenderConnection;
                    }
                    else if (status == NetConnectionStatus.Disconnected)
                    {
                        Disconnects++;
                    }
                }
                else if (message.MessageType == NetIncomingMessageType.Data)
                {
                    int key = message.ReadByte() * 256 + message.ReadByte();
                    var request = Requests[key].Read(message);
                    fresh.Add(request);
                    Last = message.SenderConnection;
                }
            }
            finally
            {
                Server.Recycle(message);
            }
        }
        Received.AddRange(fresh);
        return fresh;
    }

    /// <summary>Sends a reply on the connection the last request came from.</summary>
    public void Reply(IProtocolMessage reply)
    {
        Drain();
        var om = Server.CreateMessage();
        reply.WriteFrame(om);
        Server.SendMessage(om, Last ?? throw new InvalidOperationException("nobody is connected"));
    }

    public void ReplyRaw(params byte[] bytes)
    {
        Drain();
        var om = Server.CreateMessage();
        om.Write(bytes);
        Server.SendMessage(om, Last ?? throw new InvalidOperationException("nobody is connected"));
    }

    public void Dispose() => Server.Dispose();
}
