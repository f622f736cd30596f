using System.Collections;

namespace Sortie.Framework;

/// <summary>
/// A routine running on a host behaviour: an iterator resumed by the run according to what it
/// yields (see <see cref="RoutineScheduler"/>). Another routine may wait for it by yielding it.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> _stack = new(2);
    internal object? _wait;
    internal double _resumeAt;
    internal int _steppedFrame = -1;
    internal int _steppedWalk = -1;
    internal RoutinePhase _phase;

    // Routines that yielded this one; they go on in the same step in which it runs to its end.
    internal List<Routine>? _waiters;

    internal Routine(Behaviour host) => this.host = host;

    public Behaviour host { get; }

    /// <summary>Ended, by running to its end, by <see cref="Stop"/>, by a failure or with its host.</summary>
    public bool isDone { get; private set; }

    /// <summary>Stopped before its end (by hand, by a failure or with its host).</summary>
    public bool wasStopped { get; private set; }

    internal static Routine Finished(Behaviour host)
    {
        var r = new Routine(host);
        r.isDone = true;
        return r;
    }

    public void Stop()
    {
        if (isDone) return;
        Finish(stopped: true);
    }

    internal void Finish(bool stopped)
    {
        if (isDone) return;
        isDone = true;
        wasStopped = stopped;
        _stack.Clear();
        _wait = null;
        host._routineCount--;
    }
}
