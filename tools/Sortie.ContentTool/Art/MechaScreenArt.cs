/*
 * Defines the hangar atlas as code: each sprite is a SpriteRecipe holding a name, a pixel size and
 * a delegate that paints it on a Canvas. Recipes gathers them, starting with PortraitRecipes, and
 * Build hands the list to AtlasBuilder.Write. The delegates index the element table when they run,
 * so a wrong element number fails at drawing time, not while the list is built. Shapes are
 * functions from a point to a signed distance, below zero inside, in pixels with y growing
 * downwards. Later calls paint over earlier ones, so order matters wherever shapes overlap.
 */
using System.Numerics;

namespace Sortie.ContentTool.Art;

/// <summary>
/// The hangar screens' atlas "ui_jijia": mecha portraits (128 × 128, a bold silhouette per mecha in
/// its skin's element colour on a dark tile; the same drawings go into "mecha1" for the ranking,
/// gathering and player-card icons), the job icons "zy_icon_1" to "3", the element dots
/// "icon_cz_", "icon_yy_", "icon_my_" + element word, the skill icons and their animated ring, the cell and pedestal art,
/// the ability bars and the strengthening tabs.
/// </summary>
public static class MechaScreenArt
{
    public const string Path = "UI/Atlas/ui_jijia";

    /// <summary>
    /// MenuAtlases and RuneArt hold their own private copies of Accent, Tile, TileEdge and Text
    /// with the same values, so a palette change has to be made in all three classes to keep the
    /// screens matching.
    /// </summary>
    private static readonly Rgba Accent = Rgba.Hex("#3CE0FF");
    private static readonly Rgba Tile = Rgba.Hex("#1A2233");
    private static readonly Rgba TileEdge = Rgba.Hex("#3A4A66");
    private static readonly Rgba Text = Rgba.Hex("#E8F0FF");
    private static readonly Rgba Grey = Rgba.Hex("#5A6478");

    /// <summary>Elements 1 to 5 with their sprite words: yellow, green, blue, red, purple.</summary>
    private static readonly (string Word, Rgba Color)[] Elements =
    [
        ("jin", Rgba.Hex("#FFD23C")), ("mu", Rgba.Hex("#46F08C")), ("shui", Rgba.Hex("#3CA0FF")), ("huo", Rgba.Hex("#FF4650")), ("tu", Rgba.Hex("#B45AFF")),
    ];

    /// <summary>The portraits the sample roles name (iconID): mecha, skin, element.</summary>
    private static readonly (int Mecha, int Skin, int Element)[] Portraits =
    [
        (1, 0, 1), (1, 1, 1), (1, 2, 2), (2, 1, 3), (2, 2, 5), (3, 1, 4), (3, 2, 2), (4, 1, 2), (5, 1, 5), (8, 1, 5),
    ];

    /// <summary>
    /// Element is 1-based into Elements. The skill number names the sprite and also picks its glyph
    /// in SkillIcon, so a new row here needs no other change to get an icon.
    /// </summary>
    private static readonly (uint Skill, int Element)[] Skills = [(41001, 3), (41002, 4), (41003, 1), (41004, 2), (52301, 5), (52321, 2), (52322, 4), (52323, 5), (52324, 4), (52325, 2)];

    /// <summary>The portraits "jijia_" + mecha + "_" + skin, one per role row's iconID.</summary>
    public static IReadOnlyList<SpriteRecipe> PortraitRecipes() =>
        [.. Portraits.Select(p => new SpriteRecipe($"jijia_{p.Mecha}_{p.Skin}", 128, 128, c => Portrait(c, p.Mecha, Elements[p.Element - 1].Color)))];

