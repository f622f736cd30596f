using System.Numerics;

namespace Sortie.ContentTool.Art;

/// <summary>
/// The social screens' sprites in the shared atlas: the like thumb lit ("ui_dianzan") and dim
/// ("ui_yizan"), the comment rows' dark glass strip, and the floating record button, a small neon
/// disc idle ("ui_luping") and recording ("ui_luzhi").
/// </summary>
public static class SocialArt
{
    private static readonly Rgba Accent = Rgba.Hex("#3CE0FF");
    private static readonly Rgba Dim = Rgba.Hex("#5A6478");
    private static readonly Rgba Glass = Rgba.Hex("#101A2E", 0.78f);
    private static readonly Rgba GlassEdge = Rgba.Hex("#3A4A66");
    private static readonly Rgba Neon = Rgba.Hex("#FF3C8C");
    private static readonly Rgba Red = Rgba.Hex("#FF4650");
    private static readonly Rgba Core = Rgba.Hex("#0B1222", 0.92f);

    public static IReadOnlyList<SpriteRecipe> Sprites() =>
    [
        new("ui_dianzan", 48, 48, c => Thumb(c, Accent, glow: true)),
        new("ui_yizan", 48, 48, c => Thumb(c, Dim, glow: false)),
        new("comment_strip", 32, 32, GlassStrip, [10, 10, 10, 10]),
        new("ui_luping", 64, 64, c => RecordDisc(c, recording: false)),
        new("ui_luzhi", 64, 64, c => RecordDisc(c, recording: true)),
        new("glyph_invite", 48, 48, InviteGlyph),
    ];

    /// <summary>The hub's invitation button: two pilots, the second one joining with a plus.</summary>
    private static void InviteGlyph(Canvas c)
    {
        var text = Rgba.Hex("#E8F0FF");
        c.Fill(Shapes.Circle(18, 15, 7), text);
        c.Fill(Shapes.RoundRect(7, 25, 29, 41, 7), text);
        c.Fill(Shapes.Circle(32, 18, 5.5f), Accent);
        c.Fill(Shapes.RoundRect(24, 27, 40, 40, 5), Accent);
        c.Fill(Shapes.Segment(new(38, 6), new(38, 16), 2.6f), Accent);
        c.Fill(Shapes.Segment(new(33, 11), new(43, 11), 2.6f), Accent);
    }

    /// <summary>A raised thumb over its cuff; the lit one glows around its edge.</summary>
    private static void Thumb(Canvas c, Rgba color, bool glow)
    {
        var hand = Shapes.Union(
            Shapes.RoundRect(17, 22, 38, 40, 4),                                  // the fist
            Shapes.Polygon(new(19, 23), new(24, 8), new(29, 9), new(28, 23)),      // the thumb, pointing up
            Shapes.Circle(26.5f, 9.5f, 3.2f));
        var cuff = Shapes.RoundRect(8, 22, 15, 41, 2);
        if (glow) c.Paint(Shapes.Union(hand, cuff), p => color.WithAlpha(0.22f), aa: 6f);
        c.Fill(hand, color);
        c.Fill(cuff, color.Shade(0.8f));
        for (int i = 0; i < 3; i++) c.Fill(Shapes.Segment(new(29, 28 + i * 4), new(37, 28 + i * 4), 1.2f), color.Shade(0.6f));
    }

    /// <summary>A dark glass strip with a faint top light and a thin edge.</summary>
    private static void GlassStrip(Canvas c)
    {
        var shape = Shapes.RoundRect(1, 1, 31, 31, 6);
        c.Paint(shape, p => Rgba.Lerp(Glass.Shade(1.35f), Glass, MathF.Min(1f, p.Y / 10f)));
        c.InnerStroke(shape, 1.5f, GlassEdge);
    }

    /// <summary>A neon ring around a dark core with a red dot (idle) or a red square (recording).</summary>
    private static void RecordDisc(Canvas c, bool recording)
    {
        var centre = new Vector2(32, 32);
        c.Paint(Shapes.Circle(32, 32, 30), p =>
        {
            float d = Vector2.Distance(p, centre);
            return Neon.WithAlpha(0.35f * MathF.Max(0f, 1f - MathF.Abs(d - 24f) / 7f));
        });
        c.Fill(Shapes.Circle(32, 32, 22), Core);
        c.Stroke(Shapes.Circle(32, 32, 22), 3f, Neon);
        if (recording) c.Fill(Shapes.RoundRect(24, 24, 40, 40, 3), Red);
        else c.Fill(Shapes.Circle(32, 32, 9), Red);
    }
}
