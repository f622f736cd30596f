namespace Sortie.Framework;

/// <summary>
/// How a renderer draws: a shader name, a blend mode and named colour, float and texture properties
/// ("_Color" is <see cref="color"/>, "_MainTex" is <see cref="mainTexture"/>, "_EmissionColor" the glow).
/// Renderers share a material until their <c>material</c> is asked for, which makes a private copy.
/// </summary>
public sealed class Material : Asset
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (System.Numerics.Vector2 offset, System.Numerics.Vector2 scale)> _texTransforms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, System.Numerics.Vector4> _vectors = new(StringComparer.Ordinal);

    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";
    public const string EmissionProperty = "_EmissionColor";

    public Material(string shaderName = "Standard")
    {
        this.shaderName = shaderName;
        _colors[ColorProperty] = Color.white;
    }

    public Material(Material source)
    {
        shaderName = source.shaderName;
        blendMode = source.blendMode;
        renderQueue = source.renderQueue;
        name = source.name;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._texTransforms) _texTransforms[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
    }

    public string shaderName { get; set; }
    public BlendMode blendMode { get; set; } = BlendMode.Opaque;

    /// <summary>Draw order among materials of one camera; higher draws later.</summary>
    public int renderQueue { get; set; } = 2000;

    /// <summary>Changes each time a property changes, so the backend can cache derived state.</summary>
    public int version { get; private set; }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public System.Numerics.Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    public System.Numerics.Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTexProperty);
        set => SetTextureScale(MainTexProperty, value);
    }

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name) || _vectors.ContainsKey(name);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : name == ColorProperty ? Color.white : Color.black;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        version++;
    }

    /// <summary>A four-component vector property; zero when it is not set.</summary>
    public System.Numerics.Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : System.Numerics.Vector4.Zero;

    /// <summary>Whether the vector property is set, and its value.</summary>
    public bool TryGetVector(string name, out System.Numerics.Vector4 value) => _vectors.TryGetValue(name, out value);

    public void SetVector(string name, System.Numerics.Vector4 value)
    {
        _vectors[name] = value;
        version++;
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public void SetTexture(string name, Texture? value)
    {
        _textures[name] = value;
        version++;
    }

    public System.Numerics.Vector2 GetTextureOffset(string name) =>
        _texTransforms.TryGetValue(name, out var t) ? t.offset : System.Numerics.Vector2.Zero;

    public System.Numerics.Vector2 GetTextureScale(string name) =>
        _texTransforms.TryGetValue(name, out var t) ? t.scale : System.Numerics.Vector2.One;

    public void SetTextureOffset(string name, System.Numerics.Vector2 offset)
    {
        _texTransforms[name] = (offset, GetTextureScale(name));
        version++;
    }

    public void SetTextureScale(string name, System.Numerics.Vector2 scale)
    {
        _texTransforms[name] = (GetTextureOffset(name), scale);
        version++;
    }

    /// <summary>The names of the colour properties set on this material.</summary>
    public IEnumerable<string> colorPropertyNames => _colors.Keys;
}
