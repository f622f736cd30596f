namespace Sortie.Framework;

/// <summary>
/// Work that completes on a later frame (a resource or scene load, a download). A routine that
/// yields it resumes on the first frame after it is done.
/// </summary>
public class AsyncOperation
{
    private volatile bool _isDone;
    private Action<AsyncOperation>? _completed;

    // Work finished on another thread is handed to this run, which completes it on its main thread.
    private readonly Run? _run = Run.CurrentOrNull;

    public bool isDone => _isDone;

    /// <summary>0 to 1; a scene load holds at 0.9 while its activation is not allowed.</summary>
    public float progress { get; protected internal set; }

    /// <summary>For scene loads: whether the loaded scene may replace the current one.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>A failure text, or null.</summary>
    public string? error { get; protected internal set; }

    /// <summary>Called on the main thread when the operation completes (at once if it already has).</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (_isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation done; call on the main thread.</summary>
    protected internal void Complete()
    {
        if (_isDone) return;
        progress = 1f;
        _isDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            // One failing handler must not keep the others, or the frame, from going on.
            try { ((Action<AsyncOperation>)handler)(this); }
            catch (Exception e) { DebugLog.Exception(e, "completion handler of " + GetType().Name); }
        }
    }

    /// <summary>
    /// Marks the operation done from any thread: it turns done, and its handlers run, at the start of
    /// the next frame of the run it was made in (at once when it was made outside any run).
    /// </summary>
    protected internal void CompleteFromWorker()
    {
        if (_run is null)
        {
            progress = 1f;
            _isDone = true;
            return;
        }
        _run.PostCompletion(this);
    }
}
