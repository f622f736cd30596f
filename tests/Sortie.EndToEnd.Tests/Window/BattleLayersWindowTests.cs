using System.Diagnostics;
using System.Globalization;
using Sortie.Framework;
using Sortie.Testing;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// The battle's layers in the window (<see cref="BattleLayers"/>): the HUD draws over the ships that
/// fly under it. Its screenshot is kept in artifacts/battle-layers of the repository.
/// </summary>
public sealed class BattleLayersWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(8);

    [WindowFact]
    public void An_enemy_ship_under_the_hud_box_is_covered_by_the_box()
    {
        string folder = WindowChild.Artifacts("battle-layers");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var (exit, output) = WindowChild.RunChild(BattleLayers.Mode, folder, Limit);
        File.WriteAllText(Path.Combine(folder, "output.txt"), output);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{WindowChild.Tail(output)}");

        var shot = Screenshot.Read(Path.Combine(folder, BattleLayers.HudShot + ".png"));
        var rects = File.ReadAllLines(Path.Combine(folder, BattleLayers.RectsFile)).Select(l => l.Split(' '))
            .Select(p => (kind: p[0], rect: new Rect(N(p[1]), N(p[2]), N(p[3]) - N(p[1]), N(p[4]) - N(p[2])))).ToList();
        var box = rects.Single(r => r.kind == "box").rect;
        var enemy = rects.Single(r => r.kind == "enemy").rect;
        var marks = rects.Where(r => r.kind == "mark").Select(r => r.rect).ToList();

        // Inside the box, away from its border and its own marks, only the dark fill shows: a ship
        // beneath it shows through at most dimly.
        var inner = new Rect(box.xMin + 6, box.yMin + 6, box.width - 12, box.height - 12);
        var area = enemy.Intersect(inner);
        int fill = 0, bright = 0;
        for (int y = (int)area.yMin; y < (int)area.yMax; y++)
            for (int x = (int)area.xMin; x < (int)area.xMax; x++)
            {
                if (marks.Any(m => m.Contains(new System.Numerics.Vector2(x, y)))) continue;
                fill++;
                var p = shot.At(x, y);
                if (Math.Max(p.r, Math.Max(p.g, p.b)) > 60) bright++;
            }
        Assert.True(fill > 200, $"only {fill} pixels of the box's fill lie over the ship");
        Assert.True(bright < fill / 50, $"{bright} of {fill} pixels of the box's fill over the ship are bright: the ship is drawn over the HUD");
    }

    private static float N(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
