using Sortie.Protocol.Messages;

namespace Sortie.LocalServer.Game;

/// <summary>
/// The handler of one game module. It keeps no state of its own: players, sessions, rules and
/// content come from the shared <see cref="GameContext"/>.
/// </summary>
internal abstract class ModuleHandler(GameContext context)
{
    protected GameContext Context { get; } = context;

    /// <summary>The module number of the requests this handler answers.</summary>
    public abstract int Module { get; }

    /// <summary>Answers one request of a logged-in player; false when the request has no server action.</summary>
    public abstract bool Handle(PlayerSession session, GameSession game, IProtocolMessage request);

    protected ServerContent Content => Context.Content;
    protected GameRules Rules => Context.Rules;
    protected Store.IGameStore Store => Context.Store;
    protected Random Random => Context.Random;
    protected Pushes Pushes => Context.Pushes;
    protected Rewards Rewards => Context.Rewards;
    protected Standings Standings => Context.Standings;

    protected DateTime Now() => Context.Now();

    protected void Log(string line) => Context.Log(line);

    protected void Reply(PlayerSession session, IProtocolMessage message) => Context.Reply(session, message);

    protected ushort Code(int key, ushort computed) => Context.Code(key, computed);

    protected bool DigestMatches(GameSession game, uint value, string digest) => Context.DigestMatches(game, value, digest);

    protected void Save(PlayerState state) => Context.Save(state);
}
