using System.Numerics;

namespace Sortie.ContentTool.Art;

/// <summary>
/// The weapon icons of the handbook and the try-out bench in "ui_wuqi_icon": "wuqi_a" + icon for a
/// weapon, "wuqi_a{icon}_wg_{n}" for its n-th paint. Bold glyphs on a clear ground, so that a locked
/// weapon drawn in black reads as a silhouette.
/// </summary>
public static class WeaponArt
{
    private static readonly Rgba Metal = Rgba.Hex("#3A4A66");

    /// <summary>Icon number → glyph colour: the weapons of the weapon table.</summary>
    private static readonly (int Icon, Rgba Color)[] Weapons =
    [
        (1, Rgba.Hex("#3CA0FF")), (2, Rgba.Hex("#B45AFF")), (3, Rgba.Hex("#FFD23C")), (6, Rgba.Hex("#46F08C")),
        (7, Rgba.Hex("#FF4650")), (11, Rgba.Hex("#3CE0FF")), (12, Rgba.Hex("#FFD23C")), (13, Rgba.Hex("#B45AFF")), (20, Rgba.Hex("#E8F0FF")),
        (8, Rgba.Hex("#3CA0FF")), (9, Rgba.Hex("#FFD23C")), (10, Rgba.Hex("#B45AFF")), (14, Rgba.Hex("#E8F0FF")), (15, Rgba.Hex("#46F08C")), (16, Rgba.Hex("#FF4650")),
    ];

    /// <summary>Paints by icon and cell position, with the colour each paint takes.</summary>
    private static readonly (int Icon, int Paint, Rgba Color)[] Paints =
    [
        (1, 1, Rgba.Hex("#FF4650")), (1, 2, Rgba.Hex("#E8F0FF")), (2, 1, Rgba.Hex("#46F08C")), (3, 1, Rgba.Hex("#FF4650")),
        (11, 1, Rgba.Hex("#505A6E")), (11, 2, Rgba.Hex("#E8F0FF")), (12, 1, Rgba.Hex("#FF4650")), (13, 1, Rgba.Hex("#3CA0FF")),
    ];

    public const int Size = 96;

    public static IReadOnlyList<SpriteRecipe> Icons() =>
    [
        .. Weapons.Select(w => new SpriteRecipe("wuqi_a" + w.Icon, Size, Size, c => Glyph(c, w.Icon, w.Color, false))),
        .. Paints.Select(p => new SpriteRecipe($"wuqi_a{p.Icon}_wg_{p.Paint}", Size, Size, c => Glyph(c, p.Icon, p.Color, true))),
    ];

    private static void Glyph(Canvas c, int icon, Rgba color, bool paint)
    {
        if (paint)
        {
            // A paint: a bright ring around the weapon.
            c.Stroke(Shapes.Circle(48, 48, 42), 3f, color.WithAlpha(0.85f));
        }
        Func<Vector2, float> shape = icon switch
        {
            2 => Shapes.Union(Shapes.RoundRect(44, 8, 52, 70, 3), Shapes.RoundRect(34, 62, 62, 80, 5), Shapes.Circle(48, 10, 7)),
            3 => Shapes.Union(Shapes.Polygon(new(30, 20), new(38, 18), new(46, 66), new(40, 68)), Shapes.RoundRect(44, 14, 52, 66, 3),
                Shapes.Polygon(new(58, 18), new(66, 20), new(56, 68), new(50, 66)), Shapes.RoundRect(30, 64, 66, 82, 6)),
            6 => Shapes.Union(Shapes.Polygon(new(48, 70), new(20, 16), new(34, 12), new(48, 50), new(62, 12), new(76, 16)), Shapes.RoundRect(38, 64, 58, 84, 6)),
            7 => Shapes.Union(Shapes.Polygon(new(48, 6), new(58, 60), new(48, 68), new(38, 60)), Shapes.RoundRect(44, 60, 52, 88, 3)),
            11 => Shapes.Union(Shapes.RoundRect(45, 6, 51, 78, 2), Shapes.RoundRect(34, 30, 44, 48, 3), Shapes.RoundRect(40, 66, 58, 86, 5)),
            12 => Shapes.Union(Shapes.Polygon(new(48, 14), new(76, 30), new(76, 62), new(48, 78), new(20, 62), new(20, 30))),
            13 => Shapes.Union(Shapes.RoundRect(42, 10, 54, 86, 4), Shapes.RoundRect(28, 24, 68, 32, 4), Shapes.RoundRect(28, 44, 68, 52, 4), Shapes.RoundRect(28, 64, 68, 72, 4)),
            // beam lance: two long barrels joined at the grip
            8 => Shapes.Union(Shapes.RoundRect(34, 6, 42, 70, 3), Shapes.RoundRect(54, 6, 62, 70, 3), Shapes.RoundRect(30, 62, 66, 80, 6)),
            // boomerang: a bent blade
            9 => Shapes.Union(Shapes.Polygon(new(16, 30), new(48, 14), new(80, 30), new(72, 40), new(48, 28), new(24, 40)), Shapes.RoundRect(40, 34, 56, 80, 5)),
            // storm coil: a barrel wound with three rings
            10 => Shapes.Union(Shapes.RoundRect(44, 8, 52, 80, 3), Shapes.RoundRect(32, 18, 64, 24, 3), Shapes.RoundRect(32, 34, 64, 40, 3), Shapes.RoundRect(32, 50, 64, 56, 3)),
            // halo coil: a ring held over a short barrel
            14 => Shapes.Union(Shapes.Circle(48, 28, 18), Shapes.RoundRect(42, 40, 54, 76, 4), Shapes.RoundRect(32, 70, 64, 84, 5)),
            // piercer: a spike through a collar
            15 => Shapes.Union(Shapes.Polygon(new(48, 4), new(56, 24), new(54, 72), new(42, 72), new(40, 24)), Shapes.RoundRect(30, 40, 66, 50, 4), Shapes.RoundRect(36, 70, 60, 86, 5)),
            // ray lance: a thin barrel with a lens
            16 => Shapes.Union(Shapes.RoundRect(45, 20, 51, 78, 2), Shapes.Circle(48, 18, 10), Shapes.RoundRect(34, 66, 62, 82, 5)),
            20 => Shapes.Union(Shapes.RoundRect(42, 24, 54, 70, 4), Shapes.RoundRect(34, 62, 62, 76, 5)),
            _ => Shapes.Union(Shapes.RoundRect(40, 14, 56, 70, 4), Shapes.RoundRect(28, 60, 68, 74, 5), Shapes.RoundRect(43, 72, 53, 86, 3)),
        };
        c.Fill(p => shape(p) - 4f, color.WithAlpha(0.28f));
        c.Fill(shape, Metal);
        c.InnerStroke(shape, 3f, color);
        if (icon == 12)
        {
            foreach (var (x, y) in new[] { (38f, 38f), (58f, 38f), (48f, 56f) }) c.Fill(Shapes.Circle(x, y, 6f), color);
        }
        else
        {
            c.Fill(Shapes.Circle(48, icon == 7 ? 40 : 20, 4f), color.Shade(1.4f));
        }
    }
}
