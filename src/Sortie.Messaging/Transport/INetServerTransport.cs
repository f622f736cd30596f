namespace Sortie.Messaging.Transport;

/// <summary>What carries a server's frames: many connections, each a reliable ordered channel.</summary>
public interface INetServerTransport : IDisposable
{
    /// <summary>Binds and starts; returns the bound port.</summary>
    int Start(NetPeerConfiguration configuration, INetServerEvents events);
    void Send(int connectionId, ReadOnlySpan<byte> frame);
    void Flush();
    void Disconnect(int connectionId, ReadOnlySpan<byte> farewell);
    /// <summary>Stops; with <paramref name="notifyPeers"/> false the peers are left to notice by their time-out.</summary>
    void Stop(bool notifyPeers);

    /// <summary>
    /// How long ago anything (data, an acknowledgement, a ping's answer) last came from the
    /// connection; null when the carrier cannot tell.
    /// </summary>
    TimeSpan? SinceHeard(int connectionId) => null;
}
