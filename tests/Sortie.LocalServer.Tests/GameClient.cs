/*
 * Drives the local server from a test's own thread, which polls a NetClient for whatever has
 * arrived. Connect has to come first; after it, WaitStatus and Next drain the same incoming queue.
 * Data that the caller did not ask for goes through Keep into a backlog, which Next searches
 * before it reads on, so messages can be asked for in another order than they came in. Status
 * changes are not kept: one that Next reads is gone for a later WaitStatus.
 */
using System.Collections.Concurrent;
using Sortie.Messaging;
using Sortie.Protocol;
using Sortie.Protocol.Messages;

namespace Sortie.LocalServer.Tests;

/// <summary>A bare client for driving the local server over loopback UDP in tests.</summary>
internal sealed class GameClient : IMessageSender, IDisposable
{
    // Generous: the carrier resends an unanswered handshake after 3 s, which now and then happens on a busy machine.
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Messages read but not yet asked for, oldest first. Bits is the exact length, which the byte
    /// count alone cannot give when the last byte is only partly used.
    /// </summary>
    private readonly List<(int Key, byte[] Data, int Bits)> _backlog = new();
    private readonly float _connectionTimeout;
    /// <summary>
    /// Null until Connect has run, so the members that use it, apart from Dispose, need a connected
    /// client.
    /// </summary>
    private NetClient _client = null!;

    public GameClient(float connectionTimeout = 25f)
    {
        _connectionTimeout = connectionTimeout;
    }

    public NetConnectionStatus Status => _client.ConnectionStatus;

    public void Connect(int port, string host = "127.0.0.1", string? hail = null)
    {
        // As the client does: a ':' in the address asks for an IPv6 socket.
        _client = new NetClient(new NetPeerConfiguration("game")
        {
            ConnectionTimeout = _connectionTimeout,
            LocalAddress = host.Contains(':') ? System.Net.IPAddress.IPv6Any : System.Net.IPAddress.Any,
        });
        _client.Start();
        var message = _client.CreateMessage();
        message.Write(hail ?? ProtocolSettings.Default.HailText);
        _client.Connect(host, port, message);
    }

    public NetOutgoingMessage CreateMessage() => _client.CreateMessage();

    public void Send(NetOutgoingMessage message)
    {
        // Reliable ordered delivery on a single channel makes the server see requests in the order
        // they were sent, which a version check followed by a login depends on.
        _client.SendMessage(message, NetDeliveryMethod.ReliableOrdered, 0);
        _client.FlushSendQueue();
    }

    /// <summary>Waits for a status; data that arrives meanwhile is kept for <see cref="Next{T}"/>.</summary>
    public string WaitStatus(NetConnectionStatus wanted, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? Wait);
        while (DateTime.UtcNow < deadline)
        {
            var message = _client.ReadMessage();
            if (message == null)
            {
                Thread.Sleep(5);
                continue;
            }
            try
            {
                if (message.MessageType == NetIncomingMessageType.StatusChanged)
                {
                    // A status message holds the status byte and then the reason text, so they
                    // have to be read in this order. A status other than the wanted one is passed
                    // over and the wait goes on.
                    var status = (NetConnectionStatus)message.ReadByte();
                    string reason = message.ReadString();
                    if (status == wanted)
                    {
                        return reason;
                    }
                }
                else if (message.MessageType == NetIncomingMessageType.Data)
                {
                    Keep(message);
                }
            }
            finally
            {
                // A recycled message may be reused by the client for later input, which is why
                // Keep copies the bytes before this runs.
                _client.Recycle(message);
            }
        }
        throw new TimeoutException($"No {wanted} status arrived.");
    }

    /// <summary>The next message of T's key, read with T; other data is kept in arrival order.</summary>
    public T Next<T>(TimeSpan? timeout = null) where T : IProtocolMessage, new()
    {
        // The instance is made only to learn the message key of T; the result is a second one.
        int key = new T().getCode();
        var deadline = DateTime.UtcNow + (timeout ?? Wait);
        while (true)
        {
            // The backlog is searched before the deadline is looked at, so a message that is
            // already kept is returned even with a timeout of zero. With several of the same key,
            // the oldest comes first.
            int index = _backlog.FindIndex(m => m.Key == key);
            if (index >= 0)
            {
                var (_, data, bits) = _backlog[index];
                _backlog.RemoveAt(index);
                var im = new NetIncomingMessage();
                im.SetData(NetIncomingMessageType.Data, data, bits);
                // The position counts bits: 16 skips the two key bytes, which read does not
                // expect.
                im.Position = 16;
                var result = new T();
                result.read(im);
                // Checked after the read, because only reading shows whether the content matches
                // the fields of T.
                Assert.False(im.IsMalformed, $"{typeof(T).Name} arrived malformed");
                return result;
            }
            if (DateTime.UtcNow >= deadline)
            {
                throw new TimeoutException($"No {typeof(T).Name} arrived.");
            }
            var message = _client.ReadMessage();
            if (message == null)
            {
                Thread.Sleep(5);
                continue;
            }
            if (message.MessageType == NetIncomingMessageType.Data)
            {
                Keep(message);
            }
            _client.Recycle(message);
        }
    }

    /// <summary>True when no message of T's key arrives within <paramref name="time"/>.</summary>
    public bool Silent<T>(TimeSpan time) where T : IProtocolMessage, new()
    {
        // Builds on Next, so a message kept earlier counts as an arrival as well, and one that is
        // found is used up. A true result takes the whole time to come.
        try
        {
            Next<T>(time);
            return false;
        }
        catch (TimeoutException)
        {
            return true;
        }
    }

    /// <summary>
    /// Empty until ConnectAndLogin has had its login reply, and then whatever key that reply held.
    /// </summary>
    public string LoginKey { get; private set; } = string.Empty;

    /// <summary>Connects, passes the version check and logs in as <paramref name="uid"/>.</summary>
    public LoginLogin_S2C_1_1 ConnectAndLogin(int port, string uid = "player-1")
    {
        // The order matters: the server answers a login without a prior version check with an
        // error code. The version reply is asserted here, but the login code is left to the
        // caller, who may expect a refusal.
        Connect(port);
        WaitStatus(NetConnectionStatus.Connected);
        Module_1.Send_C2S_1_12(this, "1.7");
        Assert.Equal(0, Next<LoginVersion_S2C_1_12>().code);
        Module_1.Send_C2S_1_1(this, 1, "device", uid, "token", 3, string.Empty);
        var login = Next<LoginLogin_S2C_1_1>();
        LoginKey = login.key;
        return login;
    }

    /// <summary>
    /// The null check allows disposal of a client that never connected.
    /// </summary>
    public void Dispose() => _client?.Dispose();

    private void Keep(NetIncomingMessage message)
    {
        // The key is the first two bytes, high byte first: message 1_12 starts with 1 and 12 and
        // gets 1 * 256 + 12 = 268. A message under 16 bits has no key and gets -1, so a lookup by
        // a real key passes it by.
        int key = message.LengthBits >= 16 ? message.Data[0] * 256 + message.Data[1] : -1;
        _backlog.Add((key, message.Data.ToArray(), message.LengthBits));
    }
}
