using System.Text.RegularExpressions;
using Sortie.Desktop;
using Sortie.Framework;
using Sortie.Framework.Raylib;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Platform;
using Sortie.Game.Player;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// The battle screens' recipes of docs/launch.md, the block between "battle recipes:" markers: shell
/// variables (<c>B="…"</c>, each may name earlier ones as <c>$B</c>) and one command a screen
/// (<c>HOME=$(mktemp -d) $S ARGS --screenshot /tmp/NAME.png</c>). Each recipe goes on from the one
/// before, so the longest one's presses hold all the others' and one run of it shows every screen:
/// the test's child (this assembly with "--child launch-recipes FOLDER") starts the desktop program's
/// launch with those arguments, as its <c>Main</c> does, and writes NAME.png at each recipe's last
/// frame, beside the panels then open and the rectangles of their frames.
/// </summary>
internal static class LaunchRecipes
{
    public const string Mode = "launch-recipes";

    /// <summary>"NAME open PANEL PANEL …", "NAME rect PATH XMIN YMIN XMAX YMAX" and "NAME fault TEXT" lines.</summary>
    public const string StateFile = "screens.txt";

    /// <summary>What each recipe shows: the panel class that must be open and a framed widget of it (null: none to look at).</summary>
    public static readonly Dictionary<string, (string panel, string? frame)> Screens = new()
    {
        ["hud"] = ("BattleInfoPanel", "BattleInfoPanel/left/xinxi"),
        ["pause"] = ("GamePausePanel", "GamePausePanel/frame"),
        ["guide"] = ("GuidancePanel", "GuidancePanel/frame"),
        ["revive"] = ("AliveConfirmPanel", "AliveConfirmPanel/frame"),
        ["results"] = ("BattleDetailsPanel", "BattleDetailsPanel/frame"),
        ["menu"] = ("MainUIPanel", null),
    };

    public sealed record Recipe(string name, IReadOnlyList<string> args, int frames);

