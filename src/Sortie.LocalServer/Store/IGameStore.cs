using Sortie.LocalServer.Game;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Store;

/// <summary>
/// Everything the game server keeps: players (with the platform user id they log in with), their
/// rankings and the comment board. Reads answer at once; every change goes through
/// <see cref="Write"/>, which applies all of one request's changes in one transaction and returns
/// only once they are durable. The local server keeps it in one SQLite file
/// (<see cref="SqliteGameStore"/>); a server that outgrows one machine puts the same interface on a
/// networked database. Used from one thread at a time.
/// </summary>
internal interface IGameStore : IDisposable
{
    /// <summary>Files and rows that could not be read and were moved aside (full paths), oldest first.</summary>
    IReadOnlyList<string> DamagedFiles { get; }

    /// <summary>The player id of a platform user id; null when the user has no player yet.</summary>
    uint? FindPlayer(string uid);

    /// <summary>
    /// The stored state of a player; null when there is none. A stored state that cannot be read
    /// is copied aside, reported, and null is returned.
    /// </summary>
    PlayerState? LoadPlayer(uint id);

    bool PlayerExists(uint id);

    /// <summary>Whether a player other than <paramref name="self"/> has this name (ignoring case).</summary>
    bool NameTaken(string name, uint self);

    /// <summary>The best <paramref name="count"/> runs at a difficulty, best first, with their places filled in.</summary>
    List<PRank> Ranking(int diff, int count);

    /// <summary>How many players have a run at a difficulty.</summary>
    int RankedCount(int diff);

    /// <summary>The place (from 1) of a player's stored run at a difficulty; 0 when the player has none.</summary>
    int PlaceOf(uint id, int diff);

    /// <summary>Comments of an area, newest first, from <paramref name="index"/> on.</summary>
    List<PComment> Comments(uint area, int index, int count);

    int CommentCount(uint area);

    int CommentTotal();

    PComment? FindComment(uint area, uint commentId);

    bool HasLiked(uint commentId, uint playerId);

    /// <summary>The account-service account of a user id; null when there is none.</summary>
    StoredAccount? FindAccount(string uid);

    /// <summary>The account with this name (ignoring case); null when there is none.</summary>
    StoredAccount? FindAccountByName(string name);

    /// <summary>Whether an account other than <paramref name="selfUid"/> has this phone bound.</summary>
    bool PhoneTaken(string phone, string selfUid);

    /// <summary>
    /// Runs <paramref name="changes"/> in one transaction and makes it durable; throws
    /// <see cref="StoreWriteException"/> (with nothing of it stored) when that fails.
    /// </summary>
    void Write(Action<IStoreWriter> changes);
}
