namespace Sortie.Game.Foundation;

/// <summary>One scheduled timer of <see cref="TimerManager"/>; reused through its pool.</summary>
public sealed class TimeEvent
{
    public int Id;
    public TimeEventHandler? Handler;

    /// <summary>Runs left; -1 forever, 0 finished.</summary>
    public int Iterations;

    public float Interval;
    public float ExecTime;
    public bool IgnoreTimeScale;

    internal void Reset()
    {
        ExecTime = 0;
        Handler = null;
        Iterations = 0;
        Interval = 0;
    }
}
