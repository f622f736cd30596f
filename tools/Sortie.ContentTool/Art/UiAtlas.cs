/*
 * Describes and draws the sprites of the shared interface atlas. Build passes the list from
 * Recipes to AtlasBuilder.Write, and each recipe holds a delegate that paints its sprite only when
 * that delegate is called with a canvas. The helpers paint in layers from back to front, so the
 * order of their calls is part of the picture. Coordinates are in pixels with y growing downwards,
 * and most glyphs use fixed positions that suit only the canvas size given in their recipe.
 */
using System.Numerics;

namespace Sortie.ContentTool.Art;

/// <summary>
/// The shared UI atlas "UI/Atlas/ui_gongyong": panel and button skins (nine-slice), a white pixel,
/// the progress bar, the icons of the common goods and currencies and the logo, in the neon look of the UI.
/// </summary>
public static class UiAtlas
{
    /// <summary>
    /// Inside this class the bare name Path means this constant, not System.IO.Path.
    /// </summary>
    public const string Path = "UI/Atlas/ui_gongyong";

    private static readonly Rgba PanelFill = Rgba.Hex("#0B1222", 0.88f);
    private static readonly Rgba Accent = Rgba.Hex("#3CE0FF");
    private static readonly Rgba Disabled = Rgba.Hex("#5A6478");
    private static readonly Rgba Tile = Rgba.Hex("#1A2233");
    private static readonly Rgba TileEdge = Rgba.Hex("#3A4A66");
    private static readonly Rgba Text = Rgba.Hex("#E8F0FF");
    private static readonly Rgba Yellow = Rgba.Hex("#FFD23C");
    private static readonly Rgba Blue = Rgba.Hex("#3CA0FF");
    private static readonly Rgba Green = Rgba.Hex("#46F08C");
    private static readonly Rgba Purple = Rgba.Hex("#B45AFF");

    /// <summary>
    /// Each call creates a new list, ending with the sprites that three other art classes
    /// contribute. Four-number arrays are nine-slice margins and must cover the rounded corners, or
    /// stretching would distort them. The "white" recipe fills its whole 8 × 8 canvas, and its
    /// inset of 2 leaves a 4 × 4 rectangle.
    /// </summary>
    public static IReadOnlyList<SpriteRecipe> Recipes() =>
    [
        new("white", 8, 8, c => c.Fill(_ => -1f, new Rgba(1, 1, 1)), Inset: 2),
        new("panel_bg", 32, 32, c => Panel(c, fill: true, border: true), [12, 12, 12, 12]),
        new("panel_fill", 32, 32, c => Panel(c, fill: true, border: false), [12, 12, 12, 12]),
        new("panel_border", 32, 32, c => Panel(c, fill: false, border: true), [12, 12, 12, 12]),
        new("btn_fill", 48, 48, c => FilledButton(c, Accent), [12, 12, 12, 12]),
        new("btn_fill_pressed", 48, 48, c => FilledButton(c, Accent.Shade(0.7f)), [12, 12, 12, 12]),
        new("btn_fill_disabled", 48, 48, c => FilledButton(c, Disabled), [12, 12, 12, 12]),
        new("btn_line", 48, 48, c => OutlinedButton(c, Accent, 0.0f), [12, 12, 12, 12]),
        new("btn_line_pressed", 48, 48, c => OutlinedButton(c, Accent.Shade(0.7f), 0.25f), [12, 12, 12, 12]),
        new("btn_line_disabled", 48, 48, c => OutlinedButton(c, Disabled, 0.0f), [12, 12, 12, 12]),
        new("progress_bg", 32, 18, c =>
        {
            // The 1 px margin plus the radius of 6 ends the corners at 7, within the 8 px borders.
            // Of the 18 px height only 2 px remain to stretch.
            var shape = Shapes.RoundRect(1, 1, 31, 17, 6);
            c.Fill(shape, PanelFill);
            c.InnerStroke(shape, 1.5f, TileEdge);
        }, [8, 8, 8, 8]),
        new("progress_fill", 32, 18, c =>
        {
            // Same outline as "progress_bg", so the two line up when one is laid over the other.
            var shape = Shapes.RoundRect(1, 1, 31, 17, 6);
            c.Paint(shape, p => Rgba.Lerp(Accent.Shade(1.3f), Accent.Shade(0.8f), p.Y / 18f));
        }, [8, 8, 8, 8]),
        new("icon_gold", 64, 64, c => Icon(c, Yellow, GoldGlyph)),
        new("icon_diamond", 64, 64, c => Icon(c, Blue, DiamondGlyph)),
        new("icon_revive", 64, 64, c => Icon(c, Green, ReviveGlyph)),
        new("icon_pass", 64, 64, c => Icon(c, Blue, PassGlyph)),
        new("icon_rune", 64, 64, c => Icon(c, Purple, RuneGlyph)),
        new("icon_cube", 64, 64, c => Icon(c, Text, CubeGlyph)),
        new("icon_chips", 64, 64, c => Icon(c, Green, ChipsGlyph)),
        new("logo", 256, 128, Logo),
        new("main_icon1", 64, 64, c => NoticeIcon(c, unread: true)),
        new("main_icon2", 64, 64, c => NoticeIcon(c, unread: false)),
        new("toggle_bg", 32, 32, c =>
        {
            var box = Shapes.RoundRect(2, 2, 30, 30, 6);
            c.Fill(box, PanelFill);
            c.InnerStroke(box, 2f, Accent);
        }, [10, 10, 10, 10]),
        new("toggle_check", 24, 24, c => c.Fill(Shapes.Polyline(3.5f, new(4, 12.5f), new(10, 18.5f), new(20, 6)), Accent)),
        .. MenuAtlases.MenuSprites(),
        .. InventoryArt.SharedSprites(),
        .. SocialArt.Sprites(),
    ];

