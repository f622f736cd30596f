namespace Sortie.Framework;

/// <summary>Liveness checks: a reference kept across frames may point to a destroyed object.</summary>
public static class ObjectExtensions
{
    /// <summary>False for null and for a destroyed object (from the end of the frame of Destroy).</summary>
    public static bool Exists(this GameObject? g) => g is not null && !g._destroyed;

    /// <summary>False for null, a destroyed component, or a component of a destroyed object.</summary>
    public static bool Exists(this Component? c) =>
        c is not null && !c._destroyed && c._gameObject is not null && !c._gameObject._destroyed;
}
