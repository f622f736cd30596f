using System.Net;

namespace Sortie.Messaging;

/// <summary>
/// Settings of a peer. The defaults are the ones the game connection relies on: a ping every
/// 4 s, a time-out after 25 s of silence, the handshake resent every 3 s at most 5 times, and a
/// fixed transmission unit of 1408 bytes without expansion.
/// </summary>
public sealed class NetPeerConfiguration
{
    public NetPeerConfiguration(string appIdentifier)
    {
        if (string.IsNullOrEmpty(appIdentifier))
        {
            throw new ArgumentException("An application identifier is required.", nameof(appIdentifier));
        }
        AppIdentifier = appIdentifier;
    }

    /// <summary>Sent in the handshake; a server only accepts peers of its own identifier.</summary>
    public string AppIdentifier { get; }

    /// <summary>Local address of the socket; its family decides the socket's family.</summary>
    public IPAddress LocalAddress { get; set; } = IPAddress.Any;

    /// <summary>
    /// A second local address of the IPv6 family, for a server that listens on both families
    /// (127.0.0.1 and ::1); absent for a single-family socket.
    /// </summary>
    public IPAddress? LocalAddressV6 { get; set; }

    /// <summary>Local port; 0 lets the system choose.</summary>
    public int Port { get; set; }

    public float PingInterval { get; set; } = 4f;
    public float ConnectionTimeout { get; set; } = 25f;
    public float ResendHandshakeInterval { get; set; } = 3f;
    public int MaximumHandshakeAttempts { get; set; } = 5;
    public int MaximumTransmissionUnit { get; set; } = 1408;
    public bool AutoExpandMTU { get; set; }
    public bool AcceptIncomingConnections { get; set; }
    public bool AutoFlushSendQueue { get; set; } = true;
    public bool DiscoveryRequestEnabled { get; set; }

    /// <summary>Upper bound on one message's size, so a damaged length can never make us allocate without limit.</summary>
    public int MaximumMessageBytes { get; set; } = 1 << 20;

    public NetPeerConfiguration Clone() => (NetPeerConfiguration)MemberwiseClone();
}
