/*
 * Supplies the main menu's sprites and one small icon atlas as lists of drawing recipes.
 * MenuSprites only returns its list, for a caller to place in an atlas, while Build writes just
 * what IconAtlases names. The glyphs are short lambdas where a few shapes are enough and private
 * methods where a drawing has a variant, a colour parameter or more layers. All coordinates are
 * absolute pixels in the size given beside the name, so changing a size means redrawing its
 * shapes.
 */
using System.Numerics;

namespace Sortie.ContentTool.Art;

/// <summary>
/// The main menu's sprites: the hub and top-bar button glyphs, the mail icons and the sector
/// planets (drawn into "ui_gongyong"), and the icon atlas "ui_skill_cion" that goods cells draw
/// from beside the inventory art's and the rune art's.
/// </summary>
public static class MenuAtlases
{
    private static readonly Rgba Accent = Rgba.Hex("#3CE0FF");
    private static readonly Rgba Tile = Rgba.Hex("#1A2233");
    private static readonly Rgba TileEdge = Rgba.Hex("#3A4A66");
    private static readonly Rgba Text = Rgba.Hex("#E8F0FF");
    private static readonly Rgba Red = Rgba.Hex("#FF4650");

    /// <summary>The element colours 1 to 5 (white, yellow, green, blue, red) by sector.</summary>
    private static readonly (uint Sector, Rgba Color)[] Planets =
    [
        (11, Rgba.Hex("#3CA0FF")), (12, Rgba.Hex("#46F08C")), (13, Rgba.Hex("#FFD23C")), (14, Rgba.Hex("#FF4650")), (15, Rgba.Hex("#B45AFF")),
    ];

    /// <summary>
    /// The fixed sprites come first and one planet per row of Planets follows, named from the
    /// sector number, such as "sector_11". A new sector therefore needs only a table row.
    /// </summary>
    public static IReadOnlyList<SpriteRecipe> MenuSprites()
    {
        var list = new List<SpriteRecipe>
        {
            new("main_icon_9", 48, 48, c => Mail(c, false)),
            new("main_icon_9_1", 48, 48, c => Mail(c, true)),
            new("btn_round", 96, 96, RoundButton),
            new("marker_ring", 96, 96, Ring),
            new("rank_badge", 72, 72, RankBadge),
            new("marker_lock", 32, 32, Lock),
            new("glyph_mecha", 48, 48, c => c.Fill(Shapes.Polygon(new(24, 6), new(40, 40), new(24, 32), new(8, 40)), Accent)),
            new("glyph_affix", 48, 48, c => c.Stroke(Shapes.Polygon(new(24, 6), new(42, 24), new(24, 42), new(6, 24)), 3f, Accent)),
            new("glyph_share", 48, 48, c =>
            {
                c.Fill(Shapes.Circle(14, 24, 5), Accent);
                c.Fill(Shapes.Circle(34, 12, 5), Accent);
                c.Fill(Shapes.Circle(34, 36, 5), Accent);
                // The line runs through the centres of the three dots, so the links stay joined to
                // them; move a dot and its point here together.
                c.Fill(Shapes.Polyline(2.5f, new(34, 12), new(14, 24), new(34, 36)), Accent);
            }),
            new("glyph_book", 48, 48, c =>
            {
                c.Stroke(Shapes.RoundRect(8, 8, 40, 40, 3), 3f, Accent);
                // The spine stands at x = 24, halfway between the cover's edges at 8 and 40.
                c.Fill(Shapes.Segment(new(24, 10), new(24, 38), 2.5f), Accent);
            }),
            new("glyph_trophy", 48, 48, c =>
            {
                // Cup, stem and base meet at y = 26 and y = 36. The shared edges keep the trophy
                // in one piece, so a change of height has to move its neighbour too.
                c.Fill(Shapes.Polygon(new(12, 8), new(36, 8), new(32, 26), new(16, 26)), Rgba.Hex("#FFD23C"));
                c.Fill(Shapes.RoundRect(20, 26, 28, 36, 1), Rgba.Hex("#FFD23C"));
                c.Fill(Shapes.RoundRect(14, 36, 34, 41, 2), Rgba.Hex("#FFD23C"));
            }),
            new("glyph_card", 48, 48, c =>
            {
                c.Stroke(Shapes.RoundRect(6, 10, 42, 38, 4), 3f, Accent);
                c.Fill(Shapes.Circle(17, 22, 5), Accent);
                c.Fill(Shapes.Segment(new(26, 19), new(36, 19), 2.5f), Accent);
                c.Fill(Shapes.Segment(new(26, 28), new(36, 28), 2.5f), Accent);
            }),
            new("glyph_rune", 48, 48, c => c.Fill(Shapes.Polygon(new(24, 5), new(40, 14), new(40, 34), new(24, 43), new(8, 34), new(8, 14)), Rgba.Hex("#B45AFF"))),
            new("glyph_supply", 48, 48, c =>
            {
                c.Fill(Shapes.RoundRect(8, 16, 40, 40, 3), Accent.Shade(0.6f));
                // The lid is drawn after the darker box and overlaps it from y = 16 to 20, which
                // hides the box's rounded top corners.
                c.Fill(Shapes.RoundRect(6, 12, 42, 20, 2), Accent);
            }),
            new("glyph_setting", 40, 40, c =>
            {
                c.Stroke(Shapes.Circle(20, 20, 11), 5f, Text);
                c.Fill(Shapes.Circle(20, 20, 4), Text);
            }),
            new("glyph_rank", 40, 40, c =>
            {
                // The bars share the baseline y = 34 and differ in their top edge, giving heights
                // of 12, 24 and 18 like a podium.
                c.Fill(Shapes.RoundRect(6, 22, 14, 34, 1), Accent);
                c.Fill(Shapes.RoundRect(16, 10, 24, 34, 1), Accent);
                c.Fill(Shapes.RoundRect(26, 16, 34, 34, 1), Accent);
            }),
            new("glyph_stamina", 40, 40, c => c.Fill(Shapes.Polygon(new(23, 4), new(10, 22), new(19, 22), new(15, 36), new(30, 16), new(21, 16)), Rgba.Hex("#46F08C"))),
            new("glyph_back", 40, 40, c => c.Fill(Shapes.Polyline(4f, new(26, 8), new(14, 20), new(26, 32)), Text)),
            new("heidong", 110, 110, BlackHole),
            new("star_ok", 24, 24, c => Star(c, Rgba.Hex("#FFD23C"))),
            new("star_no", 24, 24, c => Star(c, TileEdge)),
        };
        // The loop variables are new on each pass, so each delegate keeps the colour of its own
        // sector.
        foreach (var (sector, color) in Planets) list.Add(new("sector_" + sector, 96, 96, c => Planet(c, color)));
        return list;
    }

