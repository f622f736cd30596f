using Sortie.LocalServer.Game;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Store;

/// <summary>The changes one transaction may make.</summary>
internal interface IStoreWriter
{
    /// <summary>Gives a platform user a new player id (stored once the state is saved in the same transaction).</summary>
    uint NewPlayerId();

    /// <summary>Stores a player's state, with its rankings; <paramref name="uid"/> binds a new player to its platform user id.</summary>
    void SavePlayer(PlayerState state, string? uid = null);

    /// <summary>Adds a comment and returns its id.</summary>
    uint AddComment(uint area, PComment comment);

    /// <summary>Records one like of a comment and counts it.</summary>
    void AddLike(uint commentId, uint playerId);

    /// <summary>Stores an account of the account service, new or changed.</summary>
    void SaveAccount(StoredAccount account);

    /// <summary>Notes a fact about the store itself (such as a finished import).</summary>
    void SetMeta(string key, string value);
}
