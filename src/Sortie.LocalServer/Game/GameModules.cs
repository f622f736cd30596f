using Sortie.LocalServer.Store;
using Sortie.Messaging;
using Sortie.Protocol.Messages;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>
/// The game modules 1 to 14 behind the login: binds sessions to players and hands each request to
/// the handler of its module. Runs on the game server's loop thread only. Every answer goes
/// through the server's reply path (test switches included); the changes of one request are stored
/// together before its replies leave (<see cref="GameContext"/>).
/// </summary>
internal sealed class GameModules : IDisposable
{
    private readonly GameContext _context;
    private readonly Dictionary<int, Func<NetIncomingMessage, IProtocolMessage>> _readers = new();
    private readonly Dictionary<int, ModuleHandler> _handlers = new();

    public GameModules(LocalServerOptions options, LocalServerSwitches switches, Action<PlayerSession, IProtocolMessage> send)
    {
        _context = new GameContext(options, switches, send);
        foreach (var info in MessageCatalogue.Requests)
        {
            _readers[info.Key] = info.Read;
        }
        ModuleHandler[] handlers =
        [
            new PlayerModule(_context), new SectorModule(_context), new FighterModule(_context), new RuneModule(_context),
            new TaskModule(_context), new StoreModule(_context), new CommentModule(_context), new MailModule(_context),
            new SupplyModule(_context), new CollectModule(_context), new AffixModule(_context),
        ];
        foreach (var handler in handlers)
        {
            _handlers.Add(handler.Module, handler);
        }
        PlayerSeeds.Apply(_context);
        SampleComments.Apply(_context);
    }

    /// <summary>The clock of daily resets and stored times; tests move it.</summary>
    public Func<DateTime> Now
    {
        get => _context.Now;
        set => _context.Now = value;
    }

    public IGameStore Store => _context.Store;

    /// <summary>Whether a platform user id already has a player.</summary>
    public bool Knows(string uid) => _context.Store.FindPlayer(uid) != null;

    // ---- login integration -------------------------------------------------------------------

    /// <summary>
    /// The account of a platform user, made (with a fresh player state, in one transaction) on the
    /// first login; null when a new account could not be stored.
    /// </summary>
    public PlayerAccount? LoginAccount(string uid)
    {
        uint? found = _context.Store.FindPlayer(uid);
        PlayerState state;
        if (found is uint known)
        {
            state = _context.StateOf(known);
        }
        else
        {
            PlayerState? made = null;
            try
            {
                _context.Store.Write(writer =>
                {
                    made = _context.Players.NewPlayer(writer.NewPlayerId());
                    if (_context.Rules.NewPlayerSeed is { } seed) PlayerSeeds.Fill(_context, made, seed);
                    writer.SavePlayer(made, uid);
                });
            }
            catch (StoreWriteException ex)
            {
                _context.Log($"[store] a new player could not be stored: {ex.Message}");
                return null;
            }
            state = made!;
            _context.Adopt(state);
        }
        uint id = state.Id;
        bool isNew = !state.HasLoggedIn;
        if (!_context.Accounts.TryGetValue(id, out var account))
        {
            account = new PlayerAccount(id, uid, state.Name) { RegistTime = state.RegistTime };
            _context.Accounts[id] = account;
        }
        account.Name = state.Name;
        account.IsNew = isNew;
        return account;
    }

    /// <summary>Binds the session to its player and pushes the player's records, the sector list first.</summary>
    public void AfterLogin(PlayerSession session, string deviceId)
    {
        var account = session.Player!;
        var state = _context.StateOf(account.Id);
        var game = new GameSession(state, account, deviceId);
        _context.Games[session.Connection.Id] = game;
        _context.Tickets.Remove(account.Id);
        RollDay(game, session, push: false);
        RuneModule.ListEveryKind(state, _context.Content);
        state.HasLoggedIn = true;
        _context.Save(state);
        _context.Pushes.All(session, game);
    }

