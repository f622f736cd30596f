/*
 * Keeps the checked-in record classes in step with records.schema and pins down the schema's text
 * format. The first test regenerates the sources in memory and compares them with the folder, or
 * updates the folder when asked to. The others feed RecordSchemaFile.Parse short texts, good and
 * malformed, without touching the disk.
 */
namespace Sortie.Data.Tests.RecordSource;

/// <summary>
/// The record classes are generated from src/Sortie.Data/Records/records.schema. The first test
/// fails when the checked-in sources differ from what the schema gives; run it with
/// SORTIE_REGENERATE=1 to rewrite them.
/// </summary>
public class GeneratedRecordsTests
{
    [Fact]
    public void Generated_record_classes_match_the_schema()
    {
        var files = RecordGenerator.Generate(RecordSchemaFile.Load());
        string root = RecordSchemaFile.RecordsFolder();
        bool rewrite = Environment.GetEnvironmentVariable("SORTIE_REGENERATE") == "1";

        // Starts with the generated files present on disk; each name the generator produces is
        // struck off below, so what remains belongs to no record. Only bare file names are kept,
        // so the generator's paths must be plain names too.
        var onDisk = Directory.EnumerateFiles(root, "*.g.cs").Select(Path.GetFileName).ToHashSet();
        var stale = new List<string>();
        foreach (var (path, text) in files)
        {
            string full = Path.Combine(root, path);
            // The comparison is exact, so a difference in line endings alone counts as stale.
            if (!File.Exists(full) || File.ReadAllText(full) != text)
            {
                if (rewrite)
                {
                    File.WriteAllText(full, text);
                }
                else
                {
                    stale.Add(path);
                }
            }
            onDisk.Remove(path);
        }
        foreach (string? extra in onDisk)
        {
            // When rewriting, leftovers are deleted and nothing is added to stale, so the test
            // then passes.
            if (rewrite)
            {
                File.Delete(Path.Combine(root, extra!));
            }
            else
            {
                stale.Add(extra + " (no longer in the schema)");
            }
        }
        Assert.True(stale.Count == 0, "Regenerate with SORTIE_REGENERATE=1: " + string.Join(", ", stale));
    }

    [Fact]
    public void The_schema_reads_every_type_into_its_field_type()
    {
        // Covers a comment line, a blank line between records, both kinds of line ending, and runs
        // of spaces between name and type.
        var records = RecordSchemaFile.Parse(
            "# a comment\n" +
            "record SysSampleData  One sample row.\n" +
            "  unikey uint\n  a int\n  b float[]\n  c bool\n  d string[][]\n\n" +
            "record SysOtherData  Another.\r\n  unikey   uint\r\n  e  uint[][]\r\n");

        Assert.Equal(["SysSampleData", "SysOtherData"], records.Select(r => r.Name));
        Assert.Equal("One sample row.", records[0].Summary);
        Assert.Equal(
            [
                new("unikey", new FieldType(FieldElement.UInt32, 0)),
                new("a", new FieldType(FieldElement.Int32, 0)),
                new("b", new FieldType(FieldElement.Single, 1)),
                new("c", new FieldType(FieldElement.Boolean, 0)),
                new SchemaField("d", new FieldType(FieldElement.String, 2)),
            ],
            records[0].Fields);
        Assert.Equal(new FieldType(FieldElement.UInt32, 2), records[1].Fields[1].Type);
    }

    /// <summary>
    /// Pairs a faulty text with its full message. Lines count from 1. Some faults surface late: a
    /// record without fields is reported at the next record's line. Lists nest two deep at most, so
    /// int[][][] is an unknown type.
    /// </summary>
    public static TheoryData<string, string> BadSchemas => new()
    {
        { "  unikey uint\n", "line 1: field outside a record" },
        { "record SysAData  A.\n  unikey uint\n  size long\n", "line 3: unknown type \"long\"" },
        { "record SysAData  A.\n  unikey uint\n  size int[][][]\n", "line 3: unknown type \"int[][][]\"" },
        { "record SysAData  A.\n  unikey uint\n  id uint\n  id int\n", "line 4: field \"id\" given twice in SysAData" },
        { "record SysAData  A.\n  id uint\n", "line 2: the first field of SysAData must be \"unikey uint\"" },
        { "record SysAData  A.\n  unikey int\n", "line 2: the first field of SysAData must be \"unikey uint\"" },
        { "record SysAData  A.\n  unikey uint\nrecord SysAData  B.\n  unikey uint\n", "line 3: record SysAData given twice" },
        { "record SysAData  A.\nrecord SysBData  B.\n  unikey uint\n", "line 2: record SysAData has no fields" },
        { "record SysAData\n  unikey uint\n", "line 1: expected \"record <Class> <summary>\"" },
        { "class SysAData  A.\n", "line 1: expected \"record <Class> <summary>\"" },
        { "record SysAData  A.\n  unikey uint\n  bad-name int\n", "line 3: \"bad-name\" is not a field name" },
        { "record SysAData  A.\n  unikey uint\n  id uint extra\n", "line 3: expected \"<field> <type>\"" },
    };

    [Theory]
    [MemberData(nameof(BadSchemas))]
    public void A_malformed_schema_names_the_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => RecordSchemaFile.Parse(text));
        // Compares the whole message, so rewording one in the parser means changing its row above.
        Assert.Equal(message, e.Message);
    }
}
