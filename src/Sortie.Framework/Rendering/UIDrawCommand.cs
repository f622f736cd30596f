using System.Numerics;

namespace Sortie.Framework;

/// <summary>One entry of the <see cref="UIDrawList"/>, drawn in list order.</summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    public Texture? texture;
    public BlendMode blend;
    public int firstVertex;
    public int vertexCount;
    public Rect clip;
    public Font? font;
    public string? text;

    /// <summary>Left end of the text's baseline, screen pixels from the bottom left.</summary>
    public Vector2 origin;

    public float fontSize;
    public Color color;
    public bool underline;

    /// <summary>The area a blur covers, screen pixels from the bottom left.</summary>
    public Rect rect;

    /// <summary>How far a blur spreads, in screen pixels.</summary>
    public float radius;

    /// <summary>Laid over a blurred picture by its alpha.</summary>
    public Color tint;
}
