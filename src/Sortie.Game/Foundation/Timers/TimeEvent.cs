namespace Sortie.Game.Foundation;

/// <summary>One scheduled timer of <see cref="TimerManager"/>; reused through its pool.</summary>
public sealed class TimeEvent
{
    public int Id;
    public TimeEventHandler? Handler;

    /// <summary>Runs left; -1 forever, 0 finished.</summary>
    public int Iterations;

    public double Interval;

    /// <summary>When the timer is next due, on the clock it runs by (double: see <see cref="TimerManager.time"/>).</summary>
    public double ExecTime;
    public bool IgnoreTimeScale;

    /// <summary>The first frame on which the timer may run; 0 for any.</summary>
    public int NotBeforeFrame;

    internal void Reset()
    {
        ExecTime = 0;
        Handler = null;
        Iterations = 0;
        Interval = 0;
        NotBeforeFrame = 0;
    }
}
