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
}
