/*
 * Turns ".mat" JSON into a Material by walking the top-level properties and letting each name pick
 * its handler, so sections may come in any order. Load starts from a default Material and hands
 * the nested sections to small readers that check a value's shape before it is stored. Textures
 * are the part that reaches beyond the file, through ResourceService. The checks here report bad
 * content through Fail, which puts the file's location in front of the message. The class holds no
 * state between loads.
 */
using System.Numerics;
using System.Text.Json;

namespace Sortie.Framework;

/// <summary>
/// Loads materials from "NAME.mat" files (JSON):
/// <code>
/// { "shader": "Standard", "blend": "Opaque", "renderQueue": 2000,
///   "colors": { "_Color": "#3A4A66", "_EmissionColor": "#3CE0FF" },
///   "floats": { "_Glow": 1.5 },
///   "vectors": { "_ClipRange0": [1, 1, 1, 1] },
///   "textures": { "_MainTex": { "res": "Samples/spark", "offset": [0, 0], "scale": [1, 1] } } }
/// </code>
/// Every part is optional. A texture that is missing is logged and left empty.
/// </summary>
public sealed class MaterialLoader : IAssetLoader
{
    public Type AssetType => typeof(Material);

    /// <summary>
    /// Exact, case-sensitive match with the dot included, so neither ".MAT" nor "mat" is taken.
    /// </summary>
    public bool Accepts(string extension) => extension == ".mat";

    public object Load(ResourceFile file, ResourceService resources)
    {
        try
        {
            using var doc = DataJson.Parse(file.ReadAllBytes(), file.location, "malformed material");
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(file, "a material file holds one object");
            // Begins with the constructor's defaults (white _Color, Opaque, queue 2000), which
            // stand for any part the file omits.
            var m = new Material();
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "shader":
                        // A JSON null yields a null string and keeps "Standard"; a number makes
                        // GetString throw, which the catch below reports.
                        m.shaderName = p.Value.GetString() ?? m.shaderName;
                        break;
                    case "blend":
                        string? blendName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                        // TryParse is case-sensitive but also reads numeric text, so "0" would
                        // pass as a blend mode; the digit test refuses it, and IsDefined refuses
                        // values without a name.
                        if (blendName is null || !Enum.TryParse<BlendMode>(blendName, out var blend) || !Enum.IsDefined(blend) || char.IsDigit(blendName[0]))
                            throw Fail(file, $"blend '{p.Value}' is not one of {string.Join(", ", Enum.GetNames<BlendMode>())}");
                        m.blendMode = blend;
                        break;
                    case "renderQueue":
                        m.renderQueue = p.Value.GetInt32();
                        break;
                    case "colors":
                        foreach (var c in Object(file, p))
                            m.SetColor(c.Name, ReadColor(file, c));
                        break;
                    case "floats":
                        foreach (var f in Object(file, p))
                            m.SetFloat(f.Name, f.Value.GetSingle());
                        break;
                    case "vectors":
                        foreach (var v in Object(file, p)) m.SetVector(v.Name, ReadVector(file, v));
                        break;
                    case "textures":
                        foreach (var t in Object(file, p)) ReadTexture(file, resources, m, t);
                        break;
                    default:
                        // A misspelt key such as "colour" stops the load instead of being ignored.
                        throw Fail(file, $"unknown property '{p.Name}' of a material");
                }
            }
            return m;
        }
        catch (InvalidOperationException e)
        {
            // JsonElement getters throw InvalidOperationException for a value of the wrong kind,
            // such as a string under "renderQueue"; this adds the file's location.
            throw Fail(file, e.Message);
        }
    }

    private static JsonElement.ObjectEnumerator Object(ResourceFile file, JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Object ? p.Value.EnumerateObject() : throw Fail(file, $"'{p.Name}' must be an object");

    private static Color ReadColor(ResourceFile file, JsonProperty c)
    {
        if (c.Value.ValueKind == JsonValueKind.String && Color.TryParseHex(c.Value.GetString()!, out var color)) return color;
        if (c.Value.ValueKind == JsonValueKind.Array && c.Value.GetArrayLength() is 3 or 4)
        {
            // Alpha starts at 1, so [1, 0, 0] becomes opaque (1, 0, 0, 1), while a fourth element
            // overwrites it. The length check keeps i inside the array.
            var f = new float[4] { 0, 0, 0, 1 };
            int i = 0;
            foreach (var e in c.Value.EnumerateArray()) f[i++] = e.GetSingle();
            return new Color(f[0], f[1], f[2], f[3]);
        }
        throw Fail(file, $"colour '{c.Name}' must be \"#RRGGBB[AA]\" or [r, g, b, a]");
    }

    private static Vector4 ReadVector(ResourceFile file, JsonProperty v)
    {
        if (v.Value.ValueKind != JsonValueKind.Array || v.Value.GetArrayLength() != 4 || v.Value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
            throw Fail(file, $"vector '{v.Name}' must be [x, y, z, w]");
        return new Vector4(v.Value[0].GetSingle(), v.Value[1].GetSingle(), v.Value[2].GetSingle(), v.Value[3].GetSingle());
    }

    private static void ReadTexture(ResourceFile file, ResourceService resources, Material m, JsonProperty t)
    {
        // Accepts a bare path string or an object with "res". An object without "res", or with a
        // null one, leaves path null and fails the load, unlike a path that finds no texture.
        string? path = t.Value.ValueKind == JsonValueKind.String ? t.Value.GetString()
            : t.Value.ValueKind == JsonValueKind.Object && t.Value.TryGetProperty("res", out var r) ? r.GetString() : null;
        if (path is null) throw Fail(file, $"texture '{t.Name}' needs a resource path");
        var texture = resources.Load<Texture>(path);
        if (texture is null) resources.Run.log.Error($"{file.location}: texture '{path}' for {t.Name} not found");
        // Stored even when null: HasProperty is then true for the name while GetTexture returns
        // null.
        m.SetTexture(t.Name, texture);
        if (t.Value.ValueKind != JsonValueKind.Object) return;
        // Each setter rewrites the offset and scale pair but keeps the other half, so a file
        // giving only "scale": [2, 2] leaves the offset at zero.
        if (t.Value.TryGetProperty("offset", out var o)) m.SetTextureOffset(t.Name, Vec2(file, o));
        if (t.Value.TryGetProperty("scale", out var s)) m.SetTextureScale(t.Name, Vec2(file, s));
    }

    private static Vector2 Vec2(ResourceFile file, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw Fail(file, "a texture offset or scale is [x, y]");
        return new Vector2(e[0].GetSingle(), e[1].GetSingle());
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression
    /// and the compiler knows that path ends.
    /// </summary>
    private static ResourceException Fail(ResourceFile file, string message) => new($"{file.location}: {message}");
}
