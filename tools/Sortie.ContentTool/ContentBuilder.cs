/*
 * Walks the content folder in a fixed order and hands each file to BuildOne, which picks a handler
 * by folder, name or extension. The walk also fills three collectors, languages, combat and links,
 * whose checks need the whole set of files and so run only after it. Failures from single files
 * and from those checks gather in one list, and a non-empty list ends the build before the
 * generated art, the sounds, the marker and the removal of stale files.
 */
using System.Text;
using Sortie.ContentTool.Art;
using Sortie.ContentTool.Audio;
using Sortie.ContentTool.Fonts;
using Sortie.ContentTool.Nrbf;
using Sortie.ContentTool.Tables;
using Sortie.Data;

namespace Sortie.ContentTool;

/// <summary>
/// Turns the content sources into the resource folder the client loads from: tables and word
/// lists become MS-NRBF ".bytes" files, fonts are checked and shipped as single font files, data
/// files are checked and copied, everything else is copied, and the procedural atlas and sounds are drawn and synthesised.
/// Every source error is collected and reported together, each naming its file and place.
/// </summary>
public static class ContentBuilder
{
    private static readonly string[] JsonDataSuffixes = [".template.json", ".scene.json", ".controller.json", ".clip.json", ".atlas.json", ".font.json"];

    public static void Build(string contentDir, string outputDir, TextWriter log)
    {
        if (!Directory.Exists(contentDir))
            throw new ContentException($"content folder not found: {contentDir}");
        // Stale files are only removed from a folder this tool made, never from one given by mistake.
        string marker = Path.Combine(outputDir, OutputFolder.Marker);
        // Must be worked out before the folder is created and filled, because afterwards it exists
        // and is not empty. A missing folder, an empty one and one holding the marker count as
        // owned; any other folder is still written to, but this run removes nothing from it.
        bool owned = !Directory.Exists(outputDir) || !Directory.EnumerateFileSystemEntries(outputDir).Any() || File.Exists(marker);
        Directory.CreateDirectory(outputDir);
        var output = new OutputFolder(outputDir);
        var errors = new List<string>();
        // Keyed by language and filled by BuildOne. The ordinal sort gives the key check and the
        // writes below the same order on any machine.
        var languages = new SortedDictionary<string, (string File, List<KeyValuePair<string, string>> Words)>(StringComparer.Ordinal);
        var combat = new CombatRules();
        var links = new BattleLinks();

        // The file system decides the enumeration order, so the sort is what makes processing and
        // error order repeatable. Forward slashes let BuildOne compare against names such as
        // "Config/Data" on Windows too.
        var files = Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentDir, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        foreach (string relative in files)
        {
            string source = Path.Combine(contentDir, relative);
            // Only a label for error messages; reading goes through source.
            string file = "content/" + relative;
            // Registered before the build attempt, so a file that fails in BuildOne is still known
            // to links.
            links.AddFile(relative);
            try
            {
                BuildOne(relative, source, file, output, languages, combat, links);
            }
            catch (ContentException e)
            {
                // Only ContentException is collected, so one bad source does not hide the errors
                // of the next. Other exceptions, such as an I/O failure, stop the build at once.
                errors.Add(e.Message);
            }
        }
        // Runs even after failures in the walk, so one report holds both kinds of error. A table
        // that could not be read was never added to either checker.
        errors.AddRange(combat.Check());
        errors.AddRange(links.Check());
        try
        {
            // Comes before the loop so that a key mismatch throws before any word file is written.
            WordSource.CheckSameKeys(languages);
            foreach (var (language, table) in languages)
                output.Write($"Config/Lan/{language}.bytes", NrbfWriter.Write(StoredForm.Words(table.Words)));
        }
        catch (ContentException e)
        {
            errors.Add(e.Message);
        }
        if (errors.Count > 0) throw new ContentException(string.Join(Environment.NewLine, errors));

        UiAtlas.Build(output);
        MenuAtlases.Build(output);
        InventoryArt.Build(output);
        BattleHudArt.Build(output);
        RuneArt.Build(output);
        MechaScreenArt.Build(output);
        LoadingPictures.Build(output);
        SamplePictures.Build(output, contentDir);
        Sounds.Build(output);
        // The next run finds this marker and treats the folder as its own, which allows stale
        // files to be removed then.
        output.Write(OutputFolder.Marker, "Built by Sortie.ContentTool from content/; files here are replaced on every build.\n"u8.ToArray());
        if (owned) output.RemoveStale();
        log.WriteLine($"content: {output.Written} file(s) written, {output.Unchanged} unchanged, {output.Removed} removed in {outputDir}");
    }