    public static IReadOnlyList<SpriteRecipe> Recipes()
    {
        var list = new List<SpriteRecipe>(PortraitRecipes());
        list.Add(new("zy_icon_1", 40, 40, c => Job(c, 1)));
        list.Add(new("zy_icon_2", 40, 40, c => Job(c, 2)));
        list.Add(new("zy_icon_3", 40, 40, c => Job(c, 3)));
        // Adds four sprites per element, twenty in all. A foreach variable is new on each pass, so
        // every delegate keeps its own colour without a copy.
        foreach (var (word, color) in Elements)
        {
            list.Add(new("icon_cz_" + word, 28, 28, c => Dot(c, color, 2)));
            list.Add(new("icon_yy_" + word, 28, 28, c => Dot(c, color, 1)));
            list.Add(new("icon_my_" + word, 28, 28, c => Dot(c, color, 0)));
            list.Add(new("element_" + word, 96, 96, c => ElementMarker(c, color)));
        }
        // The table counts elements from 1 and the array from 0: skill 41002 has element 4 and
        // takes Elements[3], red.
        foreach (var (skill, element) in Skills)
            list.Add(new("skill_" + skill, 64, 64, c => SkillIcon(c, skill, Elements[element - 1].Color)));
        list.Add(new("skill_ring", 72, 72, SkillRing));
        list.Add(new("cell_bg", 48, 48, CellBackground, [16, 16, 16, 16]));
        list.Add(new("slot_bg", 48, 48, SlotBackground, [16, 16, 16, 16]));
        list.Add(new("element_bg", 32, 32, c => c.Fill(Shapes.RoundRect(1, 1, 31, 31, 8), Text), [10, 10, 10, 10]));
        list.Add(new("pedestal", 256, 64, Pedestal));
        for (int i = 1; i <= 5; i++)
        {
            // A for loop has one variable for all its passes. Without this copy, delegates run
            // after the loop would all see 6, and PedestalDeco would index past the end of
            // Elements.
            int n = i;
            list.Add(new("pedestal_deco_" + n, 64, 24, c => PedestalDeco(c, n)));
        }
        list.Add(new("cell_lock", 40, 40, Lock));
        list.Add(new("cell_closed", 64, 64, Closed));
        list.Add(new("bar_back", 24, 16, c => c.Fill(Shapes.RoundRect(1, 2, 23, 14, 5), TileEdge.WithAlpha(0.9f)), [8, 6, 8, 6]));
        // Uses the same rounded rectangle as "bar_back", so the bright bar covers the dark one
        // exactly when both are laid out at the same size.
        list.Add(new("bar_fore", 24, 16, c =>
        {
            var s = Shapes.RoundRect(1, 2, 23, 14, 5);
            c.Fill(s, Accent);
            c.InnerGlow(s, 3f, Text.WithAlpha(0.6f));
        }, [8, 6, 8, 6]));
        // This arrow and the next are mirror images about x = 24, the middle of the 48-pixel
        // width: 14 and 34 swap places. Change both together.
        list.Add(new("arrow_next", 48, 64, c => c.Fill(Shapes.Polyline(6f, new(14, 10), new(34, 32), new(14, 54)), Accent)));
        list.Add(new("arrow_pre", 48, 64, c => c.Fill(Shapes.Polyline(6f, new(34, 10), new(14, 32), new(34, 54)), Accent)));
        list.Add(new("tab_hex", 96, 96, Hex));
        list.Add(new("end_marker", 64, 8, c => c.Fill(Shapes.RoundRect(0, 2, 64, 6, 2), Accent.WithAlpha(0.5f))));
        list.Add(new("remove_slot", 48, 48, RemoveSlot, [16, 16, 16, 16]));
        return list;
    }

    public static void Build(OutputFolder output) => AtlasBuilder.Write(output, Path, Recipes(), 1024);

    /// <summary>The mecha's silhouette, pointing up, with a glow and a bright core; the tile around it is the cell's.</summary>
    private static void Portrait(Canvas c, int mecha, Rgba color)
    {
        // Only the mecha number picks the outline, and it wraps after five: mecha 8 gives (8 - 1)
        // % 5 = 2, the same twin-boom as mecha 3. The skin affects just the sprite name, and the
        // colour comes from the element.
        var body = Silhouette(mecha);
        // Subtracting 6 from the distance grows the outline by 6 pixels: a point 4 pixels outside
        // the hull gives -2 and is painted. It goes first so that the opaque hull hides its middle
        // and leaves a halo round the edge.
        c.Fill(p => body(p) - 6f, color.WithAlpha(0.22f));
        c.Fill(body, Rgba.Hex("#2A3448"));
        c.InnerStroke(body, 3.5f, color);
        // The core sits at the same place for every silhouette and is not clipped to it, so a new
        // outline should have its body around (64, 34) to (64, 68).
        c.Fill(Shapes.Polygon(new(64, 34), new(72, 60), new(64, 68), new(56, 60)), color.Shade(1.35f));
    }

    /// <summary>Five silhouettes: an arrow, a wide wing, a twin-boom, a heavy frame and a crescent.</summary>
    private static Func<Vector2, float> Silhouette(int mecha) => ((mecha - 1) % 5) switch
    {
        0 => Shapes.Polygon(new(64, 14), new(80, 56), new(106, 86), new(106, 100), new(76, 92), new(64, 112), new(52, 92), new(22, 100), new(22, 86), new(48, 56)),
        1 => Shapes.Polygon(new(64, 18), new(76, 50), new(116, 74), new(112, 88), new(74, 82), new(70, 108), new(58, 108), new(54, 82), new(16, 88), new(12, 74), new(52, 50)),
        2 => Shapes.Union(
            Shapes.Polygon(new(64, 16), new(74, 60), new(64, 104), new(54, 60)),
            Shapes.RoundRect(28, 44, 42, 108, 6), Shapes.RoundRect(86, 44, 100, 108, 6), Shapes.RoundRect(30, 66, 98, 78, 4)),
        3 => Shapes.Union(Shapes.RoundRect(38, 26, 90, 104, 12), Shapes.RoundRect(18, 52, 110, 80, 8), Shapes.Polygon(new(64, 10), new(78, 30), new(50, 30))),
        _ => Shapes.Subtract(Shapes.Circle(64, 66, 46), Shapes.Circle(64, 96, 40)),
    };

