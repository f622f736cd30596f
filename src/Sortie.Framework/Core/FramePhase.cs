namespace Sortie.Framework;

/// <summary>Where in a frame an <see cref="IFrameService"/> runs (see <see cref="Run"/>).</summary>
public enum FramePhase
{
    /// <summary>After input and scene activation, before Start and Update.</summary>
    Early = 0,

    /// <summary>After Update and the routines, before LateUpdate.</summary>
    Animate = 1,

    /// <summary>After LateUpdate, before end-of-frame routines.</summary>
    Late = 2,
}
