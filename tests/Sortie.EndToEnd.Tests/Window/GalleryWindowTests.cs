using Sortie.Framework;
using Sortie.Testing;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// The gallery (<see cref="Gallery"/>): every screen of the tour in each of the five languages, kept in
/// artifacts/screens/LANG/PANEL.png with a contact sheet artifacts/screens/LANG.png per language, so a
/// person can look over all of them in a minute. One child run a language, side by side.
/// </summary>
public sealed class GalleryWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(12);

    /// <summary>The languages by the setting's number: 0 ZH, 1 TW, 2 EN, 3 KR, 4 JP.</summary>
    public static readonly string[] Languages = ["zh", "tw", "en", "kr", "jp"];

    [WindowFact]
    public void Every_screen_of_the_tour_is_shot_in_every_language_and_none_is_blank_or_misses_a_sprite()
    {
        string root = WindowChild.Artifacts("screens");
        Directory.CreateDirectory(root);
        var runs = Languages.Select((lang, n) => Task.Run(() => RunLanguage(root, lang, n))).ToArray();
        Task.WaitAll(runs);
        var faults = runs.SelectMany(r => r.Result).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>One language's child run; what is wrong with its shots and its log, one line each.</summary>
    private static List<string> RunLanguage(string root, string lang, int setting)
    {
        string folder = Path.Combine(root, lang);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        File.Delete(folder + ".png");
        string data = Path.Combine(folder, "home", ".local", "share", "Sortie");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "ints": { "Language": {{setting}} } }""");

        var (exit, output) = WindowChild.RunChild(Gallery.Mode, folder, Limit);
        File.WriteAllText(Path.Combine(folder, "output.txt"), output);
        var faults = new List<string>();
        if (exit != 0)
        {
            faults.Add($"{lang}: exit code {exit}; output:\n{WindowChild.Tail(output)}");
            return faults;
        }
        try { Directory.Delete(Path.Combine(folder, "home"), recursive: true); }
        catch (IOException) { }

        foreach (var line in output.Split('\n').Where(l => l.Contains("is not in atlas", StringComparison.Ordinal)).Distinct())
            faults.Add($"{lang}: {line.Trim()}");
        var names = File.ReadAllLines(Path.Combine(folder, Gallery.ListFile));
        foreach (var name in names)
        {
            string path = Path.Combine(folder, name + ".png");
            if (!File.Exists(path))
            {
                faults.Add($"{lang}: {name}.png was not written");
                continue;
            }
            if (Flat(Screenshot.Read(path))) faults.Add($"{lang}: {name}.png is one flat colour");
        }
        if (!File.Exists(folder + ".png")) faults.Add($"{lang}: the contact sheet {lang}.png was not written");
        else
        {
            var sheet = Screenshot.Read(folder + ".png");
            if (sheet.width != ContactSheet.Columns * ContactSheet.CellWidth || Flat(sheet)) faults.Add($"{lang}: the contact sheet is {sheet.width} wide or flat");
        }
        return faults;
    }

    /// <summary>Whether nearly every pixel has one colour (a screen that drew nothing, or only its clear colour).</summary>
    internal static bool Flat(Screenshot shot)
    {
        var first = shot.At(shot.width / 2, shot.height / 2);
        int same = shot.Count(new Rect(0, 0, shot.width, shot.height), p => Math.Abs(p.r - first.r) + Math.Abs(p.g - first.g) + Math.Abs(p.b - first.b) < 12);
        return same > shot.width * shot.height * 99L / 100;
    }
}
