namespace Sortie.Framework.Tweening;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start (a relative blendable move adds its offset again instead).</summary>
    Restart = 0,

    /// <summary>Plays backwards on every second loop.</summary>
    Yoyo = 1,
}
