using System.Text.Json;

namespace Sortie.Framework;

/// <summary>
/// Loads "NAME.font.json" files: <c>{ "file": "Some Font.ttf", "metrics": "Some Font.metrics.bytes" }</c>
/// name a font file and, optionally, its metrics table in the same folder (plain file names: no
/// folders, nothing above). The metrics come from the table when there is one, else from the font.
/// </summary>
public sealed class FontLoader : IAssetLoader
{
    public Type AssetType => typeof(Font);

    public bool Accepts(string extension) => extension == ".font.json";

    public object Load(ResourceFile file, ResourceService resources)
    {
        string fileName;
        string? metricsName = null;
        try
        {
            using var doc = JsonDocument.Parse(file.ReadAllBytes(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("file", out var f) || f.ValueKind != JsonValueKind.String)
                throw new ResourceException($"{file.location}: a font description needs \"file\": the font file's name");
            fileName = f.GetString()!;
            if (doc.RootElement.TryGetProperty("metrics", out var m))
                metricsName = m.ValueKind == JsonValueKind.String ? m.GetString() : throw new ResourceException($"{file.location}: \"metrics\" must be a file name");
        }
        catch (JsonException e)
        {
            throw new ResourceException($"{file.location}: malformed font description: {e.Message}");
        }
        if (!file.isOnDisk)
            throw new ResourceException($"{file.location}: fonts load from the resource folder on disk only");
        string fontPath = Beside(file, fileName, "font file");
        if (metricsName is not null)
        {
            string metricsPath = Beside(file, metricsName, "metrics table");
            return FontMetricsTable.Read(File.ReadAllBytes(metricsPath), metricsPath, fontPath);
        }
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
