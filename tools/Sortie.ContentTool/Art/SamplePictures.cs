using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Sortie.ContentTool.Tables;
using Sortie.Framework;

namespace Sortie.ContentTool.Art;

/// <summary>
/// The pictures of the toolkit's gallery and the sample scene: "UI/Gallery.png", whose sprites are
/// drawn into the rectangles that the committed "UI/Gallery.atlas.json" gives them, and the sprite
/// texture "Samples/spark.png" (a white-hot diamond with a yellow halo).
/// </summary>
public static class SamplePictures
{
    public const string GalleryDescription = "UI/Gallery.atlas.json";
    public const string GalleryPicture = "UI/Gallery.png";
    public const string SparkPicture = "Samples/spark.png";
    public const int GallerySize = 128;
    public const int SparkSize = 64;

    private static readonly Rgba White = new(1, 1, 1);
    private static readonly Rgba Accent = Rgba.Hex("#3CE0FF");
    private static readonly Rgba Dark = Rgba.Hex("#0B1222");
    private static readonly Rgba Tile = Rgba.Hex("#1A2233");
    private static readonly Rgba TileEdge = Rgba.Hex("#3A4A66");
    private static readonly Rgba Light = Rgba.Hex("#E8F0FF");
    private static readonly Rgba Green = Rgba.Hex("#46F08C");
    private static readonly Rgba Yellow = Rgba.Hex("#FFD23C");

    /// <summary>How each gallery sprite is drawn on a canvas of its own size. Skins tinted by their widgets are white.</summary>
    public static readonly IReadOnlyDictionary<string, Action<Canvas>> GallerySprites = new Dictionary<string, Action<Canvas>>(StringComparer.Ordinal)
    {
        ["white"] = c => c.Fill(_ => -1f, White),
        ["panel"] = c => Skin(c, 8, Dark.WithAlpha(0.88f), Accent),
        ["button"] = c => Skin(c, 8, White, null),
        ["button_outline"] = c => Skin(c, 8, Dark.WithAlpha(200 / 255f), Accent),
        ["circle"] = c => c.Fill(Shapes.Circle(c.Width / 2f, c.Height / 2f, MathF.Min(c.Width, c.Height) / 2f), White),
        ["toggle"] = c => Skin(c, 6, Tile, Accent),
        ["check"] = c => c.Fill(Shapes.Polyline(3f, new(2.5f, 5.5f), new(8.5f, 11.5f), new(20.5f, 1.5f)), White),
        ["knob"] = c => c.Fill(Shapes.Circle(c.Width / 2f, c.Height / 2f, MathF.Min(c.Width, c.Height) / 2f), Light),
        ["bar_bg"] = c => Skin(c, c.Height / 2f, Tile, TileEdge),
        ["bar_fill"] = c => Skin(c, c.Height / 2f, Green, null),
    };

    /// <summary>Draws both pictures; the gallery only when its description is among the sources.</summary>
    public static void Build(OutputFolder output, string contentDir)
    {
        string description = Path.Combine(contentDir, GalleryDescription);
        if (File.Exists(description))
            output.Write(GalleryPicture, Encode(DrawGallery("content/" + GalleryDescription, File.ReadAllText(description, Encoding.UTF8))));
        output.Write(SparkPicture, Encode(DrawSpark()));
    }

    /// <summary>The gallery texture: every sprite the description names, drawn into its rectangle.</summary>
    public static Canvas DrawGallery(string file, string descriptionJson)
    {
        var texture = new Canvas(GallerySize, GallerySize);
        using var doc = JsonSource.Parse(file, descriptionJson);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{file}: expected an object with a list of \"sprites\"");
        int index = 0;
        foreach (var sprite in sprites.EnumerateArray())
        {
            index++;
            string place = $"{file}: sprite {index}";
            string name = sprite.ValueKind == JsonValueKind.Object && sprite.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString()! : throw new ContentException($"{place}: the name is missing");
            if (!GallerySprites.TryGetValue(name, out var draw))
                throw new ContentException($"{place}: the tool draws no gallery sprite \"{name}\" (known: {string.Join(", ", GallerySprites.Keys)})");
            int x = Int(sprite, "x", place), y = Int(sprite, "y", place), w = Int(sprite, "w", place), h = Int(sprite, "h", place);
            if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > GallerySize || y + h > GallerySize)
                throw new ContentException($"{place}: \"{name}\" at {x}, {y} sized {w} × {h} does not lie inside the {GallerySize} × {GallerySize} picture");
            var canvas = new Canvas(w, h);
            draw(canvas);
            canvas.CopyTo(texture, x, y);
        }
        return texture;
    }

    /// <summary>The spark: a diamond whose halo fades out towards its tips and whose centre turns white.</summary>
    public static Canvas DrawSpark()
    {
        var c = new Canvas(SparkSize, SparkSize);
        var centre = new Vector2(SparkSize / 2f);
        c.Paint(p => MathF.Abs(p.X - centre.X) + MathF.Abs(p.Y - centre.Y) - SparkSize / 2f, p =>
        {
            float d = MathF.Abs(p.X - centre.X) + MathF.Abs(p.Y - centre.Y);
            float alpha = Math.Clamp((SparkSize / 2f - d) / 14f, 0f, 1f);
            float hot = Math.Clamp(1f - d / 12f, 0f, 1f);
            return Rgba.Lerp(Yellow, White, hot).WithAlpha(alpha);
        });
        return c;
    }

    // A rounded tile filling the sprite, with a 2 px edge inside it.
    private static void Skin(Canvas c, float radius, Rgba fill, Rgba? edge)
    {
        var shape = Shapes.RoundRect(0, 0, c.Width, c.Height, radius);
        c.Fill(shape, fill);
        if (edge is { } e) c.InnerStroke(shape, 2f, e);
    }

    private static int Int(JsonElement sprite, string field, string place) =>
        sprite.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new ContentException($"{place}, field \"{field}\": expected an integer");

    // Shipped art is built once: unfiltered rows at the smallest size.
    private static byte[] Encode(Canvas c) =>
        PngEncoder.Encode(c.Width, c.Height, c.ToRgba8(), PngRowFilter.None, CompressionLevel.SmallestSize);
}
