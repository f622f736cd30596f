using Sortie.Messaging;
using Sortie.Protocol;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Game;

/// <summary>
/// The game modules 1 to 14 behind the login: player records, battles, mechas, inventory and the
/// social screens. Runs on the game server's loop thread only. Every answer goes through the
/// server's reply path (test switches included); every change of a player is saved at once.
/// </summary>
internal sealed partial class GameModules
{
    private const string CommentsFile = "comments.json";

    private readonly LocalServerOptions _options;
    private readonly LocalServerSwitches _switches;
    private readonly ServerContent _content;
    private readonly PlayerStore _store;
    private readonly Action<PlayerSession, IProtocolMessage> _send;
    private readonly Dictionary<int, GameSession> _games = new();
    private readonly Dictionary<uint, PlayerState> _states = new();
    private readonly Dictionary<uint, PlayerAccount> _accounts = new();
    private readonly Dictionary<uint, ReloginTicket> _tickets = new();
    private readonly Dictionary<int, Func<NetIncomingMessage, IProtocolMessage>> _readers = new();
    private readonly CommentBoard _comments;
    private readonly Random _random;

    public GameModules(LocalServerOptions options, LocalServerSwitches switches, Action<PlayerSession, IProtocolMessage> send)
    {
        _options = options;
        _switches = switches;
        _send = send;
        _content = ServerContent.Load(options.Game.ContentFolder, options.Log);
        _store = new PlayerStore(options.Game.DataFolder, options.Log);
        _comments = _store.LoadShared<CommentBoard>(CommentsFile) ?? new CommentBoard();
        _random = options.Game.RandomSeed is int seed ? new Random(seed) : new Random();
        foreach (var info in MessageCatalogue.Requests)
        {
            _readers[info.Key] = info.Read;
        }
    }

    /// <summary>The clock of daily resets and stored times; tests move it.</summary>
    public Func<DateTime> Now { get; set; } = static () => DateTime.UtcNow;

    public PlayerStore Store => _store;

    // ---- login integration -------------------------------------------------------------------

    /// <summary>The account of a platform user, made (with a fresh player state) on the first login.</summary>
    public PlayerAccount LoginAccount(string uid)
    {
        uint? found = _store.FindPlayer(uid);
        uint id = found ?? _store.AddPlayer(uid);
        var state = StateOf(id);
        bool isNew = !state.HasLoggedIn;
        if (!_accounts.TryGetValue(id, out var account))
        {
            account = new PlayerAccount(id, uid, state.Name) { RegistTime = state.RegistTime };
            _accounts[id] = account;
        }
        account.Name = state.Name;
        account.IsNew = isNew;
        return account;
    }

    /// <summary>Binds the session to its player and pushes the player's records, the sector list first.</summary>
    public void AfterLogin(PlayerSession session, string deviceId)
    {
        var account = session.Player!;
        var state = StateOf(account.Id);
        DropOtherSessions(account.Id, session);
        var game = new GameSession(state, account, deviceId);
        _games[session.Connection.Id] = game;
        _tickets.Remove(account.Id);
        RollDay(game, session, push: false);
        state.HasLoggedIn = true;
        Save(state);
        PushAll(session, game);
    }

    /// <summary>
    /// The token-less re-login: accepted only for a player whose session dropped a short while ago,
    /// from the same device id as that session's login, and only once.
    /// </summary>
    public ushort Relogin(PlayerSession session, string deviceId, string accname)
    {
        uint? id = accname.Length == 0 ? null : _store.FindPlayer(accname);
        if (id != null && !_tickets.ContainsKey(id.Value))
        {
            // The old connection may not have timed out here yet: a live session of the same
            // player and device counts as dropped now.
            foreach (var (connectionId, live) in _games.ToList())
            {
                if (live.Account.Id == id.Value && string.Equals(live.DeviceId, deviceId, StringComparison.Ordinal) && connectionId != session.Connection.Id)
                {
                    _games.Remove(connectionId);
                    _tickets[id.Value] = new ReloginTicket(id.Value, live.DeviceId, Now(), live.Battle);
                }
            }
        }
        if (id == null || !_tickets.TryGetValue(id.Value, out var ticket))
        {
            return ResultCodes.NoPlayer;
        }
        if (!string.Equals(ticket.DeviceId, deviceId, StringComparison.Ordinal) || Now() - ticket.DroppedAt > _options.Game.ReloginWindow)
        {
            _options.Log($"[game] re-login for player {id} refused: {(Now() - ticket.DroppedAt > _options.Game.ReloginWindow ? "too late" : "another device")}");
            return ResultCodes.NoPlayer;
        }
        _tickets.Remove(id.Value);
        var account = _accounts[id.Value];
        session.Player = account;
        var game = new GameSession(StateOf(id.Value), account, ticket.DeviceId) { Battle = ticket.Battle };
        _games[session.Connection.Id] = game;
        return ResultCodes.Success;
    }

