namespace Sortie.Messaging.Transport;

/// <summary>Callbacks of a client transport. Implementations must only copy and queue.</summary>
public interface INetClientEvents
{
    void OnConnected();

    /// <summary><paramref name="farewell"/> is what the other side sent with its disconnect, possibly empty.</summary>
    void OnDisconnected(string libraryReason, ReadOnlySpan<byte> farewell);

    void OnData(ReadOnlySpan<byte> frame);

    void OnNotice(NetIncomingMessageType type, string text);
}