    /// <summary>
    /// Disc and rim are common to the three jobs; only the symbol on top differs. A job number
    /// other than 1 or 2 gets the cross.
    /// </summary>
    private static void Job(Canvas c, int job)
    {
        var disc = Shapes.Circle(20, 20, 18);
        c.Fill(disc, Tile);
        c.InnerStroke(disc, 2f, Accent);
        switch (job)
        {
            case 1: // attack: a blade
                c.Fill(Shapes.Polygon(new(20, 7), new(25, 26), new(20, 32), new(15, 26)), Accent);
                break;
            case 2: // defence: a shield
                c.Fill(Shapes.Polygon(new(11, 10), new(29, 10), new(29, 21), new(20, 32), new(11, 21)), Accent);
                break;
            default: // support: a cross
                // The two bars overlap in the middle, which doesn't show because both use the same
                // opaque colour.
                c.Fill(Shapes.RoundRect(17, 9, 23, 31, 2), Accent);
                c.Fill(Shapes.RoundRect(9, 17, 31, 23, 2), Accent);
                break;
        }
    }

    /// <summary>An element dot: 2 worn (filled, glowing), 1 owned (filled), 0 none owned (outline).</summary>
    private static void Dot(Canvas c, Rgba color, int state)
    {
        var disc = Shapes.Circle(14, 14, 10);
        if (state == 2)
        {
            // The halo reaches 13 pixels from the centre at 14, so it stays inside the 28-pixel
            // sprite. It must come before the disc, which would otherwise be tinted by it.
            c.Fill(Shapes.Circle(14, 14, 13), color.WithAlpha(0.35f));
            c.Fill(disc, color);
            c.Fill(Shapes.Circle(14, 14, 4), Text);
        }
        else if (state == 1) c.Fill(disc, color.Shade(0.75f));
        else c.Stroke(disc, 2f, Grey);
    }

