using System.Net;

namespace Sortie.Messaging.Transport;

/// <summary>Callbacks of a server transport. Implementations must only check settings, copy and queue.</summary>
public interface INetServerEvents
{
    /// <summary>Returns null to accept, otherwise the reason text sent back with the refusal.</summary>
    string? OnConnectRequest(IPEndPoint remote, ReadOnlySpan<byte> hail);
    void OnConnected(int connectionId, IPEndPoint remote);
    void OnDisconnected(int connectionId, string libraryReason, ReadOnlySpan<byte> farewell);
    void OnData(int connectionId, ReadOnlySpan<byte> frame);
    void OnNotice(NetIncomingMessageType type, string text);
}
