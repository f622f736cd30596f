using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// A named rectangle of a texture (pixels, origin at the texture's top left, as atlases are drawn),
/// with nine-slice borders (left, bottom, right, top) and a pivot in 0..1.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect pixelRect, Vector4 border = default, Vector2? pivot = null)
    {
        this.name = name;
        this.texture = texture;
        this.pixelRect = pixelRect;
        this.border = border;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string name { get; }
    public Texture texture { get; }
    public Rect pixelRect { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    public Vector2 pivot { get; }

    /// <summary>The texture coordinates of the rectangle (0..1, v up from the texture's bottom).</summary>
    public Rect uvRect
    {
        get
        {
            float w = texture.width, h = texture.height;
            return new Rect(pixelRect.x / w, 1f - (pixelRect.y + pixelRect.height) / h, pixelRect.width / w, pixelRect.height / h);
        }
    }
}
