using Sortie.Protocol;
using Sortie.Protocol.Messages;

namespace Sortie.LocalServer.Game;

/// <summary>
/// What every game module works over: the player store and the cached states, the live sessions,
/// the rules and the content, the clock, the random draws and the reply path. Runs on the game
/// server's loop thread only.
/// </summary>
internal sealed class GameContext
{
    public const string CommentsFile = "comments.json";

    private readonly Action<PlayerSession, IProtocolMessage> _send;
    private readonly Dictionary<uint, PlayerState> _states = new();

    public GameContext(LocalServerOptions options, LocalServerSwitches switches, Action<PlayerSession, IProtocolMessage> send)
    {
        Options = options;
        Switches = switches;
        _send = send;
        Content = ServerContent.Load(options.Game.ContentFolder, options.Log);
        Store = new PlayerStore(options.Game.DataFolder, options.Log);
        Comments = Store.LoadShared<CommentBoard>(CommentsFile) ?? new CommentBoard();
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
    public PlayerStore Store { get; }
    public Random Random { get; }
    public CommentBoard Comments { get; }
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

    public void Reply(PlayerSession session, IProtocolMessage message) => _send(session, message);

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
        state = Store.Load(id) ?? Players.NewPlayer(id);
        PlayerFactory.Complete(state);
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
        var state = Store.Load(id);
        if (state != null)
        {
            PlayerFactory.Complete(state);
            _states[id] = state;
        }
        return state;
    }

    public void Save(PlayerState state)
    {
        try
        {
            Store.Save(state);
        }
        catch (IOException ex)
        {
            Log($"[store] player {state.Id} could not be saved: {ex.Message}");
        }
    }
}
