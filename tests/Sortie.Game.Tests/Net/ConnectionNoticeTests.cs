/*
 * Plays the network carrier by hand and checks what NetworkManager does with broken frames and
 * carrier notices. RawTransport keeps the event sink it receives in Start, and the tests push
 * bytes or notices into it after connecting. Results are read only after NetworkManager.Update has
 * run.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Net;
using Sortie.Messaging;
using Sortie.Messaging.Transport;

namespace Sortie.Game.Tests.Net;

/// <summary>What the carrier hands up besides game data: damaged frames and its own notices.</summary>
public sealed class ConnectionNoticeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RawTransport _transport = new();
    private readonly NetworkManager _net;

    public ConnectionNoticeTests()
    {
        // The factory is replaced before Init, so the manager cannot start with another transport.
        _host.run.Service<NetworkHooks>().TransportFactory = () => _transport;
        _net = NetworkManager.Instance;
        _net.Init();
    }

    public void Dispose()
    {
        // The manager is cleared while the host it was set up under still exists.
        _net.Clear();
        _host.Dispose();
    }

    /// <summary>A carrier whose frames the test writes byte by byte.</summary>
    private sealed class RawTransport : INetClientTransport
    {
        public INetClientEvents? Events { get; private set; }

        public void Start(NetPeerConfiguration configuration, INetClientEvents events) => Events = events;

        /// <summary>
        /// Reports the connection at once, within the call. Start must have run before, since
        /// Events is null until then.
        /// </summary>
        public void Connect(string host, int port, ReadOnlySpan<byte> hail) => Events!.OnConnected();

        public void Send(ReadOnlySpan<byte> frame)
        {
        }

        public void Flush()
        {
        }

        public void Disconnect(ReadOnlySpan<byte> farewell)
        {
        }

        public void Stop()
        {
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// The first byte counts the unused bits, 0 to 7, and the command bytes follow. The first case
    /// breaks only that limit; the second ends right after its count.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 8, 1, 16 }, "damaged frame")] // more than 7 unused bits
    [InlineData(new byte[] { 3 }, "damaged frame")] // unused bits without a body
    public void A_damaged_frame_leaves_a_warning_in_the_log_and_the_next_message_is_handled(byte[] frame, string logged)
    {
        int handled = 0;
        _net.RegisterCallback(CMD.CMD_1_16, _ => handled++);
        _net.ConnectByIP("127.0.0.1", 4000);

        _transport.Events!.OnData(frame);
        _transport.Events.OnData([0, 1, 16, 1]); // 1_16 with its one flag (and seven spare bits)
        _net.Update();

        Assert.True(_net.isConnect);
        // The frame 8, 1, 16 names the same command as the good one, so a count of 1 also shows
        // that it was not dispatched.
        Assert.Equal(1, handled);
        Assert.True(_host.log.Contains(logged, LogLevel.Warning));
    }

    [Theory]
    [InlineData(NetIncomingMessageType.ErrorMessage, true)]
    [InlineData(NetIncomingMessageType.WarningMessage, true)]
    [InlineData(NetIncomingMessageType.DebugMessage, false)]
    public void Carrier_warnings_and_errors_are_logged_and_debug_chatter_is_not(NetIncomingMessageType type, bool logged)
    {
        _net.ConnectByIP("127.0.0.1", 4000);
        _transport.Events!.OnNotice(type, "Socket error ConnectionReset");
        _net.Update();

        // Errors and warnings are both looked up at Warning level.
        Assert.Equal(logged, _host.log.Contains("Socket error ConnectionReset", LogLevel.Warning));
    }
}