    public static void Build(OutputFolder output) => AtlasBuilder.Write(output, Path, Recipes(), 512);

    /// <summary>
    /// The three panel skins share this outline, so a fill and a border drawn separately still
    /// match. Its corners end 9 px from the canvas edge, inside the 12 px nine-slice borders.
    /// </summary>
    private static void Panel(Canvas c, bool fill, bool border)
    {
        var shape = Shapes.RoundRect(1, 1, c.Width - 1, c.Height - 1, 8);
        if (fill) c.Fill(shape, PanelFill);
        if (border)
        {
            // The glow goes on before the stroke so that the edge line stays crisp on top of it.
            c.InnerGlow(shape, 6f, Accent.WithAlpha(0.18f));
            c.InnerStroke(shape, 2f, Accent);
        }
    }

    private static void FilledButton(Canvas c, Rgba color)
    {
        var shape = Shapes.RoundRect(1, 1, c.Width - 1, c.Height - 1, 8);
        // The blend runs down the height: at y = 24 of 48 the factor is 0.5, halfway between the
        // lighter and the darker shade. Both shades and the edge derive from one colour, so a
        // pressed or disabled button only needs another argument.
        c.Paint(shape, p => Rgba.Lerp(color.Shade(1.15f), color.Shade(0.85f), p.Y / c.Height));
        c.InnerStroke(shape, 1.5f, color.Shade(1.35f).WithAlpha(0.8f));
    }

    private static void OutlinedButton(Canvas c, Rgba color, float fillAlpha)
    {
        var shape = Shapes.RoundRect(1, 1, c.Width - 1, c.Height - 1, 8);
        c.Fill(shape, PanelFill);
        // Only the pressed button passes a value above zero; it lays a tint of the line colour
        // over the dark fill.
        if (fillAlpha > 0) c.Fill(shape, color.WithAlpha(fillAlpha));
        c.InnerGlow(shape, 5f, color.WithAlpha(0.15f));
        c.InnerStroke(shape, 2f, color);
    }

    /// <summary>
    /// Draws the common tile and then the glyph on top of it. The tile spans 2 to 62, so the canvas
    /// must be 64 × 64, and the glyphs rely on the same size.
    /// </summary>
    private static void Icon(Canvas c, Rgba color, Action<Canvas, Rgba> glyph)
    {
        var tile = Shapes.RoundRect(2, 2, 62, 62, 10);
        c.Fill(tile, Tile);
        c.InnerGlow(tile, 8f, color.WithAlpha(0.18f));
        c.InnerStroke(tile, 2f, TileEdge);
        glyph(c, color);
    }

    /// <summary>The announcements button: a notice board; unread ones carry a yellow dot.</summary>
    private static void NoticeIcon(Canvas c, bool unread)
    {
        var tile = Shapes.RoundRect(2, 2, 62, 62, 12);
        c.Fill(tile, Tile);
        c.InnerGlow(tile, 8f, Accent.WithAlpha(0.18f));
        c.InnerStroke(tile, 2f, unread ? Accent : TileEdge);
        c.InnerStroke(Shapes.RoundRect(16, 14, 48, 50, 3), 3f, Text);
        // The lines sit at y = 24, 32 and 40; the last one stops at x = 34 instead of 42, like the
        // short end of a paragraph.
        for (int i = 0; i < 3; i++) c.Fill(Shapes.Segment(new(22, 24 + i * 8), new(i == 2 ? 34 : 42, 24 + i * 8), 2.5f), Text.WithAlpha(0.85f));
        if (unread)
        {
            // The tile-coloured disc is 2 px wider all round than the dot drawn next, and so cuts
            // a gap between the dot and the board behind it.
            c.Fill(Shapes.Circle(50, 14, 8), Tile);
            c.Fill(Shapes.Circle(50, 14, 6), Yellow);
        }
    }

