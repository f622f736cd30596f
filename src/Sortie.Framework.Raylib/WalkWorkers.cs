namespace Sortie.Framework.Raylib;

/// <summary>
/// Threads of the drawer's own that share a frame's walk over the renderers with the main thread:
/// <see cref="Run"/> gives part 0 to the calling thread and part k to helper k, and returns when every
/// part is done, so no helper runs while the main thread does anything but wait for them. They are
/// not the shared pool's, which other work may keep busy. Woken from their sleep a little before a walk
/// (<see cref="Wake"/>), they wait for it spinning for a short while, so the walk does not begin with
/// each of them being woken by the system.
/// </summary>
internal sealed class WalkWorkers : IDisposable
{
    private static readonly long s_spin = System.Diagnostics.Stopwatch.Frequency / 1000; // 1 ms

    private readonly Thread[] _threads;
    private readonly ManualResetEventSlim[] _go;
    private readonly CountdownEvent _done = new(0);
    private Action<int>? _part;
    private int _parts;
    // The walk last posted; each helper remembers the last it took.
    private int _job;
    private volatile bool _stopping;

    public WalkWorkers(int helpers)
    {
        _threads = new Thread[helpers];
        _go = new ManualResetEventSlim[helpers];
        for (int k = 0; k < helpers; k++)
        {
            _go[k] = new ManualResetEventSlim(false, 100);
            int helper = k;
            _threads[k] = new Thread(() => Loop(helper)) { IsBackground = true, Name = $"render walk {k + 1}" };
            _threads[k].Start();
        }
    }

    public int helpers => _threads.Length;

    /// <summary>A walk comes soon: the helpers get up and wait for it awake.</summary>
    public void Wake()
    {
        foreach (var go in _go) go.Set();
    }

    /// <summary>Runs <paramref name="part"/> for 0 … <paramref name="parts"/> − 1 (at most one more than the helpers); it must not throw.</summary>
    public void Run(int parts, Action<int> part)
    {
        parts = Math.Min(parts, _threads.Length + 1);
        _part = part;
        _parts = parts;
        _done.Reset(parts - 1);
        // Posted, then woken: a helper that clears its wake reads the walk afresh after, so none misses it.
        Volatile.Write(ref _job, _job + 1);
        for (int k = 1; k < parts; k++) _go[k - 1].Set();
        part(0);
        _done.Wait();
        _part = null;
    }

    private void Loop(int helper)
    {
        var go = _go[helper];
        int seen = 0;
        while (true)
        {
            go.Wait();
            if (_stopping) return;
            long until = System.Diagnostics.Stopwatch.GetTimestamp() + s_spin;
            int job;
            var spin = new SpinWait();
            while ((job = Volatile.Read(ref _job)) == seen && System.Diagnostics.Stopwatch.GetTimestamp() < until)
            {
                if (spin.NextSpinWillYield) spin = new SpinWait();
                spin.SpinOnce();
            }
            go.Reset();
            job = Volatile.Read(ref _job);
            if (job == seen) continue;
            seen = job;
            if (helper + 1 >= _parts) continue;
            try { _part!(helper + 1); }
            finally
            {
                // No wake can come for another walk before this one is done: clear one that came late for this.
                go.Reset();
                _done.Signal();
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        foreach (var go in _go) go.Set();
        foreach (var thread in _threads) thread.Join();
        foreach (var go in _go) go.Dispose();
        _done.Dispose();
    }
}