    /// <summary>The icon atlases the inventory art does not draw ("mecha1", "ui_bujian_suipian" and "ui_wuqi_icon" are its, "ui_fuwen" the rune art's).</summary>
    public static IReadOnlyList<(string Path, IReadOnlyList<SpriteRecipe> Sprites)> IconAtlases() =>
    [
        ("UI/Atlas/ui_skill_cion", [new("skill_1", 64, 64, c => IconTile(c, Rgba.Hex("#FFD23C"), g => g.Fill(Shapes.Circle(32, 32, 12), Rgba.Hex("#FFD23C"))))]),
    ];

    public static void Build(OutputFolder output)
    {
        // Leaves MenuSprites out: those sprites reach an atlas only through a caller that asks for
        // them.
        foreach (var (path, sprites) in IconAtlases()) AtlasBuilder.Write(output, path, sprites, 512);
    }

    private static void Mail(Canvas c, bool unread)
    {
        var body = Shapes.RoundRect(6, 12, 42, 38, 3);
        c.Fill(body, Tile);
        c.InnerStroke(body, 2.5f, Text);
        // The flap is an open line from the two top corners down to (24, 27), laid over the body
        // so that it reads as a closed envelope.
        c.Fill(Shapes.Polyline(2.5f, new(7, 13), new(24, 27), new(41, 13)), Text);
        // The dot is drawn last because it overlaps the envelope's top right corner. It spans 33
        // to 45 across and 5 to 17 down, within the 48-pixel sprite.
        if (unread) c.Fill(Shapes.Circle(39, 11, 6), Red);
    }

    private static void RoundButton(Canvas c)
    {
        var disc = Shapes.Circle(48, 48, 44);
        c.Fill(disc, Rgba.Hex("#0B1222", 0.88f));
        c.InnerGlow(disc, 10f, Accent.WithAlpha(0.25f));
        c.InnerStroke(disc, 2.5f, Accent);
    }

