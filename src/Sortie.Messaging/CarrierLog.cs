using LiteNetLib;

namespace Sortie.Messaging;

/// <summary>
/// The reliable-UDP carrier's own log lines (bad datagrams, socket errors), which it would
/// otherwise print to standard output one by one: installed as the carrier's logger, it keeps
/// each line to its first line (no exception stacks), lets the first line of a kind through each
/// second and counts the rest into one "N more" line, and hands them to every subscriber (the
/// servers' logs; the carrier does not say which socket a line is about) or, with none, to
/// standard error.
/// </summary>
public static class CarrierLog
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);
    private static readonly object Gate = new();
    private static readonly List<Action<string>> Sinks = new();
    private static readonly Dictionary<string, (DateTime Since, int More)> Kinds = new();
    private static readonly Logger Instance = new();
    private static Timer? _flush;

    /// <summary>Makes the carrier log through here (idempotent; done by every carrier the peers start).</summary>
    internal static void Install() => NetDebug.Logger = Instance;

    /// <summary>Sends the carrier's lines to <paramref name="sink"/> until the result is disposed.</summary>
    public static IDisposable Subscribe(Action<string> sink)
    {
        Install();
        lock (Gate) Sinks.Add(sink);
        return new Subscription(sink);
    }

    /// <summary>Notes one line of the carrier; public for the tests of the summary.</summary>
    public static void Write(string level, string text)
    {
        int newline = text.IndexOfAny(['\r', '\n']);
        string line = newline >= 0 ? text[..newline] : text;
        string kind = level + " " + line;
        DateTime now = DateTime.UtcNow;
        var lines = new List<string>();
        lock (Gate)
        {
            FlushLocked(now, lines);
            if (Kinds.TryGetValue(kind, out var entry))
            {
                Kinds[kind] = (entry.Since, entry.More + 1);
            }
            else
            {
                Kinds[kind] = (now, 0);
                lines.Add($"[carrier] {level}: {line}");
            }
            _flush ??= new Timer(_ => Flush(), null, Interval, Interval);
        }
        Emit(lines);
    }

    private static void Flush()
    {
        var lines = new List<string>();
        lock (Gate)
        {
            FlushLocked(DateTime.UtcNow, lines);
            if (Kinds.Count == 0)
            {
                _flush?.Dispose();
                _flush = null;
            }
        }
        Emit(lines);
    }

    private static void FlushLocked(DateTime now, List<string> lines)
    {
        foreach (var (kind, entry) in Kinds.ToList())
        {
            if (now - entry.Since < Interval) continue;
            if (entry.More > 0) lines.Add($"[carrier] {entry.More} more like \"{kind}\" in the last {(now - entry.Since).TotalSeconds:0} s");
            Kinds.Remove(kind);
        }
    }

    private static void Emit(List<string> lines)
    {
        if (lines.Count == 0) return;
        Action<string>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        foreach (string line in lines)
        {
            if (sinks.Length == 0)
            {
                Console.Error.WriteLine(line);
                continue;
            }
            foreach (var sink in sinks)
            {
                try
                {
                    sink(line);
                }
                catch (Exception)
                {
                    // A log that fails must not take the carrier's thread with it.
                }
            }
        }
    }

    private sealed class Logger : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            string text;
            try
            {
                text = args is { Length: > 0 } ? string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args) : str;
            }
            catch (FormatException)
            {
                text = str;
            }
            Write(level.ToString().ToLowerInvariant(), text);
        }
    }

    private sealed class Subscription(Action<string> sink) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            lock (Gate) Sinks.Remove(sink);
        }
    }
}
