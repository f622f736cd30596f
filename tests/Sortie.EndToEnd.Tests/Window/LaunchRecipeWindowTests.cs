using System.Diagnostics;
using System.Globalization;
using Sortie.Framework;
using Sortie.Testing;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// The battle screens' recipes of docs/launch.md reach what they name (<see cref="LaunchRecipes"/>):
/// every press finds its button, each screen's panel is open at the recipe's last frame and its frame
/// is drawn there; the results as the battle left them pass the screen check, their title inside its
/// gold band and clear of the settings button. The shots are kept in artifacts/launch-recipes of the repository.
/// </summary>
public sealed class LaunchRecipeWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    [Fact]
    public void The_recipes_go_on_from_each_other_and_name_a_known_screen_each()
    {
        var recipes = LaunchRecipes.Read(LaunchRecipes.Doc());
        Assert.Equal(LaunchRecipes.Screens.Keys.Order(), recipes.Select(r => r.name).Order());
        // One run of the last shows them all: each recipe's arguments begin every later one's.
        for (int i = 1; i < recipes.Count; i++)
        {
            Assert.True(recipes[i - 1].args.SequenceEqual(recipes[i].args.Take(recipes[i - 1].args.Count)),
                $"{recipes[i].name} does not go on from {recipes[i - 1].name}");
            Assert.True(recipes[i].frames > recipes[i - 1].frames, $"{recipes[i].name} ends before {recipes[i - 1].name}");
            // A later press comes after the shot of the recipe before it, which shows that screen untouched.
            foreach (var press in recipes[i].args.Skip(recipes[i - 1].args.Count).Where(a => a.Contains(':')))
                Assert.True(int.Parse(press[..press.IndexOf(':')], CultureInfo.InvariantCulture) > recipes[i - 1].frames,
                    $"{recipes[i].name}'s press {press} comes before {recipes[i - 1].name}'s shot at frame {recipes[i - 1].frames}");
        }
    }

    [WindowFact]
    public void Each_battle_recipe_reaches_the_screen_it_names()
    {
        string folder = WindowChild.Artifacts("launch-recipes");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var (exit, output) = WindowChild.RunChild(LaunchRecipes.Mode, folder, Limit);
        File.WriteAllText(Path.Combine(folder, "output.txt"), output);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{WindowChild.Tail(output)}");

        var recipes = LaunchRecipes.Read(LaunchRecipes.Doc());
        foreach (var press in recipes[^1].args.Where(a => a.Contains(':')))
        {
            int colon = press.IndexOf(':');
            Assert.Contains($"--press: {press[(colon + 1)..]} in frame {press[..colon]}", output);
        }
        Assert.DoesNotContain("--press: nothing active", output);

        var state = File.ReadAllLines(Path.Combine(folder, LaunchRecipes.StateFile)).Select(l => l.Split(' ')).ToList();
        foreach (var recipe in recipes)
        {
            var (panel, frame) = LaunchRecipes.Screens[recipe.name];
            var open = state.Single(s => s[0] == recipe.name && s[1] == "open").Skip(2).ToList();
            Assert.True(open.Contains(panel), $"{recipe.name}: {panel} is not open at frame {recipe.frames} (open: {string.Join(' ', open)})");
            if (recipe.name == "pause") Assert.DoesNotContain("MenuPanel", open);
            var faults = state.Where(s => s[0] == recipe.name && s[1] == "fault").Select(s => string.Join(' ', s.Skip(2))).ToList();
            Assert.True(faults.Count == 0, $"{recipe.name}:\n" + string.Join("\n", faults));
            var shot = Screenshot.Read(Path.Combine(folder, recipe.name + ".png"));
            if (frame is null) continue;
            var r = state.Single(s => s[0] == recipe.name && s[1] == "rect").Skip(3).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            // The frame's accent border runs along its bottom edge.
            var edge = new Rect(r[0] + (r[2] - r[0]) * 0.2f, r[1] - 1, (r[2] - r[0]) * 0.6f, 5);
            int lit = shot.Count(edge, p => p.b > 150 && p.g > 120 && p.r < 140);
            Assert.True(lit > edge.width * 0.8f, $"{recipe.name}: the bottom edge of {frame} shows {lit} accent pixels of {edge.width:0}");
        }
    }
}
