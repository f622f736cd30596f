/*
 * Runs the game's network endpoint on one background thread. Each round of Loop waits briefly,
 * runs posted commands, handles the received messages, then settles waiting re-logins, sends what
 * is due and does housekeeping. Sessions, delayed replies, closing links and probes are
 * collections without locks that belong to this thread, so other threads hand in work through
 * Post, and Resume waits for the thread to end before it touches them. Login requests are answered
 * here; other keys are offered to GameModules, which answers through Reply as well. Start comes
 * first, and Resume has an effect only after DropSilently.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using Sortie.LocalServer.Game;
using Sortie.Messaging;
using Sortie.Messaging.Transport;
using Sortie.Protocol;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;

namespace Sortie.LocalServer;

/// <summary>
/// The game server: one loop thread reads the peer's queue and answers module-1 requests.
/// Every reply goes through <see cref="Reply"/>, where the test switches apply.
/// </summary>
internal sealed class GameServer : IDisposable
{
    private const int ResultSuccess = 0;
    private const int ResultNoPlayer = 1;
    private const byte ResultKick = 3;
    private const ushort ForceUpdate = 102;
    /// <summary>
    /// The longest uid a login may carry, in characters; a longer one is answered like an empty
    /// one, with ResultNoPlayer.
    /// </summary>
    private const int MaxTextLength = 256;
    private const uint PlatformTest = 1;
    private const uint PlatformPublisher = 999;
    /// <summary>
    /// Kick and Displace put the link into _closing with this delay, and SendDue disconnects it in
    /// the first loop round after it has passed.
    /// </summary>
    private static readonly TimeSpan KickGrace = TimeSpan.FromMilliseconds(250);

    private readonly LocalServerOptions _options;
    private readonly LocalServerSwitches _switches;
    private readonly NetPeerConfiguration _configuration;
    private readonly INetServerTransport? _transport;
    /// <summary>
    /// Resume puts a new server here, so code that sends reads this field at the moment of sending.
    /// </summary>
    private NetServer _server;
    /// <summary>
    /// Keyed by connection id. An entry is made when the link reports Connected and goes at a
    /// disconnect, kick, displacement or login time-out; data from a connection without an entry is
    /// ignored.
    /// </summary>
    private readonly Dictionary<int, PlayerSession> _sessions = new();
    private readonly GameModules _modules;
    /// <summary>
    /// Replies held back by the delay switch. An entry keeps the connection, not the session, so it
    /// is sent when due even if the session has ended meanwhile.
    /// </summary>
    private readonly List<(DateTime Due, NetConnection Connection, IProtocolMessage Message)> _delayed = new();
    private readonly List<(DateTime Due, NetConnection Connection)> _closing = new();
    /// <summary>
    /// The one way for other threads to act on the sessions: Loop drains it before it reads
    /// messages.
    /// </summary>
    private readonly ConcurrentQueue<Action> _commands = new();
    /// <summary>
    /// For each address, the times at which it made accounts, oldest first. MayCreateAccount drops
    /// the expired ones and OnLogin adds one after an account is made.
    /// </summary>
    private readonly Dictionary<System.Net.IPAddress, Queue<DateTime>> _newAccounts = new();
    private readonly List<ReloginProbe> _probes = new();
    private readonly GuessLimiter _relogins;
    private readonly DropSummary _refusals;
    private readonly DropSummary _notices;
    private Thread _thread;
    private DateTime _nextHousekeeping;
    /// <summary>
    /// Volatile because Dispose sets it on the caller's thread while Loop reads it on its own.
    /// </summary>
    private volatile bool _stopping;

    public GameServer(LocalServerOptions options, LocalServerSwitches switches, INetServerTransport? transport)
    {
        _options = options;
        _switches = switches;
        var configuration = _configuration = new NetPeerConfiguration("game")
        {
            LocalAddress = IPAddress.Loopback,
            LocalAddressV6 = options.ListenIPv6 && System.Net.Sockets.Socket.OSSupportsIPv6 ? IPAddress.IPv6Loopback : null,
            Port = options.GamePort,
            ConnectionTimeout = (float)options.ConnectionTimeout.TotalSeconds,
        };
        _transport = transport;
        _server = new NetServer(configuration, transport) { ApprovalCheck = CheckHail };
        // The modules get Reply itself, so withheld, delayed and logged messages work for them as
        // for the login replies.
        _modules = new GameModules(options, switches, Reply);
        _relogins = new GuessLimiter(() => _options.Accounts, () => _modules.Now(), options.Log, "[game]", "re-login tries");
        _refusals = new DropSummary(options.Log, "[game]", TimeSpan.FromSeconds(1));
        _notices = new DropSummary(options.Log, "[game]", TimeSpan.FromSeconds(1));
        _thread = new Thread(Loop) { IsBackground = true, Name = "Sortie local game server" };
    }

    public int Port => _server.Port;

    /// <summary>The account service whose tokens the login check asks for (platform 999).</summary>
    internal AccountService? Accounts { get; set; }

    internal ReceivedRequests? Received { get; set; }

    internal GameModules Modules => _modules;

    public int Start()
    {
        // The socket is opened before the thread starts, since Loop reads from the server at once.
        // If opening throws, no loop is left running.
        int port = _server.Start();
        _thread.Start();
        _options.Log($"[game] listening on 127.0.0.1:{port}{(_server.Configuration.LocalAddressV6 != null ? $" and [::1]:{port}" : "")}");
        return port;
    }

    /// <summary>Runs <paramref name="command"/> on the server's loop thread.</summary>
    public void Post(Action command) => _commands.Enqueue(command);

    public void KickAll() => Post(() =>
    {
        // Kick removes the session from _sessions, so the walk goes over a copy.
        foreach (var session in _sessions.Values.ToList())
        {
            Kick(session);
        }
    });

    /// <summary>Closes every connection as a lost link would (reason "dropped"); the players may log in again with 1_3.</summary>
    public void DropConnections() => Post(() =>
    {
        // The sessions stay in the dictionary here; HandleStatus removes them and tells the
        // modules once the Disconnected status arrives.
        foreach (var session in _sessions.Values.ToList())
        {
            session.Connection.Disconnect("dropped");
        }
    });

    /// <summary>Stops answering and closes the socket without a farewell; clients only notice by their time-out.</summary>
    public void DropSilently() => Post(() =>
    {
        _options.Log("[game] dropping every connection silently");
        // Set on the loop thread itself: Loop tests the flag right after draining the commands and
        // ends before it would read from the abandoned server.
        _stopping = true;
        _server.Abandon();
    });

    /// <summary>
    /// After <see cref="DropSilently"/>: listens again on the same port with everything the server
    /// knows (players, battles in play, re-login tickets), as a server back from a stop would. The
    /// connections it dropped count as timed out, so their players may come back with the re-login.
    /// </summary>
    public void Resume()
    {
        // DropSilently only posts its command, so the flag is set once the loop has run it; until
        // then this call does nothing.
        if (!_stopping)
        {
            return;
        }
        // The loop must have ended before the collections below are touched, because they have no
        // locks.
        _thread.Join(TimeSpan.FromSeconds(5));
        // The abandoned server reports no disconnects, so the modules are told here, before the
        // sessions are cleared.
        foreach (var session in _sessions.Values)
        {
            _modules.Disconnected(session);
        }
        _sessions.Clear();
        _probes.Clear();
        _delayed.Clear();
        _closing.Clear();
        // The port in use is read before the server is disposed and written to the configuration,
        // so the new server listens where clients expect it even if the configured port was
        // another.
        int port = _server.Port;
        _server.Dispose();
        _configuration.Port = port;
        _server = new NetServer(_configuration, _transport) { ApprovalCheck = CheckHail };
        // Cleared before Start, or the new loop would end at its first test. The thread is new as
        // well, since a .NET thread cannot be started twice.
        _stopping = false;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Sortie local game server" };
        Start();
    }

    public void Dispose()
    {
        // Loop sees the flag after its current round, whose wait is at most 20 ms. Joining first
        // keeps the loop from using the server and the modules while they are disposed; after 5
        // seconds the disposal goes ahead anyway.
        _stopping = true;
        if (_thread.IsAlive)
        {
            _thread.Join(TimeSpan.FromSeconds(5));
        }
        _server.Dispose();
        _modules.Dispose();
    }

    /// <summary>
    /// Returns the reason for refusing a connection, or null to accept it. The text is read before
    /// IsMalformed is tested, because that flag tells whether the read succeeded.
    /// </summary>
    private string? CheckHail(NetIncomingMessage hail)
    {
        string text = hail.ReadString();
        if (hail.IsMalformed || !string.Equals(text, _options.Protocol.HailText, StringComparison.Ordinal))
        {
            return "Wrong hail";
        }
        return _server.ConnectionsCount >= _options.MaxConnections ? "Server full" : null;
    }

    private void Loop()
    {
        while (!_stopping)
        {
            // The wait is short because commands, probes, delayed replies and heartbeats have no
            // wake-up of their own: on a quiet line they run about every 20 ms.
            _server.WaitMessage(TimeSpan.FromMilliseconds(20));
            while (_commands.TryDequeue(out var command))
            {
                command();
            }
            // One of the commands may have been the silent drop, after which the server must not
            // be read again.
            if (_stopping)
            {
                break;
            }
            NetIncomingMessage? message;
            while ((message = _server.ReadMessage()) != null)
            {
                // A failing handler costs its own message and a log line, not the loop. The
                // message is recycled in either case, so a handler must take what it needs from it
                // before returning.
                try
                {
                    Handle(message);
                }
                catch (Exception ex)
                {
                    _options.Log($"[game] a handler failed: {ex}");
                }
                finally
                {
                    _server.Recycle(message);
                }
            }
            // Runs after the queue has been emptied, so an answer that has already arrived is
            // counted before a probe is judged to have timed out.
            CheckProbes();
            SendDue();
            SendHeartbeats();
            Housekeeping();
        }
    }

    private void Handle(NetIncomingMessage message)
    {
        switch (message.MessageType)
        {
            case NetIncomingMessageType.StatusChanged:
                HandleStatus(message);
                break;
            case NetIncomingMessageType.Data:
                HandleData(message);
                break;
            default:
                // Refused handshakes and the carrier's notices, summarised per address.
                string text = message.ReadString();
                _notices.Note(AccountService.NoticeSource(text), $"{message.MessageType}: {text}");
                break;
        }
    }

    private void HandleStatus(NetIncomingMessage message)
    {
        var status = (NetConnectionStatus)message.ReadByte();
        string reason = message.ReadString();
        var connection = message.SenderConnection!;
        if (status == NetConnectionStatus.Connected)
        {
            _sessions[connection.Id] = new PlayerSession(connection, DateTime.UtcNow);
            _options.Log($"[game] {connection} connected");
        }
        else if (status == NetConnectionStatus.Disconnected)
        {
            // A session ended by Kick, Displace or the login time-out has already left the
            // dictionary, so the modules are not told a second time when its link closes.
            if (_sessions.Remove(connection.Id, out var gone))
            {
                _modules.Disconnected(gone);
            }
            _options.Log($"[game] {connection} disconnected: {reason}");
        }
    }

    private void HandleData(NetIncomingMessage message)
    {
        var connection = message.SenderConnection!;
        // This is the case for a kicked connection during its grace time: the link is still open,
        // but its requests no longer count.
        if (!_sessions.TryGetValue(connection.Id, out var session))
        {
            return;
        }
        byte module = message.ReadByte();
        byte command = message.ReadByte();
        if (message.IsMalformed)
        {
            Dropped(session, "a frame without a header");
            return;
        }
        // The same number as the Key constants of the messages: 1_12 gives 1 × 256 + 12 = 268.
        int key = module * 256 + command;
        // Null means that the key is none of the login requests handled here. The constructors
        // read their fields from the message, and whether those reads succeeded is tested further
        // down, before a field is used.
        IProtocolMessage? request = key switch
        {
            LoginVersion_C2S_1_12.Key => new LoginVersion_C2S_1_12(message),
            LoginLogin_C2S_1_1.Key => new LoginLogin_C2S_1_1(message),
            LoginContinueLogin_C2S_1_3.Key => new LoginContinueLogin_C2S_1_3(message),
            LoginClientInfo_C2S_1_6.Key => new LoginClientInfo_C2S_1_6(message),
            LoginAdsInfo_C2S_1_30.Key => new LoginAdsInfo_C2S_1_30(message),
            LoginLogout_C2S_1_60.Key => new LoginLogout_C2S_1_60(message),
            _ => null,
        };
        // Recorded ahead of the checks below, so requests that are dropped afterwards are noted
        // too, with a null request for keys not decoded here.
        Received?.Add("game", key, request);
        string? dropped = null;
        // True means that the modules took charge of the key; a text in dropped then says why they
        // discarded the message. False leads to the drop for a missing handler.
        if (request == null && _modules.Handle(session, key, message, out dropped))
        {
            if (dropped != null)
            {
                Dropped(session, dropped);
            }
            return;
        }
        if (request == null)
        {
            Dropped(session, $"{module}_{command}, which has no handler");
            return;
        }
        if (message.IsMalformed)
        {
            Dropped(session, $"a malformed {module}_{command}");
            return;
        }
        switch (request)
        {
            case LoginVersion_C2S_1_12 version:
                OnVersion(session, version);
                break;
            case LoginLogin_C2S_1_1 login:
                OnLogin(session, login);
                break;
            case LoginContinueLogin_C2S_1_3 relogin:
                OnRelogin(session, relogin);
                break;
            case LoginClientInfo_C2S_1_6:
                if (RequireLogin(session, key))
                {
                    Reply(session, new LoginClientInfo_S2C_1_6 { code = _switches.CodeFor(key, ResultSuccess) });
                }
                break;
            case LoginAdsInfo_C2S_1_30:
                if (RequireLogin(session, key))
                {
                    Reply(session, new LoginAdsInfo_S2C_1_30 { ads_time = 0 });
                }
                break;
            case LoginLogout_C2S_1_60:
                if (RequireLogin(session, key))
                {
                    _options.Log($"[game] {session.Player} logged out");
                    _modules.LoggedOut(session);
                    session.Player = null;
                    // Restarts the login time-out, so the connection has the full LoginTimeout to
                    // log in again before Housekeeping closes it.
                    session.UnboundSince = DateTime.UtcNow;
                    Reply(session, new LoginLogout_S2C_1_60 { code = _switches.CodeFor(key, ResultSuccess) });
                }
                break;
        }
    }

    /// <summary>
    /// A request before the login gets no reply; it is counted as a drop. The key is taken apart
    /// for the log: 262 gives 262 &gt;&gt; 8 = 1 and 262 &amp; 0xFF = 6, written 1_6.
    /// </summary>
    private bool RequireLogin(PlayerSession session, int key)
    {
        if (session.LoggedIn)
        {
            return true;
        }
        Dropped(session, $"{key >> 8}_{key & 0xFF} before logging in");
        return false;
    }

    private void OnVersion(PlayerSession session, LoginVersion_C2S_1_12 request)
    {
        // A version code set in the switches goes before the comparison. Otherwise the text must
        // match exactly: "1.0" against "1.0.0" gives 102.
        ushort computed = _switches.VersionCode
            ?? (string.Equals(request.version, _options.ClientVersion, StringComparison.Ordinal) ? (ushort)ResultSuccess : ForceUpdate);
        ushort code = _switches.CodeFor(LoginVersion_S2C_1_12.Key, computed);
        // 103 offers an update but lets the client go on, like 0.
        session.VersionChecked = code is ResultSuccess or 103;
        // Kept apart from VersionChecked because a connection that has sent no version yet is
        // neither. OnLogin demands a passed check, while OnRelogin turns away only a refused one.
        session.VersionRefused = !session.VersionChecked;
        Reply(session, new LoginVersion_S2C_1_12 { code = code, version = _options.ClientVersion });
    }

    /// <summary>
    /// Each check runs only while the code is still success, so the first failure decides the
    /// answer: forced error, version, uid and platform, existing login, then account limits. The
    /// switch for this reply has the last word before a player is loaded or made.
    /// </summary>
    private void OnLogin(PlayerSession session, LoginLogin_C2S_1_1 request)
    {
        ushort code = _switches.LoginErrorCode != 0 ? _switches.LoginErrorCode : (ushort)ResultSuccess;
        if (code == ResultSuccess && !session.VersionChecked)
        {
            code = ForceUpdate;
        }
        if (code == ResultSuccess && (request.uid.Length == 0 || request.uid.Length > MaxTextLength || !PlatformAccepts(request)))
        {
            code = ResultNoPlayer;
        }
        if (code == ResultSuccess && session.LoggedIn)
        {
            code = ResultCodes.AlreadyLoggedIn;
        }
        // Asked before LoginAccount, which makes an unknown uid known; the answer is needed again
        // below to count the new account.
        bool creates = code == ResultSuccess && !_modules.Knows(request.uid);
        if (creates && !MayCreateAccount(session))
        {
            code = ResultCodes.TooManyAccounts;
        }
        code = _switches.CodeFor(LoginLogin_S2C_1_1.Key, code);
        // Called only once the code is final, so a refused login makes no player.
        var account = code == ResultSuccess ? _modules.LoginAccount(request.uid) : null;
        if (code == ResultSuccess && account == null)
        {
            code = ResultCodes.StoreFailed;
        }
        if (code != ResultSuccess || account == null)
        {
            _options.Log($"[game] login of {session.Connection} refused with code {code}");
            Reply(session, new LoginLogin_S2C_1_1 { code = code });
            return;
        }
        if (creates)
        {
            session.AccountsMade++;
            // MayCreateAccount ran for this login and left a queue for the address, so the lookup
            // finds one.
            _newAccounts[session.Connection.RemoteEndPoint.Address].Enqueue(DateTime.UtcNow);
        }
        // A full login takes the player over: another connection still bound to it is told so and closed.
        foreach (var other in _sessions.Values.Where(s => s != session && s.Player?.Id == account.Id).ToList())
        {
            _options.Log($"[game] {other.Connection} is replaced by the login of {account} on {session.Connection}");
            Kick(other);
        }
        // Every full login gets a new key of 16 random bytes, sent as 32 hex digits in the 1_1
        // reply.
        account.LoginKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        session.Player = account;
        _options.Log($"[game] {session.Connection} logged in as {account}");
        Reply(session, new LoginLogin_S2C_1_1 { code = ResultSuccess, key = account.LoginKey });
        Reply(session, new LoginPlayerInfo_S2C_1_2
        {
            id = account.Id,
            name = account.Name,
            gamecenterID = account.Uid,
            isNew = account.IsNew,
            regist_time = account.RegistTime,
        });
        _modules.AfterLogin(session, request.deviceID);
        // Due at once, so the first heartbeat goes out at the end of this loop round.
        session.NextHeartbeat = DateTime.UtcNow;
        if (_switches.KickAfterLogin)
        {
            Kick(session);
        }
    }

    /// <summary>The publisher's platform needs the token last issued for the user id; the test platform only where allowed.</summary>
    private bool PlatformAccepts(LoginLogin_C2S_1_1 request) => request.platformID switch
    {
        PlatformPublisher => Accounts?.IsCurrentToken(request.uid, request.token) ?? false,
        PlatformTest => _options.AcceptTestPlatform,
        _ => false,
    };

    /// <summary>Whether this connection and its address may make one more account now.</summary>
    private bool MayCreateAccount(PlayerSession session)
    {
        // Only checks and trims; OnLogin records the account after it exists, so a login that
        // fails later uses up nothing of the limits.
        var address = session.Connection.RemoteEndPoint.Address;
        if (!_newAccounts.TryGetValue(address, out var times))
        {
            _newAccounts[address] = times = new Queue<DateTime>();
        }
        DateTime now = DateTime.UtcNow;
        // The times were added in order, so trimming can stop at the first one still inside the
        // window.
        while (times.Count > 0 && now - times.Peek() > _options.NewAccountWindow)
        {
            times.Dequeue();
        }
        bool allowed = session.AccountsMade < _options.NewAccountsPerConnection && times.Count < _options.NewAccountsPerAddress;
        if (!allowed)
        {
            _options.Log($"[game] {session.Connection} may make no more accounts now ({session.AccountsMade} over this connection, {times.Count} from its address within {_options.NewAccountWindow})");
        }
        return allowed;
    }

    /// <summary>
    /// Drops are counted per connection: the first of each second is logged in full, the rest in
    /// one summary line a second later, so a flood cannot flood the log.
    /// </summary>
    private void Dropped(PlayerSession session, string what)
    {
        DateTime now = DateTime.UtcNow;
        // A drop at 0.0 s is logged; drops at 0.2 s and 0.5 s are counted, and Housekeeping
        // reports "2 more" once the second is over. While a count is waiting, later drops join it,
        // so the summary is not overtaken by a new full line.
        if (session.Dropped == 0 && now - session.DropsLogged >= TimeSpan.FromSeconds(1))
        {
            session.DropsLogged = now;
            _options.Log($"[game] dropped {what} from {session.Connection}");
            return;
        }
        session.Dropped++;
        session.FirstDrop ??= what;
    }

    /// <summary>Once a second: summaries of dropped messages, and connections that never logged in are closed.</summary>
    private void Housekeeping()
    {
        DateTime now = DateTime.UtcNow;
        if (now < _nextHousekeeping)
        {
            return;
        }
        // The method runs four times a second; the one-second spacing of the drop lines is kept
        // per session below. Summaries and login time-outs are thus up to about a quarter of a
        // second late.
        _nextHousekeeping = now + TimeSpan.FromMilliseconds(250);
        _refusals.Flush();
        _notices.Flush();
        foreach (var session in _sessions.Values.ToList())
        {
            if (session.Dropped > 0 && now - session.DropsLogged >= TimeSpan.FromSeconds(1))
            {
                _options.Log($"[game] dropped {session.Dropped} more messages from {session.Connection} in the last second (first: {session.FirstDrop})");
                session.Dropped = 0;
                session.FirstDrop = null;
                // The summary counts as a logged line, so a drop right after it is counted again
                // instead of being logged in full.
                session.DropsLogged = now;
            }
            if (!session.LoggedIn && now - session.UnboundSince > _options.LoginTimeout)
            {
                _options.Log($"[game] {session.Connection} did not log in within {_options.LoginTimeout.TotalSeconds:0.#} s; closed");
                // Removed at once, so data still arriving on the link is ignored and its later
                // Disconnected status finds no session. The modules need no word, as no player is
                // bound.
                _sessions.Remove(session.Connection.Id);
                session.Connection.Disconnect("login timeout");
            }
        }
    }

    /// <summary>A re-login waiting for the answer of the session it would replace.</summary>
    private sealed record ReloginProbe(PlayerSession Session, LoginContinueLogin_C2S_1_3 Request, string[] Keys, PlayerSession Live, DateTime Started);

    /// <summary>
    /// The token-less re-login. It continues a session that passed the version check (the
    /// client's reconnect sends none of its own; a connection whose check failed is refused as
    /// 1_1 is). It takes over only a session that has dropped or stopped answering: a session of
    /// the player still bound to another connection is first sent a heartbeat, and only when
    /// nothing comes back within <see cref="LocalServerOptions.ReloginProbeTimeout"/> is it told it
    /// was replaced (1_4) and closed. Wrong tries (unknown players, other devices) are limited
    /// per player and per address like the account service's guesses.
    /// </summary>
    private void OnRelogin(PlayerSession session, LoginContinueLogin_C2S_1_3 request)
    {
        // A connection whose earlier re-login still waits for its probe is refused, which keeps it
        // to one probe at a time.
        if (session.LoggedIn || _probes.Any(p => p.Session == session))
        {
            ReplyRelogin(session, session.LoggedIn ? ResultCodes.AlreadyLoggedIn : (ushort)ResultNoPlayer);
            return;
        }
        if (session.VersionRefused)
        {
            ReplyRelogin(session, ForceUpdate);
            return;
        }
        uint? id = _modules.PlayerOf(request.accname);
        string address = "address " + session.Connection.RemoteEndPoint.Address;
        // An unknown player name counts against the address alone. The player's key comes first
        // when there is one, because FinishRelogin hands keys[0] to the limiter separately.
        string[] keys = id is uint known ? [$"player {known}", address] : [address];
        // Once this returns true the try is open and must be closed with Done: here for a wrong
        // device, otherwise in CheckProbes or FinishRelogin.
        if (!_relogins.TryBegin(keys))
        {
            _refusals.Note(session.Connection.RemoteEndPoint.Address.ToString(), "refused a re-login unchecked: too many wrong tries for this player or from this address");
            ReplyRelogin(session, ResultNoPlayer);
            return;
        }
        var live = id == null ? null : _sessions.Values.FirstOrDefault(s => s != session && s.Player?.Id == id);
        if (live != null)
        {
            // Compared before the probe, so a request from another device counts as a wrong try at
            // once and leaves the live session alone.
            if (!string.Equals(_modules.DeviceOf(live), request.deviceID, StringComparison.Ordinal))
            {
                _relogins.Done(false, keys);
                _options.Log($"[game] re-login for player {id} refused: another device");
                ReplyRelogin(session, ResultNoPlayer);
                return;
            }
            // A link that is already down cannot answer, so its session is displaced without a
            // probe.
            if (live.Connection.Status == NetConnectionStatus.Connected)
            {
                // Is it still there? Anything it sends back (the carrier acknowledges the heartbeat) says so.
                new LoginHeart_S2C_1_0 { server_time = DateTime.UtcNow.Ticks }.SendTo(new ConnectionSender(_server, live.Connection));
                // The client gets no reply yet; CheckProbes sends it when the probe is decided.
                _probes.Add(new ReloginProbe(session, request, keys, live, DateTime.UtcNow));
                return;
            }
            Displace(live, session);
        }
        FinishRelogin(session, request, keys);
    }

    /// <summary>Decides the re-logins waiting for an answer: an answer refuses them, silence until the time-out lets them take over.</summary>
    private void CheckProbes()
    {
        if (_probes.Count == 0)
        {
            return;
        }
        DateTime now = DateTime.UtcNow;
        for (int i = 0; i < _probes.Count; i++)
        {
            var probe = _probes[i];
            var live = probe.Live;
            // The old session may have ended while the probe ran: its link went down, it was
            // removed, or its player logged out. Then nothing is left to displace.
            bool gone = live.Connection.Status != NetConnectionStatus.Connected || !_sessions.ContainsKey(live.Connection.Id) || live.Player == null;
            // Something was heard after the probe began if the time since the last sign of life is
            // shorter than the age of the probe. With a probe 2 s old, 0.5 s since the last sign
            // means an answer; 3 s means silence.
            bool answered = !gone && live.Connection.SinceHeard is TimeSpan heard && heard < now - probe.Started;
            bool timedOut = now - probe.Started >= _options.ReloginProbeTimeout;
            if (!gone && !answered && !timedOut)
            {
                continue;
            }
            // The index steps back because the next probe moves into the freed place.
            _probes.RemoveAt(i--);
            if (!_sessions.ContainsKey(probe.Session.Connection.Id))
            {
                // The connection that asked has gone, so no one needs a reply. The try is closed
                // as not wrong, since its device had matched.
                _relogins.Done(true, probe.Keys);
                continue;
            }
            // Tested before the silence case, so an answer still wins when the time-out has passed
            // in the same round.
            if (answered)
            {
                _relogins.Done(true, probe.Keys);
                _options.Log($"[game] re-login of {live.Player} from {probe.Session.Connection} refused: its session on {live.Connection} still answers");
                ReplyRelogin(probe.Session, ResultNoPlayer);
                continue;
            }
            if (!gone)
            {
                _options.Log($"[game] {live.Connection} did not answer within {_options.ReloginProbeTimeout.TotalSeconds:0.##} s");
                // Must come before FinishRelogin, so the old session has let go of the player when
                // the modules bind him to the new one.
                Displace(live, probe.Session);
            }
            FinishRelogin(probe.Session, probe.Request, probe.Keys);
        }
    }

    /// <summary>A session that stopped answering gives way to a re-login: told it was replaced (the kick notice) and closed; its player and battle wait for the re-login.</summary>
    private void Displace(PlayerSession live, PlayerSession by)
    {
        _options.Log($"[game] {live.Connection} is replaced by the re-login on {by.Connection}");
        // Sent past Reply, so the switches can neither withhold nor delay this notice.
        new LoginReject_S2C_1_4 { code = ResultKick }.SendTo(new ConnectionSender(_server, live.Connection));
        // Disconnected, not LoggedOut as in Kick: the player is treated as one whose link was lost
        // and can still be taken up by the re-login that follows.
        _modules.Disconnected(live);
        live.Player = null;
        _sessions.Remove(live.Connection.Id);
        _closing.Add((DateTime.UtcNow + KickGrace, live.Connection));
    }

    private void FinishRelogin(PlayerSession session, LoginContinueLogin_C2S_1_3 request, string[] keys)
    {
        ushort computed = _modules.Relogin(session, request.deviceID, request.accname);
        // The limiter is given the modules' own result, before the switch is applied, so a code
        // forced by a switch is not counted as a wrong try.
        _relogins.Done(computed == ResultSuccess, keys, keys[0]);
        ushort code = _switches.CodeFor(LoginContinueLogin_S2C_1_3.Key, computed);
        if (code != ResultSuccess)
        {
            // A switch can turn a re-login that succeeded into a refusal; the player bound by
            // Relogin must then be released, or the session would stay logged in.
            session.Player = null;
        }
        else
        {
            var account = session.Player!;
            // The reconnecting client sends no version of its own, so a successful re-login stands
            // for the check, and a later full login on this connection passes it.
            session.VersionChecked = true;
            session.NextHeartbeat = DateTime.UtcNow;
            _options.Log($"[game] {session.Connection} logged in again as {account}");
        }
        ReplyRelogin(session, code);
    }

    private void ReplyRelogin(PlayerSession session, ushort code) => Reply(session, new LoginContinueLogin_S2C_1_3 { code = code });

    private void Kick(PlayerSession session)
    {
        _options.Log($"[game] kicking {session.Connection}");
        // Sent directly, like the notice in Displace, so it goes out at once whatever the switches
        // say.
        new LoginReject_S2C_1_4 { code = ResultKick }.SendTo(new ConnectionSender(_server, session.Connection));
        // The session ends now; the link closes a moment later so the replies already queued
        // (and the reject message) reach the client before the disconnect does.
        // A kicked player comes back only with a full login.
        _modules.LoggedOut(session);
        _sessions.Remove(session.Connection.Id);
        _closing.Add((DateTime.UtcNow + KickGrace, session.Connection));
    }

    /// <summary>
    /// Withholding is tested before the delay, so a message that has both is not sent. A delay
    /// holds back this one message, and later replies without a delay overtake it.
    /// </summary>
    private void Reply(PlayerSession session, IProtocolMessage message)
    {
        int key = message.getCode();
        if (_switches.IsWithheld(key))
        {
            _options.Log($"[game] withheld {message.GetType().Name} for {session.Connection}");
            return;
        }
        TimeSpan delay = _switches.DelayFor(key);
        if (delay > TimeSpan.Zero)
        {
            _delayed.Add((DateTime.UtcNow + delay, session.Connection, message));
            return;
        }
        message.SendTo(new ConnectionSender(_server, session.Connection));
    }

    private void SendDue()
    {
        if (_closing.Count > 0)
        {
            DateTime time = DateTime.UtcNow;
            for (int i = 0; i < _closing.Count; i++)
            {
                if (_closing[i].Due <= time)
                {
                    // The session left _sessions when the entry was made; what ends here is the
                    // link alone.
                    _closing[i].Connection.Disconnect("kick");
                    _closing.RemoveAt(i--);
                }
            }
        }
        if (_delayed.Count == 0)
        {
            return;
        }
        DateTime now = DateTime.UtcNow;
        for (int i = 0; i < _delayed.Count; i++)
        {
            var (due, connection, message) = _delayed[i];
            if (due <= now)
            {
                // Taken off the list before it is sent, with the index stepped back so that the
                // entry moving up is not skipped.
                _delayed.RemoveAt(i--);
                message.SendTo(new ConnectionSender(_server, connection));
            }
        }
    }

    private void SendHeartbeats()
    {
        DateTime now = DateTime.UtcNow;
        // Needs no copy of the sessions, because Reply sends or queues a message and leaves the
        // dictionary as it is.
        foreach (var session in _sessions.Values)
        {
            if (session.LoggedIn && now >= session.NextHeartbeat)
            {
                // Counted from now, not from the time that was due, so a loop that was held up
                // sends one heartbeat and not a burst to catch up.
                session.NextHeartbeat = now + _options.HeartbeatInterval;
                Reply(session, new LoginHeart_S2C_1_0 { server_time = now.Ticks });
            }
        }
    }
}
