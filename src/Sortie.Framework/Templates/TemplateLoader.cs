using System.Text.Json;

namespace Sortie.Framework;

/// <summary>Loads "*.template.json" files as template assets (object trees outside the world).</summary>
internal sealed class TemplateLoader : IAssetLoader
{
    public Type AssetType => typeof(GameObject);

    public bool Accepts(string extension) => extension == ".template.json";

    public object Load(ResourceFile file, ResourceService resources)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(file.ReadAllBytes(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ResourceException($"{file.location}: malformed template (line {e.LineNumber + 1}): {e.Message}");
        }
        using (doc)
        {
            try
            {
                return new TemplateBuilder(file.location, resources).BuildRoot(doc.RootElement, Path.GetFileName(file.resourcePath));
            }
            catch (TemplateException e)
            {
                throw new ResourceException(e.Message);
            }
        }
    }
}
