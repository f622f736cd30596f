/*
 * Describes the battle atlas as a list of sprite recipes, each a name, a size and a drawing
 * callback, some with a border. Build hands the list to AtlasBuilder, which runs the callbacks on
 * canvases of the given size; until then nothing is drawn. Buttons and icon tiles share the frames
 * of RoundButton and IconTile, which paint the background first and call the glyph last. Paint
 * blends over what is already there, so the order of calls inside a recipe decides what stays
 * visible.
 */
using System.Numerics;

namespace Sortie.ContentTool.Art;

/// <summary>
/// The battle screens' atlas "UI/Atlas/ui_zhandou": the HUD's circles, bars, boss ticks, skill
/// buttons and pips, the control glyphs, weapon icons "wuqi_a{icon}" and the talent icon.
/// </summary>
public static class BattleHudArt
{
    public const string Path = "UI/Atlas/ui_zhandou";

    private static readonly Rgba PanelFill = Rgba.Hex("#0B1222", 0.88f);
    private static readonly Rgba Accent = Rgba.Hex("#3CE0FF");
    private static readonly Rgba Tile = Rgba.Hex("#1A2233");
    private static readonly Rgba TileEdge = Rgba.Hex("#3A4A66");
    private static readonly Rgba Text = Rgba.Hex("#E8F0FF");
    private static readonly Rgba Yellow = Rgba.Hex("#FFD23C");
    private static readonly Rgba Red = Rgba.Hex("#FF4650");
    private static readonly Rgba Green = Rgba.Hex("#46F08C");
    private static readonly Rgba Blue = Rgba.Hex("#3CA0FF");
    private static readonly Rgba Purple = Rgba.Hex("#B45AFF");

    /// <summary>The weapon rows' icon numbers that get an icon.</summary>
    public static readonly int[] WeaponIcons = [1, 2, 3, 6, 7, 8, 9, 10, 14, 15, 16, 20];

    /// <summary>
    /// Sprite names must be unique in this list, or packing throws. Coordinates are pixels within
    /// the sprite's own canvas, so changing a size means moving its shapes too.
    /// </summary>
    public static IReadOnlyList<SpriteRecipe> Recipes() =>
    [
        new("hud_ring", 96, 96, c =>
        {
            // The thick band covers radii 37.5 to 42.5 and the thin one ends at 45.75, within the
            // 48 px half width.
            c.Stroke(Shapes.Circle(48, 48, 40), 5f, Red.WithAlpha(0.85f));
            c.Stroke(Shapes.Circle(48, 48, 45), 1.5f, Red.WithAlpha(0.4f));
        }),
        new("hud_disc", 96, 96, c => c.Fill(Shapes.Circle(48, 48, 44), PanelFill)),
        new("disc_white", 64, 64, c =>
        {
            // The stroke spans radii 25.5 to 28.5 and so covers the edge of the translucent disc
            // at 28.
            c.Fill(Shapes.Circle(32, 32, 28), new Rgba(1, 1, 1, 0.35f));
            c.Stroke(Shapes.Circle(32, 32, 27), 3f, new Rgba(1, 1, 1));
        }),
        new("hud_catch", 96, 96, c => c.Stroke(Shapes.Circle(48, 48, 40), 7f, Green)),
        new("boss_tick", 6, 24, c => c.Fill(Shapes.RoundRect(1, 1, 5, 23, 1.5f), Text)),
        new("bar_bg", 32, 14, c =>
        {
            // Fill and stroke use the same shape; the inner stroke stays inside its edge, so the
            // bar doesn't grow.
            var shape = Shapes.RoundRect(1, 1, 31, 13, 5);
            c.Fill(shape, PanelFill);
            c.InnerStroke(shape, 1.5f, TileEdge);
        }, [7, 6, 7, 6]),
        new("bar_fill", 32, 14, c => c.Fill(Shapes.RoundRect(1, 1, 31, 13, 5), new Rgba(1, 1, 1)), [7, 6, 7, 6]),
        new("skill_icon", 20, 20, c => c.Stroke(Shapes.Circle(10, 10, 6.5f), 2f, TileEdge.Shade(1.4f))),
        new("skill_charge", 20, 20, c =>
        {
            // The faint halo goes first, and the smaller core then covers its middle.
            c.Fill(Shapes.Circle(10, 10, 8), Yellow.WithAlpha(0.3f));
            c.Fill(Shapes.Circle(10, 10, 6), Yellow);
        }),
        new("skill_btn", 88, 88, c => RoundButton(c, Yellow, g => g.Fill(Shapes.Polygon(new(48, 16), new(30, 48), new(42, 48), new(38, 72), new(58, 38), new(46, 38)), Yellow))),
        new("rage_btn", 88, 88, c => RoundButton(c, Red, g =>
        {
            // The yellow core lies inside the red flame and has to be painted after it.
            g.Fill(Shapes.Polygon(new(44, 14), new(60, 42), new(56, 66), new(44, 74), new(32, 66), new(28, 42)), Red);
            g.Fill(Shapes.Polygon(new(44, 38), new(52, 54), new(44, 66), new(36, 54)), Yellow);
        })),
        new("change_btn", 88, 88, c => RoundButton(c, Accent, g =>
        {
            g.Fill(Shapes.Polyline(4f, new(26, 36), new(58, 36), new(50, 28)), Accent);
            g.Fill(Shapes.Polyline(4f, new(62, 54), new(30, 54), new(38, 62)), Accent);
        })),
        new("pause_btn", 56, 56, c =>
        {
            var tile = Shapes.RoundRect(2, 2, 54, 54, 10);
            c.Fill(tile, PanelFill);
            c.InnerStroke(tile, 2f, Accent);
            // The two bars mirror each other about x 28, the middle of the 56 px button.
            c.Fill(Shapes.RoundRect(19, 16, 25, 40, 1.5f), Text);
            c.Fill(Shapes.RoundRect(31, 16, 37, 40, 1.5f), Text);
        }),
        new("hp_icon", 28, 28, c =>
        {
            c.Fill(Shapes.RoundRect(11, 4, 17, 24, 1.5f), Green);
            c.Fill(Shapes.RoundRect(4, 11, 24, 17, 1.5f), Green);
        }),
        new("shield_icon", 28, 28, c => c.Fill(Shapes.Polygon(new(14, 3), new(24, 7), new(22, 18), new(14, 25), new(6, 18), new(4, 7)), Blue)),
        new("weapon_icon", 28, 28, c =>
        {
            c.Fill(Shapes.RoundRect(6, 12, 22, 18, 2), Yellow);
            c.Fill(Shapes.RoundRect(12, 4, 16, 12, 1), Yellow);
        }),
        new("talent", 64, 64, c => IconTile(c, Purple, g => g.Fill(Shapes.Polygon(new(32, 12), new(38, 26), new(53, 27), new(41, 37), new(45, 52), new(32, 43), new(19, 52), new(23, 37), new(11, 27), new(26, 26)), Purple))),
        new("banner_band", 64, 32, c => c.Paint(Shapes.RoundRect(0, 4, 64, 28, 2), p => new Rgba(1, 1, 1, 1f - MathF.Abs(p.Y - 16) / 14f)), [24, 0, 24, 0]),
        new("hit_edge", 96, 96, c => c.Paint(Shapes.RoundRect(0, 0, 96, 96, 0), p =>
        {
            // Distance to the nearest side, which makes the red follow the frame of the square
            // rather than a circle.
            float d = MathF.Min(MathF.Min(p.X, 96 - p.X), MathF.Min(p.Y, 96 - p.Y));
            // Opacity falls from about 0.8 at the side to 0.4 at 22 px and to nothing at 44 px,
            // short of the 46 px border, so the centre stays clear.
            return Red.WithAlpha(MathF.Max(0, 1 - d / 44f) * 0.8f);
        }), [46, 46, 46, 46]),
        .. WeaponIcons.Select(i => new SpriteRecipe("wuqi_a" + i, 64, 64, c => IconTile(c, WeaponColour(i), g => WeaponGlyph(g, i)))),
    ];

