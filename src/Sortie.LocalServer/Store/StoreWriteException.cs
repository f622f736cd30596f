using Sortie.LocalServer.Game;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Store;

/// <summary>A change could not be made durable; none of its transaction is stored.</summary>
internal sealed class StoreWriteException(string message, Exception? inner = null) : Exception(message, inner);
