namespace Sortie.Framework.Animation;

/// <summary>
/// How a key's tangent on one side is made. Free keeps the stored value; the others are computed by
/// the curve from the neighbouring keys whenever the keys change.
/// </summary>
public enum TangentMode
{
    /// <summary>The stored tangent is used as it is.</summary>
    Free = 0,

    /// <summary>Smooth: the slope between the two neighbours (flat at the ends).</summary>
    Auto = 1,

    /// <summary>The straight slope towards the neighbour on that side.</summary>
    Linear = 2,

    /// <summary>Holds the value until the next key (an infinite tangent).</summary>
    Constant = 3,

    /// <summary>Like Auto, but flat at local extremes and limited so the curve never overshoots its keys.</summary>
    ClampedAuto = 4,
}
