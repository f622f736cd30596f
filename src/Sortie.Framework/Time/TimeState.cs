namespace Sortie.Framework;

/// <summary>The run's frame clock: scaled and unscaled frame times, time scale and frame count.</summary>
public sealed class TimeState
{
    private readonly IClock _clock;
    private double _lastNow;
    private double _startNow;
    private float _timeScale = 1f;

    internal TimeState(IClock clock)
    {
        _clock = clock;
        _startNow = clock.Now;
        _lastNow = _startNow;
    }

    /// <summary>The longest frame step taken, so a stall does not throw everything far ahead.</summary>
    public float maximumDeltaTime = 1f / 3f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the run started, advanced once a frame.</summary>
    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; private set; }

    /// <summary>Unscaled seconds since the run started, advanced once a frame.</summary>
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public double unscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since the run started, read from the clock at the call.</summary>
    public float realtimeSinceStartup => (float)realtimeAsDouble;

    /// <summary>Real seconds since the run started, read from the clock at the call, not capped per frame.</summary>
    public double realtimeAsDouble => _clock.Now - _startNow;

    public int frameCount { get; private set; }

    /// <summary>Frames per second the host aims for; -1 for as fast as it can.</summary>
    public int targetFrameRate { get; set; } = -1;

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal void BeginFrame()
    {
        double now = _clock.Now;
        // The first frame counts from the making of the run, capped like any other.
        double step = now - _lastNow;
        _lastNow = now;
        if (step < 0) step = 0;
        if (step > maximumDeltaTime) step = maximumDeltaTime;
        unscaledDeltaTime = (float)step;
        deltaTime = (float)(step * _timeScale);
        unscaledTimeAsDouble += step;
        timeAsDouble += step * _timeScale;
        frameCount++;
    }
}
