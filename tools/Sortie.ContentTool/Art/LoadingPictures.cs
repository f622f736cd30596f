/*
 * Draws the loading pictures from a small table of rim colour, planet position, radius and star
 * seed. Build calls Draw for the table's rows and writes the results as PNG files. Draw works from
 * back to front, from sky, stars and grid to planet and ship, because later paint covers earlier
 * paint. Small shapes are given a pixel box to limit the work, and a box must hold the whole shape
 * or its edge is cut off.
 */
using System.IO.Compression;
using System.Numerics;
using Sortie.Framework;

namespace Sortie.ContentTool.Art;

/// <summary>
/// The loading-screen pictures "UI/Loading/loading_01" to "_03": deep space with stars, a planet
/// with a rim of element light, and the player's chevron climbing towards it.
/// </summary>
public static class LoadingPictures
{
    /// <summary>
    /// Sky, stars and grid scale with this size, but the planet table and the ship use fixed pixels
    /// and must be moved by hand.
    /// </summary>
    public const int Width = 288;
    public const int Height = 512;

    private static readonly (string Name, string Rim, float PlanetX, float PlanetY, float Radius, uint Seed)[] Pictures =
    [
        ("loading_01", "#3CE0FF", 210, 150, 95, 11),
        ("loading_02", "#B45AFF", 70, 120, 70, 23),
        ("loading_03", "#FFD23C", 160, 90, 120, 37),
    ];

    public static IEnumerable<string> Names => Pictures.Select(p => p.Name);

    public static void Build(OutputFolder output)
    {
        foreach (var p in Pictures)
        {
            var c = Draw(Rgba.Hex(p.Rim), new Vector2(p.PlanetX, p.PlanetY), p.Radius, p.Seed);
            output.Write($"UI/Loading/{p.Name}.png", PngEncoder.Encode(c.Width, c.Height, c.ToRgba8(), PngRowFilter.None, CompressionLevel.SmallestSize));
        }
    }

    public static Canvas Draw(Rgba rim, Vector2 planet, float radius, uint seed)
    {
        var c = new Canvas(Width, Height);
        Rgba top = Rgba.Hex("#05070F"), bottom = Rgba.Hex("#0B1530");
        // A constant distance of -1 gives full coverage everywhere, so the gradient fills the
        // whole canvas.
        c.Paint(_ => -1f, p => Rgba.Lerp(top, bottom, p.Y / Height));

        var random = new Audio.Synth.Noise(seed);
        for (int i = 0; i < 140; i++)
        {
            // Maps -1 to 1 onto the canvas. Position, radius and opacity draw from one sequence,
            // so reordering these lines changes the star field.
            float x = (random.Next() + 1) / 2 * Width, y = (random.Next() + 1) / 2 * Height;
            // Radii run from 0.4 to 1.3, well inside the box of about 3 px around the star.
            float r = 0.4f + (random.Next() + 1) * 0.45f;
            float a = 0.35f + (random.Next() + 1) * 0.3f;
            c.Paint(Shapes.Circle(x, y, r), _ => new Rgba(0.91f, 0.94f, 1f, a), (int)(x - 3), (int)(y - 3), (int)(x + 4), (int)(y + 4));
        }

        // Faint grid of the play plane over the lower half, fading towards the horizon.
        for (int gx = 0; gx <= Width; gx += 24)
            c.Paint(Shapes.Segment(new(gx, Height / 2f), new(gx, Height), 1f), p => rim.WithAlpha(0.08f * (p.Y - Height / 2f) / (Height / 2f)), gx - 2, Height / 2, gx + 3, Height);
        // The line at the middle has no opacity; they strengthen downwards to 0.075 at y 496.
        for (int gy = Height / 2; gy <= Height; gy += 24)
            c.Paint(Shapes.Segment(new(0, gy), new(Width, gy), 1f), _ => rim.WithAlpha(0.08f * (gy - Height / 2f) / (Height / 2f)), 0, gy - 2, Width, gy + 3);

        // At 1.4 radii the box has room for the halo, which ends at 1.25.
        int box = (int)(radius * 1.4f);
        int bx0 = (int)planet.X - box, by0 = (int)planet.Y - box, bx1 = (int)planet.X + box, by1 = (int)planet.Y + box;
        // The halo fades with the square: for radius 120 it is 0.22 at the rim, 0.055 at 135 and
        // gone at 150. The planet body painted next covers its inner part.
        c.Paint(p => Vector2.Distance(p, planet) - radius * 1.25f, p =>
            rim.WithAlpha(0.22f * MathF.Pow(Math.Clamp(1 - (Vector2.Distance(p, planet) - radius) / (radius * 0.25f), 0, 1), 2)), bx0, by0, bx1, by1);
        var body = Rgba.Hex("#1A2233");
        // Y grows downwards, so this light comes from the lower left.
        var light = Vector2.Normalize(new Vector2(-0.6f, 0.8f));
        c.Paint(Shapes.Circle(planet.X, planet.Y, radius), p =>
        {
            var n = (p - planet) / radius;
            float lit = Math.Clamp(Vector2.Dot(n, light) * 0.5f + 0.5f, 0, 1);
            return Rgba.Lerp(body.Shade(0.6f), Rgba.Lerp(body, rim, 0.35f), lit);
        }, bx0, by0, bx1, by1);
        // Taking away the same circle, shifted 6 px from the light, leaves a crescent on the lit
        // side, at most 6 px thick.
        c.Paint(Shapes.Subtract(Shapes.Circle(planet.X, planet.Y, radius), Shapes.Circle(planet.X - light.X * 6, planet.Y - light.Y * 6, radius)),
            _ => rim.WithAlpha(0.9f), bx0, by0, bx1, by1);

        // The player's chevron with its engine trail.
        var ship = Shapes.Polygon(new(144, 360), new(164, 398), new(152, 394), new(144, 380), new(136, 394), new(124, 398));
        c.Paint(Shapes.Segment(new(144, 400), new(144, 470), 5f), p => Rgba.Hex("#3CE0FF", 0.35f * (1 - (p.Y - 400) / 70f)), 136, 396, 153, 475);
        // Subtracting 3 from the distance widens the outline by 3 px for a glow, and the ship is
        // then painted over it.
        c.Paint(p => ship(p) - 3f, _ => Rgba.Hex("#3CE0FF", 0.25f), 114, 350, 175, 410);
        c.Paint(ship, _ => Rgba.Hex("#E8F0FF"), 114, 350, 175, 410);
        return c;
    }
}
