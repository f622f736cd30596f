/*
 * Lays sprite recipes out on shelves, renders them into one canvas and stores the picture with a
 * JSON description. Write calls Pack for the canvas and positions, then encodes the canvas and
 * passes the same positions to Describe, so picture and description agree. Pack settles all
 * positions first, because the texture height is known only afterwards, and draws then. Invalid
 * input throws a ContentException before anything is written.
 */
using System.IO.Compression;
using System.Text.Json;
using Sortie.Framework;

namespace Sortie.ContentTool.Art;

/// <summary>
/// Packs drawn sprites into one texture (shelves, tallest first, 2 px apart) and writes
/// "&lt;name&gt;.png" with "&lt;name&gt;.atlas.json" beside it.
/// </summary>
public static class AtlasBuilder
{
    private const int Padding = 2;

    public sealed record Placed(SpriteRecipe Recipe, int X, int Y);

    public static (Canvas Texture, List<Placed> Sprites) Pack(IReadOnlyList<SpriteRecipe> recipes, int width)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in recipes)
            if (!names.Add(r.Name)) throw new ContentException($"atlas: sprite \"{r.Name}\" is drawn twice");
        // With the tallest first, a shelf's first sprite sets its height. The ordinal name breaks
        // ties, so the layout doesn't depend on the input order.
        var order = recipes.OrderByDescending(r => r.Height).ThenBy(r => r.Name, StringComparer.Ordinal).ToList();
        var placed = new List<Placed>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (var r in order)
        {
            if (r.Width + 2 * Padding > width) throw new ContentException($"atlas: sprite \"{r.Name}\" is wider than the atlas");
            // In a 256 px atlas, 64 px sprites land at x 2, 68 and 134; a fourth at 200 would need
            // 266, so it opens a new shelf at y 68.
            if (x + r.Width + Padding > width)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            placed.Add(new Placed(r, x, y));
            x += r.Width + Padding;
            shelf = Math.Max(shelf, r.Height);
        }
        // Rounds up to a power of two: one shelf of 64 px sprites needs 2 + 64 + 2 = 68 and gets
        // 128.
        int height = 1;
        while (height < y + shelf + Padding) height *= 2;
        var texture = new Canvas(width, height);
        foreach (var p in placed)
        {
            // A canvas of its own lets the recipe draw from (0, 0) and clips its paint, so nothing
            // spills onto neighbours.
            var c = new Canvas(p.Recipe.Width, p.Recipe.Height);
            p.Recipe.Draw(c);
            c.CopyTo(texture, p.X, p.Y);
        }
        return (texture, placed);
    }

    /// <summary>Builds the atlas and writes it at the resource path <paramref name="path"/> (without extension).</summary>
    public static void Write(OutputFolder output, string path, IReadOnlyList<SpriteRecipe> recipes, int width)
    {
        var (texture, placed) = Pack(recipes, width);
        // Shipped art is built once: unfiltered rows at the smallest size.
        output.Write(path + ".png", PngEncoder.Encode(texture.Width, texture.Height, texture.ToRgba8(), PngRowFilter.None, CompressionLevel.SmallestSize));
        output.Write(path + ".atlas.json", Describe(Path.GetFileName(path) + ".png", texture, placed));
    }

    private static byte[] Describe(string textureFile, Canvas texture, List<Placed> placed)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, as that flushes its last output.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("texture", textureFile);
            json.WriteNumber("width", texture.Width);
            json.WriteNumber("height", texture.Height);
            json.WriteStartArray("sprites");
            foreach (var p in placed.OrderBy(p => p.Recipe.Name, StringComparer.Ordinal))
            {
                var r = p.Recipe;
                json.WriteStartObject();
                json.WriteString("name", r.Name);
                // The inset is cut from both sides: a 32 px wide sprite at x 68 with inset 1 is
                // listed at x 69 with width 30.
                json.WriteNumber("x", p.X + r.Inset);
                json.WriteNumber("y", p.Y + r.Inset);
                json.WriteNumber("w", r.Width - 2 * r.Inset);
                json.WriteNumber("h", r.Height - 2 * r.Inset);
                json.WriteStartArray("border");
                foreach (int b in r.Border ?? [0, 0, 0, 0]) json.WriteNumberValue(b);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
