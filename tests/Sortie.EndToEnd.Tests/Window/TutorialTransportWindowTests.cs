using Sortie.Framework;
using Sortie.Testing;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// The tutorial's weapon ship in the window (<see cref="TutorialTransport"/>): once it has flown in it
/// is drawn inside the window, where the player can see what to shoot. Its screenshot is kept in
/// artifacts/tutorial-transport of the repository.
/// </summary>
public sealed class TutorialTransportWindowTests
{
    private static float N(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    [WindowFact]
    public void The_weapon_ship_of_the_last_lesson_is_drawn_inside_the_window()
    {
        string folder = WindowChild.Artifacts("tutorial-transport");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var (exit, output) = WindowChild.RunChild(TutorialTransport.Mode, folder, TimeSpan.FromMinutes(8));
        File.WriteAllText(Path.Combine(folder, "output.txt"), output);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{WindowChild.Tail(output)}");

        var shot = Screenshot.Read(Path.Combine(folder, TutorialTransport.ShipShot + ".png"));
        var rects = File.ReadAllLines(Path.Combine(folder, TutorialTransport.RectsFile)).Select(l => l.Split(' '))
            .ToDictionary(p => p[0], p => (x0: N(p[1]), y0: N(p[2]), x1: N(p[3]), y1: N(p[4])));
        var ship = rects["ship"];
        var screen = rects["screen"];
        // The whole ship lies inside the window, not above its top edge.
        Assert.True(ship.x0 >= screen.x0 && ship.x1 <= screen.x1 && ship.y0 >= screen.y0 && ship.y1 <= screen.y1,
            $"the ship's drawn rectangle {ship} leaves the window {screen}");
        // And it is drawn: its rectangle holds the ship's lit colours, not the dark field alone.
        var area = new Rect(ship.x0, ship.y0, ship.x1 - ship.x0, ship.y1 - ship.y0);
        int lit = shot.Count(area, p => Math.Max(p.r, Math.Max(p.g, p.b)) > 90);
        int all = (int)(area.width * area.height);
        Assert.True(lit > all / 20, $"only {lit} of {all} pixels where the ship is are lit");
    }
}
