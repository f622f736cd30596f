using System.Collections;

namespace Sortie.Game.Foundation;

/// <summary>The running state of a <see cref="Task"/>: the routine, its engine handle and its flags.</summary>
public sealed class TaskState
{
    private readonly IEnumerator _routine;

    public TaskState(IEnumerator routine) => _routine = routine;

    public bool running { get; private set; }
    public bool paused { get; set; }
    public bool stopped { get; private set; }

    /// <summary>The engine's handle of the hosted routine, once started.</summary>
    public Sortie.Framework.Routine? handle { get; private set; }

    /// <summary>Raised once when the routine ends; true when it was stopped by hand.</summary>
    public event Action<bool>? Finished;

    public void Start()
    {
        if (running || stopped) return;
        running = true;
        handle = RoutineManager.StartHostedRoutine(Wrap());
    }

    public void Stop()
    {
        if (stopped) return;
        stopped = true;
        running = false;
    }

    private IEnumerator Wrap()
    {
        while (running)
        {
            if (paused)
            {
                yield return null;
                continue;
            }
            bool more;
            try
            {
                more = _routine.MoveNext();
            }
            catch (Exception e)
            {
                ClassExtend.PrintStackTrace(e, this);
                more = false;
            }
            if (!more) break;
            if (stopped) break;
            yield return _routine.Current;
        }
        running = false;
        Finished?.Invoke(stopped);
    }
}