    private static void ElementMarker(Canvas c, Rgba color)
    {
        var pts = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            // The extra 30 degrees puts corners straight above and below the centre, at (48, 8)
            // and (48, 88), so this hexagon stands on a point. Hex leaves the offset out and lies
            // on a flat side.
            float a = MathF.PI / 3 * i + MathF.PI / 6;
            pts[i] = new Vector2(48 + 40 * MathF.Cos(a), 48 + 40 * MathF.Sin(a));
        }
        var hex = Shapes.Polygon(pts);
        c.Fill(hex, Tile);
        // The glow goes over the dark fill and under the rim, so the rim keeps its full colour.
        c.InnerGlow(hex, 14f, color.WithAlpha(0.45f));
        c.InnerStroke(hex, 3f, color);
        c.Fill(Shapes.Circle(48, 48, 14), color);
    }

    private static void SkillIcon(Canvas c, uint skill, Rgba color)
    {
        var tile = Shapes.RoundRect(2, 2, 62, 62, 10);
        c.Fill(tile, Tile);
        c.InnerGlow(tile, 10f, color.WithAlpha(0.3f));
        c.InnerStroke(tile, 2f, color);
        // The remainder spreads the skills over four glyphs: 41001 gives 1, the bolt; 41002 gives
        // 2, the ringed dot; 41003 gives 3, the triangle; 41004 gives 0, the diamond. Skills with
        // the same remainder, such as 52301 and 52321, share a glyph and differ by colour only if
        // their elements differ.
        switch (skill % 4)
        {
            case 1: c.Fill(Shapes.Polygon(new(36, 8), new(18, 36), new(30, 36), new(26, 56), new(46, 26), new(33, 26)), color); break;
            case 2: c.Stroke(Shapes.Circle(32, 32, 16), 5f, color); c.Fill(Shapes.Circle(32, 32, 6), color); break;
            case 3: c.Fill(Shapes.Polygon(new(32, 10), new(52, 50), new(12, 50)), color); break;
            default: c.Fill(Shapes.Polygon(new(32, 8), new(54, 32), new(32, 56), new(10, 32)), color); break;
        }
    }

    /// <summary>The animated frame around a skill icon (every skill's "UI/skill/skill_icon"): a glowing ring.</summary>
    private static void SkillRing(Canvas c)
    {
        // The wide faint stroke and the narrow opaque one follow the same circle, which makes the
        // line look lit from within.
        c.Stroke(Shapes.Circle(36, 36, 31), 6f, Accent.WithAlpha(0.25f));
        c.Stroke(Shapes.Circle(36, 36, 31), 2.5f, Accent);
    }

    private static void CellBackground(Canvas c)
    {
        var s = Shapes.RoundRect(1, 1, 47, 47, 10);
        c.Fill(s, Rgba.Hex("#0B1222", 0.88f));
        c.InnerGlow(s, 8f, Accent.WithAlpha(0.18f));
        c.InnerStroke(s, 2f, TileEdge);
    }

    /// <summary>
    /// Has the same outline as CellBackground, so the two can stand in for each other without a
    /// shift; the accent rim and stronger glow set it apart.
    /// </summary>
    private static void SlotBackground(Canvas c)
    {
        var s = Shapes.RoundRect(1, 1, 47, 47, 10);
        c.Fill(s, Rgba.Hex("#0B1530", 0.9f));
        c.InnerGlow(s, 10f, Accent.WithAlpha(0.35f));
        c.InnerStroke(s, 2f, Accent);
    }

    private static void RemoveSlot(Canvas c)
    {
        var s = Shapes.RoundRect(1, 1, 47, 47, 10);
        var red = Rgba.Hex("#FF4650");
        c.Fill(s, red.WithAlpha(0.12f));
        c.InnerStroke(s, 2f, red);
    }

    /// <summary>A glowing ring seen at a slant: the pedestal under a grid row.</summary>
    private static void Pedestal(Canvas c)
    {
        // Builds a distance function for an ellipse centred in the 256 × 64 sprite. Dividing by
        // the radii turns the ellipse into a unit circle, where the length minus 1 is zero on the
        // edge.
        Func<Vector2, float> Ellipse(float rx, float ry) => p =>
        {
            var d = new Vector2((p.X - 128) / rx, (p.Y - 32) / ry);
            // Scales back to pixels by the smaller radius, which is exact up and down but too
            // small sideways. For radii 118 and 24, a step of 118 pixels along x counts as 24, so
            // strokes come out nearly five times wider at the left and right ends than at top and
            // bottom.
            return (d.Length() - 1f) * MathF.Min(rx, ry);
        };
        c.Fill(Ellipse(124, 28), Accent.WithAlpha(0.08f));
        c.Stroke(Ellipse(118, 24), 3f, Accent.WithAlpha(0.9f));
        c.Stroke(Ellipse(100, 18), 1.5f, Accent.WithAlpha(0.45f));
    }

    private static void PedestalDeco(Canvas c, int n)
    {
        var color = Elements[n - 1].Color;
        // Three bars start at x = 8, 26 and 44, each 12 wide with gaps of 6, and fade from left to
        // right with opacities 0.9, 0.65 and 0.4.
        for (int i = 0; i < 3; i++) c.Fill(Shapes.RoundRect(8 + i * 18, 8, 20 + i * 18, 16, 3), color.WithAlpha(0.9f - i * 0.25f));
    }

    private static void Lock(Canvas c)
    {
        // The shackle is a whole rounded outline reaching down to y = 22. The body, drawn second
        // from y = 17, covers its lower end so that only the arch shows.
        c.Stroke(Shapes.RoundRect(12, 5, 28, 22, 6), 3.5f, Text);
        c.Fill(Shapes.RoundRect(7, 17, 33, 36, 4), Rgba.Hex("#FF4650"));
    }

    private static void Closed(Canvas c)
    {
        c.Stroke(Shapes.Circle(32, 32, 24), 4f, Grey);
        // The bar's ends lie about 22.6 pixels from the centre, just within the ring's radius of
        // 24, so the slash joins the ring.
        c.Fill(Shapes.Segment(new(16, 48), new(48, 16), 4f), Grey);
    }

    private static void Hex(Canvas c)
    {
        var pts = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            // With no offset the first corner lies at (92, 48) and the fourth at (4, 48), giving a
            // flat top and bottom.
            float a = MathF.PI / 3 * i;
            pts[i] = new Vector2(48 + 44 * MathF.Cos(a), 48 + 44 * MathF.Sin(a));
        }
        var hex = Shapes.Polygon(pts);
        c.Fill(hex, Rgba.Hex("#0B1222", 0.9f));
        c.InnerGlow(hex, 12f, Accent.WithAlpha(0.35f));
        c.InnerStroke(hex, 2.5f, Accent);
    }
}
