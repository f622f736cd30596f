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

/// <summary>Kestrel's own log: errors reach the server log; its routine lines (one per connection or bad request) do not.</summary>
internal sealed class KestrelLog(Action<string> log) : ILoggerFactory, ILogger
{
    public ILogger CreateLogger(string categoryName) => this;

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        string text = formatter(state, exception);
        log(exception is null ? $"[files] {text}" : $"[files] {text}: {exception.GetType().Name}: {exception.Message}");
    }

    public void Dispose()
    {
    }
}
