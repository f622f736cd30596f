namespace Sortie.Framework;

/// <summary>One texture holding many named sprites.</summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(Texture texture) => this.texture = texture;

    public Texture texture { get; }

    public int spriteCount => _sprites.Count;

    public IEnumerable<Sprite> sprites => _sprites.Values;

    public void Add(Sprite sprite) => _sprites[sprite.name] = sprite;

    /// <summary>The sprite of this name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;
}
