using System.Text.Json;

namespace Sortie.Framework;

/// <summary>
/// Loads "NAME.font.json" files: <c>{ "file": "Some Font.ttf" }</c> names a font file in the same
/// folder (a plain file name: no folders, nothing above). The metrics are read from that font file,
/// the one the desktop backend draws with, so every host measures text alike.
/// </summary>
public sealed class FontLoader : IAssetLoader
{
    public Type AssetType => typeof(Font);

    public bool Accepts(string extension) => extension == ".font.json";

    public object Load(ResourceFile file, ResourceService resources)
    {
        string fileName;
        using (var doc = DataJson.Parse(file.ReadAllBytes(), file.location, "malformed font description"))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("file", out var f) || f.ValueKind != JsonValueKind.String)
                throw new ResourceException($"{file.location}: a font description needs \"file\": the font file's name");
            fileName = f.GetString()!;
        }
        if (!file.isOnDisk)
            throw new ResourceException($"{file.location}: fonts load from the resource folder on disk only");
        string fontPath = Beside(file, fileName, "font file");
        return TrueTypeMetrics.Read(File.ReadAllBytes(fontPath), fontPath, fontPath);
    }

    private static string Beside(ResourceFile file, string name, string what)
    {
        if (name.Length == 0 || name != Path.GetFileName(name) || name.Contains('/') || name.Contains('\\') || name is "." or "..")
            throw new ResourceException($"{file.location}: {what} '{name}' must be a file name in the same folder");
        string path = Path.Combine(Path.GetDirectoryName(file.location)!, name);
        if (!File.Exists(path)) throw new ResourceException($"{file.location}: {what} '{name}' not found beside it");
        return path;
    }
}
