/*
 * Takes account requests from the network to a stored change and a reply. Loop reads messages,
 * Read decodes them and posts them, and Run calls Answer, which picks the handler. Handlers that
 * need a slow hash check first, go through Hash, and continue in a second posted step that looks
 * the account up again. _activity belongs to the service thread, while the guest counts and the
 * store are used only in posted steps. Each successful TryBegin on the guess limiter is closed by
 * a Done on every path, including a refused hash. Call Start once, then Dispose.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Sortie.LocalServer.Store;
using Sortie.Messaging;
using Sortie.Messaging.Transport;
using Sortie.Protocol;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer;

/// <summary>
/// The local account service (module 200): guest registration, login by id or by name and
/// password, naming a guest, password change and reset, phone and identity binding. Its own
/// reliable-UDP server ("sdk") on the game server's loopback addresses; its thread only reads and
/// decodes, every request is decided on the game server's thread, which owns the store, so an
/// account change and the login check of the game server never race. The slow hashes (PBKDF2)
/// run on a few workers of their own (<see cref="HashWorkers"/>); their result is posted back to
/// the game server's thread, which checks again what may have changed meanwhile and answers.
/// Wrong passwords, codes and phones are limited per account and per address
/// (<see cref="GuessLimiter"/>), registrations per connection and per address, and a connection
/// that sends nothing for a while is closed. The protocol is not encrypted: passwords, tokens,
/// phone and identity data arrive as plain text and none of them is logged, nor any account id
/// (a guest's id is its only credential; the log names accounts by <see cref="LogTag"/>);
/// passwords and identity-card numbers are kept only as salted PBKDF2 hashes, tokens only as hashes.
/// </summary>
internal sealed class AccountService : IDisposable
{
    private const string Log = "[sdk]";
    /// <summary>
    /// Used for new hashes only. Each stored hash carries its own count, so changing this leaves
    /// existing passwords verifiable.
    /// </summary>
    private const int HashIterations = 100_000;
    /// <summary>
    /// The shortest time between two idle checks; an idle connection may outlive its limit by about
    /// this much.
    /// </summary>
    private static readonly TimeSpan Housekeeping = TimeSpan.FromMilliseconds(250);

    private readonly LocalServerOptions _options;
    private readonly LocalServerSwitches _switches;
    private readonly ReceivedRequests _received;
    private readonly Action<Action> _post;
    private readonly Func<IGameStore> _store;
    private readonly Func<DateTime> _now;
    private readonly INetServerTransport? _transport;
    private readonly HashWorkers _hashes;
    private readonly DropSummary _drops;
    /// <summary>
    /// Noted in steps on the game server's thread but flushed by the service thread, unlike _drops,
    /// which the service thread alone uses.
    /// </summary>
    private readonly DropSummary _refusals;
    private readonly GuessLimiter _guesses;
    /// <summary>
    /// The time of the last data by connection id. Only the service thread touches it, so it needs
    /// no lock.
    /// </summary>
    private readonly Dictionary<int, (NetConnection Connection, DateTime Last)> _activity = new();
    /// <summary>
    /// Guests registered over each open connection; read and changed in posted steps only.
    /// </summary>
    private readonly Dictionary<int, int> _guestsByConnection = new();
    /// <summary>
    /// Registration times by address, oldest first, which lets expiry look at the head of the queue
    /// alone.
    /// </summary>
    private readonly Dictionary<IPAddress, Queue<DateTime>> _guestsByAddress = new();
    /// <summary>
    /// Not readonly, because Start replaces it when the default port is taken.
    /// </summary>
    private NetServer _server;
    private readonly Thread _thread;
    /// <summary>
    /// Starts at the earliest DateTime, so the first pass of the loop does the housekeeping.
    /// </summary>
    private DateTime _nextHousekeeping;
    /// <summary>
    /// Set by the disposing thread and read by the service thread, hence volatile.
    /// </summary>
    private volatile bool _stopping;

    /// <param name="post">Runs an action on the thread that owns the store.</param>
    /// <param name="now">The clock of the guess and registration limits (read on that thread).</param>
    public AccountService(LocalServerOptions options, LocalServerSwitches switches, ReceivedRequests received, Action<Action> post,
        Func<IGameStore> store, Func<DateTime> now, INetServerTransport? transport)
    {
        _options = options;
        _switches = switches;
        _received = received;
        _post = post;
        _store = store;
        _now = now;
        _transport = transport;
        _hashes = new HashWorkers(options.Accounts.HashWorkers, options.Accounts.HashQueue, options.Log);
        _drops = new DropSummary(options.Log, Log, TimeSpan.FromSeconds(1));
        _refusals = new DropSummary(options.Log, Log, TimeSpan.FromSeconds(1));
        // The limits are passed as a function, so the limiter can read the options' current object
        // rather than one fixed here.
        _guesses = new GuessLimiter(() => _options.Accounts, now, options.Log, Log, "guesses");
        _server = MakeServer(options.AccountPort);
        // Only created here; Start runs it. As a background thread it doesn't keep the process
        // alive.
        _thread = new Thread(Loop) { IsBackground = true, Name = "Sortie local account service" };
    }

    /// <summary>
    /// Asks the current server, so after a fallback in Start this is the replacement's port.
    /// </summary>
    public int Port => _server.Port;

    private AccountServiceLimits Limits => _options.Accounts;

    /// <summary>Starts listening; a taken default port gives way to one the system chooses.</summary>
    public int Start()
    {
        int port;
        try
        {
            port = _server.Start();
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && _options.AccountPort == AccountServiceDefaults.Port)
        {
            // Only the default port falls back. A port chosen in the options lets the exception
            // reach the caller, because whoever set it expects the service there. Port 0 asks the
            // system for a free one.
            _options.Log($"{Log} port {AccountServiceDefaults.Port} is taken; a free port is used");
            _server.Dispose();
            _server = MakeServer(0);
            port = _server.Start();
        }
        // Started only after the socket is bound and _server is final, since Loop reads that field
        // without a lock.
        _thread.Start();
        _options.Log($"{Log} listening on 127.0.0.1:{port}{(_server.Configuration.LocalAddressV6 != null ? $" and [::1]:{port}" : "")}");
        return port;
    }

    public void Dispose()
    {
        // The order matters: the flag ends the loop, the join waits up to 5 seconds for it, and
        // only then is the server it reads from disposed. IsAlive guards against a service that
        // was never started, where Join would throw.
        _stopping = true;
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(5));
        _server.Dispose();
        _hashes.Dispose();
    }

    private NetServer MakeServer(int port)
    {
        var configuration = new NetPeerConfiguration(AccountServiceDefaults.AppIdentifier)
        {
            LocalAddress = IPAddress.Loopback,
            LocalAddressV6 = _options.ListenIPv6 && Socket.OSSupportsIPv6 ? IPAddress.IPv6Loopback : null,
            Port = port,
            ConnectionTimeout = (float)_options.ConnectionTimeout.TotalSeconds,
        };
        // Declared before it is assigned because the approval callback captures the variable; by
        // the time a hail arrives it holds the server.
        NetServer? server = null;
        server = new NetServer(configuration, _transport) { ApprovalCheck = hail => CheckHail(server!, hail) };
        return server;
    }

    /// <summary>
    /// Null lets the connection in; a text refuses it and is the reason given. The hail is compared
    /// by exact characters, case included.
    /// </summary>
    private string? CheckHail(NetServer server, NetIncomingMessage hail)
    {
        string text = hail.ReadString();
        if (hail.IsMalformed || !string.Equals(text, _options.AccountHailText, StringComparison.Ordinal)) return "Wrong hail";
        // Refuses as soon as the count has reached the limit, not only when it is above it.
        return server.ConnectionsCount >= Limits.MaxConnections ? "Server full" : null;
    }

    private void Loop()
    {
        while (!_stopping)
        {
            var server = _server;
            // Waits 20 ms at most, so that the stop flag and CloseIdle get their turn without any
            // traffic.
            server.WaitMessage(TimeSpan.FromMilliseconds(20));
            NetIncomingMessage? message;
            while (!_stopping && (message = server.ReadMessage()) != null)
            {
                // Caught per message, so one that can't be read costs only itself and not the
                // service thread. The log gets the exception's type, not its text.
                try
                {
                    Read(server, message);
                }
                catch (Exception ex)
                {
                    _options.Log($"{Log} a request could not be read: {ex.GetType().Name}");
                }
                finally
                {
                    // Runs on success and failure alike. The message may be reused afterwards, so
                    // posted steps work with the decoded request and never with the message.
                    server.Recycle(message);
                }
            }
            // Reached once the waiting messages are read, so data that had already arrived counts
            // before a connection is judged idle.
            CloseIdle();
        }
    }

    /// <summary>Now and then: connections that sent nothing for <see cref="AccountServiceLimits.IdleTimeout"/> are closed, and the summaries told.</summary>
    private void CloseIdle()
    {
        // Idle time uses the system clock, not _now, which serves the limits on the other thread.
        DateTime now = DateTime.UtcNow;
        if (now < _nextHousekeeping) return;
        _nextHousekeeping = now + Housekeeping;
        // Walks a copy, because entries are removed on the way.
        foreach (var (id, (connection, last)) in _activity.ToList())
        {
            if (now - last > Limits.IdleTimeout)
            {
                // Removed before the disconnect, so the next pass doesn't close it twice; the
                // Disconnected status that follows finds nothing left to remove.
                _activity.Remove(id);
                _drops.Note(connection.RemoteEndPoint.Address.ToString(), $"closed a connection that sent nothing for {Limits.IdleTimeout.TotalSeconds:0.#} s");
                connection.Disconnect("idle timeout");
            }
        }
        _drops.Flush();
        _refusals.Flush();
    }

    private void Read(NetServer server, NetIncomingMessage message)
    {
        if (message.MessageType == NetIncomingMessageType.StatusChanged)
        {
            var status = (NetConnectionStatus)message.ReadByte();
            var who = message.SenderConnection!;
            if (status == NetConnectionStatus.Connected)
            {
                // The time starts with the connection and not with its first request, so one that
                // never sends anything is closed too.
                _activity[who.Id] = (who, DateTime.UtcNow);
            }
            else if (status == NetConnectionStatus.Disconnected)
            {
                _activity.Remove(who.Id);
                // Posted because the guest counts belong to the game server's thread.
                _post(() => _guestsByConnection.Remove(who.Id));
            }
            return;
        }
        if (message.MessageType != NetIncomingMessageType.Data)
        {
            if (message.MessageType is NetIncomingMessageType.WarningMessage or NetIncomingMessageType.ErrorMessage)
            {
                string text = message.ReadString();
                // Grouped by source, so repeated notices from one address can be summed up
                // together.
                _drops.Note(NoticeSource(text), text);
            }
            return;
        }
        var connection = message.SenderConnection!;
        // Only refreshes an existing entry; late data from a connection that CloseIdle has already
        // given up doesn't bring it back.
        if (_activity.ContainsKey(connection.Id)) _activity[connection.Id] = (connection, DateTime.UtcNow);
        byte module = message.ReadByte();
        byte command = message.ReadByte();
        // Module and command form one number, as in the messages' Key constants: 200 and 2 give
        // 200 × 256 + 2 = 51202.
        int key = module * 256 + command;
        IProtocolMessage? request = message.IsMalformed ? null : key switch
        {
            KvloginRegister_C2S_200_1.Key => new KvloginRegister_C2S_200_1(message),
            KvloginLogin_C2S_200_2.Key => new KvloginLogin_C2S_200_2(message),
            KvloginSetAccount_C2S_200_3.Key => new KvloginSetAccount_C2S_200_3(message),
            KvloginChangePassWord_C2S_200_4.Key => new KvloginChangePassWord_C2S_200_4(message),
            KvloginSetPhone_C2S_200_5.Key => new KvloginSetPhone_C2S_200_5(message),
            KvloginSetId_C2S_200_6.Key => new KvloginSetId_C2S_200_6(message),
            KvloginResetPassword_C2S_200_7.Key => new KvloginResetPassword_C2S_200_7(message),
            _ => null,
        };
        // Looks at IsMalformed a second time, because the constructors above read the fields and
        // may run past the end of the message.
        if (request == null || message.IsMalformed)
        {
            _drops.Note(connection.RemoteEndPoint.Address.ToString(),
                $"dropped {(request == null ? $"{module}_{command}, which has no handler" : $"a malformed {module}_{command}")} ({connection})");
            return;
        }
        // Recorded before anything is decided, so refused requests are in it as well.
        _received.Add(AccountServiceDefaults.AppIdentifier, key, request);
        var pending = new Pending(new ConnectionSender(server, connection), connection, request);
        // The service thread's part ends here. Whatever touches the store, the limits or the guest
        // counts happens in the posted step.
        _post(() => Run(pending, () => Answer(pending)));
    }

    /// <summary>"Refused 127.0.0.1:5000: Server full" is told per address; any other notice of the carrier as one source.</summary>
    internal static string NoticeSource(string text)
    {
        if (text.StartsWith("Refused ", StringComparison.Ordinal))
        {
            // The search starts at 8, just behind "Refused ". In "Refused [::1]:5000: Server full"
            // the colons inside the address have no space after them, so the cut falls behind the
            // port. Leaving the port out makes all tries from one address one source.
            int end = text.IndexOf(": ", 8, StringComparison.Ordinal);
            if (end > 8 && IPEndPoint.TryParse(text[8..end], out var endPoint)) return endPoint.Address.ToString();
        }
        return "the network";
    }

    /// <summary>One request on its way: where its answer goes.</summary>
    private sealed record Pending(ConnectionSender Sender, NetConnection Connection, IProtocolMessage Request)
    {
        public string Address => Connection.RemoteEndPoint.Address.ToString();
    }

    /// <summary>Runs one step of a request on the game server's thread; a failed write answers error 1.</summary>
    private void Run(Pending pending, Action step)
    {
        try
        {
            // Only a failed store write is turned into a reply; other exceptions go on to the
            // caller. Handlers write before they send, so the error is the request's only answer.
            step();
        }
        catch (StoreWriteException ex)
        {
            _options.Log($"{Log} {pending.Request.GetType().Name} of {pending.Connection} not stored: {ex.Message}");
            Send(pending, Failed(pending.Request, AccountErrors.Failed));
        }
    }

    private void Send(Pending pending, IProtocolMessage reply)
    {
        int key = reply.getCode();
        // A withheld reply doesn't undo anything: the change is already stored and only the answer
        // stays away.
        if (_switches.IsWithheld(key))
        {
            _options.Log($"{Log} withheld {reply.GetType().Name} for {pending.Connection}");
            return;
        }
        reply.SendTo(pending.Sender);
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a hashing worker, then <paramref name="then"/> with its
    /// result on the game server's thread. A full queue answers error 1 at once.
    /// </summary>
    private void Hash<T>(Pending pending, Func<T> work, Action<T> then, Action? refused = null)
    {
        // The work runs outside the game server's thread, so it may use captured strings but not
        // the store or an account object. The continuation is posted as a step of its own and
        // needs its own Run, because the first one has long returned.
        bool queued = _hashes.TryRun(() =>
        {
            T result = work();
            _post(() => Run(pending, () => then(result)));
        });
        if (!queued)
        {
            // Lets the caller close its open guess. It runs only when nothing was queued, so a
            // request gets either this or its continuation, never both.
            refused?.Invoke();
            _refusals.Note(pending.Address, $"refused {pending.Request.GetType().Name}: {Limits.HashQueue} requests wait for a hashing worker already");
            Send(pending, Failed(pending.Request, AccountErrors.Failed));
        }
    }

    private void Answer(Pending pending)
    {
        // A new request type needs a case here as well as in Read and Failed, and its reply one in
        // Code if it has an error code.
        switch (pending.Request)
        {
            case KvloginRegister_C2S_200_1: Register(pending); break;
            case KvloginLogin_C2S_200_2 r: Login(pending, r); break;
            case KvloginSetAccount_C2S_200_3 r: SetAccount(pending, r); break;
            case KvloginChangePassWord_C2S_200_4 r: ChangePassWord(pending, r); break;
            case KvloginSetPhone_C2S_200_5 r: SetPhone(pending, r); break;
            case KvloginSetId_C2S_200_6 r: SetId(pending, r); break;
            case KvloginResetPassword_C2S_200_7 r: ResetPassword(pending, r); break;
            default: throw new InvalidOperationException("no answer for " + pending.Request.GetType().Name);
        }
    }

    /// <summary>
    /// The prefixes keep accounts and addresses apart among the limiter's keys; an account appears
    /// by its tag, not by its id.
    /// </summary>
    private static string AccountKey(StoredAccount account) => "account " + LogTag.Of(account.Uid);

    private static string AddressKey(Pending pending) => "address " + pending.Address;

    /// <summary>A try the guess limits did not let through: answered as a wrong one, without a check.</summary>
    private void Throttled(Pending pending, string what) =>
        _refusals.Note(pending.Address, $"refused a {what} unchecked: too many wrong ones from this address or for this account");

    // --- requests ---

    private void Register(Pending pending)
    {
        if (!MayRegister(pending))
        {
            Send(pending, new KvloginRegister_S2C_200_1 { user_info = new UserInfo() });
            return;
        }
        // A new account has an id and a token but no name or password yet; SetAccount adds those
        // later.
        var account = new StoredAccount { Uid = NewGuestId(), Created = DateTime.UtcNow.Ticks };
        string token = NewToken(account);
        // Written before it is counted: a failed write throws past the two counters, so it uses up
        // neither limit.
        _store().Write(w => w.SaveAccount(account));
        _guestsByConnection[pending.Connection.Id] = _guestsByConnection.GetValueOrDefault(pending.Connection.Id) + 1;
        // The queue is there because MayRegister creates it for each address it checks.
        _guestsByAddress[pending.Connection.RemoteEndPoint.Address].Enqueue(_now());
        _options.Log($"{Log} {pending.Connection} registered guest {LogTag.Of(account.Uid)}");
        Send(pending, new KvloginRegister_S2C_200_1 { user_info = Info(account, token) });
    }

    /// <summary>Whether this connection and its address may register one more guest now (a refusal answers without an id, as a failed write does).</summary>
    private bool MayRegister(Pending pending)
    {
        var address = pending.Connection.RemoteEndPoint.Address;
        if (!_guestsByAddress.TryGetValue(address, out var times)) _guestsByAddress[address] = times = new Queue<DateTime>();
        // Times older than the window are dropped from the head, so what is left in the queue is
        // the number of guests made within it.
        DateTime now = _now();
        while (times.Count > 0 && now - times.Peek() > Limits.GuestWindow) times.Dequeue();
        int made = _guestsByConnection.GetValueOrDefault(pending.Connection.Id);
        // Both limits must have room. With three guests allowed per connection, the third passes
        // with two made and the fourth is refused.
        if (made < Limits.GuestsPerConnection && times.Count < Limits.GuestsPerAddress) return true;
        _refusals.Note(pending.Address, $"refused a registration: {made} guests over {pending.Connection}, {times.Count} from its address within {Limits.GuestWindow}");
        return false;
    }

    /// <summary>
    /// An empty name means login by id, meant for guests; otherwise name and password count. The id
    /// way answers at once, while the other one continues after a hashing worker has checked the
    /// password.
    /// </summary>
    private void Login(Pending pending, KvloginLogin_C2S_200_2 r)
    {
        var reply = new KvloginLogin_S2C_200_2 { passWord = r.passWord };
        string[] address = [AddressKey(pending)];
        if (r.userName.Length == 0)
        {
            if (r.userID.Length is 0 or > AccountLimits.MaxId) { Send(pending, Code(reply, AccountErrors.UnknownName)); return; }
            // Counted against the address alone, since no account is known yet; an id that isn't
            // found counts as a wrong guess.
            if (!_guesses.TryBegin(address)) { Throttled(pending, "login by id"); Send(pending, Code(reply, AccountErrors.UnknownName)); return; }
            var guest = _store().FindAccount(r.userID);
            _guesses.Done(guest != null, address);
            if (guest == null) { Send(pending, Code(reply, AccountErrors.UnknownName)); return; }
            // A guest's id is its only secret; once named, the account needs its password.
            if (!guest.IsGuest) { Send(pending, Code(reply, AccountErrors.WrongPassword)); return; }
            LoggedIn(pending, guest, reply);
            return;
        }
        // Of the password only the length is checked, which bounds what is hashed. A password with
        // characters that aren't allowed simply fails the comparison.
        if (!AccountLimits.IsName(r.userName) || r.passWord.Length > AccountLimits.MaxPassword) { Send(pending, Code(reply, AccountErrors.NotAllowed)); return; }
        if (!_guesses.TryBegin(address)) { Throttled(pending, "password"); Send(pending, Code(reply, AccountErrors.WrongPassword)); return; }
        var account = _store().FindAccountByName(r.userName);
        if (account == null)
        {
            // An unknown name is a wrong guess of the address, so names can't be tried without
            // limit.
            _guesses.Done(false, address);
            Send(pending, Code(reply, AccountErrors.UnknownName));
            return;
        }
        string[] keys = [AccountKey(account), address[0]];
        // The lookup succeeded, so the first try is closed as right before a second one is opened
        // for both account and address. That one stays open until the hash is checked.
        _guesses.Done(true, address);
        if (!_guesses.TryBegin(keys)) { Throttled(pending, "password"); Send(pending, Code(reply, AccountErrors.WrongPassword)); return; }
        if (!PasswordHash.IsWellFormed(account.PasswordHash))
            _options.Log($"{Log} the stored password of account {LogTag.Of(account.Uid)} cannot be read; its logins are refused until it is reset");
        // Kept as a string of its own, because the account may get another hash while the worker
        // runs.
        string checkedHash = account.PasswordHash;
        // If the queue is full, the guess is closed as right: nothing was checked, so it mustn't
        // count as a wrong password.
        Hash(pending, () => PasswordHash.Verify(r.passWord, checkedHash), right =>
        {
            var current = _store().FindAccount(account.Uid);
            // A match with the old hash isn't enough: if the password was changed meanwhile or the
            // account is gone, the login fails as with a wrong password.
            right = right && current != null && current.PasswordHash == checkedHash;
            _guesses.Done(right, keys, keys[0]);
            if (!right) { Send(pending, Code(reply, AccountErrors.WrongPassword)); return; }
            LoggedIn(pending, current!, reply);
        }, refused: () => _guesses.Done(true, keys));
    }

    /// <summary>
    /// Issues a new token at each login, which ends the previous one, since an account keeps one
    /// token hash. The reply goes out only after the hash is stored, so a client never holds a
    /// token that the store doesn't know.
    /// </summary>
    private void LoggedIn(Pending pending, StoredAccount account, KvloginLogin_S2C_200_2 reply)
    {
        string token = NewToken(account);
        _store().Write(w => w.SaveAccount(account));
        _options.Log($"{Log} account {LogTag.Of(account.Uid)} logged in");
        reply.user_info = Info(account, token);
        Send(pending, reply);
    }

    private void SetAccount(Pending pending, KvloginSetAccount_C2S_200_3 r)
    {
        var reply = new KvloginSetAccount_S2C_200_3 { userName = r.userName, passWord = r.passWord };
        // The first check spares a worker the hash of a request that would be refused anyway; its
        // account is dropped because the continuation looks it up again.
        ushort check = CheckNaming(r, out _);
        if (check != 0) { Send(pending, Code(reply, check)); return; }
        Hash(pending, () => PasswordHash.Make(r.passWord), hash =>
        {
            // Checked again: another request may have named the guest or taken the name meanwhile.
            ushort again = CheckNaming(r, out var account);
            if (again != 0) { Send(pending, Code(reply, again)); return; }
            account!.Name = r.userName;
            account.PasswordHash = hash;
            _store().Write(w => w.SaveAccount(account));
            _options.Log($"{Log} guest {LogTag.Of(account.Uid)} was named");
            Send(pending, reply);
        });
    }

    /// <summary>
    /// Returns 0 or the first error that applies, and the account is never null when it returns 0.
    /// The token is checked before the account's state, so only its holder learns whether it is
    /// already named or the new name is taken.
    /// </summary>
    private ushort CheckNaming(KvloginSetAccount_C2S_200_3 r, out StoredAccount? account)
    {
        account = r.userID.Length is 0 or > AccountLimits.MaxId ? null : _store().FindAccount(r.userID);
        if (account == null) return AccountErrors.UnknownName;
        if (!TokenMatches(account, r.token)) return AccountErrors.ExpiredToken;
        if (!account.IsGuest) return AccountErrors.NotForThisAccount;
        if (!AccountLimits.IsName(r.userName) || !AccountLimits.IsPassword(r.passWord)) return AccountErrors.NotAllowed;
        if (_store().FindAccountByName(r.userName) != null) return AccountErrors.NameTaken;
        return 0;
    }

    private void ChangePassWord(Pending pending, KvloginChangePassWord_C2S_200_4 r)
    {
        var reply = new KvloginChangePassWord_S2C_200_4 { userName = r.userName, newPassWord = r.newPassWord };
        var account = AccountLimits.IsName(r.userName) ? _store().FindAccountByName(r.userName) : null;
        if (account == null) { Send(pending, Code(reply, AccountErrors.UnknownName)); return; }
        // Too long to be a password, so it is refused before it costs a hash, and it isn't counted
        // as a guess.
        if (r.passWord.Length > AccountLimits.MaxPassword) { Send(pending, Code(reply, AccountErrors.WrongPassword)); return; }
        string[] keys = [AccountKey(account), AddressKey(pending)];
        if (!_guesses.TryBegin(keys)) { Throttled(pending, "password"); Send(pending, Code(reply, AccountErrors.WrongPassword)); return; }
        string checkedHash = account.PasswordHash;
        // Worked out now but told only once the old password has proved right.
        bool allowed = AccountLimits.IsPassword(r.newPassWord);
        // One job checks the old password and hashes the new one, so the request waits in the
        // queue once. It yields false and null for a wrong password, true and null when the new
        // one isn't allowed, such as "abc" with fewer than 6 characters, and true with a hash
        // otherwise.
        Hash(pending, () => PasswordHash.Verify(r.passWord, checkedHash) ? (true, allowed ? PasswordHash.Make(r.newPassWord) : null) : (false, (string?)null), result =>
        {
            var current = _store().FindAccount(account.Uid);
            // The change counts only against the hash that was checked; if another request
            // replaced it meanwhile, this one is refused.
            bool right = result.Item1 && current != null && current.PasswordHash == checkedHash;
            _guesses.Done(right, keys, keys[0]);
            if (!right) { Send(pending, Code(reply, AccountErrors.WrongPassword)); return; }
            if (result.Item2 == null) { Send(pending, Code(reply, AccountErrors.NotAllowed)); return; }
            current!.PasswordHash = result.Item2;
            _store().Write(w => w.SaveAccount(current));
            _options.Log($"{Log} account {LogTag.Of(current.Uid)} changed its password");
            Send(pending, reply);
        }, refused: () => _guesses.Done(true, keys));
    }

    /// <summary>
    /// Needs no hash, so it is decided in one step on the game server's thread and nothing has to
    /// be checked twice.
    /// </summary>
    private void SetPhone(Pending pending, KvloginSetPhone_C2S_200_5 r)
    {
        var reply = new KvloginSetPhone_S2C_200_5 { phoneNum = r.phoneNum };
        var account = AccountLimits.IsName(r.userName) ? _store().FindAccountByName(r.userName) : null;
        if (account == null) { Send(pending, Code(reply, AccountErrors.UnknownName)); return; }
        if (!TokenMatches(account, r.token)) { Send(pending, Code(reply, AccountErrors.ExpiredToken)); return; }
        if (!AccountLimits.IsPhone(r.phoneNum)) { Send(pending, Code(reply, AccountErrors.NotAllowed)); return; }
        string[] keys = [AccountKey(account), AddressKey(pending)];
        // Only the code is a guess here. A wrong token or a badly formed number is refused before
        // this and uses up no try.
        if (!_guesses.TryBegin(keys)) { Throttled(pending, "verification code"); Send(pending, Code(reply, AccountErrors.WrongCode)); return; }
        bool right = CodeMatches(r.verif);
        _guesses.Done(right, keys, keys[0]);
        if (!right) { Send(pending, Code(reply, AccountErrors.WrongCode)); return; }
        // Asked after the code, so only someone who has it learns that a number is in use.
        if (_store().PhoneTaken(r.phoneNum, account.Uid)) { Send(pending, Code(reply, AccountErrors.PhoneTaken)); return; }
        account.Phone = r.phoneNum;
        _store().Write(w => w.SaveAccount(account));
        _options.Log($"{Log} account {LogTag.Of(account.Uid)} bound a phone");
        Send(pending, reply);
    }

    /// <summary>
    /// Works like SetAccount: check, hash the card number on a worker, check again, then store. The
    /// card number is kept only as that hash.
    /// </summary>
    private void SetId(Pending pending, KvloginSetId_C2S_200_6 r)
    {
        var reply = new KvloginSetId_S2C_200_6 { identityName = r.identityName, identityCard = r.identityCard };
        ushort check = CheckIdentity(r, out _);
        if (check != 0) { Send(pending, Code(reply, check)); return; }
        Hash(pending, () => PasswordHash.Make(r.identityCard), hash =>
        {
            // The repeated check also settles two requests for one account: the first to finish
            // binds, the other gets IdentityBound.
            ushort again = CheckIdentity(r, out var account);
            if (again != 0) { Send(pending, Code(reply, again)); return; }
            account!.IdentityName = r.identityName;
            account.IdentityCardHash = hash;
            _store().Write(w => w.SaveAccount(account));
            _options.Log($"{Log} account {LogTag.Of(account.Uid)} bound an identity");
            Send(pending, reply);
        });
    }

    private ushort CheckIdentity(KvloginSetId_C2S_200_6 r, out StoredAccount? account)
    {
        account = AccountLimits.IsName(r.userName) ? _store().FindAccountByName(r.userName) : null;
        if (account == null) return AccountErrors.UnknownName;
        if (!TokenMatches(account, r.token)) return AccountErrors.ExpiredToken;
        // A stored card hash means the identity is bound, and a bound identity isn't replaced
        // here.
        if (account.IdentityCardHash.Length > 0) return AccountErrors.IdentityBound;
        if (!AccountLimits.IsIdentity(r.identityName, r.identityCard)) return AccountErrors.IdentityRefused;
        return 0;
    }

    /// <summary>
    /// Asks for no token and no old password: the bound phone number and the verification code take
    /// their place. The name is looked up under a guess for the address, the phone and the code
    /// under a second one for account and address.
    /// </summary>
    private void ResetPassword(Pending pending, KvloginResetPassword_C2S_200_7 r)
    {
        var reply = new KvloginResetPassword_S2C_200_7 { userName = r.userName, passWord = r.passWord };
        string[] address = [AddressKey(pending)];
        if (!_guesses.TryBegin(address)) { Throttled(pending, "reset"); Send(pending, Code(reply, AccountErrors.WrongCode)); return; }
        var account = AccountLimits.IsName(r.userName) ? _store().FindAccountByName(r.userName) : null;
        if (account == null)
        {
            _guesses.Done(false, address);
            Send(pending, Code(reply, AccountErrors.UnknownName));
            return;
        }
        _guesses.Done(true, address);
        string[] keys = [AccountKey(account), address[0]];
        if (!_guesses.TryBegin(keys)) { Throttled(pending, "reset"); Send(pending, Code(reply, AccountErrors.WrongCode)); return; }
        // An account without a bound phone can't be reset, even with a matching empty number. A
        // wrong phone counts as a wrong guess, like a wrong code.
        if (account.Phone.Length == 0 || !string.Equals(account.Phone, r.phone, StringComparison.Ordinal))
        {
            _guesses.Done(false, keys);
            Send(pending, Code(reply, AccountErrors.NotTheAccountsPhone));
            return;
        }
        bool right = CodeMatches(r.code);
        _guesses.Done(right, keys, keys[0]);
        if (!right) { Send(pending, Code(reply, AccountErrors.WrongCode)); return; }
        // Checked after the guess is closed, so a new password that isn't allowed doesn't use up a
        // try.
        if (!AccountLimits.IsPassword(r.passWord)) { Send(pending, Code(reply, AccountErrors.NotAllowed)); return; }
        Hash(pending, () => PasswordHash.Make(r.passWord), hash =>
        {
            var current = _store().FindAccount(account.Uid);
            // The phone may have been bound anew while the hash was made; the reset holds only for
            // the number it was asked with.
            if (current == null || !string.Equals(current.Phone, r.phone, StringComparison.Ordinal)) { Send(pending, Code(reply, AccountErrors.NotTheAccountsPhone)); return; }
            current.PasswordHash = hash;
            _store().Write(w => w.SaveAccount(current));
            _options.Log($"{Log} account {LogTag.Of(current.Uid)} reset its password");
            Send(pending, reply);
        });
    }

    // --- the game server's check ---

    /// <summary>Whether <paramref name="token"/> is the token last issued to <paramref name="uid"/> (game server's thread).</summary>
    public bool IsCurrentToken(string uid, string token)
    {
        // Empty or overlong values are turned away before the store is asked.
        if (uid.Length is 0 or > AccountLimits.MaxId || token.Length is 0 or > AccountLimits.MaxToken) return false;
        var account = _store().FindAccount(uid);
        return account != null && TokenMatches(account, token);
    }

    // --- helpers ---

    private static string NewGuestId() => "g" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));

    /// <summary>Issues a new token to the account (stored as its hash once the account is saved).</summary>
    private static string NewToken(StoredAccount account)
    {
        // 24 random bytes make 48 hex digits, well within MaxToken. The plain token exists only in
        // this return value, which the caller has to put into its reply.
        string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        account.TokenHash = TokenHash(token);
        return token;
    }

    /// <summary>
    /// Equal tokens give equal texts of 64 lower-case hex digits, which is what lets TokenMatches
    /// compare them.
    /// </summary>
    private static string TokenHash(string token) => Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// An account that has no token hash matches nothing. The comparison takes the same time
    /// wherever the two hashes differ.
    /// </summary>
    private static bool TokenMatches(StoredAccount account, string token) =>
        token.Length is > 0 and <= AccountLimits.MaxToken && account.TokenHash.Length > 0
        && CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(TokenHash(token)), System.Text.Encoding.ASCII.GetBytes(account.TokenHash));

    /// <summary>
    /// With no code set in the options, every code is refused, so binding a phone and resetting a
    /// password are then closed. Codes of more than 16 characters never match.
    /// </summary>
    private bool CodeMatches(string code) =>
        _options.VerificationCode.Length > 0 && code.Length <= 16
        && CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(code), System.Text.Encoding.UTF8.GetBytes(_options.VerificationCode));

    /// <summary>
    /// The token is passed separately because the account holds only its hash.
    /// </summary>
    private static UserInfo Info(StoredAccount account, string token) => new()
    {
        uid = account.Uid,
        account = account.Name,
        phone = account.Phone,
        identityName = account.IdentityName,
        token = token,
    };

    /// <summary>
    /// Sets the code by the reply's class, as IProtocolMessage is not used to reach it, and returns
    /// the same object so that calls can be nested in Send. A class without a case comes back
    /// unchanged.
    /// </summary>
    private static T Code<T>(T reply, ushort code) where T : IProtocolMessage
    {
        switch (reply)
        {
            case KvloginLogin_S2C_200_2 r: r.code = code; break;
            case KvloginSetAccount_S2C_200_3 r: r.code = code; break;
            case KvloginChangePassWord_S2C_200_4 r: r.code = code; break;
            case KvloginSetPhone_S2C_200_5 r: r.code = code; break;
            case KvloginSetId_S2C_200_6 r: r.code = code; break;
            case KvloginResetPassword_S2C_200_7 r: r.code = code; break;
        }
        return reply;
    }

    /// <summary>The reply of a request whose change could not be stored; a registration then answers without an id.</summary>
    private static IProtocolMessage Failed(IProtocolMessage request, ushort code) => request switch
    {
        KvloginRegister_C2S_200_1 => new KvloginRegister_S2C_200_1 { user_info = new UserInfo() },
        KvloginLogin_C2S_200_2 r => Code(new KvloginLogin_S2C_200_2 { passWord = r.passWord }, code),
        KvloginSetAccount_C2S_200_3 r => Code(new KvloginSetAccount_S2C_200_3 { userName = r.userName, passWord = r.passWord }, code),
        KvloginChangePassWord_C2S_200_4 r => Code(new KvloginChangePassWord_S2C_200_4 { userName = r.userName, newPassWord = r.newPassWord }, code),
        KvloginSetPhone_C2S_200_5 r => Code(new KvloginSetPhone_S2C_200_5 { phoneNum = r.phoneNum }, code),
        KvloginSetId_C2S_200_6 r => Code(new KvloginSetId_S2C_200_6 { identityName = r.identityName, identityCard = r.identityCard }, code),
        KvloginResetPassword_C2S_200_7 r => Code(new KvloginResetPassword_S2C_200_7 { userName = r.userName, passWord = r.passWord }, code),
        _ => throw new InvalidOperationException(),
    };

    /// <summary>Salted PBKDF2 (SHA-256) as "iterations.salt.hash" in hex.</summary>
    internal static class PasswordHash
    {
        /// <summary>
        /// A fresh salt gives the same secret a different text each time, so hashes must go through
        /// Verify and can't be compared with each other. The text is "100000.", 32 hex digits of
        /// salt, a dot and 64 of hash.
        /// </summary>
        public static string Make(string secret)
        {
            byte[] salt = RandomNumberGenerator.GetBytes(16);
            byte[] hash = Rfc2898DeriveBytes.Pbkdf2(secret, salt, HashIterations, HashAlgorithmName.SHA256, 32);
            return $"{HashIterations}.{Convert.ToHexStringLower(salt)}.{Convert.ToHexStringLower(hash)}";
        }

        /// <summary>
        /// Checks the form only. Login uses it to log a stored password that can't be read; the
        /// refusal itself comes from Verify.
        /// </summary>
        public static bool IsWellFormed(string stored)
        {
            string[] parts = stored.Split('.');
            return parts.Length == 3 && int.TryParse(parts[0], out int iterations) && iterations is >= 1 and <= 10_000_000
                && parts[1].Length > 0 && parts[2].Length > 0 && parts[1].All(char.IsAsciiHexDigit) && parts[2].All(char.IsAsciiHexDigit)
                && parts[1].Length % 2 == 0 && parts[2].Length % 2 == 0;
        }

        public static bool Verify(string secret, string stored)
        {
            string[] parts = stored.Split('.');
            // The count comes from the stored text. PBKDF2 throws when it is below 1, and the
            // upper bound limits how long one check can hold a worker.
            if (parts.Length != 3 || !int.TryParse(parts[0], out int iterations) || iterations is < 1 or > 10_000_000) return false;
            try
            {
                byte[] salt = Convert.FromHexString(parts[1]);
                byte[] expected = Convert.FromHexString(parts[2]);
                // Uses the stored count, salt and length rather than today's constants, so hashes
                // made with other settings still verify.
                byte[] hash = Rfc2898DeriveBytes.Pbkdf2(secret, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
                return CryptographicOperations.FixedTimeEquals(hash, expected);
            }
            catch (FormatException)
            {
                // Salt or hash isn't valid hex, so the stored text counts as a wrong password
                // instead of failing the worker's job.
                return false;
            }
        }
    }
}
