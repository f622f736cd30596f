using System.Diagnostics;
using System.Globalization;
using Sortie.Testing;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// The loop played in the window under the virtual screen (<see cref="WindowLoop"/>), its
/// screenshots kept in artifacts/window-loop of the repository: the login panel, the hangar, the
/// sector detail, a battle with bullets, the boss, the results and the menu after them.
/// </summary>
public sealed class LoopWindowTests
{
    private const int Width = 432, Height = 768;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(20);

    [WindowFact]
    public void The_window_plays_the_loop_and_keeps_a_screenshot_of_every_stop()
    {
        string folder = WindowChild.Artifacts("window-loop");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var (exit, output) = WindowChild.RunChild(WindowLoop.Mode, folder, Limit);
        File.WriteAllText(Path.Combine(folder, "output.txt"), output);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{WindowChild.Tail(output)}");

        var shots = WindowLoop.Shots.ToDictionary(n => n, n => Screenshot.Read(Path.Combine(folder, n + ".png")));
        foreach (var (name, shot) in shots)
        {
            Assert.Equal((Width, Height), (shot.width, shot.height));
            // A real screen, not a cleared frame: many colours over the whole picture.
            var colours = new HashSet<int>();
            for (int y = 0; y < Height; y += 4)
                for (int x = 0; x < Width; x += 4)
                {
                    var p = shot.At(x, y);
                    colours.Add(p.r >> 3 << 10 | p.g >> 3 << 5 | p.b >> 3);
                }
            Assert.True(colours.Count > 40, $"{name} shows {colours.Count} colours");
        }
        // Screens that follow each other differ.
        for (int i = 1; i < WindowLoop.Shots.Length; i++)
            Assert.True(Difference(shots[WindowLoop.Shots[i - 1]], shots[WindowLoop.Shots[i]]) > 0.1,
                $"{WindowLoop.Shots[i]} looks like {WindowLoop.Shots[i - 1]}");

        var points = File.ReadAllLines(Path.Combine(folder, WindowLoop.PointsFile)).Select(l => l.Split(' '))
            .Select(p => (shot: p[0], kind: p[1], x: int.Parse(p[2], CultureInfo.InvariantCulture), y: int.Parse(p[3], CultureInfo.InvariantCulture))).ToList();
        // The login button is filled in the accent colour.
        var button = points.Single(p => p.kind == "button");
        var lit = shots["1-login"].At(button.x, button.y);
        Assert.True(lit.b > 150 && lit.g > 120 && lit.r < 140, $"the login button's centre is accent blue, found {lit}");
        // Enemy bullets stand out from the field behind them: a bright, saturated pixel close to where each is.
        var bullets = points.Where(p => p.kind == "bullet").ToList();
        Assert.True(bullets.Count >= 12, $"{bullets.Count} bullets recorded");
        int seen = bullets.Count(b => Near(shots["4-battle-bullets"], b.x, b.y, 4, IsBulletColour));
        Assert.True(seen >= bullets.Count * 0.7, $"{seen} of {bullets.Count} enemy bullets are visible where they are");
        var boss = points.Single(p => p.kind == "boss");
        Assert.True(Near(shots["5-boss"], boss.x, boss.y, 24, p => Math.Max(p.r, Math.Max(p.g, p.b)) > 110), "the boss is drawn where it is");
    }

    /// <summary>Rounds are drawn in hot colours (red, orange, pink) with a light core.</summary>
    private static bool IsBulletColour((int r, int g, int b) p) => p.r > 170 && p.r - Math.Min(p.g, p.b) > 60 || p.r > 220 && p.g > 200 && p.b > 200;

    private static bool Near(Screenshot shot, int x, int y, int radius, Func<(int r, int g, int b), bool> test)
    {
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < shot.width && py < shot.height && test(shot.At(px, py))) return true;
            }
        return false;
    }

    /// <summary>The share of sampled pixels that differ clearly between two shots.</summary>
    private static double Difference(Screenshot a, Screenshot b)
    {
        int differ = 0, all = 0;
        for (int y = 0; y < Height; y += 4)
            for (int x = 0; x < Width; x += 4)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                all++;
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) differ++;
            }
        return (double)differ / all;
    }
}
