namespace Sortie.Framework.Animation;

/// <summary>One animated value of a clip: a child path ("" for the animated object), a property and its curve.</summary>
public sealed class ClipChannel
{
    public ClipChannel(string path, ClipProperty property, AnimationCurve curve, string materialProperty = "")
    {
        this.path = path;
        this.property = property;
        this.curve = curve;
        this.materialProperty = materialProperty;
    }

    public string path { get; }
    public ClipProperty property { get; }

    /// <summary>The material property name for material channels ("_Color", "_EmissionColor", ...).</summary>
    public string materialProperty { get; }

    public AnimationCurve curve { get; }

    public bool isRootMotion => property >= ClipProperty.RootPositionX;

    public override string ToString() => materialProperty.Length > 0 ? $"{path}:{property}({materialProperty})" : $"{path}:{property}";
}