    public static string Doc()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sortie.slnx")))
                return Path.Combine(dir.FullName, "docs", "launch.md");
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>The recipes of the block, in order; what cannot be read is an error naming the line.</summary>
    public static List<Recipe> Read(string doc)
    {
        var lines = File.ReadAllLines(doc);
        int from = Array.FindIndex(lines, l => l.Contains("battle recipes: begin", StringComparison.Ordinal));
        int to = Array.FindIndex(lines, l => l.Contains("battle recipes: end", StringComparison.Ordinal));
        if (from < 0 || to < from) throw new InvalidDataException($"{doc}: no block between \"battle recipes: begin\" and \"battle recipes: end\"");
        var vars = new Dictionary<string, string>();
        var recipes = new List<Recipe>();
        string Expand(string text) => Regex.Replace(text, @"\$([A-Z]+)\b", m =>
            vars.TryGetValue(m.Groups[1].Value, out var v) ? v : throw new InvalidDataException($"{doc}: ${m.Groups[1].Value} is not set before it is used"));
        for (int i = from + 1; i < to; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("```", StringComparison.Ordinal) || line.StartsWith('#')) continue;
            var set = Regex.Match(line, "^([A-Z]+)=\"(.*)\"$");
            if (set.Success)
            {
                vars[set.Groups[1].Value] = Expand(set.Groups[2].Value);
                continue;
            }
            var run = Regex.Match(line, @"^HOME=\$\(mktemp -d\) \$S (.*) --screenshot /tmp/([a-z]+)\.png$");
            if (!run.Success) throw new InvalidDataException($"{doc}:{i + 1}: neither VAR=\"…\" nor HOME=$(mktemp -d) $S ARGS --screenshot /tmp/NAME.png: {line}");
            var args = Expand(run.Groups[1].Value).Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
            int at = args.IndexOf("--frames");
            if (at < 0 || at + 1 >= args.Count || !int.TryParse(args[at + 1], out int frames))
                throw new InvalidDataException($"{doc}:{i + 1}: the recipe names no --frames N");
            args.RemoveRange(at, 2);
            recipes.Add(new Recipe(run.Groups[2].Value, args, frames));
        }
        return recipes;
    }

    /// <summary>The child's side: one run of the longest recipe, a shot at each recipe's last frame.</summary>
    internal static int Run(string folder)
    {
        var recipes = Read(Doc());
        var all = recipes[^1];
        var launch = LaunchOptions.Parse(all.args.ToArray(), out string? error);
        var window = launch is null ? null : DesktopOptions.Parse(launch.windowArgs, out error);
        if (launch is null || window is null)
        {
            Console.Error.WriteLine("launch recipes: " + error);
            return 2;
        }
        ComponentTypes.Register(typeof(DesktopHost).Assembly);
        using var host = new DesktopHost(window, launch.RunOptions());
        using var game = GameLaunch.Start(launch, host.run);
        if (!host.LoadScene(launch.Scene(window)))
        {
            Console.Error.WriteLine("launch recipes: the first scene did not open");
            return 1;
        }
        var state = new List<string>();
        int last = recipes.Max(r => r.frames);
        while (host.framesDrawn < last)
        {
            var due = recipes.Where(r => r.frames == host.framesDrawn + 1).ToList();
            if (due.Count > 0) host.RequestScreenshot(Path.Combine(folder, due[0].name + ".png"));
            if (!host.Step())
            {
                Console.Error.WriteLine($"launch recipes: the program ended at frame {host.framesDrawn}");
                return 1;
            }
            foreach (var r in due)
            {
                if (r != due[0]) File.Copy(Path.Combine(folder, due[0].name + ".png"), Path.Combine(folder, r.name + ".png"), true);
                Note(state, r.name);
                Console.WriteLine($"launch recipes: {r.name} at frame {host.framesDrawn}");
            }
        }
        File.WriteAllLines(Path.Combine(folder, StateFile), state);
        return 0;
    }

    private static void Note(List<string> state, string name)
    {
        var open = API.UIRoot?.GetComponentsInChildren<PanelBase>().Where(p => p.isOpen).Select(p => p.GetType().Name) ?? [];
        state.Add($"{name} open {string.Join(' ', open)}");
        if (Screens.TryGetValue(name, out var screen) && screen.frame is { } path && Sortie.Tests.Shared.Pilot.Find(path) is { } w)
        {
            var r = w.screenRect;
            state.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} rect {path} {r.xMin:0} {r.yMin:0} {r.xMax:0} {r.yMax:0}"));
        }
        if (name == "results" && UIManager.Instance.FindView<BattleDetailsPanel>() is { isOpen: true } results)
            foreach (var fault in ResultsFaults(results)) state.Add($"{name} fault {fault}");
    }

    /// <summary>
    /// The results as the battle left them, looked at as the screen check looks at a screen; and the
    /// title's box (the same for both outcomes) inside the pass's gold band and clear of the settings button.
    /// </summary>
    internal static IEnumerable<string> ResultsFaults(BattleDetailsPanel panel)
    {
        string language = LanguageSwitch.Names[Math.Clamp((int)(API.main?.LanguageType ?? 0), 0, LanguageSwitch.Names.Length - 1)];
        foreach (var line in Tests.Screens.ScreenCheck.Inspect(panel, language, Tests.Screens.ScreenCheckLists.LatinWords, played: true))
            if (!Tests.Screens.ScreenCheckLists.Known(line)) yield return line;
        var title = panel.FindInChild<UILabel>("zhuangtai");
        var band = panel.FindInChild<UISprite>("effect_victory");
        var setting = panel.FindInChild<UIWidget>("right/bt_setting");
        if (title is null || band is null || setting is null)
        {
            yield return "the results have no title \"zhuangtai\", band \"effect_victory\" or button \"right/bt_setting\"";
            yield break;
        }
        var box = title.screenRect;
        var bar = band.screenRect;
        if (box.xMin < bar.xMin || box.xMax > bar.xMax) yield return $"the title's box ({box.xMin:0}..{box.xMax:0}) is wider than the gold band ({bar.xMin:0}..{bar.xMax:0})";
        if (box.Overlaps(setting.screenRect)) yield return "the title's box runs under the settings button";
    }
}
