using System.Diagnostics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Runs a world in a desktop window: title "Sortie", resizable, the 9:16 picture kept between
/// letterbox bars, 60 frames a second without vertical sync unless the game sets another target or
/// switches vertical sync on (<see cref="QualitySettings.vSyncCount"/>, paced by <see cref="FramePacing"/>).
/// Each frame: the pacing wait, input polled, layout, <see cref="Run.Frame"/> (input is read inside
/// it), audio, the last frame's picture shown, then drawing (the cameras' scene, then the UI draw list),
/// handed to GL with a flush. The picture of a frame is shown at the next frame's turn, after that
/// frame's simulation: the driver rasterises one frame (on the GPU, or on a software renderer's own
/// threads) while this thread runs the next, where showing it at once would wait for it here. Escape
/// does not close the window; closing it quits the application (quit hooks run, settings are saved).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly RaylibInput _input = new();
    private readonly GpuTextures _textures;
    private readonly GpuMeshes _meshes;
    private readonly Shaders _shaders;
    private readonly FontAtlases _fonts;
    private readonly SceneDrawer _scene;
    private long _frameStart, _updated;
    private readonly UIDrawer _ui;
    private readonly FrameDrawOrder _order = new();
    private readonly BackdropBlur _blur;
    private readonly RaylibAudioDevice? _audio;
    private readonly RunScope _scope;
    private (int x, int y, int width, int height) _content;
    private int _targetFps;
    private long _paceStart;
    // A frame drawn and flushed whose picture has not been shown yet.
    private bool _showPending;
    private int _vSyncCount;
    private bool _disposed;
    private string? _screenshotPath;
    private readonly GlTrace _gl = new();
    private FrameRecording? _recordNext;

    public DesktopHost(DesktopOptions options, RunOptions? runOptions = null)
    {
        _options = options;
        // raylib goes on after failing to reach an X display and crashes in its GL set-up; say why instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the window could not be opened: there is no display (DISPLAY is not set; run under xvfb-run for a virtual one)");
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibApi.SetConfigFlags(ConfigFlags.ResizableWindow);
        RaylibApi.InitWindow(options.width, options.height, "Sortie");
        if (!RaylibApi.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (is there a display?)");
        RaylibApi.SetExitKey(KeyboardKey.Null);
        RaylibApi.SetWindowMinSize(144, 256);
        if (options.fullscreen)
        {
            int monitor = RaylibApi.GetCurrentMonitor();
            RaylibApi.SetWindowSize(RaylibApi.GetMonitorWidth(monitor), RaylibApi.GetMonitorHeight(monitor));
            RaylibApi.ToggleFullscreen();
        }
        _content = Letterbox.Fit(RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight());
        _input.content = _content;

        // The caller's options, with the window's picture size and input (unless the caller feeds
        // its own, as a test's scripted player does).
        var given = runOptions ?? new RunOptions { EchoLogToConsole = true };
        run = new Run(new RunOptions
        {
            Clock = given.Clock,
            ResourceRoot = given.ResourceRoot,
            DataPath = given.DataPath,
            SettingsFileName = given.SettingsFileName,
            InputSource = given.InputSource ?? _input,
            RandomSeed = given.RandomSeed,
            ScreenWidth = _content.width,
            ScreenHeight = _content.height,
            Platform = given.Platform,
            EchoLogToConsole = given.EchoLogToConsole,
            Version = given.Version,
        });
        _scope = run.Enter();
        run.Service<GraphicsInfo>().name = "OpenGL 3.3 (raylib)";
        run.application.urlOpener = SystemUrlOpener.Open;
        run.application.clipboard = new RaylibClipboard();

        _textures = new GpuTextures(run.log);
        _meshes = new GpuMeshes(run.log);
        _shaders = new Shaders();
        if (!_shaders.lit.isValid || !_shaders.plain.isValid) run.log.Error("a mesh shader did not compile; meshes it draws are skipped");
        _fonts = new FontAtlases(run.log);
        _scene = new SceneDrawer(_textures, _meshes, _shaders, _gl);
        _blur = new BackdropBlur(run.log);
        _ui = new UIDrawer(_textures, _fonts, _blur, _gl);

        _audio = RaylibAudioDevice.Open(run.log);
        if (_audio is not null) run.Service<AudioOutput>().Use(_audio);
        else run.Service<AudioOutput>().UseNullDevice(run.log, "the sound system did not start");
    }

    public Run run { get; }

    /// <summary>Whether the last screenshot asked for was written.</summary>
    public bool screenshotWritten { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public int framesDrawn { get; private set; }

    /// <summary>Where the last frame's time went on this thread (for benchmarks; three clock reads a frame).</summary>
    public FramePhases lastFrame { get; private set; }

    /// <summary>Loads a scene now; false (and a log line) when it is missing or malformed.</summary>
    public bool LoadScene(string name) => run.scenes.LoadNow(name);

    /// <summary>Runs until the window closes, the game quits, or the frame limit is reached.</summary>
    public void RunLoop()
    {
        while (Step())
        {
            if (_options.frames is int n && framesDrawn >= n) break;
        }
        // Closed or quit before the last frame: capture what the window shows now.
        if (_options.screenshot is not null && !screenshotWritten)
        {
            _screenshotPath = _options.screenshot;
            ShowLastFrame();
            DrawFrame();
        }
        ShowLastFrame();
    }

    /// <summary>
    /// One frame: layout, the run's frame, audio, drawing. False when the application has quit (the
    /// window was closed or the game asked to quit); nothing is drawn then.
    /// </summary>
    public bool Step()
    {
        Pace();
        long start = Stopwatch.GetTimestamp();
        RaylibApi.PollInputEvents();
        if (RaylibApi.WindowShouldClose()) run.application.Quit();
        UpdateLayout();
        run.Frame();
        _frameStart = start;
        _updated = Stopwatch.GetTimestamp();
        if (run.application.hasQuit) return false;
        run.Service<AudioOutput>().device.Update();
        if (_options.frames is int n && framesDrawn + 1 >= n && _options.screenshot is not null) _screenshotPath = _options.screenshot;
        _shown = ShowLastFrame();
        DrawFrame();
        return true;
    }

    private long _shown;

    /// <summary>Waits until a frame's time has passed since the last frame began (with vertical sync on, the swap has mostly waited already).</summary>
    private void Pace()
    {
        long now = Stopwatch.GetTimestamp();
        double left = FramePacing.WaitBefore(_paceStart == 0 ? -1 : Stopwatch.GetElapsedTime(_paceStart, now).TotalSeconds, _targetFps);
        if (left > 0)
        {
            RaylibApi.WaitTime(left);
            now = Stopwatch.GetTimestamp();
        }
        _paceStart = now;
    }

    /// <summary>Shows the picture drawn last (the swap waits for the driver to finish it); the ticks it took.</summary>
    private long ShowLastFrame()
    {
        if (!_showPending) return 0;
        _showPending = false;
        long t = Stopwatch.GetTimestamp();
        RaylibApi.SwapScreenBuffer();
        return Stopwatch.GetTimestamp() - t;
    }

    private void UpdateLayout()
    {
        var content = Letterbox.Fit(RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight());
        if (content != _content && content.width > 0)
        {
            _content = content;
            _input.content = content;
            run.screen.SetSize(content.width, content.height);
        }
        var display = run.Service<DisplaySettings>();
        bool syncChanged = display.vSyncCount != _vSyncCount;
        if (syncChanged)
        {
            _vSyncCount = display.vSyncCount;
            if (_vSyncCount > 0) RaylibApi.SetWindowState(ConfigFlags.VSyncHint);
            else RaylibApi.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int refresh = _vSyncCount > 0 ? RaylibApi.GetMonitorRefreshRate(RaylibApi.GetCurrentMonitor()) : 0;
        var (_, fps) = FramePacing.For(_vSyncCount, run.time.targetFrameRate, refresh);
        _targetFps = fps;
        if (syncChanged)
            run.log.Info(_vSyncCount > 0 ? $"window: vertical sync every {_vSyncCount} refresh(es), {fps} frames a second" : $"window: vertical sync off, {fps} frames a second");
        // The screen-sleep rule (display.sleepTimeout) is a phone's: a desktop's screen saver is the system's.
        run.application.isFocused = RaylibApi.IsWindowFocused();
    }

    /// <summary>Writes a PNG of the next frame drawn to <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Records what the next frame drawn asks of raylib and GL into <paramref name="into"/> (emptied first).</summary>
    public void RecordNextFrame(FrameRecording into) => _recordNext = into;

    private void DrawFrame()
    {
        _scene.FrameBegins();
        _ui.NoteMissingGlyphs(run.Service<UIDrawList>());
        _fonts.Prepare(run.Service<GlyphRequests>());
        int winW = RaylibApi.GetRenderWidth(), winH = RaylibApi.GetRenderHeight();
        RaylibApi.BeginDrawing();
        _gl.TakeDriverTicks();
        if (_recordNext is { } recording)
        {
            _recordNext = null;
            _gl.StartRecording(recording);
        }
        _gl.Viewport(0, 0, winW, winH);
        _gl.NoScissor();
        _gl.Clear(0, 0, 0); // the letterbox bars
        // GL counts rows from the bottom; the picture is centred, so its bottom margin is its top one.
        int glY = winH - _content.y - _content.height;
        using (run.Enter())
        {
            // 3D and UI cameras in one depth order: a model camera can draw over one UI layer's panels.
            var list = run.Service<UIDrawList>();
            _order.Build(run.Service<RenderRegistry>().cameras, list);
            _scene.Begin(run);
            foreach (ref readonly var step in _order.steps)
            {
                if (step.camera is { } camera)
                {
                    _scene.DrawCamera(camera, _content.x, glY);
                    _scene.End();
                }
                else _ui.Draw(list, step.firstCommand, step.commandCount, _content.x, glY, _content.width, _content.height);
            }
            _scene.End();
        }
        _gl.Viewport(0, 0, winW, winH);
        _gl.recording = null;
        long driver = _gl.TakeDriverTicks();
        if (_screenshotPath is { } shot)
        {
            _screenshotPath = null;
            Capture(shot, winW, winH);
        }
        long drawn = Stopwatch.GetTimestamp();
        // Hand the frame to the driver now; its picture is shown at the next frame's turn.
        Rlgl.DrawRenderBatchActive();
        GlSubmit.Flush();
        _showPending = true;
        _meshes.Sweep();
        framesDrawn++;
        long submitted = Stopwatch.GetTimestamp();
        long shown = _shown;
        _shown = 0;
        lastFrame = new FramePhases(
            Stopwatch.GetElapsedTime(_frameStart, _updated).TotalMilliseconds,
            Stopwatch.GetElapsedTime(_updated, drawn).TotalMilliseconds - Stopwatch.GetElapsedTime(0, shown).TotalMilliseconds,
            Stopwatch.GetElapsedTime(drawn, submitted).TotalMilliseconds + Stopwatch.GetElapsedTime(0, shown).TotalMilliseconds,
            _scene.lastCollect, _scene.lastOpaque, _scene.lastTransparent,
            Stopwatch.GetElapsedTime(0, driver).TotalMilliseconds);
    }

    private unsafe void Capture(string path, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        screenshotWritten = false;
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        if (pixels == null)
        {
            run.log.Error("screenshot: the frame could not be read");
            return;
        }
        try
        {
            PngEncoder.Write(path, width, height, new ReadOnlySpan<byte>(pixels, width * height * 4));
            screenshotWritten = true;
            run.log.Info($"screenshot written to {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            run.log.Error($"screenshot: cannot write {path}: {e.Message}");
        }
        finally
        {
            RaylibApi.MemFree(pixels);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        run.Dispose();
        _scope.Dispose();
        _audio?.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
        _blur.Dispose();
        RaylibApi.CloseWindow();
    }
}
