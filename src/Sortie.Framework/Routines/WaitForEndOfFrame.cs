namespace Sortie.Framework;

/// <summary>Waits until the end of the current frame (after LateUpdate).</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance; it holds no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
