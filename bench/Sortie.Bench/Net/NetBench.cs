/*
 * Run goes through three groups of figures. Codec writes and reads one message in memory, Dispatch
 * sends batches from an in-process server through the client's NetworkManager, and Loopback talks
 * to a real local server over UDP. The sample messages come from the builder methods at the end of
 * the class, so the codec and dispatch figures for a name describe the same kind of content. In
 * the loopback part, WaitFor and IsKey pick replies out of the client's queue, and ClientSender
 * lets the protocol's send helpers work on a bare NetClient.
 */
using System.Diagnostics;
using Sortie.Framework.Hosting;
using Sortie.Game.Net;
using Sortie.LocalServer;
using Sortie.Messaging;
using Sortie.Messaging.Transport;
using Sortie.Protocol;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.Bench.Net;

/// <summary>
/// Codec rates of the largest messages, the client's dispatch of them (check, then one handler
/// decode) and request/reply rates over loopback UDP to the local server. Bounded: about a
/// second per figure.
/// </summary>
public static class NetBench
{
    /// <summary>
    /// The timed loops compare against this only between batches, so a figure runs slightly over
    /// it. The rates stay right because they divide by the time that really passed.
    /// </summary>
    private static readonly TimeSpan Slice = TimeSpan.FromSeconds(1);

    public static void Run(TextWriter output)
    {
        output.WriteLine("== net: codec (largest messages)");
        Codec(output, "3_1 fighters (40 x 3 skins)", Fighters());
        Codec(output, "10_1 mail (60)", Mail());
        Codec(output, "9_10 ranking (100)", Ranking());
        Codec(output, "2_13 fight report (30 waves)", FightReport());

        output.WriteLine("== net: client dispatch, one handler decoding each message");
        Dispatch(output, "1_1 login reply", new LoginLogin_S2C_1_1 { code = 0, key = "0123456789abcdef" }, static m => _ = new LoginLogin_S2C_1_1(m));
        Dispatch(output, "3_1 fighters (40 x 3 skins)", Fighters(), static m => _ = new FighterFighterInfo_S2C_3_1(m));
        Dispatch(output, "10_1 mail (60)", Mail(), static m => _ = new MailInfo_S2C_10_1(m));
        Dispatch(output, "9_10 ranking (100)", Ranking(), static m => _ = new CommentRank_S2C_9_10(m));

        output.WriteLine("== net: loopback to the local server");
        Loopback(output);
    }

    private static void Codec(TextWriter output, string name, IProtocolMessage message)
    {
        var om = new NetOutgoingMessage(4096);
        // This first write gives the frame's size, which turns message rates into MB/s later.
        message.WriteFrame(om);
        int bytes = om.LengthBytes;
        // Looked up by runtime type in both lists, because the fight report is a client request
        // while the other samples are server messages. A type found in neither makes First throw.
        var reader = MessageCatalogue.ServerMessages.Concat(MessageCatalogue.Requests).First(m => m.Type == message.GetType());

        long encoded = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Slice)
        {
            // Working in hundreds keeps the cost of reading the clock small beside the work being
            // timed.
            for (int i = 0; i < 100; i++)
            {
                // Without the reset each frame would be appended to the one before, and the buffer
                // would grow with every pass.
                om.Reset();
                message.WriteFrame(om);
            }
            encoded += 100;
        }
        double encodeRate = encoded / watch.Elapsed.TotalSeconds;

