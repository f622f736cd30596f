using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace Sortie.LocalServer;

/// <summary>Sums refused connections into one log line a second at most, so a flood cannot flood the log.</summary>
internal sealed class RefusalLog : IDisposable
{
    private readonly int _cap;
    private readonly Action<string> _log;
    private readonly Timer _timer;
    private int _count;
    private int _pending;

    public RefusalLog(int cap, Action<string> log)
    {
        _cap = cap;
        _log = log;
        _timer = new Timer(_ => Flush(), null, Timeout.Infinite, Timeout.Infinite);
    }

    public void Refused()
    {
        Interlocked.Increment(ref _count);
        if (Interlocked.Exchange(ref _pending, 1) == 0)
        {
            try
            {
                _timer.Change(1000, Timeout.Infinite);
            }
            catch (ObjectDisposedException)
            {
                // Stopping: the last count is written by Dispose.
            }
        }
    }

    private void Flush()
    {
        Volatile.Write(ref _pending, 0);
        int count = Interlocked.Exchange(ref _count, 0);
        if (count > 0)
        {
            _log($"[files] {count} connection(s) refused: {_cap} open at once is the cap");
        }
    }

    public void Dispose()
    {
        _timer.Dispose();
        Flush();
    }
}
