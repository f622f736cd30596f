namespace Sortie.Framework;

/// <summary>
/// A screen filter on a camera that inverts the colours of what the camera drew, by
/// <see cref="Amount"/>: 0 leaves the picture, 1 inverts it, in between blends the two. It acts
/// after the camera's scene and before the UI, while the component is enabled.
/// </summary>
public sealed class NegativeFilter : Behaviour
{
    private float _amount;

    /// <summary>The strength, 0 to 1 (values outside are clamped).</summary>
    public float Amount
    {
        get => _amount;
        set => _amount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
