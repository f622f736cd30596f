/*
 * Compares the generator's output with the .g.cs files under Records and Messages, in both
 * directions. Files that are missing or differ are found by walking the output, and leftover files
 * by what remains of the disk listing afterwards. In rewrite mode differences are written or
 * deleted instead of collected, so the final assertion passes.
 */
namespace Sortie.Protocol.Tests.Catalogue;

/// <summary>
/// The protocol classes are generated from the schema. This test fails when the checked-in
/// sources differ from what the schema gives; run it with SORTIE_REGENERATE=1 to rewrite them.
/// </summary>
public class GeneratedSourcesTests
{
    [Fact]
    public void Generated_sources_match_the_schema()
    {
        var schema = CatalogueSchema.Load();
        var files = CatalogueGenerator.Generate(schema);
        string root = Path.Combine(CatalogueSchema.RepositoryRoot(), "src", "Sortie.Protocol");
        bool rewrite = Environment.GetEnvironmentVariable("SORTIE_REGENERATE") == "1";

        // Paths are made relative with forward slashes so that they compare equal to the
        // generator's paths on Windows too.
        var onDisk = new[] { "Records", "Messages" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.g.cs", SearchOption.AllDirectories))
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
            .ToHashSet();
        var stale = new List<string>();
        foreach (var (path, text) in files)
        {
            string full = Path.Combine(root, path);
            // The texts must match exactly, so a difference in line endings alone counts as stale.
            bool same = File.Exists(full) && File.ReadAllText(full) == text;
            if (!same)
            {
                if (rewrite)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                    File.WriteAllText(full, text);
                }
                else
                {
                    stale.Add(path);
                }
            }
            // What is left in the set after this loop has no counterpart in the output.
            onDisk.Remove(path);
        }
        foreach (string extra in onDisk)
        {
            if (rewrite)
            {
                File.Delete(Path.Combine(root, extra));
            }
            else
            {
                stale.Add(extra + " (no longer in the schema)");
            }
        }
        Assert.True(stale.Count == 0, "Regenerate with SORTIE_REGENERATE=1: " + string.Join(", ", stale));
    }
}
