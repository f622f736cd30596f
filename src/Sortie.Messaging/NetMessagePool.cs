using System.Collections.Concurrent;

namespace Sortie.Messaging;

/// <summary>
/// Recycles message objects so steady traffic allocates nothing per message. A message whose
/// buffer grew beyond <see cref="MaxPooledBytes"/> (one large message) is let go instead of kept,
/// so a burst of large messages leaves no memory pinned once it is over.
/// </summary>
internal sealed class NetMessagePool
{
    private const int MaxPooled = 256;

    /// <summary>The largest buffer the pool keeps: well above the game's messages, far below the 1 MB a message may reach.</summary>
    internal const int MaxPooledBytes = 16 * 1024;
    private readonly ConcurrentQueue<NetIncomingMessage> _incoming = new();
    private readonly ConcurrentQueue<NetOutgoingMessage> _outgoing = new();

    public NetIncomingMessage RentIncoming()
    {
        if (_incoming.TryDequeue(out var message))
        {
            message.Pooled = false;
            return message;
        }
        return new NetIncomingMessage();
    }

    public void Return(NetIncomingMessage message)
    {
        if (message.Pooled)
        {
            return; // given back twice: keep one copy in the pool
        }
        message.Pooled = true;
        message.Clear();
        if (_incoming.Count < MaxPooled && message.CapacityBytes <= MaxPooledBytes)
        {
            _incoming.Enqueue(message);
        }
    }

    /// <summary>A status message as both peers queue it: the status byte, then the reason text.</summary>
    public NetIncomingMessage RentStatus(NetConnectionStatus status, string reason)
    {
        var message = RentIncoming();
        var body = RentOutgoing();
        body.Write((byte)status);
        body.Write(reason);
        message.SetData(NetIncomingMessageType.StatusChanged, body);
        Return(body);
        return message;
    }

    /// <summary>A notice (warning, debug and the like) carrying its text.</summary>
    public NetIncomingMessage RentNotice(NetIncomingMessageType type, string text)
    {
        var message = RentIncoming();
        var body = RentOutgoing();
        body.Write(text);
        message.SetData(type, body);
        Return(body);
        return message;
    }

    public NetOutgoingMessage RentOutgoing()
    {
        if (_outgoing.TryDequeue(out var message))
        {
            message.Pooled = false;
            return message;
        }
        return new NetOutgoingMessage();
    }

    public void Return(NetOutgoingMessage message)
    {
        if (message.Pooled)
        {
            return;
        }
        message.Pooled = true;
        message.Reset();
        if (_outgoing.Count < MaxPooled && message.CapacityBytes <= MaxPooledBytes)
        {
            _outgoing.Enqueue(message);
        }
    }
}
