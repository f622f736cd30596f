using System.Security.Cryptography;
using System.Text;

namespace Sortie.LocalServer;

/// <summary>
/// Drops and refusals, summarised per source: the first of each interval is logged in full, the
/// rest are counted and told in one line when the interval is over ("N more …"). Thread-safe;
/// <see cref="Flush"/> is called now and then by the owner's loop.
/// </summary>
internal sealed class DropSummary(Action<string> log, string prefix, TimeSpan interval, Func<DateTime>? clock = null)
{
    private const int MaxSources = 4096;
    private readonly Dictionary<string, Entry> _sources = new();

    /// <summary>Notes one drop of <paramref name="what"/> from <paramref name="source"/>.</summary>
    public void Note(string source, string what)
    {
        DateTime now = Now();
        var lines = new List<string>();
        lock (_sources)
        {
            lines.AddRange(FlushLocked(now, force: false));
            if (!_sources.TryGetValue(source, out var entry))
            {
                if (_sources.Count >= MaxSources) lines.AddRange(FlushLocked(now, force: true));
                _sources[source] = entry = new Entry { Since = now };
                lines.Add($"{prefix} {what} from {source}");
            }
            else
            {
                entry.Count++;
                entry.First ??= what;
            }
        }
        foreach (string line in lines) log(line);
    }

    /// <summary>Tells the counts of sources whose interval is over and forgets the quiet ones.</summary>
    public void Flush()
    {
        List<string> lines;
        lock (_sources) lines = FlushLocked(Now(), force: false);
        foreach (string line in lines) log(line);
    }

    private List<string> FlushLocked(DateTime now, bool force)
    {
        var lines = new List<string>();
        foreach (var (source, entry) in _sources.ToList())
        {
            if (!force && now - entry.Since < interval) continue;
            if (entry.Count > 0)
            {
                lines.Add($"{prefix} {entry.Count} more from {source} in the last {Math.Max(1, (now - entry.Since).TotalSeconds):0} s (first: {entry.First})");
            }
            _sources.Remove(source);
        }
        return lines;
    }

    private DateTime Now() => clock?.Invoke() ?? DateTime.UtcNow;

    private sealed class Entry
    {
        public DateTime Since;
        public int Count;
        public string? First;
    }
}
