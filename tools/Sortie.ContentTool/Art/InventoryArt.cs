using System.Numerics;

namespace Sortie.ContentTool.Art;

/// <summary>
/// The goods icons of the reward, store, mail and bag screens and the sign-in marks: mecha goods
/// in "ui_bujian_suipian", skin goods and the mecha portraits in "mecha1", weapon-skin goods in "ui_wuqi_icon"; every
/// goods icon also lies in "ui_gongyong", since the bag sets only a sprite name in its own atlas.
/// </summary>
public static class InventoryArt
{
    private static readonly Rgba PanelFill = Rgba.Hex("#0B1222", 0.88f);
    private static readonly Rgba Accent = Rgba.Hex("#3CE0FF");
    private static readonly Rgba Tile = Rgba.Hex("#1A2233");
    private static readonly Rgba TileEdge = Rgba.Hex("#3A4A66");
    private static readonly Rgba Text = Rgba.Hex("#E8F0FF");
    private static readonly Rgba Yellow = Rgba.Hex("#FFD23C");
    private static readonly Rgba Green = Rgba.Hex("#46F08C");
    private static readonly Rgba Blue = Rgba.Hex("#3CA0FF");
    private static readonly Rgba Red = Rgba.Hex("#FF4650");
    private static readonly Rgba Purple = Rgba.Hex("#B45AFF");

    /// <summary>The element colour of the sample mechas 1 to 3 (their skins' properties).</summary>
    private static Rgba Element(int fighter) => fighter switch { 1 => Yellow, 2 => Blue, _ => Red };

    public static IReadOnlyList<SpriteRecipe> MechaIcons() =>
        [.. new[] { 1, 2, 3 }.Select(f => new SpriteRecipe("icon_mecha_" + f, 64, 64, c => Icon(c, Element(f), (cv, col) => Mecha(cv, col, false))))];

    public static IReadOnlyList<SpriteRecipe> SkinIcons() =>
        [.. new[] { (1, 1), (1, 2), (2, 1), (3, 1) }.Select(s => new SpriteRecipe($"icon_skin_{s.Item1}{s.Item2}", 64, 64,
            c => Icon(c, s.Item2 == 2 ? Purple : Element(s.Item1), (cv, col) => Mecha(cv, col, true))))];

    /// <summary>The weapon-skin goods icon and the ranking's weapon icons "wuqi_a" + the weapon's icon number.</summary>
    public static IReadOnlyList<SpriteRecipe> WeaponIcons() =>
    [
        new("icon_wskin_10005_0", 64, 64, c => Icon(c, Green, WeaponGlyph)),
        .. new[] { (1, Green), (2, Blue), (3, Red), (6, Yellow), (20, Purple) }.Select(w => new SpriteRecipe("wuqi_a" + w.Item1, 64, 64, c => Icon(c, w.Item2, WeaponGlyph))),
    ];

    /// <summary>The sprites these screens add to the shared atlas: every goods icon, the tabs and the sign-in marks.</summary>
    public static IReadOnlyList<SpriteRecipe> SharedSprites() =>
    [
        .. MechaIcons(), .. SkinIcons(), .. WeaponIcons(), .. WeaponArt.Icons().Where(r => r.Name.Contains("_wg_", StringComparison.Ordinal)),
        new("icon_supply", 64, 64, c => Icon(c, Green, SupplyGlyph)),
        new("icon_nothing", 64, 64, c => Icon(c, TileEdge.Shade(1.4f), NothingGlyph)),
        new("tab_all", 40, 40, AllGlyph),
        new("sign_ok", 48, 48, c => c.Fill(Shapes.Polyline(5f, new(12, 25), new(21, 34), new(37, 14)), Rgba.Hex("#05070F"))),
        new("sign_done", 48, 48, DoneGlyph),
        new("sign_taken", 40, 40, TakenMark),
        new("sign_header", 96, 48, Header),
        new("sign_today", 40, 40, c =>
        {
            var shape = Shapes.RoundRect(1, 1, 39, 39, 8);
            c.Fill(shape, Yellow.WithAlpha(0.1f));
            c.InnerGlow(shape, 10f, Yellow.WithAlpha(0.45f));
            c.InnerStroke(shape, 2f, Yellow);
        }, [14, 14, 14, 14]),
        new("bonus_badge", 64, 28, c =>
        {
            var shape = Shapes.RoundRect(1, 1, 63, 27, 12);
            c.Fill(shape, Yellow);
            c.InnerStroke(shape, 1.5f, Yellow.Shade(1.4f));
        }),
    ];

