namespace Sortie.Framework;

/// <summary>
/// A picture by size, with its pixels or the file they come from. The drawing backend uploads it and
/// keeps its own handle in <see cref="backendHandle"/>; headless runs never need the pixels.
/// </summary>
public sealed class Texture : Asset
{
    public Texture(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>The image file on disk, when it was loaded from one.</summary>
    public string? sourceFile { get; init; }

    /// <summary>The encoded image (PNG) when it does not come from a file on disk.</summary>
    public byte[]? encoded { get; init; }

    /// <summary>RGBA8 pixels, rows from the top, when made in memory.</summary>
    public byte[]? pixels { get; set; }

    public bool filterPoint { get; set; }

    /// <summary>Changes when <see cref="pixels"/> change, so the backend uploads again.</summary>
    public int version { get; private set; }

    public void MarkChanged() => version++;

    /// <summary>Owned by the drawing backend.</summary>
    public object? backendHandle { get; set; }
}
