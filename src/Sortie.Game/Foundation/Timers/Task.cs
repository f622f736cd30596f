using System.Collections;

namespace Sortie.Game.Foundation;

/// <summary>A routine run by <see cref="RoutineManager"/> with pause, resume and stop.</summary>
public sealed class Task
{
    /// <summary>Callbacks run when the task ends.</summary>
    public readonly List<Action> onFinish = new();

    /// <summary>Called when the task ends; true when it was stopped by hand.</summary>
    public Action<bool>? Finished;

    public readonly TaskState task;

    public Task(IEnumerator routine, bool autoStart = true)
    {
        task = new TaskState(routine);
        task.Finished += OnTaskFinished;
        if (autoStart) Start();
    }

    public bool Running => task.running;
    public bool Paused => task.paused;

    public void Start() => task.Start();

    private void OnTaskFinished(bool manual)
    {
        RoutineManager.RemoveFromList(this);
        Finished?.Invoke(manual);
        foreach (var callback in onFinish.ToArray()) callback();
    }
}
