using System.Collections;

namespace Sortie.Framework;

/// <summary>
/// Steps the run's routines. A routine runs to its first yield when started; later steps depend on
/// what it yielded: null (next frame, after Update), <see cref="WaitForSeconds"/> (scaled time),
/// <see cref="WaitForSecondsRealtime"/> (real time from the clock), <see cref="WaitForEndOfFrame"/>,
/// <see cref="AsyncOperation"/> (until done), another <see cref="Routine"/> (a routine that runs to
/// its end resumes its waiters in the same step; one stopped lets them go on at their next look),
/// <see cref="WaitUntil"/>/<see cref="WaitWhile"/>, or an <see cref="IEnumerator"/> (run nested, in place).
/// A routine that throws is logged and stopped.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Run _run;
    private readonly List<Routine?> _active = new();
    private int _holes;
    private int _walk;

    internal RoutineScheduler(Run run) => _run = run;

    public int count => _active.Count - _holes;

    internal Routine Start(Behaviour host, IEnumerator body)
    {
        var routine = new Routine(host);
        host._routineCount++;
        routine._stack.Push(body);
        _active.Add(routine);
        Step(routine);
        return routine;
    }

    internal void StopAll(Behaviour host)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r is not null && r.host == host) r.Finish(stopped: true);
        }
    }

    internal void Resume(RoutinePhase phase)
    {
        int frame = _run.time.frameCount;
        _walk++;
        int n = _active.Count; // routines started during this walk wait for their own first yield
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (r is null) continue;
            if (r.isDone)
            {
                _active[i] = null;
                _holes++;
                continue;
            }
            if (r._phase != phase) continue;
            if (r._steppedWalk == _walk) continue; // already went on in this walk (woken by a routine that ended)
            if (phase == RoutinePhase.Update && r._steppedFrame == frame) continue; // resumes from the next frame on
            if (!Ready(r)) continue;
            Step(r);
            if (r.isDone)
            {
                _active[i] = null;
                _holes++;
            }
        }
        if (_holes > 0 && _holes * 2 >= _active.Count) Compact();
    }

    private bool Ready(Routine r)
    {
        switch (r._wait)
        {
            case null:
                return true;
            case WaitForSeconds:
                return _run.time.timeAsDouble >= r._resumeAt - 1e-9;
            case WaitForSecondsRealtime:
                return _run.time.realtimeAsDouble >= r._resumeAt - 1e-9;
            case WaitForEndOfFrame:
                return true;
            case AsyncOperation op:
                return op.isDone;
            case Routine other:
                return other.isDone;
            case WaitUntil until:
                return Test(r, until.condition, expected: true);
            case WaitWhile wh:
                return Test(r, wh.condition, expected: false);
            default:
                return true;
        }
    }

    private bool Test(Routine r, Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            _run.log.Exception(e, $"routine wait on '{r.host._gameObject?.name}'");
            r.Finish(stopped: true);
            return false;
        }
    }

    private void Step(Routine r)
    {
        r._steppedFrame = _run.time.frameCount;
        r._steppedWalk = _walk;
        while (true)
        {
            if (r.isDone) return;
            if (r._stack.Count == 0)
            {
                r.Finish(stopped: false);
                ResumeWaiters(r);
                return;
            }
            var top = r._stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _run.log.Exception(e, $"routine on '{r.host._gameObject?.name}' ({r.host.GetType().Name})");
                r.Finish(stopped: true);
                return;
            }
            if (r.isDone) return; // stopped from inside its own body
            if (!moved)
            {
                r._stack.Pop();
                continue; // the enclosing iterator goes on in the same step
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r._stack.Push(nested);
                continue;
            }
            SetWait(r, yielded);
            return;
        }
    }

    private void ResumeWaiters(Routine finished)
    {
        var waiters = finished._waiters;
        if (waiters is null) return;
        finished._waiters = null;
        for (int i = 0; i < waiters.Count; i++)
        {
            var w = waiters[i];
            if (!w.isDone && ReferenceEquals(w._wait, finished)) Step(w);
        }
    }

    private void SetWait(Routine r, object? yielded)
    {
        r._wait = yielded;
        r._phase = RoutinePhase.Update;
        switch (yielded)
        {
            case WaitForSeconds s:
                r._resumeAt = _run.time.timeAsDouble + s.seconds;
                break;
            case WaitForSecondsRealtime s:
                // Real time from the clock: a long frame does not stretch a real-time wait.
                r._resumeAt = _run.time.realtimeAsDouble + s.seconds;
                break;
            case WaitForEndOfFrame:
                r._phase = RoutinePhase.EndOfFrame;
                break;
            case Routine other when !other.isDone:
                (other._waiters ??= new List<Routine>(1)).Add(r);
                break;
        }
    }

    private void Compact()
    {
        _active.RemoveAll(static r => r is null);
        _holes = 0;
    }
}
