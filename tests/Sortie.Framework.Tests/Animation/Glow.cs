namespace Sortie.Framework.Tests.Animation;

/// <summary>A registered component with plain float and colour fields, for clip tracks outside the UI.</summary>
public sealed class Glow : Behaviour
{
    public float intensity;
    public Color tint = Color.white;
}