    public void Disconnected(PlayerSession session)
    {
        if (_games.Remove(session.Connection.Id, out var game))
        {
            _tickets[game.Account.Id] = new ReloginTicket(game.Account.Id, game.DeviceId, Now(), game.Battle);
            Save(game.State);
        }
    }

    public void LoggedOut(PlayerSession session)
    {
        if (_games.Remove(session.Connection.Id, out var game))
        {
            // A logged-out player must log in again with a token; no re-login ticket.
            _tickets.Remove(game.Account.Id);
            Save(game.State);
        }
    }

    /// <summary>Handles a request of modules 1 to 14 other than the login itself; false when the key is unknown.</summary>
    public bool Handle(PlayerSession session, int key, NetIncomingMessage message)
    {
        if (!_readers.TryGetValue(key, out var read) || key >> 8 == 200)
        {
            return false;
        }
        var request = read(message);
        if (message.IsMalformed)
        {
            _options.Log($"[game] dropped a malformed {key >> 8}_{key & 0xFF} from {session.Connection}");
            return true;
        }
        if (!_games.TryGetValue(session.Connection.Id, out var game))
        {
            _options.Log($"[game] {session.Connection} sent {key >> 8}_{key & 0xFF} before logging in; ignored");
            return true;
        }
        RollDay(game, session, push: true);
        Dispatch(session, game, request);
        return true;
    }

    // ---- helpers ---------------------------------------------------------------------------

    private PlayerState StateOf(uint id)
    {
        if (_states.TryGetValue(id, out var state))
        {
            return state;
        }
        state = _store.Load(id) ?? NewPlayer(id);
        Complete(state);
        _states[id] = state;
        return state;
    }

    /// <summary>Another player's state for ranks, names and cards: cached, or read from the store; null when there is none.</summary>
    private PlayerState? Known(uint id)
    {
        if (_states.TryGetValue(id, out var cached))
        {
            return cached;
        }
        var state = _store.Load(id);
        if (state != null)
        {
            Complete(state);
            _states[id] = state;
        }
        return state;
    }

    /// <summary>Counters and per-difficulty lists of a file written by an older server get their full length.</summary>
    private static void Complete(PlayerState state)
    {
        while (state.Career.Count < Career.Count)
        {
            state.Career.Add(0);
        }
        while (state.Progress.Count < Difficulties)
        {
            state.Progress.Add(new PDiffProgress());
        }
        while (state.PassFighters.Count < Difficulties)
        {
            state.PassFighters.Add(new PPassFighter { diff = state.PassFighters.Count });
        }
    }

    private void Save(PlayerState state)
    {
        try
        {
            _store.Save(state);
        }
        catch (IOException ex)
        {
            _options.Log($"[store] player {state.Id} could not be saved: {ex.Message}");
        }
    }

    private void Reply(PlayerSession session, IProtocolMessage message) => _send(session, message);

    /// <summary>The result code to send: the test switch for the key when set, else the computed one.</summary>
    private ushort Code(int key, ushort computed) => _switches.CodeFor(key, computed);

    private bool DigestMatches(GameSession game, uint value, string digest) =>
        string.Equals(RequestDigest.Compute(value, _options.Protocol.ProductConstant, game.Account.LoginKey), digest, StringComparison.Ordinal);

    private void DropOtherSessions(uint playerId, PlayerSession keep)
    {
        foreach (var (connectionId, other) in _games.ToList())
        {
            if (other.Account.Id == playerId && connectionId != keep.Connection.Id)
            {
                _games.Remove(connectionId);
            }
        }
    }

    private static long DayOf(DateTime time) => time.Ticks / TimeSpan.TicksPerDay;

    /// <summary>Daily counters start over on a new day; a logged-in client hears of it by 1_40.</summary>
    private void RollDay(GameSession game, PlayerSession session, bool push)
    {
        var state = game.State;
        long today = DayOf(Now());
        if (state.Day == today)
        {
            return;
        }
        state.Day = today;
        state.SignedToday = false;
        state.TodayGold = 0;
        state.TodayRewards = 0;
        state.ExploreNum = _options.Game.DailyExplores;
        state.AffixCreateNum = 1;
        state.AffixRefreshNum = 3;
        foreach (var fighter in state.Fighters)
        {
            foreach (var skin in fighter.skinList)
            {
                skin.isCollect = false;
            }
        }
        foreach (var task in state.Tasks)
        {
            task.status = TaskRunning;
            task.value = 0;
        }
        Save(state);
        if (push)
        {
            Reply(session, new LoginNextDay_S2C_1_40());
            Reply(session, new CollectExploreNum_S2C_13_3 { exnum = state.ExploreNum });
            PushTasks(session, state);
        }
    }

    private static string CheckText(string text, int maxLength)
    {
        string trimmed = text.Trim();
        if (trimmed.Length == 0 || trimmed.Length > maxLength)
        {
            return string.Empty;
        }
        foreach (char c in trimmed)
        {
            if (char.IsControl(c))
            {
                return string.Empty;
            }
        }
        return trimmed;
    }
}