        var im = new NetIncomingMessage(bytes);
        // The bytes are copied out of the last encoded frame, so decoding works on a fixed image.
        // The length is kept in bits, as SetData takes it that way.
        byte[] image = om.Data.ToArray();
        int bits = om.LengthBits;
        long decoded = 0;
        watch.Restart();
        while (watch.Elapsed < Slice)
        {
            for (int i = 0; i < 100; i++)
            {
                im.SetData(NetIncomingMessageType.Data, image, bits);
                // Positions count bits, so 16 steps over the two key bytes at the head of the
                // frame and leaves the reader at the body. It is set again on each pass because
                // reading moves it.
                im.Position = 16;
                reader.Read(im);
            }
            decoded += 100;
        }
        double decodeRate = decoded / watch.Elapsed.TotalSeconds;
        string check = string.Empty;
        // Skip is optional. For a type without one the check text stays empty and the line ends
        // after the decode figures.
        if (reader.Skip is { } skip)
        {
            long checkedCount = 0;
            watch.Restart();
            while (watch.Elapsed < Slice)
            {
                for (int i = 0; i < 100; i++)
                {
                    im.SetData(NetIncomingMessageType.Data, image, bits);
                    im.Position = 16;
                    skip(im);
                }
                checkedCount += 100;
            }
            check = $"  check {checkedCount / watch.Elapsed.TotalSeconds,10:N0} msg/s";
        }
        // At 2,000 bytes a message, 50,000 messages a second come out as 100 MB/s.
        output.WriteLine($"{name,-32} {bytes,7} B  encode {encodeRate,10:N0} msg/s ({encodeRate * bytes / 1e6,7:N1} MB/s)  decode {decodeRate,10:N0} msg/s ({decodeRate * bytes / 1e6,7:N1} MB/s){check}");
    }

    /// <summary>
    /// The client's own pump: <see cref="NetworkManager.Update"/> draining batches of one server
    /// message over the in-memory carrier, with one handler that decodes it as a controller
    /// does. Pushing the batch is outside the timing; time and bytes are per message.
    /// </summary>
    private static void Dispatch(TextWriter output, string name, IProtocolMessage message, MsgCallback handler)
    {
        using var host = new HeadlessHost();
        var network = new MemoryNetwork();
        // The approval check returns null for the expected hail text and a reason for any other.
        using var server = new NetServer(new NetPeerConfiguration("game"), network.CreateServerTransport())
        {
            ApprovalCheck = static hail => hail.ReadString() == ProtocolSettings.Default.HailText ? null : "Wrong hail",
        };
        server.Start();
        // The factory is set before Init and StartConnect, so the client connects through the
        // in-memory network and opens no socket.
        host.run.Service<NetworkHooks>().TransportFactory = network.CreateClientTransport;
        var net = NetworkManager.Instance;
        net.Init();
        var servers = ServerManager.Instance;
        // The list holds a single entry carrying the in-process server's own port, so entry 0 is
        // the one to connect to.
        servers.Init($"<root><note><name>Bench</name><port>{server.Port}</port><ip>127.0.0.1</ip><ipvalue></ipvalue><status>0</status><content></content></note></root>");
        servers.SetCurrent(servers.list[0]);
        net.RegisterCallback((uint)message.getCode(), handler);
        net.StartConnect(null);
        // One host step and one pump give the client its chance to connect before the server's
        // queue is searched below.
        host.Step();
        net.Update();
        NetConnection? connection = null;
        NetIncomingMessage? status;
        // Drains the server's queue until a status message reports Connected or nothing is left.
        // The status byte is read only from StatusChanged messages, and the connection is kept
        // before the message is recycled.
        while (connection == null && (status = server.ReadMessage()) != null)
        {
            if (status.MessageType == NetIncomingMessageType.StatusChanged && status.ReadByte() == (byte)NetConnectionStatus.Connected)
            {
                connection = status.SenderConnection;
            }
            server.Recycle(status);
        }
        // Both ends must agree that they are connected. Otherwise the benchmark prints a line in
        // place of the figure and moves on to the next message.
        if (connection == null || !net.isConnect)
        {
            output.WriteLine($"{name,-32} could not connect over the in-memory carrier");
            return;
        }

        const int batch = 200;
        long messages = 0;
        long allocated = 0;
        var elapsed = TimeSpan.Zero;
        // Rounds -5 to -1 push 1,000 messages that are not counted. Only the pump's own time adds
        // to elapsed, so the loop lasts longer on the wall clock than the slice, and at least one
        // counted round runs before the condition can end it.
        for (int round = -5; elapsed < Slice; round++)
        {
            for (int i = 0; i < batch; i++)
            {
                var om = server.CreateMessage();
                message.WriteFrame(om);
                server.SendMessage(om, connection);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            // One call has to drain the whole batch, since the totals below grow by the number
            // pushed and not by the number handled.
            net.Update();
            var took = Stopwatch.GetElapsedTime(start);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round >= 0)
            {
                // The first rounds warm the code and the message pool.
                elapsed += took;
                allocated += used;
                messages += batch;
            }
        }
        net.Clear();
        // Milliseconds become microseconds per message: 1,000 ms over 400,000 messages is 2.5 us.
        // Bytes are this thread's allocations during the pump, divided the same way.
        output.WriteLine($"{name,-32} dispatch {elapsed.TotalMilliseconds * 1000 / messages,8:N2} us/msg  {allocated / (double)messages,9:N0} B/msg");
    }

    private static void Loopback(TextWriter output)
    {
        // The work sits in a method of its own so that its server and client are disposed, and
        // done with the folder, before the finally block deletes it.
        string folder = Path.Combine(Path.GetTempPath(), "sortie-netbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            LoopbackIn(output, folder);
        }
        finally
        {
            // Delete throws on a missing directory, so a run that failed before the server made
            // the folder needs this test.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// Starts the server, connects, logs in and then measures twice on that one connection. The
    /// one-hour heartbeat interval is far longer than the run, which keeps heartbeats out of the
    /// timings.
    /// </summary>
    private static void LoopbackIn(TextWriter output, string folder)
    {
        // Player files go to a temporary folder, never into the user's own local server data.
        using var host = LocalServerHost.Start(new LocalServerOptions
        {
            Game = new GameRules { DataFolder = folder, ContentFolder = null },
            Log = static _ => { },
            HeartbeatInterval = TimeSpan.FromHours(1),
        });
        using var client = new NetClient(new NetPeerConfiguration("game"));
        client.Start();
        // The hail travels with the connect request, so its text must be written before Connect is
        // called.
        var hail = client.CreateMessage();
        hail.Write(ProtocolSettings.Default.HailText);
        client.Connect("127.0.0.1", host.GamePort, hail);
        var sender = new ClientSender(client);
        if (!WaitFor(client, m => m.MessageType == NetIncomingMessageType.StatusChanged && m.ReadByte() == (byte)NetConnectionStatus.Connected))
        {
            output.WriteLine("could not connect to the local server");
            return;
        }
        // The version request and then the login are each followed by a wait for their own reply,
        // so the handshake is not part of the timed loops.
        Module_1.Send_C2S_1_12(sender, "1.7");
        WaitFor(client, IsKey(LoginVersion_S2C_1_12.Key));
        Module_1.Send_C2S_1_1(sender, 1, "bench", "bench-player", "token", 3, string.Empty);
        WaitFor(client, IsKey(LoginLogin_S2C_1_1.Key));

        // One request in flight at a time: the round-trip rate.
        long trips = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Slice * 2)
        {
            Module_1.Send_C2S_1_6(sender, "os", "1.7", "pc", trips);
            // A reply that does not come within WaitFor's five seconds ends the loop, and the rate
            // is worked out from the trips completed so far.
            if (!WaitFor(client, IsKey(LoginClientInfo_S2C_1_6.Key)))
            {
                break;
            }
            trips++;
        }
        double tripRate = trips / watch.Elapsed.TotalSeconds;
        // The floor on the rate avoids a division by zero when no trip succeeded. A rate of 4,000
        // prints as 0.250 ms each.
        output.WriteLine($"request/reply, one in flight       {tripRate,10:N0} round trips/s ({1000 / Math.Max(tripRate, 1e-9):N3} ms each)");

        // Many in flight: the pipelined rate.
        const int batch = 20000;
        watch.Restart();
        // All requests are sent before the first reply is read. The watch is already running, so
        // the rate includes the sending time.
        for (int i = 0; i < batch; i++)
        {
            Module_1.Send_C2S_1_6(sender, "os", "1.7", "pc", i);
        }
        int replies = 0;
        // The five seconds start after the last send. If replies are missing the loop still ends,
        // and the printed count shows how many of the batch arrived.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (replies < batch && DateTime.UtcNow < deadline)
        {
            var message = client.ReadMessage();
            if (message == null)
            {
                Thread.Yield();
                continue;
            }
            if (IsKey(LoginClientInfo_S2C_1_6.Key)(message))
            {
                replies++;
            }
            client.Recycle(message);
        }
        output.WriteLine($"request/reply, {batch} pipelined    {replies / watch.Elapsed.TotalSeconds,10:N0} replies/s ({replies} of {batch})");
        client.Shutdown("bench done");
    }

    /// <summary>
    /// Builds a test for a data message whose first two bytes, high byte first, make the key: 1 and
    /// then 6 give 262. The length test comes first so that a shorter message is not read past its
    /// end. A match moves the read position, so a message can be tested only once.
    /// </summary>
    private static Func<NetIncomingMessage, bool> IsKey(int key) =>
        m => m.MessageType == NetIncomingMessageType.Data && m.LengthBits >= 16 && m.ReadByte() * 256 + m.ReadByte() == key;

    /// <summary>
    /// Polls for up to five seconds and returns whether a match arrived. Messages that do not match
    /// are recycled and lost, so replies must be awaited in the order they come. The test runs
    /// before Recycle because the message goes back to the client there.
    /// </summary>
    private static bool WaitFor(NetClient client, Func<NetIncomingMessage, bool> match)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline)
        {
            var message = client.ReadMessage();
            if (message == null)
            {
                Thread.Yield();
                continue;
            }
            bool hit = match(message);
            client.Recycle(message);
            if (hit)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Sends reliably and in order on channel 0, and flushes after every message, so the pipelined
    /// batch also pays for 20,000 flushes.
    /// </summary>
    private sealed class ClientSender(NetClient client) : IMessageSender
    {
        public NetOutgoingMessage CreateMessage() => client.CreateMessage();

        public void Send(NetOutgoingMessage message)
        {
            client.SendMessage(message, NetDeliveryMethod.ReliableOrdered, 0);
            client.FlushSendQueue();
        }
    }

    /// <summary>
    /// Each of the 40 fighters carries three skins with two pairs each and 37 ability values that
    /// cycle from 0 to 4, which makes 120 skins and 1,480 abilities in all. FightReport borrows the
    /// first fighter.
    /// </summary>
    private static FighterFighterInfo_S2C_3_1 Fighters()
    {
        var message = new FighterFighterInfo_S2C_3_1();
        for (uint i = 0; i < 40; i++)
        {
            var fighter = new PFighter { fighterID = 1000 + i, skin = 1, status = 4, fighter_index = (byte)(i % 4), name = "Mecha " + i, sortID = (int)i, level = 30 };
            for (uint s = 0; s < 3; s++)
            {
                fighter.skinList.Add(new PSkin { fighterID = fighter.fighterID, skin = s, isOwn = true, other_value = [new PKv { key = 1, val = 120 }, new PKv { key = 2, val = 80 }] });
            }
            for (uint a = 0; a < 37; a++)
            {
                fighter.ability.Add(a % 5);
            }
            message.info.Add(fighter);
        }
        return message;
    }

    /// <summary>
    /// Read and unread mails alternate, and the text mixes Chinese and English so that strings
    /// beyond ASCII are part of the codec's work.
    /// </summary>
    private static MailInfo_S2C_10_1 Mail()
    {
        var message = new MailInfo_S2C_10_1();
        for (uint i = 0; i < 60; i++)
        {
            message.list.Add(new PMail
            {
                id = i,
                hasRead = i % 2 == 0,
                content = "{\"ZH\":\"欢迎回来，指挥官\",\"EN\":\"Welcome back, commander. Your rewards are attached.\"}",
                time = DateTime.UtcNow.Ticks,
                validitytime = DateTime.UtcNow.AddDays(7).Ticks,
                goods = [new PGoods { goodsID = 10000, num = 500 }, new PGoods { goodsID = 10008, num = 1 }],
            });
        }
        return message;
    }

    /// <summary>
    /// Ranks run from 1 to 100 while scores fall by 17 a place, from 100,000 to 98,317, so the list
    /// is already in ranking order.
    /// </summary>
    private static CommentRank_S2C_9_10 Ranking()
    {
        var message = new CommentRank_S2C_9_10 { type = 1, total = 100 };
        for (uint i = 0; i < 100; i++)
        {
            message.list.Add(new PRank
            {
                id = 20000 + i,
                name = "Pilot" + i,
                rankLvl = 5,
                rankScore = 100000 - i * 17,
                rank = (int)i + 1,
                joinTime = DateTime.UtcNow.Ticks,
                progress = new PDiffProgress { diff = 3600, wave = 80, ratio = 50, affix = 20, fighters = [1001001, 20, 21] },
            });
        }
        return message;
    }

    /// <summary>
    /// Waves count from 1 to 30 to match total_floor, with six events each, 180 in all. This is a
    /// message the client sends, so it is measured in the codec part and not in the client's
    /// dispatch.
    /// </summary>
    private static SectorFightRecord_C2S_2_13 FightReport()
    {
        var result = new PFightResult { playerID = 10001, total_floor = 30, startTime = 123456, skill = 40, gold = 9000 };
        result.p_fighter.Add(Fighters().info[0]);
        for (uint w = 1; w <= 30; w++)
        {
            var floor = new PFightFloor { floor = w, color = w % 5, fighter = 1001001, weapon1 = 20, weapon2 = 21, blood = 800, time = 40, score = 350 };
            floor.skill.Add(new PKv { key = 7, val = 2 });
            for (int e = 0; e < 6; e++)
            {
                floor.events.Add(new PKv { key = (uint)e, val = e * 3 });
            }
            result.floorInfo.Add(floor);
        }
        return new SectorFightRecord_C2S_2_13 { info = result };
    }
}
