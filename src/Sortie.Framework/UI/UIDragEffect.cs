namespace Sortie.Framework.UI;

/// <summary>What a scroll view does after a drag and at its ends.</summary>
public enum UIDragEffect
{
    /// <summary>Stops where released; never goes past its ends.</summary>
    None,

    /// <summary>Keeps moving after release and slows down; never goes past its ends.</summary>
    Momentum,

    /// <summary>Keeps moving after release; can be dragged past an end and springs back.</summary>
    MomentumAndSpring,
}
