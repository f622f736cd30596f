/*
 * Defines the rune atlas as a list of drawing recipes that Build passes to AtlasBuilder.Write.
 * Sprites turns the Runes table into icons and adds frames, level marks, sockets and effects
 * around them. TypeColor ties a slot type to one colour across icons, frames and sockets, and
 * Hexagon gives the frames, sockets and selection mark the same orientation so that they can be
 * stacked. Within each drawing the layers run from the back to the front.
 */
using System.Numerics;

namespace Sortie.ContentTool.Art;

/// <summary>
/// The rune atlas "ui_fuwen": the rune icons as glowing glyphs on dark tiles, the three frames by
/// slot type (orange, blue, green), the level marks, the hexagon sockets of the rune screen and its
/// selection mark, and the cells of the supply chest's rewards.
/// </summary>
public static class RuneArt
{
    public const string Path = "UI/Atlas/ui_fuwen";

    private static readonly Rgba Tile = Rgba.Hex("#1A2233");
    private static readonly Rgba TileEdge = Rgba.Hex("#3A4A66");
    private static readonly Rgba Accent = Rgba.Hex("#3CE0FF");
    private static readonly Rgba Text = Rgba.Hex("#E8F0FF");
    private static readonly Rgba Yellow = Rgba.Hex("#FFD23C");

    /// <summary>The colour of a slot type: 1 orange, 2 blue, 3 green.</summary>
    public static Rgba TypeColor(int type) => type switch
    {
        1 => Rgba.Hex("#FF9A3C"),
        2 => Rgba.Hex("#3CA0FF"),
        _ => Rgba.Hex("#46F08C"),
    };

    /// <summary>The sample runes by icon number: (slot type, glyph).</summary>
    private static readonly (int Type, int Glyph)[] Runes =
    [
        (1, 0), (2, 1), (3, 2), (2, 3), (3, 4), (1, 5), (1, 6), (3, 7),
        (2, 8), (1, 9), (1, 10), (2, 11), (3, 12), (2, 13), (3, 14), (1, 15),
    ];

    public static IReadOnlyList<SpriteRecipe> Sprites()
    {
        var list = new List<SpriteRecipe>();
        // The position in the table is the icon number less one, so the first row becomes
        // "rune_1". Inserting or moving a row renames every icon after it; new runes belong at the
        // end.
        for (int i = 0; i < Runes.Length; i++)
        {
            // Declared inside the loop body, so each delegate captures its own pair. The name uses
            // i straight away and needs no copy.
            var (type, glyph) = Runes[i];
            list.Add(new("rune_" + (i + 1), 64, 64, c => Icon(c, TypeColor(type), glyph)));
        }
        list.Add(new("fuwen_chengdi", 80, 80, c => Frame(c, TypeColor(1))));
        list.Add(new("fuwen_landi", 80, 80, c => Frame(c, TypeColor(2))));
        list.Add(new("fuwen_lvdi", 80, 80, c => Frame(c, TypeColor(3))));
        for (int lv = 1; lv <= 5; lv++)
        {
            // Without the copy, delegates run after the loop would all see 6, and every level mark
            // would show five lit pips.
            int n = lv;
            list.Add(new("jibie_" + n, 56, 16, c => Level(c, n)));
        }
        list.Add(new("fuwen_slot_1", 72, 72, c => Socket(c, TypeColor(1))));
        list.Add(new("fuwen_slot_2", 72, 72, c => Socket(c, TypeColor(2))));
        list.Add(new("fuwen_slot_3", 72, 72, c => Socket(c, TypeColor(3))));
        list.Add(new("fuwen_select", 88, 88, Select));
        list.Add(new("fuwen_glow", 72, 72, c => c.Stroke(Hexagon(36, 36, 31), 4f, Text.WithAlpha(0.55f))));
        list.Add(new("reward_cell", 96, 96, RewardCell));
        // Opacity falls evenly from 1 at the centre through 0.5 at 7.5 pixels to 0 at 15. The
        // maximum keeps it from going negative for a point sampled just beyond the edge.
        list.Add(new("spark", 32, 32, c => c.Paint(Shapes.Circle(16, 16, 15), p => Text.WithAlpha(MathF.Max(0, 1 - Vector2.Distance(p, new(16, 16)) / 15f)))));
        return list;
    }

