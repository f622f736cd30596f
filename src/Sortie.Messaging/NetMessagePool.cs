using System.Collections.Concurrent;

namespace Sortie.Messaging;

/// <summary>Recycles message objects so steady traffic allocates nothing per message.</summary>
internal sealed class NetMessagePool
{
    private const int MaxPooled = 256;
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
        if (_incoming.Count < MaxPooled)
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
        if (_outgoing.Count < MaxPooled)
        {
            _outgoing.Enqueue(message);
        }
    }
}
