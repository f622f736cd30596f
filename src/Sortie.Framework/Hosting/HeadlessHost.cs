using System.Numerics;

namespace Sortie.Framework.Hosting;

/// <summary>
/// Runs a world without a window, sound card or real clock: frames advance a manual clock by a fixed
/// step, input comes from a script. Tests are written as steps: do this, run frames until that holds,
/// assert. Each host has its own run, its own temporary data folder, and can run beside others.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    private readonly string? _ownedDataPath;
    private readonly RunScope _scope;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        clock = new ManualClock();
        input = new ScriptedInput();
        string dataPath = options.DataPath ?? (_ownedDataPath = Path.Combine(Path.GetTempPath(), "sortie-test-" + Guid.NewGuid().ToString("N")));
        run = new Run(new RunOptions
        {
            Clock = clock,
            InputSource = input,
            ResourceRoot = options.ResourceRoot,
            DataPath = dataPath,
            RandomSeed = options.RandomSeed,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Platform = options.Platform,
            EchoLogToConsole = options.EchoLog,
        });
        if (options.Resources is not null) run.resources.AddSource(options.Resources);
        _scope = run.Enter();
    }

    public Run run { get; }
    public ManualClock clock { get; }
    public ScriptedInput input { get; }
    public LogService log => run.log;

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(float seconds = DefaultStep)
    {
        clock.Advance(seconds);
        run.Frame();
    }

    public void RunFrames(int frames, float step = DefaultStep)
    {
        for (int i = 0; i < frames; i++) Step(step);
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds, float step = DefaultStep)
    {
        int frames = (int)MathF.Ceiling(seconds / step - 1e-4f);
        RunFrames(frames, step);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float step = DefaultStep)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(step);
        }
        return condition();
    }

    /// <summary>Presses at a screen position (pixels from the bottom left), one frame, then releases, one frame.</summary>
    public void Tap(Vector2 position, int button = 0)
    {
        input.PressMouse(position, button);
        Step();
        input.ReleaseMouse(button);
        Step();
    }

    /// <summary>Holds a key for one frame, then releases it for one frame.</summary>
    public void TapKey(KeyCode key)
    {
        input.PressKey(key);
        Step();
        input.ReleaseKey(key);
        Step();
    }

    public void Dispose()
    {
        run.Dispose();
        _scope.Dispose();
        if (_ownedDataPath is not null)
        {
            try { Directory.Delete(_ownedDataPath, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
