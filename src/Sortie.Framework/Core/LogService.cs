namespace Sortie.Framework;

/// <summary>The run's log: lines kept for inspection (tests read them) and passed to sinks.</summary>
public sealed class LogService
{
    private const int MaxKept = 20000;
    private readonly List<LogEntry> _entries = new();
    private readonly List<Action<LogEntry>> _sinks = new();
    private readonly object _gate = new();

    internal LogService(bool echoToConsole)
    {
        if (echoToConsole) _sinks.Add(e => Console.Error.WriteLine($"[{e.Level}] {e.Message}"));
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public void AddSink(Action<LogEntry> sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(Action<LogEntry> sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its type, message and stack trace.</summary>
    public void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : context + ": " + e);

    /// <summary>True when a kept line of at least <paramref name="level"/> contains the text.</summary>
    public bool Contains(string text, LogLevel level = LogLevel.Info)
    {
        lock (_gate)
        {
            foreach (var e in _entries)
                if (e.Level >= level && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        Action<LogEntry>[] sinks;
        lock (_gate)
        {
            if (_entries.Count >= MaxKept) _entries.RemoveRange(0, MaxKept / 4);
            _entries.Add(entry);
            if (_sinks.Count == 0) return;
            sinks = _sinks.ToArray();
        }
        foreach (var sink in sinks)
        {
            try { sink(entry); }
            catch { /* a broken sink must not break the caller */ }
        }
    }
}
