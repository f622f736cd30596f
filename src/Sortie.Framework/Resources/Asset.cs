namespace Sortie.Framework;

/// <summary>Base of loaded assets (text, textures, sounds, fonts, atlases, controllers).</summary>
public abstract class Asset
{
    public string name { get; set; } = "";

    /// <summary>The resource path it was loaded from, or empty for assets made at run time.</summary>
    public string resourcePath { get; internal set; } = "";

    public override string ToString() => $"{GetType().Name} {name}";
}
