namespace Sortie.Framework.Animation;

/// <summary>One animated value of a clip: a child path ("" for the animated object), a property and its curve.</summary>
public sealed class ClipChannel
{
    public ClipChannel(string path, ClipProperty property, AnimationCurve curve, string materialProperty = "")
    {
        if (property >= ClipProperty.ComponentFloat)
            throw new ArgumentException("component channels are made with ClipChannel.ForComponent", nameof(property));
        this.path = path;
        this.property = property;
        this.curve = curve;
        this.materialProperty = materialProperty;
    }

    private ClipChannel(string path, string component, string member, ClipProperty property, AnimationCurve curve)
    {
        this.path = path;
        this.property = property;
        this.curve = curve;
        this.component = component;
        this.member = member;
        materialProperty = "";
    }

    /// <summary>
    /// A channel that drives a float (<see cref="ClipProperty.ComponentFloat"/>) or one channel of a colour
    /// (<see cref="ClipProperty.ComponentColorR"/> … <see cref="ClipProperty.ComponentColorA"/>) member of
    /// the component registered as <paramref name="component"/> on the child at <paramref name="path"/>.
    /// The type and member are looked up when an animator binds the clip.
    /// </summary>
    public static ClipChannel ForComponent(string path, string component, string member, ClipProperty property, AnimationCurve curve)
    {
        if (property < ClipProperty.ComponentFloat)
            throw new ArgumentException("a component channel is ComponentFloat or ComponentColorR/G/B/A", nameof(property));
        if (string.IsNullOrEmpty(component)) throw new ArgumentException("a component channel names its component type", nameof(component));
        if (string.IsNullOrEmpty(member)) throw new ArgumentException("a component channel names its member", nameof(member));
        return new ClipChannel(path, component, member, property, curve);
    }

    public string path { get; }
    public ClipProperty property { get; }

    /// <summary>The material property name for material channels ("_Color", "_EmissionColor", ...).</summary>
    public string materialProperty { get; }

    /// <summary>The component type name of a component channel ("UIWidget"); empty for other channels.</summary>
    public string component { get; } = "";

    /// <summary>The field or property a component channel drives ("alpha", "color"); empty for other channels.</summary>
    public string member { get; } = "";

    public AnimationCurve curve { get; }

    public bool isRootMotion => property >= ClipProperty.RootPositionX && property <= ClipProperty.RootRotationZ;

    public bool isComponentChannel => property >= ClipProperty.ComponentFloat;

    /// <summary>The track as log lines name it: "'Bg' UIWidget.alpha".</summary>
    public string trackName => isComponentChannel ? $"'{path}' {component}.{member}" : $"'{path}' {property}";

    public override string ToString() =>
        isComponentChannel ? $"{path}:{component}.{member}({property})"
        : materialProperty.Length > 0 ? $"{path}:{property}({materialProperty})" : $"{path}:{property}";
}
