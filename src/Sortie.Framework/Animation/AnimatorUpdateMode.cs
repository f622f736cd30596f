namespace Sortie.Framework.Animation;

/// <summary>Which frame time drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stops at time scale 0.</summary>
    Normal = 0,

    /// <summary>Unscaled time: runs on during pauses (menus, slow motion).</summary>
    UnscaledTime = 1,
}
