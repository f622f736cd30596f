namespace Sortie.Framework;

/// <summary>
/// One running world: the engine's services (time, input, objects, scenes, resources, settings,
/// log, random) and any run-wide singleton of the client. Static facades such as <see cref="Time"/>
/// or <see cref="Objects"/> read the run that is current on the calling thread, so tests can create
/// fresh runs side by side and never share state.
/// </summary>
/// <remarks>
/// Frame order, kept in one place (<see cref="Frame"/>):
/// 1. time advances from the clock; 2. input is polled and touch phases computed;
/// 3. operations finished on other threads (downloads) complete, pending scene loads progress or
/// activate, and pending resource loads complete; 4. early frame services (UI events, physics contacts);
/// 5. Start of behaviours enabled since the last frame; 6. Update; 7. routines waiting on the next
/// frame, seconds, async operations or other routines; 8. animate services (animators, tweens);
/// 9. LateUpdate; 10. late services (particles, trails, UI layout); 11. OnGUI of behaviours that
/// have it (immediate-mode drawing on top of the UI); 12. end-of-frame routines; 13. deferred
/// destroys. Drawing follows, outside the run, done by the host.
/// </remarks>
public sealed class Run : IDisposable
{
    [ThreadStatic] private static Run? t_current;

    private object?[] _services = new object?[16];
    private readonly List<IFrameService>[] _frameServices =
    [
        new List<IFrameService>(), new List<IFrameService>(), new List<IFrameService>(),
    ];
    private bool _disposed;
    private readonly System.Collections.Concurrent.ConcurrentQueue<AsyncOperation> _workerCompletions = new();

    public Run(RunOptions? options = null)
    {
        options ??= new RunOptions();
        Options = options;
        clock = options.Clock ?? new SystemClock();
        log = new LogService(options.EchoLogToConsole);
        time = new TimeState(clock);
        input = new InputState(options.InputSource);
        random = new EngineRandomState(options.RandomSeed);
        screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        application = new ApplicationState(options);
        world = new World(this);
        resources = new ResourceService(this, options.ResourceRoot);
        scenes = new SceneService(this);
        settings = new SettingsStore(log, Path.Combine(application.persistentDataPath, options.SettingsFileName));
    }

    /// <summary>The run current on this thread.</summary>
    public static Run Current =>
        t_current ?? throw new InvalidOperationException(
            "No engine run is current on this thread: create a Run (or a HeadlessHost) and call Enter().");

    /// <summary>The run current on this thread, or null.</summary>
    public static Run? CurrentOrNull => t_current;

    public RunOptions Options { get; }
    public readonly IClock clock;
    public readonly LogService log;
    public readonly TimeState time;
    public readonly InputState input;
    public readonly EngineRandomState random;
    public readonly ScreenState screen;
    public readonly ApplicationState application;
    public readonly World world;
    public readonly ResourceService resources;
    public readonly SceneService scenes;
    public readonly SettingsStore settings;

    internal static void SetCurrent(Run? run) => t_current = run;

    /// <summary>Makes this run current on the calling thread until the scope is disposed.</summary>
    public RunScope Enter()
    {
        var previous = t_current;
        t_current = this;
        return new RunScope(previous);
    }

    /// <summary>
    /// The run's single instance of <typeparamref name="T"/>, made on first use. Engine services and
    /// the client's run-wide managers live here so that they end with the run.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        int index = ServiceSlot<T>.Index;
        if (index < _services.Length && _services[index] is T existing) return existing;
        // The constructor may make other services and so grow the slot array: store into the array
        // as it is after the constructor, or the new instance is lost and a second one made later.
        var made = new T();
        EnsureSlot(index);
        if (_services[index] is T madeMeanwhile) return madeMeanwhile;
        _services[index] = made;
        return made;
    }

    private void EnsureSlot(int index)
    {
        if (index >= _services.Length) Array.Resize(ref _services, System.Math.Max(index + 1, _services.Length * 2));
    }

    /// <summary>The run's instance of <typeparamref name="T"/> if one was made, else null.</summary>
    public T? FindService<T>() where T : class
    {
        int index = ServiceSlot<T>.Index;
        return index < _services.Length ? (T?)_services[index] : null;
    }

    /// <summary>Sets or replaces the run's instance of <typeparamref name="T"/>.</summary>
    public void SetService<T>(T? value) where T : class
    {
        int index = ServiceSlot<T>.Index;
        EnsureSlot(index);
        _services[index] = value;
    }

    /// <summary>Adds a service that the run calls once a frame in its phase.</summary>
    public void AddFrameService(IFrameService service)
    {
        var list = _frameServices[(int)service.Phase];
        if (!list.Contains(service)) list.Add(service);
    }

    public void RemoveFrameService(IFrameService service) => _frameServices[(int)service.Phase].Remove(service);

    /// <summary>Runs one frame. Makes this run current for its duration.</summary>
    public void Frame()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Run));
        var previous = t_current;
        t_current = this;
        try
        {
            time.BeginFrame();
            input.BeginFrame(screen);
            while (_workerCompletions.TryDequeue(out var done)) done.Complete();
            scenes.ProcessPending();
            resources.ProcessPending();
            RunFrameServices(FramePhase.Early);
            world.RunStarts();
            world.RunUpdates();
            world.routines.Resume(RoutinePhase.Update);
            RunFrameServices(FramePhase.Animate);
            world.RunLateUpdates();
            RunFrameServices(FramePhase.Late);
            RunImmediateGui();
            world.routines.Resume(RoutinePhase.EndOfFrame);
            world.ProcessDestroys();
            if (application.quitRequested && !application.hasQuit) application.RunQuit(world);
        }
        finally
        {
            t_current = previous;
        }
    }

    private void RunImmediateGui()
    {
        // Nothing is made or walked while no behaviour draws this way; one more pass after the last
        // one goes takes its drawing off the list.
        var gui = FindService<ImmediateUI.GuiContext>();
        if (gui is null)
        {
            if (!world.hasGuiBehaviours) return;
            gui = Service<ImmediateUI.GuiContext>();
        }
        else if (!world.hasGuiBehaviours && !gui.hasDrawn) return;
        try
        {
            gui.Frame(this);
        }
        catch (Exception e)
        {
            log.Exception(e, "immediate GUI");
        }
    }

    internal void PostCompletion(AsyncOperation operation) => _workerCompletions.Enqueue(operation);

    private void RunFrameServices(FramePhase phase)
    {
        var list = _frameServices[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Tick(this);
            }
            catch (Exception e)
            {
                log.Exception(e);
            }
        }
    }

    /// <summary>Ends the run: quit hooks (once), settings saved, objects destroyed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        var previous = t_current;
        t_current = this;
        try
        {
            if (!application.hasQuit) application.RunQuit(world);
            settings.SaveIfDirty();
            world.DestroyAll();
            resources.Dispose();
        }
        finally
        {
            t_current = previous == this ? null : previous;
            _disposed = true;
        }
    }

    private static class ServiceSlotCounter
    {
        public static int next;
    }

    private static class ServiceSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref ServiceSlotCounter.next) - 1;
    }
}
