namespace Sortie.Framework.Effects;

/// <summary>A colour at a time (0..1) of a <see cref="Gradient"/>; its alpha is not used (alpha keys carry it).</summary>
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