    private static void Ring(Canvas c)
    {
        c.Stroke(Shapes.Circle(48, 48, 40), 3f, Accent.WithAlpha(0.9f));
        c.Stroke(Shapes.Circle(48, 48, 45), 1.5f, Accent.WithAlpha(0.35f));
    }

    /// <summary>A white neon disc for the ranking's place badges; the row tints it gold, silver, bronze or accent.</summary>
    private static void RankBadge(Canvas c)
    {
        // Pure white lets a multiplying tint give exactly the tint's colour; a coloured badge
        // would shift it.
        var white = Rgba.Hex("#FFFFFF");
        c.Fill(Shapes.Circle(36, 36, 30), white.WithAlpha(0.16f));
        c.Stroke(Shapes.Circle(36, 36, 30), 3f, white);
        c.Stroke(Shapes.Circle(36, 36, 34), 1.5f, white.WithAlpha(0.4f));
    }

    private static void Lock(Canvas c)
    {
        c.Stroke(Shapes.RoundRect(10, 4, 22, 18, 5), 3f, Text);
        // Covers the lower end of the shackle, which reaches y = 18 while the body starts at 14.
        c.Fill(Shapes.RoundRect(6, 14, 26, 29, 3), Red);
    }

    private static void BlackHole(Canvas c)
    {
        var purple = Rgba.Hex("#B45AFF");
        // Written out as a distance function: the distance to the centre less the radius is below
        // zero inside a circle of 52. It is the same form Planet uses for its halo.
        c.Fill(p => Vector2.Distance(p, new Vector2(55, 55)) - 52, purple.WithAlpha(0.15f));
        c.Stroke(Shapes.Circle(55, 55, 40), 5f, purple);
        c.Stroke(Shapes.Circle(55, 55, 30), 2f, purple.Shade(1.4f).WithAlpha(0.7f));
        // The near-black centre goes on last, over the halo, so the middle stays dark while the
        // rings at 30 and 40 lie outside it.
        c.Fill(Shapes.Circle(55, 55, 26), Rgba.Hex("#05070F"));
    }

    private static void Star(Canvas c, Rgba color)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is straight up because y grows downwards, and steps by
            // 36 degrees.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            // Even points are tips and odd ones notches: point 0 lands at (12, 1) and point 1 at
            // about (14.6, 8.4). Ten alternating points give five arms.
            float r = i % 2 == 0 ? 11 : 4.5f;
            pts[i] = new Vector2(12 + r * MathF.Cos(a), 12 + r * MathF.Sin(a));
        }
        c.Fill(Shapes.Polygon(pts), color);
    }

    private static void Planet(Canvas c, Rgba color)
    {
        var disc = Shapes.Circle(48, 48, 34);
        c.Fill(p => Vector2.Distance(p, new Vector2(48, 48)) - 44, color.WithAlpha(0.12f));
        // Shades from light at the upper left to dark at the lower right by the sum of x and y.
        // The centre gives (96 - 40) / 90, about 0.62, and the lower right edge about 1.16. The
        // clamp is needed because Rgba.Lerp does not limit its factor and would run past the dark
        // colour.
        c.Paint(disc, p => Rgba.Lerp(color.Shade(1.3f), color.Shade(0.35f), Math.Clamp((p.X + p.Y - 40) / 90f, 0, 1)));
        c.Stroke(Shapes.Circle(48, 48, 34), 2f, color.Shade(1.4f));
        // The band passes through the centre and sticks out of the disc, which spans 14 to 82, on
        // both sides. It is drawn last so that it crosses in front.
        c.Fill(Shapes.Segment(new(10, 58), new(86, 38), 2.5f), color.Shade(1.2f).WithAlpha(0.7f));
    }

    /// <summary>
    /// Draws the common tile, then lets the callback paint on the same canvas. The glyph comes last
    /// so that the tile's fill cannot cover it.
    /// </summary>
    private static void IconTile(Canvas c, Rgba color, Action<Canvas> glyph)
    {
        var tile = Shapes.RoundRect(2, 2, 62, 62, 10);
        c.Fill(tile, Tile);
        c.InnerGlow(tile, 8f, color.WithAlpha(0.18f));
        c.InnerStroke(tile, 2f, TileEdge);
        glyph(c);
    }
}
