namespace Sortie.Framework;

/// <summary>
/// One resource file: its resource path (the path under the resource root without its extension),
/// its kind extension (".png", ".template.json", ...) and how to read its bytes.
/// </summary>
public sealed class ResourceFile
{
    private readonly Func<byte[]> _read;

    public ResourceFile(string resourcePath, string extension, string location, Func<byte[]> read)
    {
        this.resourcePath = resourcePath;
        this.extension = extension;
        this.location = location;
        _read = read;
    }

    public string resourcePath { get; }

    /// <summary>The kind extension, lower case, with its dot.</summary>
    public string extension { get; }

    /// <summary>A file path on disk, or a description for files not on disk.</summary>
    public string location { get; }

    public bool isOnDisk => File.Exists(location);

    public byte[] ReadAllBytes() => _read();

    public string ReadAllText() => System.Text.Encoding.UTF8.GetString(ReadAllBytes()).TrimStart('\uFEFF');

    public override string ToString() => location;

    /// <summary>Extensions of two parts name data files of the engine: "name.template.json" and the like.</summary>
    public static readonly string[] CompoundExtensions =
    [
        ".template.json", ".scene.json", ".controller.json", ".clip.json", ".atlas.json", ".font.json",
    ];

    /// <summary>Splits a relative file path into resource path and kind extension.</summary>
    public static (string resourcePath, string extension) Split(string relativePath)
    {
        string p = relativePath.Replace('\\', '/');
        string lower = p.ToLowerInvariant();
        foreach (var ext in CompoundExtensions)
            if (lower.EndsWith(ext, StringComparison.Ordinal)) return (p[..^ext.Length], ext);
        int slash = p.LastIndexOf('/');
        int dot = p.LastIndexOf('.');
        if (dot > slash + 1) return (p[..dot], lower[dot..]);
        return (p, "");
    }
}
