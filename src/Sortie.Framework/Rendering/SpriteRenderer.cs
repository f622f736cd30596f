using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// Draws a <see cref="Sprite"/> as a flat quad in the object's XY plane, facing -Z (towards a camera
/// that looks along +Z), tinted by <see cref="color"/>. Its size in world units is <see cref="size"/>,
/// or the sprite's pixel size over <see cref="pixelsPerUnit"/> when size is zero. The pivot of the
/// sprite sits at the object's position. Sprites blend by alpha unless the material says otherwise.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;

    /// <summary>World size; zero for the sprite's pixel size over <see cref="pixelsPerUnit"/>.</summary>
    public Vector2 size;

    public float pixelsPerUnit = 100f;

    /// <summary>For scenes and templates: the atlas to take <see cref="spriteName"/> from.</summary>
    public SpriteAtlas? atlas
    {
        get => _atlas;
        set
        {
            _atlas = value;
            ResolveSprite();
        }
    }

    public string? spriteName
    {
        get => sprite?.name ?? _spriteName;
        set
        {
            _spriteName = value;
            ResolveSprite();
        }
    }

    /// <summary>For scenes and templates: a whole texture as the sprite.</summary>
    public Texture? texture
    {
        get => sprite?.texture;
        set => sprite = value is null ? null : new Sprite(value.name, value, new Rect(0, 0, value.width, value.height));
    }

    [SerializeField] private SpriteAtlas? _atlas;
    [SerializeField] private string? _spriteName;

    private void ResolveSprite()
    {
        if (_atlas is null || string.IsNullOrEmpty(_spriteName)) return;
        sprite = _atlas.GetSprite(_spriteName);
        if (sprite is null) DebugLog.Warning($"{_atlas.name} has no sprite '{_spriteName}'");
    }

    /// <summary>The quad's size in world units before the transform's scale.</summary>
    public Vector2 drawSize
    {
        get
        {
            if (size != Vector2.Zero) return size;
            if (sprite is null) return Vector2.Zero;
            float ppu = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
            return new Vector2(sprite.pixelRect.width / ppu, sprite.pixelRect.height / ppu);
        }
    }

    public override Bounds bounds
    {
        get
        {
            var s = drawSize;
            var pivot = sprite?.pivot ?? new Vector2(0.5f, 0.5f);
            var local = new Bounds(new Vector3((0.5f - pivot.X) * s.X, (0.5f - pivot.Y) * s.Y, 0), new Vector3(s.X, s.Y, 0));
            return MeshRenderer.TransformBounds(local, transform.localToWorldMatrix);
        }
    }
}
