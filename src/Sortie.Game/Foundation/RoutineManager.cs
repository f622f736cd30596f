/*
 * Runs routines in two separate ways, with all state held per run. StartRoutine wraps a routine in
 * a Task and lists it; pause, resume and stop work through that list and ignore tasks that are not
 * in it. StartHostedRoutine runs a routine directly on a RoutineHost component, optionally under a
 * name by which it can be replaced or stopped. The calls for all routines cover the listed tasks
 * only, not the hosted ones.
 */
using System.Collections;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>A runner of routines with pause, resume and stop, hosted on one kept object.</summary>
public static class RoutineManager
{
    private sealed class State
    {
        public readonly List<Task> taskList = new();
        public RoutineHost? behaviour;
        public readonly Dictionary<string, Routine> named = new(StringComparer.Ordinal);
    }

    private static State Current => Run.Current.Service<State>();

    public static IReadOnlyList<Task> taskList => Current.taskList;

    /// <summary>
    /// With autoStart false the task is listed but idle until its Start is called.
    /// </summary>
    public static Task StartRoutine(IEnumerator routine, bool autoStart = true)
    {
        var task = new Task(routine, false);
        // Listed before it starts, so anything Start sets off can already find the task here.
        Current.taskList.Add(task);
        if (autoStart) task.Start();
        return task;
    }

    public static void StopRoutine(Task task)
    {
        var list = Current.taskList;
        // A task already stopped or removed is left alone, so a repeated stop does no harm.
        if (!list.Contains(task)) return;
        task.task.Stop();
        list.Remove(task);
    }

    public static void PauseRoutine(Task task)
    {
        if (Current.taskList.Contains(task)) task.task.paused = true;
    }

    public static void ResumeRoutine(Task task)
    {
        if (Current.taskList.Contains(task)) task.task.paused = false;
    }

    public static void PauseAllRoutines()
    {
        foreach (var task in Current.taskList) task.task.paused = true;
    }

    public static void ResumeAllRoutines()
    {
        foreach (var task in Current.taskList) task.task.paused = false;
    }

    public static void StopAllRoutines()
    {
        var list = Current.taskList;
        foreach (var task in list) task.task.Stop();
        list.Clear();
    }

    /// <summary>
    /// Only drops the entry; it does not stop the task, which pause and stop calls here can then no
    /// longer reach.
    /// </summary>
    public static void RemoveFromList(Task task) => Current.taskList.Remove(task);

    /// <summary>Runs a routine on the host, which is made under "Other" on first need.</summary>
    public static Routine StartHostedRoutine(IEnumerator routine) => Host().StartRoutine(routine);

    /// <summary>Runs a named routine on the host; a running routine of the same name is replaced.</summary>
    public static Routine StartHostedRoutine(string methodName, IEnumerator routine)
    {
        var state = Current;
        // The old routine is stopped before its entry is overwritten, since afterwards no name
        // would lead to it. Names are compared case-sensitively.
        if (state.named.TryGetValue(methodName, out var old)) old.Stop();
        var r = Host().StartRoutine(routine);
        state.named[methodName] = r;
        return r;
    }

    public static void StopHostedRoutine(string methodName)
    {
        var state = Current;
        // An unknown name does nothing, and neither does a call when the host does not exist.
        if (state.behaviour.Exists() && state.named.Remove(methodName, out var r)) r.Stop();
    }

    private static RoutineHost Host()
    {
        var state = Current;
        // The host is reused while it exists; if it was destroyed, a new one is built.
        if (state.behaviour.Exists()) return state.behaviour!;
        var go = new GameObject(nameof(RoutineManager));
        var other = GameObject.Find("Other");
        // Without an "Other" object the host stays at the top level.
        if (other is not null) go.transform.SetParent(other.transform);
        Objects.KeepAcrossScenes(go);
        state.behaviour = go.AddComponent<RoutineHost>();
        return state.behaviour;
    }
}