    /// <summary>
    /// The token-less re-login: accepted only for a player whose session dropped a short while ago,
    /// from the same device id as that session's login, and only once.
    /// </summary>
    public ushort Relogin(PlayerSession session, string deviceId, string accname)
    {
        uint? id = PlayerOf(accname);
        if (id == null || !_context.Tickets.TryGetValue(id.Value, out var ticket))
        {
            return ResultCodes.NoPlayer;
        }
        if (!string.Equals(ticket.DeviceId, deviceId, StringComparison.Ordinal) || _context.Now() - ticket.DroppedAt > _context.Rules.ReloginWindow)
        {
            _context.Log($"[game] re-login for player {id} refused: {(_context.Now() - ticket.DroppedAt > _context.Rules.ReloginWindow ? "too late" : "another device")}");
            return ResultCodes.NoPlayer;
        }
        _context.Tickets.Remove(id.Value);
        var account = _context.Accounts[id.Value];
        session.Player = account;
        var game = new GameSession(_context.StateOf(id.Value), account, ticket.DeviceId) { Battle = ticket.Battle };
        _context.Games[session.Connection.Id] = game;
        return ResultCodes.Success;
    }

    /// <summary>The player of a platform user id; null for an empty or unknown one.</summary>
    public uint? PlayerOf(string uid) => uid.Length == 0 || uid.Length > 256 ? null : _context.Store.FindPlayer(uid);

    /// <summary>The device id of the login of a logged-in connection; null when it has no player.</summary>
    public string? DeviceOf(PlayerSession session) => _context.Games.TryGetValue(session.Connection.Id, out var game) ? game.DeviceId : null;

    public void Disconnected(PlayerSession session)
    {
        if (_context.Games.Remove(session.Connection.Id, out var game))
        {
            _context.Tickets[game.Account.Id] = new ReloginTicket(game.Account.Id, game.DeviceId, _context.Now(), game.Battle);
            _context.Save(game.State);
        }
    }

    public void LoggedOut(PlayerSession session)
    {
        if (_context.Games.Remove(session.Connection.Id, out var game))
        {
            // A logged-out player must log in again with a token; no re-login ticket.
            _context.Tickets.Remove(game.Account.Id);
            _context.Save(game.State);
        }
    }

    /// <summary>Handles a request of modules 1 to 14 other than the login itself; false when the key is unknown.</summary>
    public bool Handle(PlayerSession session, int key, NetIncomingMessage message, out string? dropped)
    {
        dropped = null;
        if (!_readers.TryGetValue(key, out var read) || key >> 8 == 200)
        {
            return false;
        }
        var request = read(message);
        if (message.IsMalformed)
        {
            dropped = $"a malformed {key >> 8}_{key & 0xFF}";
            return true;
        }
        if (!_context.Games.TryGetValue(session.Connection.Id, out var game))
        {
            dropped = $"{key >> 8}_{key & 0xFF} before logging in";
            return true;
        }
        _context.BeginRequest(key);
        bool completed = false;
        try
        {
            RollDay(game, session, push: true);
            if (!_handlers.TryGetValue(key >> 8, out var handler) || !handler.Handle(session, game, request))
            {
                // 1_20, 2_10, 2_19, modules 5 and 8: the client neither needs nor reads an answer.
                _context.Log($"[game] {request.GetType().Name} from player {game.State.Id} has no server action; ignored");
            }
            completed = true;
        }
        finally
        {
            _context.EndRequest(completed);
        }
        return true;
    }

    /// <summary>Daily counters start over on a new day; a logged-in client hears of it by 1_40.</summary>
    private void RollDay(GameSession game, PlayerSession session, bool push)
    {
        var state = game.State;
        long today = DayOf(_context.Now());
        if (state.Day == today)
        {
            return;
        }
        state.Day = today;
        if (state.SignedToday)
        {
            // A signed day counts once the day is over; after the table's last day the calendar starts again.
            state.SignDate = _context.Content.Signin.ContainsKey(state.SignDate + 1001) ? state.SignDate + 1 : 0;
        }
        state.SignedToday = false;
        state.TodayGold = 0;
        state.TodayRewards = 0;
        state.ExploreNum = _context.Rules.DailyExplores;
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
        _context.Save(state);
        if (push)
        {
            _context.Reply(session, new LoginNextDay_S2C_1_40());
            _context.Reply(session, new CollectExploreNum_S2C_13_3 { exnum = state.ExploreNum });
            _context.Pushes.Tasks(session, state);
        }
    }

    public void Dispose() => _context.Store.Dispose();
}
