/*
 * Scans the source under src/Sortie.Game for quoted sound paths and checks that each has a .wav or
 * .ogg file in the Resources folder beside the test binaries. It must run from inside the
 * repository, because the root is found by walking up from the output folder.
 */
using System.Text.RegularExpressions;

namespace Sortie.Game.Tests.Foundation;

/// <summary>Every sound path written out in the client's code is built into the resources.</summary>
public sealed partial class SoundCoverageTests
{
    /// <summary>
    /// The group holds the path without its quotes. A backslash ends the match, so a literal with
    /// an escape in it is not collected.
    /// </summary>
    [GeneratedRegex("""
        "(Music/(?:BMG|Effect)/[^"\\]+)"
        """)]
    private static partial Regex SoundPath();

    [Fact]
    public void Every_sound_path_in_the_code_has_a_built_sound()
    {
        string root = RepositoryRoot();
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Sortie.Game"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj is not source and is left out.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (Match m in SoundPath().Matches(File.ReadAllText(file)))
                if (!m.Groups[1].Value.EndsWith('/')) paths.Add(m.Groups[1].Value);
        }
        // With no paths found, the missing list would be empty and the test would pass without
        // checking anything.
        Assert.NotEmpty(paths);
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        var missing = paths.Where(p => !File.Exists(Path.Combine(resources, p + ".wav")) && !File.Exists(Path.Combine(resources, p + ".ogg"))).ToList();
        Assert.True(missing.Count == 0, "no built sound for: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Takes the nearest folder upwards that holds Sortie.slnx, and throws when the top is reached
    /// without one.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sortie.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
