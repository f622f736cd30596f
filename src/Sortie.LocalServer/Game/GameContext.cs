using System.Reflection;
using Sortie.LocalServer.Store;
using Sortie.Protocol;
using Sortie.Protocol.Messages;

namespace Sortie.LocalServer.Game;

/// <summary>
/// What every game module works over: the player store and the cached states, the live sessions,
/// the rules and the content, the clock, the random draws and the reply path. Runs on the game
/// server's loop thread only.
/// </summary>
/// <remarks>
/// A request runs as one unit: the states it saves and the changes it stages are written in one
/// transaction when its handler is done, and its replies are held until then. When the write
/// fails, the states go back to what is stored, and only the request's own reply goes out, with
/// <see cref="ResultCodes.StoreFailed"/>.
/// </remarks>
internal sealed class GameContext
{
    private readonly Action<PlayerSession, IProtocolMessage> _send;
    private readonly Dictionary<uint, PlayerState> _states = new();
    private readonly HashSet<PlayerState> _dirty = new(ReferenceEqualityComparer.Instance);
    private readonly List<Action<IStoreWriter>> _staged = new();
    private List<(PlayerSession Session, IProtocolMessage Message)>? _held;
    private int _requestKey;

    public GameContext(LocalServerOptions options, LocalServerSwitches switches, Action<PlayerSession, IProtocolMessage> send)
    {
        Options = options;
        Switches = switches;
        _send = send;
        Content = ServerContent.Load(options.Game.ContentFolder, options.Log);
        Store = options.Game.StoreFactory?.Invoke(options.Game.DataFolder, options.Log) ?? new SqliteGameStore(options.Game.DataFolder, options.Log);
        Random = options.Game.RandomSeed is int seed ? new Random(seed) : new Random();
        Pushes = new Pushes(this);
        Rewards = new Rewards(this);
        Standings = new Standings(this);
        Players = new PlayerFactory(this);
    }

    public LocalServerOptions Options { get; }
    public LocalServerSwitches Switches { get; }
    public GameRules Rules => Options.Game;
    public ServerContent Content { get; }
    public IGameStore Store { get; }
    public Random Random { get; }
    public Pushes Pushes { get; }
    public Rewards Rewards { get; }
    public Standings Standings { get; }
    public PlayerFactory Players { get; }

    /// <summary>Logged-in connections by connection id.</summary>
    public Dictionary<int, GameSession> Games { get; } = new();

    public Dictionary<uint, PlayerAccount> Accounts { get; } = new();

    /// <summary>What dropped sessions leave for the token-less re-login, by player id.</summary>
    public Dictionary<uint, ReloginTicket> Tickets { get; } = new();

    /// <summary>The clock of daily resets and stored times; tests move it.</summary>
    public Func<DateTime> Now { get; set; } = static () => DateTime.UtcNow;

    public void Log(string line) => Options.Log(line);

    public void Reply(PlayerSession session, IProtocolMessage message)
    {
        if (_held != null)
        {
            _held.Add((session, message));
        }
        else
        {
            _send(session, message);
        }
    }

    /// <summary>The result code to send: the test switch for the key when set, else the computed one.</summary>
    public ushort Code(int key, ushort computed) => Switches.CodeFor(key, computed);

    public bool DigestMatches(GameSession game, uint value, string digest) =>
        string.Equals(RequestDigest.Compute(value, Options.Protocol.ProductConstant, game.Account.LoginKey), digest, StringComparison.Ordinal);

    /// <summary>The state of a player, loaded once and then kept; a new state when none is stored.</summary>
    public PlayerState StateOf(uint id)
    {
        if (_states.TryGetValue(id, out var state))
        {
            return state;
        }
        state = Store.LoadPlayer(id) ?? Players.NewPlayer(id);
        PlayerFactory.Complete(state);
        Players.CompleteRoster(state);
        _states[id] = state;
        return state;
    }