    public static void Build(OutputFolder output)
    {
        AtlasBuilder.Write(output, "UI/Atlas/ui_bujian_suipian", MechaIcons(), 256);
        // The ranking rows, the gathering cells and the player card draw the hangar's portraits from here.
        AtlasBuilder.Write(output, "UI/Atlas/mecha1", [.. SkinIcons(), .. MechaScreenArt.PortraitRecipes()], 512);
        // The handbook's weapon drawings win; the ranking's icons fill the numbers it has none for.
        var handbook = WeaponArt.Icons();
        var drawn = handbook.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
        AtlasBuilder.Write(output, "UI/Atlas/ui_wuqi_icon", [.. WeaponIcons().Where(r => !drawn.Contains(r.Name)), .. handbook], 512);
    }

    private static void Icon(Canvas c, Rgba color, Action<Canvas, Rgba> glyph)
    {
        var tile = Shapes.RoundRect(2, 2, 62, 62, 10);
        c.Fill(tile, Tile);
        c.InnerGlow(tile, 8f, color.WithAlpha(0.18f));
        c.InnerStroke(tile, 2f, TileEdge);
        glyph(c, color);
    }

    /// <summary>The player's mecha seen from above, pointing up; a skin adds a bright ring around it.</summary>
    private static void Mecha(Canvas c, Rgba color, bool skin)
    {
        var body = Shapes.Polygon(new(32, 9), new(41, 30), new(52, 44), new(52, 50), new(38, 46), new(32, 54), new(26, 46), new(12, 50), new(12, 44), new(23, 30));
        c.Fill(p => body(p) - 2.5f, color.WithAlpha(0.3f));
        c.Fill(body, Rgba.Hex("#3A4A66"));
        c.InnerStroke(body, 2f, color);
        c.Fill(Shapes.Polygon(new(32, 18), new(36, 32), new(32, 36), new(28, 32)), color.Shade(1.3f));
        if (skin) c.Stroke(Shapes.Circle(32, 33, 26), 2f, color.Shade(1.2f).WithAlpha(0.8f));
    }

    private static void WeaponGlyph(Canvas c, Rgba color)
    {
        c.Fill(Shapes.RoundRect(27, 12, 37, 46, 3), color);
        c.Fill(Shapes.RoundRect(20, 40, 44, 48, 3), color.Shade(0.7f));
        c.Fill(Shapes.RoundRect(29, 48, 35, 56, 2), color.Shade(0.6f));
        c.Fill(Shapes.Circle(32, 14, 3f), color.Shade(1.5f));
    }

    private static void SupplyGlyph(Canvas c, Rgba color)
    {
        var box = Shapes.RoundRect(14, 22, 50, 50, 4);
        c.Fill(box, color.Shade(0.55f));
        c.InnerStroke(box, 2.5f, color);
        c.Fill(Shapes.RoundRect(12, 16, 52, 25, 3), color);
        c.Fill(Shapes.RoundRect(29, 16, 35, 50, 1), color.Shade(1.3f));
    }

    private static void NothingGlyph(Canvas c, Rgba color)
    {
        c.Stroke(Shapes.Circle(32, 32, 16), 4f, color);
        c.Fill(Shapes.Segment(new(21, 43), new(43, 21), 4f), color);
    }

    private static void AllGlyph(Canvas c)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = 6 + i % 2 * 15, y = 6 + i / 2 * 15;
            c.Fill(Shapes.RoundRect(x, y, x + 13, y + 13, 3), Accent);
        }
    }

    private static void DoneGlyph(Canvas c)
    {
        c.Fill(Shapes.Circle(24, 24, 20), Green.Shade(0.5f));
        c.Fill(Shapes.Polyline(5f, new(13, 25), new(21, 33), new(36, 16)), Text);
    }

    /// <summary>The taken mark laid over a day: a dark veil with a green check in its corner.</summary>
    private static void TakenMark(Canvas c)
    {
        var shape = Shapes.RoundRect(1, 1, 39, 39, 8);
        c.Fill(shape, PanelFill.WithAlpha(0.72f));
        c.Fill(Shapes.Polyline(3f, new(14, 21), new(19, 26), new(27, 15)), Green);
    }

    private static void Header(Canvas c)
    {
        // A calendar page with an accent ribbon.
        var page = Shapes.RoundRect(30, 6, 66, 44, 5);
        c.Fill(page, Tile);
        c.InnerStroke(page, 2f, Accent);
        c.Fill(Shapes.RoundRect(30, 6, 66, 16, 4), Accent);
        for (int i = 0; i < 3; i++) c.Fill(Shapes.RoundRect(36 + i * 9, 22, 42 + i * 9, 28, 1), Yellow);
        c.Fill(Shapes.RoundRect(36, 32, 42, 38, 1), Yellow);
        c.Fill(Shapes.Segment(new(4, 25), new(24, 25), 2f), Accent.WithAlpha(0.8f));
        c.Fill(Shapes.Segment(new(72, 25), new(92, 25), 2f), Accent.WithAlpha(0.8f));
    }
}
