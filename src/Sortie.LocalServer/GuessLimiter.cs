namespace Sortie.LocalServer;

/// <summary>
/// Counts wrong guesses (passwords, verification codes, phones, re-login device ids) per key (an
/// account, an address): the first <see cref="AccountServiceLimits.FreeGuesses"/> are checked at
/// once, each later one only after a wait that doubles with every wrong guess and one at a time,
/// and after <see cref="AccountServiceLimits.LockoutAfter"/> the key is locked for the window.
/// Guesses still being checked count as made, so a burst cannot slip in before the first answer.
/// A refused try is not checked at all (it costs nothing) and does not count. One thread only.
/// </summary>
internal sealed class GuessLimiter(Func<AccountServiceLimits> limits, Func<DateTime> now, Action<string> log, string prefix, string what)
{
    /// <summary>Keys remembered at most; the quietest are forgotten first beyond it.</summary>
    private const int MaxKeys = 10_000;

    private readonly Dictionary<string, Entry> _entries = new();

    /// <summary>Whether every key may make a guess now; when they may, the guess is counted as under way until <see cref="Done"/>.</summary>
    public bool TryBegin(params string[] keys)
    {
        DateTime time = now();
        var rules = limits();
        foreach (string key in keys)
        {
            if (_entries.TryGetValue(key, out var entry) && !entry.Allows(time, rules))
            {
                entry.Refused++;
                return false;
            }
        }
        foreach (string key in keys)
        {
            Get(key, time).Pending++;
        }
        return true;
    }

    /// <summary>Ends a guess begun with <see cref="TryBegin"/>: a right one clears the keys in <paramref name="clearedOnSuccess"/>, a wrong one counts.</summary>
    public void Done(bool right, string[] keys, params string[] clearedOnSuccess)
    {
        DateTime time = now();
        var rules = limits();
        foreach (string key in keys)
        {
            var entry = Get(key, time);
            entry.Pending = Math.Max(0, entry.Pending - 1);
            if (right)
            {
                if (clearedOnSuccess.Contains(key)) _entries.Remove(key);
                continue;
            }
            entry.Forget(time, rules);
            entry.Failures++;
            entry.LastFailure = time;
            if (entry.Failures >= rules.LockoutAfter && entry.LockedUntil <= time)
            {
                entry.LockedUntil = time + rules.LockoutWindow;
                log($"{prefix} {key}: {entry.Failures} wrong {what}; no more are checked for {rules.LockoutWindow.TotalMinutes:0.#} min");
            }
        }
    }

    /// <summary>A wrong guess that needed no check of its own (an unknown name, a wrong phone).</summary>
    public void Wrong(params string[] keys)
    {
        foreach (string key in keys) Get(key, now()).Pending++;
        Done(false, keys);
    }

    private Entry Get(string key, DateTime time)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            if (_entries.Count >= MaxKeys) Prune(time);
            _entries[key] = entry = new Entry { LastFailure = time };
        }
        return entry;
    }

    private void Prune(DateTime time)
    {
        var rules = limits();
        foreach (var (key, entry) in _entries.ToList())
        {
            if (entry.Pending == 0 && entry.LockedUntil <= time && time - entry.LastFailure > rules.LockoutWindow) _entries.Remove(key);
        }
        if (_entries.Count >= MaxKeys)
        {
            foreach (var (key, _) in _entries.Where(e => e.Value.Pending == 0).OrderBy(e => e.Value.LastFailure).Take(_entries.Count / 4).ToList())
                _entries.Remove(key);
        }
    }

    private sealed class Entry
    {
        public int Failures;
        public int Pending;
        public int Refused;
        public DateTime LastFailure;
        public DateTime LockedUntil;

        /// <summary>Wrong guesses older than the window are forgotten once no lock-out runs.</summary>
        public void Forget(DateTime time, AccountServiceLimits rules)
        {
            if (LockedUntil <= time && time - LastFailure > rules.LockoutWindow)
            {
                Failures = 0;
                LockedUntil = default;
            }
        }

        public bool Allows(DateTime time, AccountServiceLimits rules)
        {
            Forget(time, rules);
            if (LockedUntil > time) return false;
            if (LockedUntil != default)
            {
                // The lock-out is over: a fresh start.
                Failures = 0;
                LockedUntil = default;
            }
            int made = Failures + Pending;
            if (made < rules.FreeGuesses) return true;
            if (Pending > 0) return false;
            double doublings = Math.Min(30, Failures - rules.FreeGuesses);
            var wait = TimeSpan.FromTicks((long)Math.Min(rules.LockoutWindow.Ticks, rules.GuessDelay.Ticks * Math.Pow(2, doublings)));
            return time - LastFailure >= wait;
        }
    }
}
