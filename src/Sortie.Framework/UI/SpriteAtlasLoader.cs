/*
 * Turns an atlas description into a SpriteAtlas in one pass: Load parses the JSON, loads the
 * texture through the resource service, then checks and adds the sprites in file order. The
 * texture has to come first, because the atlas is built on it and each rectangle is checked
 * against its size. The first problem throws through Fail, so a caller gets a complete atlas or
 * none.
 */
using System.Numerics;
using System.Text.Json;

namespace Sortie.Framework.UI;

/// <summary>
/// Loads "*.atlas.json" files as <see cref="SpriteAtlas"/>es:
/// <code>{ "texture": "Main.png", "sprites": [ { "name": "button", "x": 0, "y": 0, "w": 64, "h": 64, "border": [8, 8, 8, 8] } ] }</code>
/// The texture is a PNG beside the file; sprite rectangles are pixels from the texture's top left;
/// the border (left, bottom, right, top) is optional. A bad file, or a sprite outside the texture,
/// fails the load with a message naming the file and the entry.
/// </summary>
internal sealed class SpriteAtlasLoader : IAssetLoader
{
    public Type AssetType => typeof(SpriteAtlas);

    /// <summary>
    /// The extension must arrive with both parts and in lower case; ".json" alone does not match.
    /// </summary>
    public bool Accepts(string extension) => extension == ".atlas.json";

    public object Load(ResourceFile file, ResourceService resources)
    {
        // The parsed document is disposed on leaving; the atlas keeps only strings and numbers
        // read out of it.
        using (var doc = DataJson.Parse(file.ReadAllBytes(), file.location, "malformed atlas"))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(file, "the atlas must be an object");
            if (!root.TryGetProperty("texture", out var texEl) || texEl.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(texEl.GetString()))
                throw Fail(file, "\"texture\" must name the PNG file beside the atlas");
            string texName = texEl.GetString()!;
            // Keeps the lookup in the atlas's own folder. Two dots in a row are refused anywhere,
            // so "a..png" fails too.
            if (texName.Contains('/') || texName.Contains('\\') || texName.Contains(".."))
                throw Fail(file, $"texture '{texName}' must be a file name beside the atlas");
            string folder = file.resourcePath.Contains('/') ? file.resourcePath[..file.resourcePath.LastIndexOf('/')] + "/" : "";
            // Resources are asked for without the extension: atlas "UI/Main" with texture
            // "Main.png" loads "UI/Main". The ending is cut in any letter case, and a name without
            // it is used as it stands.
            string texPath = folder + (texName.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? texName[..^4] : texName);
            var texture = resources.Load<Texture>(texPath) ?? throw Fail(file, $"texture '{texName}' not found beside the atlas");
            var atlas = new SpriteAtlas(texture) { name = Path.GetFileName(file.resourcePath) };
            if (!root.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array)
                throw Fail(file, "\"sprites\" must be an array");
            int i = 0;
            foreach (var s in sprites.EnumerateArray())
            {
                // The zero-based index goes into the messages, so an entry can be found even when
                // its name is missing.
                string at = $"sprites[{i++}]";
                if (s.ValueKind != JsonValueKind.Object) throw Fail(file, $"{at}: expected an object");
                string name = s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                if (name.Length == 0) throw Fail(file, $"{at}: a sprite needs a \"name\"");
                float x = Number(file, s, "x", at), y = Number(file, s, "y", at), w = Number(file, s, "w", at), h = Number(file, s, "h", at);
                // Touching the edge is allowed: in a texture 64 wide, x 32 with w 32 fits, while x
                // 40 with w 32 reaches 72 and fails.
                if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > texture.width || y + h > texture.height)
                    throw Fail(file, $"{at} '{name}': rectangle {x},{y} {w}x{h} lies outside the {texture.width}x{texture.height} texture");
                var border = Vector4.Zero;
                if (s.TryGetProperty("border", out var b))
                {
                    if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4) throw Fail(file, $"{at} '{name}': \"border\" must be [left, bottom, right, top]");
                    // The length check above guarantees four values, so k stays within the array.
                    var v = new float[4];
                    int k = 0;
                    foreach (var e in b.EnumerateArray())
                    {
                        if (e.ValueKind != JsonValueKind.Number || e.GetSingle() < 0) throw Fail(file, $"{at} '{name}': border values must be numbers of 0 or more");
                        v[k++] = e.GetSingle();
                    }
                    border = new Vector4(v[0], v[1], v[2], v[3]);
                }
                // Must run before Add, or the sprite would find itself and count as a duplicate.
                if (atlas.GetSprite(name) is not null) throw Fail(file, $"{at}: sprite '{name}' appears twice");
                atlas.Add(new Sprite(name, texture, new Rect(x, y, w, h), border));
            }
            return atlas;
        }
    }

    private static float Number(ResourceFile file, JsonElement s, string prop, string at)
    {
        if (!s.TryGetProperty(prop, out var v) || v.ValueKind != JsonValueKind.Number) throw Fail(file, $"{at}: \"{prop}\" must be a number");
        return v.GetSingle();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)", also
    /// after "??", and the compiler sees that the path ends.
    /// </summary>
    private static ResourceException Fail(ResourceFile file, string message) => new($"{file.location}: {message}");
}