    public static void Build(OutputFolder output) => AtlasBuilder.Write(output, Path, Recipes(), 512);

    /// <summary>
    /// The colour follows from the remainder by five: icon 8 leaves 3 and is red, icon 14 leaves 4
    /// and is purple. Tile glow and glyph both take it from here, so they match.
    /// </summary>
    private static Rgba WeaponColour(int icon) => (icon % 5) switch { 0 => Yellow, 1 => Accent, 2 => Green, 3 => Red, _ => Purple };

    private static void WeaponGlyph(Canvas c, int icon)
    {
        var colour = WeaponColour(icon);
        // Gives one to three barrels: icon 3 gets one, icon 1 two and icon 2 three.
        int barrels = 1 + icon % 3;
        for (int b = 0; b < barrels; b++)
        {
            // Centres the row on x 32 with 9 px between barrels: two stand at 27.5 and 36.5, three
            // at 23, 32 and 41.
            float x = 32 + (b - (barrels - 1) / 2f) * 9;
            c.Fill(Shapes.RoundRect(x - 2.5f, 12, x + 2.5f, 40, 1.5f), colour);
        }
        // Painted last, the body hides the barrels' lower ends, which reach 4 px into it. Its span
        // of 18 to 46 holds even three barrels.
        c.Fill(Shapes.RoundRect(18, 36, 46, 52, 4), colour.Shade(0.8f));
    }

    /// <summary>
    /// Expects an 88 by 88 canvas: the disc is centred at 44 with radius 41, which leaves a 3 px
    /// margin.
    /// </summary>
    private static void RoundButton(Canvas c, Rgba colour, Action<Canvas> glyph)
    {
        var disc = Shapes.Circle(44, 44, 41);
        c.Fill(disc, PanelFill);
        c.InnerGlow(disc, 10f, colour.WithAlpha(0.22f));
        c.InnerStroke(disc, 2.5f, colour);
        glyph(c);
    }

    /// <summary>
    /// Expects a 64 by 64 canvas. The colour shows only in the faint glow, while the edge keeps the
    /// common tile colour; the glyph brings its own.
    /// </summary>
    private static void IconTile(Canvas c, Rgba colour, Action<Canvas> glyph)
    {
        var tile = Shapes.RoundRect(2, 2, 62, 62, 10);
        c.Fill(tile, Tile);
        c.InnerGlow(tile, 8f, colour.WithAlpha(0.18f));
        c.InnerStroke(tile, 2f, TileEdge);
        glyph(c);
    }
}
