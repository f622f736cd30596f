using System.Text.Json;

namespace Sortie.Framework;

/// <summary>
/// Loads "NAME.font.json" files: <c>{ "file": "Some Font.ttf" }</c> names a font file in the same
/// folder (a plain file name: no folders, nothing above). The metrics come from the font file itself.
/// </summary>
public sealed class FontLoader : IAssetLoader
{
    public Type AssetType => typeof(Font);

    public bool Accepts(string extension) => extension == ".font.json";

    public object Load(ResourceFile file, ResourceService resources)
    {
        string fileName;
        try
        {
            using var doc = JsonDocument.Parse(file.ReadAllBytes(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("file", out var f) || f.ValueKind != JsonValueKind.String)
                throw new ResourceException($"{file.location}: a font description needs \"file\": the font file's name");
            fileName = f.GetString()!;
        }
        catch (JsonException e)
        {
            throw new ResourceException($"{file.location}: malformed font description: {e.Message}");
        }
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName.Contains('/') || fileName.Contains('\\') || fileName is "." or "..")
            throw new ResourceException($"{file.location}: font file '{fileName}' must be a file name in the same folder");
        if (!file.isOnDisk)
            throw new ResourceException($"{file.location}: fonts load from the resource folder on disk only");
        string fontPath = Path.Combine(Path.GetDirectoryName(file.location)!, fileName);
        if (!File.Exists(fontPath)) throw new ResourceException($"{file.location}: font file '{fileName}' not found beside it");
        return TrueTypeMetrics.Read(File.ReadAllBytes(fontPath), fontPath, fontPath);
    }
}
