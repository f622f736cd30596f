namespace Sortie.Framework;

/// <summary>The ears of the scene. Sound is not placed in space, so it only carries the master volume.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The master volume of the current run, 0..1.</summary>
    public static float volume
    {
        get => Run.Current.Service<AudioOutput>().volume;
        set => Run.Current.Service<AudioOutput>().volume = value;
    }
}
