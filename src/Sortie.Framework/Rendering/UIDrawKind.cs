namespace Sortie.Framework;

public enum UIDrawKind
{
    /// <summary>Textured quads: four vertices each (bottom left, top left, top right, bottom right).</summary>
    Quads = 0,

    /// <summary>One line of text in one colour at a baseline origin.</summary>
    Text = 1,

    /// <summary>Limits later commands to a screen rectangle (intersected with the current one).</summary>
    PushClip = 2,

    PopClip = 3,

    /// <summary>
    /// Shows what was drawn before it, blurred, inside a screen rectangle: the blur radius is in screen
    /// pixels; the picture is multiplied by the colour (whose alpha fades it in) and the tint is laid
    /// over it by the tint's alpha.
    /// </summary>
    Blur = 4,

    /// <summary>
    /// The widgets of one UI camera begin here (its depth in <see cref="UIDrawCommand.radius"/>): they
    /// run to the next mark and take their place among the 3D cameras by that depth.
    /// </summary>
    CameraStart = 5,
}
