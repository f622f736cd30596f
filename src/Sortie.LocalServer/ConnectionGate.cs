using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace Sortie.LocalServer;

/// <summary>Counts the file host's open connections over all its listeners and closes those over the cap at once.</summary>
internal sealed class ConnectionGate(int max)
{
    private int _open;

    public int Open => Volatile.Read(ref _open);

    public ConnectionDelegate Wrap(ConnectionDelegate next, Action refused) => async connection =>
    {
        if (Interlocked.Increment(ref _open) > max)
        {
            Interlocked.Decrement(ref _open);
            refused();
            await connection.Transport.Input.CompleteAsync().ConfigureAwait(false);
            await connection.Transport.Output.CompleteAsync().ConfigureAwait(false);
            return;
        }
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _open);
        }
    };
}
