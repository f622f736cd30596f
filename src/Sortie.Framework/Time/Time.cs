/*
 * Forwards each read and write to the TimeState of Run.Current and keeps nothing itself, so the
 * values belong to whichever run is current at the call.
 */
namespace Sortie.Framework;

/// <summary>Frame times of the current run (see <see cref="TimeState"/>).</summary>
public static class Time
{
    public static float deltaTime => Run.Current.time.deltaTime;
    public static float unscaledDeltaTime => Run.Current.time.unscaledDeltaTime;
    public static float time => Run.Current.time.time;
    public static float unscaledTime => Run.Current.time.unscaledTime;
    public static double timeAsDouble => Run.Current.time.timeAsDouble;
    public static double unscaledTimeAsDouble => Run.Current.time.unscaledTimeAsDouble;
    /// <summary>
    /// Reads the clock at the call, so two reads within one frame can differ.
    /// </summary>
    public static float realtimeSinceStartup => Run.Current.time.realtimeSinceStartup;
    public static int frameCount => Run.Current.time.frameCount;

    public static float timeScale
    {
        get => Run.Current.time.timeScale;
        // Throws on NaN or a negative value; deltaTime reflects the new scale from the next
        // BeginFrame.
        set => Run.Current.time.timeScale = value;
    }

    public static int targetFrameRate
    {
        get => Run.Current.time.targetFrameRate;
        set => Run.Current.time.targetFrameRate = value;
    }
}
