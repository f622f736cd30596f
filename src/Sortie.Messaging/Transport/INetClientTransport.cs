namespace Sortie.Messaging.Transport;

/// <summary>
/// What carries a client's frames: a reliable ordered channel to one server. Events are raised
/// on the transport's own thread (or the caller's, for the in-memory twin); the client only
/// queues them.
/// </summary>
public interface INetClientTransport : IDisposable
{
    void Start(NetPeerConfiguration configuration, INetClientEvents events);
    void Connect(string host, int port, ReadOnlySpan<byte> hail);
    void Send(ReadOnlySpan<byte> frame);
    void Flush();
    void Disconnect(ReadOnlySpan<byte> farewell);
    void Stop();
}
