using System.Numerics;

namespace Sortie.Framework;

/// <summary>One corner of a UI quad: screen pixels from the bottom left, texture coordinates, colour.</summary>
public struct UIVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public UIVertex(Vector2 position, Vector2 uv, Color color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}