    /// <summary>Another player's state for ranks, names and cards: cached, or read from the store; null when there is none.</summary>
    public PlayerState? Known(uint id)
    {
        if (_states.TryGetValue(id, out var cached))
        {
            return cached;
        }
        var state = Store.LoadPlayer(id);
        if (state != null)
        {
            PlayerFactory.Complete(state);
            Players.CompleteRoster(state);
            _states[id] = state;
        }
        return state;
    }

    /// <summary>Marks a state as changed: stored with the request in progress, or at once outside one.</summary>
    public void Save(PlayerState state)
    {
        _dirty.Add(state);
        if (_held == null)
        {
            Commit();
        }
    }

    /// <summary>A change of shared data (comments, likes), stored like <see cref="Save"/>.</summary>
    public void Stage(Action<IStoreWriter> change)
    {
        _staged.Add(change);
        if (_held == null)
        {
            Commit();
        }
    }

    /// <summary>Starts a request: its replies are held until its changes are stored.</summary>
    public void BeginRequest(int key)
    {
        _held = new();
        _requestKey = key;
    }

    /// <summary>
    /// Ends the request: stores its changes in one transaction and sends its replies; when that
    /// fails (or the handler failed), sends only the request's reply with the failure code.
    /// </summary>
    public void EndRequest(bool completed)
    {
        var held = _held ?? new();
        _held = null;
        if (completed && Commit())
        {
            foreach (var (session, message) in held)
            {
                _send(session, message);
            }
            return;
        }
        if (!completed)
        {
            Discard();
        }
        foreach (var (session, message) in held)
        {
            if (message.getCode() == _requestKey && CodeField(message.GetType()) is { } field)
            {
                field.SetValue(message, ResultCodes.StoreFailed);
                _send(session, message);
                return;
            }
        }
    }

    /// <summary>Writes what is marked; false (with every changed state back as stored) when the write fails.</summary>
    private bool Commit()
    {
        if (_dirty.Count == 0 && _staged.Count == 0)
        {
            return true;
        }
        var states = _dirty.ToList();
        var staged = _staged.ToList();
        _dirty.Clear();
        _staged.Clear();
        try
        {
            Store.Write(writer =>
            {
                foreach (var state in states)
                {
                    writer.SavePlayer(state);
                }
                foreach (var change in staged)
                {
                    change(writer);
                }
            });
            return true;
        }
        catch (StoreWriteException ex)
        {
            Log($"[store] {(_requestKey != 0 ? $"{_requestKey >> 8}_{_requestKey & 0xFF}" : "a change")} of {string.Join(", ", states.Select(s => $"player {s.Id}"))} was not stored: {ex.Message}");
            foreach (var state in states)
            {
                Revert(state);
            }
            return false;
        }
    }

    private void Discard()
    {
        foreach (var state in _dirty.ToList())
        {
            Revert(state);
        }
        _dirty.Clear();
        _staged.Clear();
    }

    /// <summary>Puts the stored state back in place of a changed one that could not be stored.</summary>
    private void Revert(PlayerState state)
    {
        var stored = Store.LoadPlayer(state.Id);
        if (stored == null)
        {
            _states.Remove(state.Id);
            return;
        }
        PlayerFactory.Complete(stored);
        _states[state.Id] = stored;
        foreach (var game in Games.Values)
        {
            if (ReferenceEquals(game.State, state))
            {
                game.State = stored;
            }
        }
        if (Accounts.TryGetValue(state.Id, out var account))
        {
            account.Name = stored.Name;
        }
    }

    /// <summary>Keeps a state just written in its own transaction (a new player).</summary>
    public void Adopt(PlayerState state) => _states[state.Id] = state;

    /// <summary>Shared by every server in the process, each on its own thread.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo?> CodeFields = new();

    private static FieldInfo? CodeField(Type type) => CodeFields.GetOrAdd(type, static t =>
        t.GetField("code", BindingFlags.Public | BindingFlags.Instance) is { } field && field.FieldType == typeof(ushort) ? field : null);
}