    public static void Build(OutputFolder output) => AtlasBuilder.Write(output, Path, Sprites(), 512);

    /// <summary>
    /// Builds a regular hexagon standing on a point, with r measured from the centre to a corner:
    /// centre 40 and radius 37 put the top corner at (40, 3) and the bottom one at (40, 77). The
    /// flat sides are nearer, about 32 pixels left and right.
    /// </summary>
    private static Func<Vector2, float> Hexagon(float cx, float cy, float r)
    {
        var v = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI / 3 * i + MathF.PI / 6;
            v[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Shapes.Polygon(v);
    }

    /// <summary>
    /// The tile and its neutral rim are the same for each rune; the slot type shows in the glow and
    /// the glyph.
    /// </summary>
    private static void Icon(Canvas c, Rgba color, int glyph)
    {
        var tile = Shapes.RoundRect(2, 2, 62, 62, 10);
        c.Fill(tile, Tile);
        c.InnerGlow(tile, 10f, color.WithAlpha(0.22f));
        c.InnerStroke(tile, 2f, TileEdge);
        // A soft halo, then the glyph, then its white-hot core lines.
        c.Paint(Shapes.Circle(32, 32, 24), p => color.WithAlpha(0.28f * MathF.Max(0, 1 - Vector2.Distance(p, new(32, 32)) / 24f)));
        var shape = Glyph(glyph);
        // The same glyph is filled three times, grown by 4, 1.6 and 0.2 pixels. The widest and
        // faintest goes first, so each narrower layer stays visible on top and the stroke looks
        // like a neon tube.
        c.Fill(p => shape(p) - 4f, color.WithAlpha(0.35f));
        c.Fill(p => shape(p) - 1.6f, color);
        c.Fill(p => shape(p) - 0.2f, Text.WithAlpha(0.9f));
    }

    /// <summary>Sixteen simple sigils, each a few strokes around the tile's centre.</summary>
    private static Func<Vector2, float> Glyph(int k)
    {
        Vector2 P(float x, float y) => new(x, y);
        // Shapes that repeat their first point at the end, such as glyph 0, are closed outlines,
        // and the others stay open. Rings are a circle with a smaller one taken out, so radii 14
        // and 12 leave a band 2 pixels thick. A number outside 0 to 14 draws the last glyph.
        return k switch
        {
            0 => Shapes.Polyline(1f, P(32, 14), P(46, 40), P(18, 40), P(32, 14)),
            1 => Shapes.Polyline(1f, P(36, 12), P(24, 32), P(38, 32), P(26, 52)),
            2 => Shapes.Union(Shapes.Subtract(Shapes.Circle(32, 32, 14), Shapes.Circle(32, 32, 12)), Shapes.Segment(P(32, 12), P(32, 52), 2f)),
            3 => Shapes.Polyline(1f, P(20, 18), P(44, 18), P(44, 34), P(32, 48), P(20, 34), P(20, 18)),
            4 => Shapes.Union(Shapes.Segment(P(32, 14), P(32, 50), 2f), Shapes.Segment(P(16, 30), P(48, 30), 2f), Shapes.Subtract(Shapes.Circle(32, 30, 8), Shapes.Circle(32, 30, 6))),
            5 => Shapes.Polyline(1f, P(18, 20), P(46, 20), P(18, 44), P(46, 44)),
            6 => Shapes.Polyline(1f, P(14, 32), P(32, 18), P(50, 32), P(32, 46), P(14, 32)),
            7 => Shapes.Union(Shapes.Polyline(1f, P(18, 16), P(32, 26), P(46, 16)), Shapes.Polyline(1f, P(18, 48), P(32, 38), P(46, 48))),
            8 => Shapes.Polyline(1f, P(14, 32), P(24, 32), P(29, 20), P(35, 44), P(40, 32), P(50, 32)),
            9 => Shapes.Union(Shapes.Segment(P(18, 18), P(46, 46), 2f), Shapes.Segment(P(46, 18), P(18, 46), 2f), Shapes.Subtract(Shapes.Circle(32, 32, 5), Shapes.Circle(32, 32, 3))),
            10 => Shapes.Polyline(1f, P(14, 40), P(32, 20), P(50, 40), P(40, 40), P(32, 30), P(24, 40), P(14, 40)),
            11 => Shapes.Union(Shapes.Polyline(1f, P(20, 16), P(20, 36), P(32, 48), P(44, 36), P(44, 16))),
            12 => Shapes.Union(Shapes.Subtract(Shapes.Circle(32, 32, 16), Shapes.Circle(32, 32, 14)), Shapes.Polyline(1f, P(24, 24), P(40, 40))),
            13 => Shapes.Polyline(1f, P(32, 12), P(37, 27), P(52, 32), P(37, 37), P(32, 52), P(27, 37), P(12, 32), P(27, 27), P(32, 12)),
            14 => Shapes.Union(Shapes.Polyline(1f, P(32, 14), P(48, 22), P(48, 38), P(32, 50), P(16, 38), P(16, 22), P(32, 14)), Shapes.Segment(P(32, 24), P(32, 40), 2f)),
            _ => Shapes.Polyline(1f, P(16, 46), P(24, 20), P(32, 38), P(40, 20), P(48, 46)),
        };
    }

    /// <summary>
    /// Radius 37 around 40 leaves 3 pixels above and below the corners in the 80-pixel sprite.
    /// </summary>
    private static void Frame(Canvas c, Rgba color)
    {
        var hex = Hexagon(40, 40, 37);
        c.Fill(hex, Rgba.Hex("#0B1222", 0.9f));
        c.InnerGlow(hex, 12f, color.WithAlpha(0.35f));
        c.InnerStroke(hex, 3f, color);
    }

    /// <summary>
    /// A darker, smaller relative of Frame: radius 33 in a 72-pixel sprite, with a second faint
    /// hexagon inside to suggest depth.
    /// </summary>
    private static void Socket(Canvas c, Rgba color)
    {
        var hex = Hexagon(36, 36, 33);
        c.Fill(hex, Rgba.Hex("#05070F", 0.85f));
        c.InnerGlow(hex, 10f, color.WithAlpha(0.25f));
        c.InnerStroke(hex, 2f, color.WithAlpha(0.85f));
        c.Stroke(Hexagon(36, 36, 20), 1.2f, color.WithAlpha(0.35f));
    }

    private static void Select(Canvas c)
    {
        var outer = Hexagon(44, 44, 41);
        // The wide faint line lies under the narrow full one on the same outline, which reads as a
        // glow.
        c.Stroke(outer, 6f, Yellow.WithAlpha(0.3f));
        c.Stroke(outer, 2.5f, Yellow);
        for (int i = 0; i < 6; i++)
        {
            // Repeats the angle used in Hexagon, with the same centre and radius 41, so that the
            // dots fall on the corners. A change to the hexagon's angle must be made here as well.
            float a = MathF.PI / 3 * i + MathF.PI / 6;
            c.Fill(Shapes.Circle(44 + 41 * MathF.Cos(a), 44 + 41 * MathF.Sin(a), 3.5f), Text);
        }
    }

    /// <summary>Level marks: n bright pips of five, the rest dim.</summary>
    private static void Level(Canvas c, int n)
    {
        for (int i = 0; i < 5; i++)
        {
            // Each pip is a diamond 9 wide, and the step of 10.5 leaves gaps of 1.5. The last one
            // spans 46 to 55, just inside the 56-pixel sprite.
            var pip = Shapes.Polygon(new(4 + i * 10.5f, 8), new(8.5f + i * 10.5f, 3), new(13 + i * 10.5f, 8), new(8.5f + i * 10.5f, 13));
            // Compares the zero-based position with n: for n = 2, pips 0 and 1 are lit. Zero
            // lights none, and 5 or more lights them all.
            c.Fill(pip, i < n ? Yellow : TileEdge);
        }
    }

    /// <summary>
    /// Insets the tile by 2 pixels on each side and draws the accent rim last, over the glow, so
    /// the edge stays crisp.
    /// </summary>
    private static void RewardCell(Canvas c)
    {
        var tile = Shapes.RoundRect(2, 2, 94, 94, 12);
        c.Fill(tile, Rgba.Hex("#0B1222", 0.9f));
        c.InnerGlow(tile, 14f, Accent.WithAlpha(0.25f));
        c.InnerStroke(tile, 2f, Accent);
    }
}