    private static void GoldGlyph(Canvas c, Rgba color)
    {
        // Both discs touch y = 11 at the top, but this one reaches 53 and the brighter one only
        // 50, which leaves a dark rim along the bottom as the coin's thickness.
        c.Fill(Shapes.Circle(32, 32, 21), color.Shade(0.75f));
        c.Fill(Shapes.Circle(32, 30.5f, 19.5f), color);
        c.Stroke(Shapes.Circle(32, 30.5f, 13.5f), 3f, color.Shade(0.7f));
        c.Fill(Shapes.Polygon(new(32, 22), new(39, 30.5f), new(32, 39), new(25, 30.5f)), color.Shade(0.7f));
    }

    private static void DiamondGlyph(Canvas c, Rgba color)
    {
        Vector2 a = new(16, 25), b = new(24, 15), d = new(40, 15), e = new(48, 25), tip = new(32, 51);
        c.Fill(Shapes.Polygon(a, b, d, e, tip), color);
        // Repaints the upper part of the outline in a lighter shade; the facet lines follow last
        // because they cross both areas.
        c.Fill(Shapes.Polygon(a, b, d, e), color.Shade(1.35f));
        var facet = color.Shade(0.6f);
        c.Fill(Shapes.Polyline(1.5f, a, e), facet);
        c.Fill(Shapes.Polyline(1.5f, new(26, 25), tip, new(38, 25)), facet);
        // Zigzags between the top edge at y = 15 and the widest line at y = 25, meeting the two
        // lower facet lines at x = 26 and 38.
        c.Fill(Shapes.Polyline(1.5f, b, new(26, 25), new(32, 15), new(38, 25), d), facet);
    }

    private static void ReviveGlyph(Canvas c, Rgba color)
    {
        // The ring has radius 20 while the arms of the cross reach only 14 from the centre, so a
        // gap stays between them.
        c.Stroke(Shapes.Circle(32, 32, 20), 4f, color);
        c.Fill(Shapes.RoundRect(28, 18, 36, 46, 2), color);
        c.Fill(Shapes.RoundRect(18, 28, 46, 36, 2), color);
    }

    private static void PassGlyph(Canvas c, Rgba color)
    {
        // A ticket with a tick: the pass that spares the reward advertisement.
        c.Stroke(Shapes.RoundRect(12, 20, 52, 44, 6), 4f, color);
        c.Fill(Shapes.Polyline(4f, new(22, 32), new(29, 39), new(42, 25)), color);
    }

    private static void RuneGlyph(Canvas c, Rgba color)
    {
        // A cut hexagonal stone with an angular mark cut into its face.
        c.Fill(Shapes.Polygon(new(32, 10), new(51, 21), new(51, 43), new(32, 54), new(13, 43), new(13, 21)), color.Shade(0.7f));
        // Smaller than the dark hexagon beneath, which shows as a rim 2 px wide at the top, 3 px
        // at the sides and 4 px at the bottom.
        c.Fill(Shapes.Polygon(new(32, 12), new(48, 21.5f), new(48, 40.5f), new(32, 50), new(16, 40.5f), new(16, 21.5f)), color);
        c.Fill(Shapes.Polygon(new(32, 12), new(48, 21.5f), new(32, 31), new(16, 21.5f)), color.Shade(1.3f));
        var mark = color.Shade(0.4f);
        c.Fill(Shapes.Polyline(3.5f, new(28, 25), new(28, 45)), mark);
        c.Fill(Shapes.Polyline(3.5f, new(28, 31), new(37, 25)), mark);
        c.Fill(Shapes.Polyline(3.5f, new(28, 38), new(37, 32)), mark);
    }

    private static void CubeGlyph(Canvas c, Rgba color)
    {
        // An upright cube seen from above a corner: a light top and two shaded sides split by bright edges.
        Vector2 top = new(32, 11), left = new(13, 21.5f), right = new(51, 21.5f), centre = new(32, 32);
        // The lower corners are left, right and centre moved down by 21, for example 21.5 + 21 =
        // 42.5, which keeps the side faces parallelograms. Move them together.
        Vector2 leftLow = new(13, 42.5f), rightLow = new(51, 42.5f), bottom = new(32, 53);
        c.Fill(Shapes.Polygon(top, right, centre, left), color);
        c.Fill(Shapes.Polygon(left, centre, bottom, leftLow), color.Shade(0.72f));
        c.Fill(Shapes.Polygon(centre, right, rightLow, bottom), color.Shade(0.5f));
        // Drawn after the faces so that the bright lines cover the seams where they meet.
        c.Fill(Shapes.Polyline(2f, left, centre, right), Accent);
        c.Fill(Shapes.Polyline(2f, centre, bottom), Accent);
    }

