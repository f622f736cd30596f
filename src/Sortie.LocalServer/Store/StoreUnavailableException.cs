using Sortie.LocalServer.Game;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Store;

/// <summary>The store cannot be opened at all (for example a folder that cannot be written).</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
