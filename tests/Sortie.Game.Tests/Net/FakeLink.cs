/*
 * Stands between controllers and tests with no transport or thread: Deliver frames a server
 * message and runs its handlers before returning, while Send decodes a request back into a typed
 * message for Sent. Both directions go through the wire format, so a wrong field order shows up in
 * tests.
 */
using Sortie.Game.Net.Controllers;
using Sortie.Messaging;
using Sortie.Protocol;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Tests.Net;

/// <summary>A connection without a network: keeps the handlers, delivers messages to them and records the requests sent.</summary>
public sealed class FakeLink : INetLink
{
    /// <summary>
    /// ToDictionary throws on a duplicate key, so request keys must be unique.
    /// </summary>
    private static readonly Dictionary<int, MessageInfo> Requests = MessageCatalogue.Requests.ToDictionary(i => i.Key);
    private readonly Dictionary<uint, List<Action<NetIncomingMessage>>> _handlers = new();

    /// <summary>
    /// Starts connected; set it to false to play a drop.
    /// </summary>
    public bool isConnect { get; set; } = true;
    public string? LoginKey { get; private set; }
    public int NetworkDialogs { get; private set; }

    /// <summary>Requests sent, decoded as the server reads them.</summary>
    public List<IProtocolMessage> Sent { get; } = new();

    public NetOutgoingMessage CreateMessage() => new();

    public void Send(NetOutgoingMessage message)
    {
        var incoming = new NetIncomingMessage();
        incoming.SetData(NetIncomingMessageType.Data, message);
        // High byte first: bytes 2 and 4 give 2 * 256 + 4 = 516. A key missing from the catalogue
        // throws.
        int key = incoming.ReadByte() * 256 + incoming.ReadByte();
        Sent.Add(Requests[key].Read(incoming));
    }

    public void RegisterCallback(uint code, Action<NetIncomingMessage> callback)
    {
        if (!_handlers.TryGetValue(code, out var list))
        {
            _handlers[code] = list = new List<Action<NetIncomingMessage>>();
        }
        list.Add(callback);
    }

    /// <summary>Every key a handler is registered for.</summary>
    public IReadOnlyCollection<uint> RegisteredKeys => _handlers.Keys;

    /// <summary>
    /// LoginKey is null until InitDesEncryption runs, and the digest depends on it.
    /// </summary>
    public string GetMD5Value(uint value) => RequestDigest.Compute(value, ProtocolSettings.DefaultProductConstant, LoginKey);

    public void InitDesEncryption(string key) => LoginKey = key;

    public void ShowNetworkDialog() => NetworkDialogs++;

    /// <summary>Hands a server message to its handlers as the pump would.</summary>
    public void Deliver(IProtocolMessage message)
    {
        var outgoing = new NetOutgoingMessage();
        message.WriteFrame(outgoing);
        DeliverFrame(outgoing);
    }

    /// <summary>
    /// Handlers run in order of registration and start reading just past the two key bytes. A key
    /// without handlers is ignored.
    /// </summary>
    public void DeliverFrame(NetOutgoingMessage frame)
    {
        var incoming = new NetIncomingMessage();
        incoming.SetData(NetIncomingMessageType.Data, frame);
        uint key = (uint)(incoming.ReadByte() * 256 + incoming.ReadByte());
        if (_handlers.TryGetValue(key, out var list))
        {
            foreach (var handler in list)
            {
                handler(incoming);
            }
        }
    }

    /// <summary>
    /// Throws if no such request was sent.
    /// </summary>
    public T LastSent<T>() where T : class, IProtocolMessage => Sent.OfType<T>().Last();
}