    private static void ChipsGlyph(Canvas c, Rgba color)
    {
        // A square chip with three pins on each side and a bright core.
        var pin = color.Shade(0.75f);
        // The bars lie at 23, 32 and 41 and run right across, from 11 to 53. The body painted
        // afterwards covers 17 to 47, so just the ends remain visible as pins.
        for (int i = 0; i < 3; i++)
        {
            float at = 23 + i * 9;
            c.Fill(Shapes.Segment(new(11, at), new(53, at), 3.5f), pin);
            c.Fill(Shapes.Segment(new(at, 11), new(at, 53), 3.5f), pin);
        }
        c.Fill(Shapes.RoundRect(17, 17, 47, 47, 4), Tile);
        c.InnerStroke(Shapes.RoundRect(17, 17, 47, 47, 4), 3f, color);
        c.Fill(Shapes.RoundRect(25, 25, 39, 39, 2), color);
        c.Fill(Shapes.Circle(29, 29, 1.8f), color.Shade(1.5f));
    }

    /// <summary>
    /// Pen strokes on a grid 4 units wide and 6 high, with y = 0 at the top. Each inner array is
    /// one unbroken line; the O repeats its first point to close itself. Logo looks letters up
    /// directly, so a character without an entry throws.
    /// </summary>
    private static readonly Dictionary<char, Vector2[][]> Letters = new()
    {
        ['S'] = [[new(4, 1), new(3, 0), new(1, 0), new(0, 1), new(0, 2), new(1, 3), new(3, 3), new(4, 4), new(4, 5), new(3, 6), new(1, 6), new(0, 5)]],
        ['O'] = [[new(1, 0), new(3, 0), new(4, 1), new(4, 5), new(3, 6), new(1, 6), new(0, 5), new(0, 1), new(1, 0)]],
        ['R'] = [[new(0, 6), new(0, 0), new(3, 0), new(4, 1), new(4, 2), new(3, 3), new(0, 3)], [new(2, 3), new(4, 6)]],
        ['T'] = [[new(0, 0), new(4, 0)], [new(2, 0), new(2, 6)]],
        ['I'] = [[new(1, 0), new(3, 0)], [new(2, 0), new(2, 6)], [new(1, 6), new(3, 6)]],
        ['E'] = [[new(4, 0), new(0, 0), new(0, 6), new(4, 6)], [new(0, 3), new(3, 3)]],
    };

    private static void Logo(Canvas c)
    {
        // An upward chevron (the player's mecha) over the name in stroked capitals.
        var chevron = Shapes.Polygon(new(128, 6), new(160, 44), new(146, 44), new(128, 24), new(110, 44), new(96, 44));
        // Subtracting 4 from the distance grows the shape by 4 px. This faint, larger copy must
        // come before the solid one to appear as a halo around it.
        c.Fill(p => chevron(p) - 4f, Accent.WithAlpha(0.2f));
        c.Fill(chevron, Accent);
        const float unit = 6f, spacing = 10f, top = 58f;
        string name = "SORTIE";
        // Six letters of 24 px and five gaps of 10 px make 194 px, so on the 256 px canvas the
        // name starts at x = 31 and ends at 225.
        float width = name.Length * 4 * unit + (name.Length - 1) * spacing;
        float x = (c.Width - width) / 2;
        var strokes = new List<Func<Vector2, float>>();
        foreach (char ch in name)
        {
            // ToArray computes the points at once. Left lazy, the lambda would read x after it had
            // moved on to later letters.
            foreach (var line in Letters[ch])
                strokes.Add(Shapes.Polyline(4.5f, line.Select(v => new Vector2(x + v.X * unit, top + v.Y * unit)).ToArray()));
            x += 4 * unit + spacing;
        }
        // The strokes become one shape so that the translucent halo is laid down once and does not
        // darken or brighten where strokes cross.
        var text = Shapes.Union(strokes.ToArray());
        c.Fill(p => text(p) - 3f, Accent.WithAlpha(0.25f));
        c.Fill(text, Text);
        c.Fill(Shapes.Segment(new(40, 114), new(216, 114), 2f), Accent.WithAlpha(0.8f));
    }
}
