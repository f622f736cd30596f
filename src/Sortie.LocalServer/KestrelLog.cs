/*
 * Serves as logger factory and logger in one, so whatever category is asked for, entries of level
 * Error and above reach the delegate given at construction as one "[files]" line.
 */
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace Sortie.LocalServer;

/// <summary>Kestrel's own log: errors reach the server log; its routine lines (one per connection or bad request) do not.</summary>
internal sealed class KestrelLog(Action<string> log) : ILoggerFactory, ILogger
{
    public ILogger CreateLogger(string categoryName) => this;

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>
    /// LogLevel.None has a higher value than Critical, so the first comparison alone would let it
    /// through.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        string text = formatter(state, exception);
        // Only the exception's type and message are written, without its stack trace.
        log(exception is null ? $"[files] {text}" : $"[files] {text}: {exception.GetType().Name}: {exception.Message}");
    }

    public void Dispose()
    {
    }
}
