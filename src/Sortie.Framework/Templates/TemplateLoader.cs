/*
 * Parses a template's JSON and has a TemplateBuilder turn its root element into the object tree,
 * passing a build failure on as a ResourceException with the same message.
 */
namespace Sortie.Framework;

/// <summary>Loads "*.template.json" files as template assets (object trees outside the world).</summary>
internal sealed class TemplateLoader : IAssetLoader
{
    public Type AssetType => typeof(GameObject);

    public bool Accepts(string extension) => extension == ".template.json";

    public object Load(ResourceFile file, ResourceService resources)
    {
        // The document must stay open until BuildRoot returns, since its elements cannot be read
        // after disposal.
        using (var doc = DataJson.Parse(file.ReadAllBytes(), file.location, "malformed template"))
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
