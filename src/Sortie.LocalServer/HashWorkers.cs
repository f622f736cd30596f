using System.Collections.Concurrent;

namespace Sortie.LocalServer;

/// <summary>
/// A small, bounded pool of threads for the slow hashes of the account service (PBKDF2), so that
/// neither the game server's loop nor the account service's reader ever waits on one. A job that
/// finds the queue full is refused at once.
/// </summary>
internal sealed class HashWorkers : IDisposable
{
    private readonly BlockingCollection<Action> _jobs;
    private readonly Thread[] _threads;
    private readonly Action<string> _log;

    public HashWorkers(int workers, int queue, Action<string> log)
    {
        _log = log;
        _jobs = new BlockingCollection<Action>(new ConcurrentQueue<Action>(), queue);
        _threads = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = $"Sortie local account hashing {i + 1}" };
            _threads[i].Start();
        }
    }

    /// <summary>Queues a job; false when the queue is full or the pool is stopping.</summary>
    public bool TryRun(Action job)
    {
        try
        {
            return _jobs.TryAdd(job);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _jobs.CompleteAdding();
        foreach (var thread in _threads)
        {
            thread.Join(TimeSpan.FromSeconds(2));
        }
    }

    private void Work()
    {
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            try
            {
                job();
            }
            catch (Exception ex)
            {
                _log($"[sdk] a hashing job failed: {ex.GetType().Name}");
            }
        }
    }
}
