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
        public readonly Dictionary<string, List<Routine>> named = new(StringComparer.Ordinal);
    }

    private static State Current => Run.Current.Service<State>();

    public static IReadOnlyList<Task> taskList => Current.taskList;

    public static Task StartRoutine(IEnumerator routine, bool autoStart = true)
    {
        var task = new Task(routine, false);
        Current.taskList.Add(task);
        if (autoStart) task.Start();
        return task;
    }

    public static void StopRoutine(Task task)
    {
        var list = Current.taskList;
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

    public static void RemoveFromList(Task task) => Current.taskList.Remove(task);

    /// <summary>Runs a routine on the host, which is made under "Other" on first need.</summary>
    public static Routine StartHostedRoutine(IEnumerator routine) => Host().StartRoutine(routine);

    /// <summary>Runs a routine on the host under a name; routines of the same name run side by side, as the engine's named routines do.</summary>
    public static Routine StartHostedRoutine(string methodName, IEnumerator routine)
    {
        var state = Current;
        if (!state.named.TryGetValue(methodName, out var list))
        {
            list = new List<Routine>();
            state.named[methodName] = list;
        }
        list.RemoveAll(static r => r.isDone);
        var started = Host().StartRoutine(routine);
        list.Add(started);
        return started;
    }

    /// <summary>Stops every routine started under that name, when the host exists.</summary>
    public static void StopHostedRoutine(string methodName)
    {
        var state = Current;
        if (!state.behaviour.Exists() || !state.named.Remove(methodName, out var list)) return;
        foreach (var r in list) r.Stop();
    }

    private static RoutineHost Host()
    {
        var state = Current;
        if (state.behaviour.Exists()) return state.behaviour!;
        var go = new GameObject(nameof(RoutineManager));
        var other = GameObject.Find("Other");
        if (other is not null) go.transform.SetParent(other.transform);
        Objects.KeepAcrossScenes(go);
        state.behaviour = go.AddComponent<RoutineHost>();
        return state.behaviour;
    }
}
