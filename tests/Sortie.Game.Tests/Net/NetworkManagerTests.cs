/*
 * Runs the real network manager against a server in the same process, over an in-memory network
 * that moves only when a test calls for it. The constructor starts the server, fills the hooks,
 * then initialises the client and selects the server's address. Tests usually call Connected, push
 * messages from the server end, call Frame to have the client handle them, and look at handlers,
 * dialogs, logs or the keys the server received. What is pushed or sent stays queued until one
 * side reads it, so the order of pushes, frames and reads matters.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Net;
using Sortie.Messaging;
using Sortie.Messaging.Transport;
using Sortie.Protocol;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using Sortie.Testing;

namespace Sortie.Game.Tests.Net;

/// <summary>The connection on the in-memory twin, driven frame by frame.</summary>
public sealed class NetworkManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryNetwork _network = new();
    private readonly NetServer _server;
    private readonly List<NetDialogRequest> _dialogs = new();
    private readonly List<INetClientTransport> _transports = new();
    private readonly NetworkManager _net;
    private readonly NetworkHooks _hooks;
    /// <summary>
    /// The PlayerId hook reads this field on each call, so a test can log a player in or out
    /// halfway through. With 0 nobody is logged in.
    /// </summary>
    private uint _playerId;
    private int _reopened;

    /// <summary>
    /// The server must be started before the server list is written, because the list contains its
    /// port. The hooks are filled before Init and before any connection can use them.
    /// </summary>
    public NetworkManagerTests()
    {
        // The check returns null to let a client in, or the text of the refusal.
        _server = new NetServer(new NetPeerConfiguration("game"), _network.CreateServerTransport())
        {
            ApprovalCheck = hail => hail.ReadString() == ProtocolSettings.Default.HailText ? null : "Wrong hail",
        };
        _server.Start();
        _hooks = _host.run.Service<NetworkHooks>();
        _hooks.ShowDialog = _dialogs.Add;
        _hooks.PlayerId = () => _playerId;
        _hooks.PlatformType = () => 4;
        _hooks.PlatformAccountId = () => "acc-1";
        _hooks.ReopenServerChoice = () => _reopened++;
        // Each connection gets a new transport. Keeping them lets a test time out the current one,
        // _transports[^1], and count how many were made.
        _hooks.TransportFactory = () =>
        {
            var transport = _network.CreateClientTransport();
            _transports.Add(transport);
            return transport;
        };
        _net = NetworkManager.Instance;
        _net.Init();
        var servers = ServerManager.Instance;
        servers.Init($"<root><note><name>Local</name><port>{_server.Port}</port><ip>127.0.0.1</ip><ipvalue></ipvalue><status>0</status><content></content></note></root>");
        // StartConnect takes its address from the current server, so one has to be selected first.
        servers.SetCurrent(servers.list[0]);
    }

    /// <summary>
    /// The client is cleared first, while the server and the host it works with still exist.
    /// </summary>
    public void Dispose()
    {
        _net.Clear();
        _server.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Incoming messages reach their handlers in Update, so nothing pushed by the server is seen
    /// before this call. One frame is enough for the in-memory connection to come up or go down.
    /// </summary>
    private void Frame()
    {
        _host.Step();
        _net.Update();
    }

    /// <summary>
    /// Reads the server's queue up to the status message that reports the connection, and leaves
    /// what came after it for ServerKeys. It gives up when the queue is empty or after 100
    /// messages, and then throws.
    /// </summary>
    private NetConnection ServerConnection()
    {
        for (int i = 0; i < 100; i++)
        {
            var message = _server.ReadMessage();
            if (message == null)
            {
                break;
            }
            try
            {
                // The status byte is read only when the type matches, because && stops at a false
                // left side.
                if (message.MessageType == NetIncomingMessageType.StatusChanged && message.ReadByte() == (byte)NetConnectionStatus.Connected)
                {
                    return message.SenderConnection!;
                }
            }
            finally
            {
                // In a finally block the message is recycled on the returning path too.
                _server.Recycle(message);
            }
        }
        throw new InvalidOperationException("no connection on the server");
    }

    /// <summary>
    /// Empties the server's queue and returns the keys of the data messages in order of arrival.
    /// Some tests ignore the result and call it just to discard earlier messages.
    /// </summary>
    private List<int> ServerKeys()
    {
        var keys = new List<int>();
        NetIncomingMessage? message;
        while ((message = _server.ReadMessage()) != null)
        {
            if (message.MessageType == NetIncomingMessageType.Data)
            {
                // The first two bytes are module and command, and the left one is read first: 1
                // and 12 give 1 * 256 + 12 = 268.
                keys.Add(message.ReadByte() * 256 + message.ReadByte());
            }
            _server.Recycle(message);
        }
        return keys;
    }

    private void Push(NetConnection connection, IProtocolMessage message)
    {
        var om = _server.CreateMessage();
        message.WriteFrame(om);
        _server.SendMessage(om, connection);
    }

    /// <summary>
    /// Writes the bytes as given, key included, so a test can send lengths and bodies that do not
    /// fit the message.
    /// </summary>
    private void PushRaw(NetConnection connection, params byte[] bytes)
    {
        var om = _server.CreateMessage();
        om.Write(bytes);
        _server.SendMessage(om, connection);
    }

    /// <summary>
    /// Connects within one frame and returns the server's end of the connection. The server's
    /// messages up to the connected status are used up by then; a request sent by the action stays
    /// queued.
    /// </summary>
    private NetConnection Connected(Action? action = null)
    {
        _net.StartConnect(action);
        Frame();
        Assert.True(_net.isConnect);
        return ServerConnection();
    }

    [Fact]
    public void The_connect_action_sends_the_version_check_once_connected()
    {
        var connection = Connected(() => Module_1.Send_C2S_1_12(_net, "1.7"));
        Assert.Equal([LoginVersion_C2S_1_12.Key], ServerKeys());
        Assert.NotNull(connection);
    }

    [Fact]
    public void Unhandled_keys_are_consumed_and_the_next_message_is_handled_in_the_same_frame()
    {
        var seen = new List<string>();
        _net.RegisterCallback(CMD.CMD_1_12, m => seen.Add(new LoginVersion_S2C_1_12(m).version));
        _net.RegisterCallback(CMD.CMD_1_12, m => seen.Add("second handler, position " + m.Position));
        var connection = Connected();

        // No handler is registered for 1_5. If its bytes were left over, the version message
        // behind it could not be read properly.
        Push(connection, new LoginStop_S2C_1_5 { time = 9 });
        Push(connection, new LoginVersion_S2C_1_12 { code = 0, version = "1.7" });
        Frame();

        // Both handlers share one message, so the second starts where the first stopped: 16 bits
        // of key, 16 of code, 8 of text length and 24 for the three characters of "1.7", 64 in
        // all.
        Assert.Equal(["1.7", "second handler, position " + (16 + 16 + 8 + 24)], seen);
    }

    [Fact]
    public void A_failing_handler_is_reported_and_the_pump_goes_on()
    {
        var reported = new List<string>();
        _hooks.ReportException = (e, context) => reported.Add(context + ": " + e.Message);
        int handled = 0;
        _net.RegisterCallback(CMD.CMD_1_16, _ => throw new InvalidOperationException("boom"));
        _net.RegisterCallback(CMD.CMD_1_17, _ => handled++);
        var connection = Connected();

        Push(connection, new LoginOpenrank_S2C_1_16 { openrank = true });
        Push(connection, new LoginOpengift_S2C_1_17 { opengift = true });
        // Both messages are handled in this one frame, so the second handler runs only if the
        // exception of the first did not end the loop.
        Frame();

        Assert.Equal(1, handled);
        Assert.Single(reported);
        Assert.Contains("boom", reported[0]);
    }

    [Fact]
    public void A_malformed_message_is_dropped_with_a_log_line_before_any_handler_sees_it()
    {
        var keys = new List<string>();
        _net.RegisterCallback(CMD.CMD_1_1, m => keys.Add(new LoginLogin_S2C_1_1(m).key));
        var connection = Connected();

        PushRaw(connection, 1, 1, 0, 0, 40, (byte)'k'); // the key claims 40 bytes
        Push(connection, new LoginLogin_S2C_1_1 { code = 0, key = "good" });
        Frame();

        // The damaged message must not reach the handler, and the good one behind it in the same
        // frame must.
        Assert.Equal(["good"], keys);
        Assert.True(_host.log.Contains("malformed message 1_1", LogLevel.Warning));
    }

    [Fact]
    public void The_check_before_the_handlers_builds_nothing_so_the_handler_decodes_the_message_once()
    {
        // Forty fighters with nested lists make one decode costly enough for an extra one to stand
        // out in the measurement below.
        var sample = new FighterFighterInfo_S2C_3_1();
        for (uint i = 0; i < 40; i++)
        {
            var fighter = new PFighter { fighterID = 1000 + i, name = "Mecha " + i, ability = [1, 2, 3] };
            fighter.skinList.Add(new PSkin { fighterID = fighter.fighterID, other_value = [new PKv { key = 1, val = 2 }] });
            sample.info.Add(fighter);
        }
        var frame = new NetOutgoingMessage();
        sample.WriteFrame(frame);
        var copy = new NetIncomingMessage();
        long oneDecode = Allocation.LeastPerRound(() =>
        {
            copy.SetData(NetIncomingMessageType.Data, frame);
            // Skips the two key bytes, since the message constructor reads only the body.
            copy.Position = 16;
            _ = new FighterFighterInfo_S2C_3_1(copy);
        });

        // The handler reads nothing itself, so what the pump allocates is the dispatcher's own.
        var positions = new List<int>();
        _net.RegisterCallback(CMD.CMD_3_1, m => positions.Add(m.Position));
        var connection = Connected();
        long least = long.MaxValue;
        for (int round = 0; round < 6; round++)
        {
            Push(connection, sample);
            // Measuring starts after the push, so the cost of writing the message on the server
            // side is not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _net.Update();
            // The smallest of six rounds counts, because one-time allocations, such as a buffer
            // growing, may fall into the earlier ones.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // The handler finds the message just behind its 16-bit key in all six rounds, so the check
        // must put the position back after reading ahead.
        Assert.Equal(Enumerable.Repeat(16, 6), positions);
        // Guards the test itself: only if one decode costs far more than the 1024 bytes allowed
        // below does staying under that limit prove anything.
        Assert.True(oneDecode > 8 * 1024, $"one decode allocates only {oneDecode} bytes; the sample is too small to show anything");
        Assert.True(least < 1024, $"dispatching one message allocated {least} bytes (one decode is {oneDecode})");
    }

    [Theory]
    [InlineData("kick", false)]
    [InlineData("", true)]
    [InlineData("Timeout", true)]
    public void Only_a_kick_goes_without_the_reconnect_dialog(string reason, bool dialog)
    {
        var connection = Connected();
        connection.Disconnect(reason);
        Frame();
        Assert.False(_net.isConnect);
        // The connection is lost in all three cases; only the reason "kick" keeps the reconnect
        // dialog away.
        Assert.Equal(dialog, _dialogs.Any(d => d.ContentKey == "NetworkManager.errorNetwork"));
    }

    [Fact]
    public void The_reconnect_repeats_the_last_action_before_login_and_logs_in_again_after()
    {
        int versionChecks = 0;
        var connection = Connected(() =>
        {
            versionChecks++;
            Module_1.Send_C2S_1_12(_net, "1.7");
        });
        // Discards the first version check, so that the next call sees only what the reconnect
        // sends.
        ServerKeys();

        _network.TimeOut(_transports[^1]);
        Frame();
        var dialog = Assert.Single(_dialogs);
        Assert.Equal(("ConfirmPanel.try", 18, false), (dialog.OkKey, dialog.Layer, dialog.ShowCancel));
        // Accepting the dialog starts the new connection, and the frame after it completes the
        // connection and runs the repeated action.
        dialog.OnOk();
        Frame();
        Assert.Equal(2, versionChecks);
        Assert.Equal([LoginVersion_C2S_1_12.Key], ServerKeys());

        // With a player id set, the reconnect sends the re-login and does not repeat the action,
        // so the count of version checks must stay at 2.
        _playerId = 10001;
        _network.TimeOut(_transports[^1]);
        Frame();
        _dialogs[^1].OnOk();
        Frame();
        Assert.Equal(2, versionChecks);
        Assert.Equal([LoginContinueLogin_C2S_1_3.Key], ServerKeys());
        Assert.NotNull(connection);

        // Logged out since: a later drop must not send the old account's re-login again, but
        // repeats what the login screen gave last.
        _playerId = 0;
        _network.TimeOut(_transports[^1]);
        Frame();
        _dialogs[^1].OnOk();
        Frame();
        Assert.Equal(3, versionChecks);
        Assert.Equal([LoginVersion_C2S_1_12.Key], ServerKeys());
    }

    [Fact]
    public void The_relogin_carries_platform_device_and_account()
    {
        _playerId = 7;
        Connected();
        ServerKeys();
        _net.TryAgain();
        Frame();
        var message = _server.ReadMessage();
        // Status messages stand before the request in the server's queue and are passed over here.
        while (message != null && message.MessageType != NetIncomingMessageType.Data)
        {
            message = _server.ReadMessage();
        }
        Assert.NotNull(message);
        // Puts the reader behind the 16-bit key, where the body of the request starts.
        message!.Position = 16;
        var request = new LoginContinueLogin_C2S_1_3(message);
        Assert.Equal((4u, "acc-1"), (request.platformID, request.accname));
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, request.deviceID);
    }

    [Fact]
    public void Connecting_twice_replaces_the_client_and_drops_what_the_old_one_queued()
    {
        int handled = 0;
        _net.RegisterCallback(CMD.CMD_1_16, _ => handled++);
        var first = Connected();
        // This message is queued for the first client but no frame follows, so it is still unread
        // when the second connection replaces that client.
        Push(first, new LoginOpenrank_S2C_1_16());
        _net.StartConnect(null);
        Frame();
        Assert.Equal(0, handled);
        Assert.True(_net.isConnect);
        Assert.Equal(2, _transports.Count);
    }

    [Fact]
    public void An_empty_address_offers_the_server_choice_instead_of_retrying()
    {
        var servers = ServerManager.Instance;
        // Both address fields are empty, so StartConnect has nothing to connect to and must ask at
        // once; no frame is needed before the dialog appears.
        servers.Init("<root><note><name>Nowhere</name><port>1</port><ip></ip><ipvalue></ipvalue><status>0</status><content/></note></root>");
        servers.SetCurrent(servers.list[0]);
        _net.StartConnect(null);
        var dialog = Assert.Single(_dialogs);
        Assert.Equal("LoginPanel.noconnect", dialog.ContentKey);
        dialog.OnOk();
        Assert.Equal(1, _reopened);
        Assert.True(_host.log.Contains("Can't get IP address", LogLevel.Error));
    }

    [Theory]
    [InlineData("::1", System.Net.Sockets.AddressFamily.InterNetworkV6)]
    [InlineData("127.0.0.1", System.Net.Sockets.AddressFamily.InterNetwork)]
    [InlineData("localhost", System.Net.Sockets.AddressFamily.InterNetwork)]
    public void A_colon_in_the_address_picks_an_IPv6_socket(string ip, System.Net.Sockets.AddressFamily family)
    {
        var configuration = NetGameConfiguration.ForServerAddress(ip);
        Assert.Equal(family, configuration.NetAddressFamily);
        Assert.Equal(family, configuration.NetIPAddress.AddressFamily);
        // The configured address is the client's own end and must not be loopback, even when the
        // server address is.
        Assert.True(System.Net.IPAddress.IsLoopback(configuration.NetIPAddress) is false);
    }

    [Fact]
    public void The_digest_uses_the_login_key_once_there_is_one()
    {
        // The digest covers the number as decimal text, the product constant and the login key,
        // which is empty until InitDesEncryption sets it.
        string before = _net.GetMD5Value(515u);
        Assert.Equal(RequestDigest.Compute("515", ProtocolSettings.Default.ProductConstant, ""), before);
        _net.InitDesEncryption("k3y");
        Assert.Equal(RequestDigest.Compute("515", ProtocolSettings.Default.ProductConstant, "k3y"), _net.GetMD5Value(515u));
        Assert.NotEqual(before, _net.GetMD5Value(515u));
    }

    [Fact]
    public void Sends_before_any_connection_and_shutdown_without_client_do_nothing()
    {
        // StartConnect is not called in this test, so Shutdown, the send and Update all have to
        // cope without a client. The send leaves a warning in the log.
        _net.Shutdown();
        Module_1.Send_C2S_1_12(_net, "1.7");
        _net.Update();
        Assert.True(_host.log.Contains("before any connection", LogLevel.Warning));
        Assert.False(_net.isConnect);
    }

    [Fact]
    public void Random_frames_under_every_handled_key_never_reach_a_handler_damaged()
    {
        var reported = new List<Exception>();
        _hooks.ReportException = (e, _) => reported.Add(e);
        int handled = 0;
        var damaged = new List<string>();
        // Only replies and pushes get a handler, while the random keys below come from the whole
        // list of server messages, so some frames may meet no handler.
        foreach (var info in MessageCatalogue.ServerMessages.Where(m => m.Role is MessageRole.Reply or MessageRole.Push))
        {
            _net.RegisterCallback((uint)info.Key, m =>
            {
                // The handler reads the whole message again; if the check before it had let a
                // damaged one through, IsMalformed would show it here.
                info.Read(m);
                handled++;
                if (m.IsMalformed)
                {
                    damaged.Add(info.Type.Name);
                }
            });
        }
        var connection = Connected();
        var keys = MessageCatalogue.ServerMessages.Select(m => m.Key).Distinct().ToArray();
        // The fixed seed gives the same frames on each run with the same runtime, so a failure can
        // be repeated.
        var random = new Random(99);
        for (int i = 0; i < 400; i++)
        {
            int key = keys[random.Next(keys.Length)];
            // Bodies are 0 to 23 bytes long, as the upper bound is exclusive, so empty and cut-off
            // messages are among the possible ones.
            var body = new byte[random.Next(0, 24)];
            random.NextBytes(body);
            PushRaw(connection, [(byte)(key >> 8), (byte)(key & 0xFF), .. body]);
        }
        Frame();

        Assert.Empty(reported);
        Assert.Empty(damaged);
        // Some random frames must be well formed by chance; if none reached a handler, the two
        // empty lists above would prove nothing.
        Assert.True(handled > 0);
        Assert.True(_host.log.Contains("Dropped a malformed message", LogLevel.Warning));
    }
}
