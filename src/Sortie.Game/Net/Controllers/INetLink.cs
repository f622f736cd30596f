using Sortie.Messaging;
using Sortie.Protocol;

namespace Sortie.Game.Net.Controllers;

/// <summary>
/// What the module controllers need of the game connection: handler registration by message key,
/// the connection state, the request digest and the login key. The client's network manager
/// provides it; tests provide their own.
/// </summary>
public interface INetLink : IMessageSender
{
    bool isConnect { get; }

    /// <summary>Adds a handler for key = module × 256 + command; a key may hold several, called in order.</summary>
    void RegisterCallback(uint code, Action<NetIncomingMessage> callback);

    /// <summary>The request digest of a value (decimal text, product constant, login key).</summary>
    string GetMD5Value(uint value);

    void InitDesEncryption(string key);

    /// <summary>Asks the player whether to reconnect (the network dialog); the player decides.</summary>
    void ShowNetworkDialog();
}
