/*
 * Feeds faulty JSON, language and font sources to the content tool and checks that the refusal
 * says where the fault lies. Row-level cases call TableSource.Read with a schema from
 * RecordCatalog, while the folder-level ones write files into a TempDir and run
 * ContentBuilder.Build, or Program.Main for the exit code. The theories draw their cases from the
 * TheoryData properties, whose last value is a fragment of the expected message. In KeyRules that
 * value may be null, which means the rows must be accepted.
 */
using Sortie.ContentTool.Tables;
using Sortie.Data;

namespace Sortie.ContentTool.Tests;

public class BadSourceTests
{
    /// <summary>
    /// Only a label for messages, since the JSON is passed in as text. Within this class the name
    /// hides System.IO.File.
    /// </summary>
    private const string File = "content/Config/Data/SysGoodsData.json";

    /// <summary>
    /// Pairs a source with a fragment of its message. Rows count from 1 but list elements from 0,
    /// so "size"[1] is the second number, and 2147483648 is one more than an int holds. A duplicate
    /// key is reported at the later row and points back to the first: 7 in rows 1 and 3 is an error
    /// of row 3.
    /// </summary>
    public static TheoryData<string, string> BadRows => new()
    {
        { """[{ "unikey": 1, "colour": 3 }]""", "row 1, field \"colour\": SysGoodsData has no such field" },
        { """[{ "unikey": 1 }, { "unikey": 2, "type": "one" }]""", "row 2, field \"type\": expected uint, found a string" },
        { """[{ "unikey": 1, "type": -1 }]""", "row 1, field \"type\": expected uint, found the number -1" },
        { """[{ "unikey": 1, "type": 1.5 }]""", "row 1, field \"type\": expected uint" },
        { """[{ "unikey": 1, "size": [1, 2147483648] }]""", "row 1, field \"size\"[1]: expected int" },
        { """[{ "unikey": 1, "other": 5 }]""", "row 1, field \"other\": expected list of uint, found the number 5" },
        { """[{ "unikey": 1, "name": null }]""", "row 1, field \"name\": expected string, found null" },
        { """[{ "unikey": 7 }, { "unikey": 8 }, { "unikey": 7 }]""", "row 3, field \"unikey\": key 7 is already used by row 1" },
        { """[{ "id": 7 }]""", "row 1, field \"unikey\": the key is missing" },
        { """[{ "unikey": 1, "unikey": 2 }]""", "row 1: \"unikey\" is given twice" },
        { """[3]""", "row 1: expected an object of fields, found the number 3" },
        { """{ "unikey": 1 }""", "expected a list of rows, found an object" },
        { """[{ "unikey": 1, }""", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_row_is_refused_naming_file_row_and_field(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => TableSource.Read(File, RecordCatalog.Find("SysGoodsData")!, json));
        // The file must open the message; the fragment below may stand anywhere in it.
        Assert.StartsWith(File + ":", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Record class, source, and the expected fragment or null. Weapon and role keys are id × 1000
    /// plus skin or skinID, so 10005 and 3 give 10005003. The product wraps at 32 bits: 5000000 ×
    /// 1000 = 5000000000, less 4294967296, is 705032704. Ability rows have the level only inside
    /// the key, so 6001 and 6999 both fit id 6, while id 6001 does not fit key 6001. Round keys
    /// equal biground.
    /// </summary>
    public static TheoryData<string, string, string?> KeyRules => new()
    {
        { "SysWeaponData", """[{ "unikey": 10005000, "id": 10005, "skin": 0 }, { "unikey": 10005003, "id": 10005, "skin": 3 }]""", null },
        { "SysWeaponData", """[{ "unikey": 10005, "id": 10005, "skin": 0 }]""", "row 1, field \"unikey\": key 10005 is not id × 1000 + skin (10005000)" },
        { "SysWeaponData", """[{ "unikey": 10005000, "id": 10005, "skin": 0 }, { "unikey": 10005000, "id": 10005, "skin": 1 }]""", "row 2, field \"unikey\": key 10005000 is not id × 1000 + skin (10005001)" },
        // Wrapped as the lookup wraps it.
        { "SysWeaponData", """[{ "unikey": 705032704, "id": 5000000, "skin": 0 }]""", null },
        { "SysRoleData", """[{ "unikey": 203002, "id": 203, "skinID": 2 }]""", null },
        { "SysRoleData", """[{ "unikey": 203002, "id": 203, "skinID": 1 }]""", "row 1, field \"unikey\": key 203002 is not id × 1000 + skinID (203001)" },
        { "SysAbilityData", """[{ "unikey": 6001, "id": 6 }, { "unikey": 6999, "id": 6 }]""", null },
        { "SysAbilityData", """[{ "unikey": 6001, "id": 6001 }]""", "row 1, field \"unikey\": key 6001 is not id × 1000 + level (id is 6001)" },
        { "SysRoundData", """[{ "unikey": 10000, "biground": 10000 }, { "unikey": 10001, "biground": 10001 }]""", null },
        { "SysRoundData", """[{ "unikey": 10001, "biground": 10000 }]""", "row 1, field \"unikey\": key 10001 differs from biground 10000" },
        // Other tables key their rows by unikey alone.
        { "SysSigninData", """[{ "unikey": 1000, "id": 0 }]""", null },
    };

    [Theory]
    [MemberData(nameof(KeyRules))]
    public void Keys_made_of_other_fields_must_agree_with_them(string recordClass, string json, string? expected)
    {
        string file = $"content/Config/Data/{recordClass}.json";
        var schema = RecordCatalog.Find(recordClass)!;
        if (expected is null)
        {
            // Reading without an exception is the real check here; NotEmpty adds that the rows
            // were kept.
            Assert.NotEmpty(TableSource.Read(file, schema, json));
            return;
        }
        var e = Assert.Throws<ContentException>(() => TableSource.Read(file, schema, json));
        Assert.StartsWith(file + ":", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Lists_of_lists_are_checked_at_every_depth()
    {
        var schema = RecordCatalog.Find("SysSceneData")!;
        // One index is written for each depth: [1][1] is the "x" in the second inner list. File
        // serves as the label although the schema is that of SysSceneData.
        var e = Assert.Throws<ContentException>(() => TableSource.Read(File, schema, """[{ "unikey": 1, "color": [[1], [2, "x"]] }]"""));
        Assert.Contains("row 1, field \"color\"[1][1]: expected uint, found a string", e.Message);
        // Here the nesting is too shallow, so the fault is put on the first element, which is a
        // number where a list belongs.
        e = Assert.Throws<ContentException>(() => TableSource.Read(File, schema, """[{ "unikey": 1, "color": [1, 2] }]"""));
        Assert.Contains("field \"color\"[0]: expected list of uint", e.Message);
    }

    [Fact]
    public void The_builder_reports_every_bad_source_and_refuses_unknown_record_classes()
    {
        // Seven faults go into one folder and all are looked for in one exception, so the builder
        // has to collect errors across sources. Stopping at the first would fail this test.
        using var dir = new TempDir();
        dir.Write("Config/Data/SysNotATableData.json", "[]");
        dir.Write("Config/Data/SysTipsData.json", """[{ "unikey": 1, "desc": 5 }]""");
        dir.Write("Config/Lan/XX.json", "{}");
        // English has the words a and b and Chinese only a, which makes b the missing word. This
        // file is itself correct.
        dir.Write("Config/Lan/EN.json", """{ "a": "A", "b": "B" }""");
        dir.Write("Config/Lan/ZH.json", """{ "a": "甲" }""");
        dir.Write("UI/Broken.template.json", "{ \"name\": ");
        dir.Write("Font/Broken.ttf", "this is no font at all");
        dir.Write("Font/Broken.ttc", "this is no collection");
        using var output = new TempDir();

        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(dir.Path, output.Path, TextWriter.Null));

        // Messages begin with content/ although the sources lie in a temporary folder, so they do
        // not depend on where the input is.
        Assert.Contains("content/Config/Data/SysNotATableData.json: SysNotATableData is not a record class", e.Message);
        Assert.Contains("content/Config/Data/SysTipsData.json: row 1, field \"desc\": expected string, found the number 5", e.Message);
        Assert.Contains("content/Config/Lan/XX.json: XX is not a language", e.Message);
        Assert.Contains("content/Config/Lan/ZH.json, word \"b\": missing in ZH", e.Message);
        Assert.Contains("content/UI/Broken.template.json: not valid JSON", e.Message);
        Assert.Contains("content/Font/Broken.ttf: not a TrueType or OpenType font", e.Message);
        Assert.Contains("content/Font/Broken.ttc: not a readable font collection", e.Message);
    }

    [Fact]
    public void The_command_line_fails_with_the_message_on_a_bad_source()
    {
        using var dir = new TempDir();
        dir.Write("Config/Data/SysTipsData.json", """[{ "unikey": 1, "extra": 1 }]""");
        using var output = new TempDir();
        var error = new StringWriter();
        // Console.Error belongs to the whole process. Without the restore in the finally block, a
        // failing assertion would leave later output going into this writer.
        var saved = Console.Error;
        Console.SetError(error);
        try
        {
            // Main must turn the failure into exit code 1 and a line on the error stream; an
            // exception escaping it would fail the test.
            Assert.Equal(1, Program.Main(["build", "--in", dir.Path, "--out", output.Path]));
        }
        finally
        {
            Console.SetError(saved);
        }
        Assert.Contains("SysTipsData.json: row 1, field \"extra\"", error.ToString());
    }

    /// <summary>
    /// Relative path, source and message fragment. Nested faults name the whole way down, such as
    /// items[0].pos for a position with two numbers instead of three. Filter words count from 1, so
    /// "b、c" is word 2.
    /// </summary>
    public static TheoryData<string, string, string> BadCurveSources => new()
    {
        { "Config/CurveData.json", """[{ "id": 1, "Keyframes": [{ "time": 0, "speed": 1 }] }]""", "row 1, field \"Keyframes\"[0], field \"speed\": no such field" },
        { "Config/CurveData.json", """[{ "id": 1 }, { "id": 1 }]""", "row 2, field \"id\": curve 1 is given twice" },
        { "Config/CurveData.json", """[{ "desc": "no id" }]""", "row 1, field \"id\": missing" },
        { "Config/BarrageData.json", """[{ "id": 1, "items": [{ "pos": [1, 2] }] }]""", "row 1, field \"items\"[0].pos: expected [x, y, z]" },
        { "Config/filters_zh.json", """["a", "b、c"]""", "word 2 contains the separator" },
    };

    [Theory]
    [MemberData(nameof(BadCurveSources))]
    public void Curve_barrage_and_filter_sources_are_checked(string relative, string json, string expected)
    {
        using var dir = new TempDir();
        dir.Write(relative, json);
        using var output = new TempDir();
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(dir.Path, output.Path, TextWriter.Null));
        // Path and detail are asserted apart, so the text between them is free to change.
        Assert.Contains("content/" + relative, e.Message);
        Assert.Contains(expected, e.Message);
    }
}