    /// <summary>
    /// Handles one source and throws ContentException at its first error. Branch order matters: the
    /// known Config sources come first, then a catch-all rejects whatever else lies under Config,
    /// so a font placed there is an error instead of being copied.
    /// </summary>
    private static void BuildOne(string relative, string source, string file, OutputFolder output,
        IDictionary<string, (string, List<KeyValuePair<string, string>>)> languages, CombatRules combat, BattleLinks links)
    {
        string dir = Path.GetDirectoryName(relative)!.Replace('\\', '/');
        string name = Path.GetFileName(relative);
        string stem = Path.GetFileNameWithoutExtension(relative);
        // Case-sensitive, unlike the font tests below: under Config a name ending in ".JSON"
        // reaches the catch-all and is rejected.
        bool json = name.EndsWith(".json", StringComparison.Ordinal);

        if (dir == "Config/Data" && json)
        {
            var schema = RecordCatalog.Find(stem)
                ?? throw new ContentException($"{file}: {stem} is not a record class (the file name must be the record class name)");
            var rows = TableSource.Read(file, schema, ReadText(source));
            // Both checkers get the rows now because their checks compare sources only once the
            // walk is over.
            combat.AddTable(file, schema, rows);
            links.AddTable(file, schema, rows);
            output.Write($"Config/Data/{schema.Name}.bytes", NrbfWriter.Write(StoredForm.Table(schema, rows)));
        }
        else if (dir == "Config/Lan" && json)
        {
            if (Array.IndexOf(WordSource.Languages, stem) < 0)
                throw new ContentException($"{file}: {stem} is not a language (expected one of {string.Join(", ", WordSource.Languages)})");
            // Kept rather than written, since Build first has to compare the keys of the languages
            // with one another.
            languages[stem] = (file, WordSource.ReadWords(file, ReadText(source)));
        }
        else if (relative == "Config/filters_zh.json")
            output.Write("Config/filters_zh.bytes", new UTF8Encoding(false).GetBytes(WordSource.ReadFilter(file, ReadText(source))));
        else if (relative == "Config/CurveData.json")
            output.Write("Config/CurveData.bytes", NrbfWriter.Write(StoredForm.Curves(CurveSource.ReadCurves(file, ReadText(source)))));
        else if (relative == "Config/BarrageData.json")
        {
            var lists = CurveSource.ReadBarrages(file, ReadText(source));
            combat.AddPositionLists(lists);
            output.Write("Config/BarrageData.bytes", NrbfWriter.Write(StoredForm.Barrages(lists)));
        }
        else if (dir == "Config" || dir.StartsWith("Config/", StringComparison.Ordinal))
            throw new ContentException($"{file}: not a known configuration source (tables go in Config/Data, words in Config/Lan)");
        else if (name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        {
            CheckFont(file, File.ReadAllBytes(source));
            output.Copy(relative, source);
        }
        else if (name.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
        {
            // A collection is shipped as its first face, a plain font file: the engine measures
            // with and the backend draws from single fonts only.
            byte[] face = FontCollection.ExtractFirst(file, File.ReadAllBytes(source));
            CheckFont(file, face);
            output.Write($"{dir}/{stem}.ttf", face);
        }
        else
        {
            // Parsing serves only as a syntax check: the result is disposed and the source file
            // itself is copied.
            if (json || JsonDataSuffixes.Any(s => name.EndsWith(s, StringComparison.Ordinal)))
                JsonSource.Parse(file, ReadText(source)).Dispose();
            output.Copy(relative, source);
        }
    }

    /// <summary>A font the engine cannot measure with stops the build here rather than at the first run.</summary>
    private static void CheckFont(string file, byte[] font)
    {
        // Translates the engine's exception into the type Build collects, so a bad font is listed
        // with the other errors instead of ending the walk.
        try
        {
            Sortie.Framework.TrueTypeMetrics.Read(font, file);
        }
        catch (Sortie.Framework.ResourceException e)
        {
            throw new ContentException(e.Message);
        }
    }

    private static string ReadText(string path) => File.ReadAllText(path, Encoding.UTF8);
}
