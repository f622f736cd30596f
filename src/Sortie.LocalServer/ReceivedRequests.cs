using System.Collections.Concurrent;
using Sortie.Protocol.Messages;

namespace Sortie.LocalServer;

/// <summary>
/// Every request the game server and the account service received, in arrival order per service,
/// for tests and tools that check what a client sent. Kept in memory only, never logged (the
/// requests hold passwords and tokens; their <c>ToString</c> masks them).
/// </summary>
public sealed class ReceivedRequests
{
    private readonly ConcurrentQueue<ReceivedRequest> _all = new();

    internal void Add(string service, int key, IProtocolMessage? message) => _all.Enqueue(new ReceivedRequest(service, key, message));

    public IReadOnlyList<ReceivedRequest> All => _all.ToArray();

    /// <summary>The received requests of one kind.</summary>
    public IReadOnlyList<T> Of<T>() where T : IProtocolMessage => _all.Select(r => r.Message).OfType<T>().ToArray();

    public void Clear() => _all.Clear();
}
