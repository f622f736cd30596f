/*
 * Checks that CombatRules accepts playable bullet, barrage, buff and skill rows and refuses those
 * the battle could not run. Errors loads tables from one JSON object, adds a position list built
 * in code, and returns the messages of Check. Most tests edit the text of Good with Replace, so a
 * change to its wording or spacing must be carried into the search strings.
 */
using Sortie.ContentTool.Tables;
using Sortie.Data;

namespace Sortie.ContentTool.Tests;

public class CombatRulesTests
{
    /// <summary>
    /// A small valid set whose links form a ring: bullet 10001 fires shoot point 20002, which
    /// starts barrage 30001, which emits bullet 10001 again. The bullet gives no type and so counts
    /// as kind 0.
    /// </summary>
    private const string Good = """
        { "SysBulletData": [ { "unikey": 10001, "id": 10001, "resourcesID": "Bullet/a", "buff": [3000, 1], "shoot_point": [[1, 2, 20002]] } ],
          "SysShootpointData": [ { "unikey": 20001, "bullet_id": 10001 }, { "unikey": 20002, "barrage_list": [0, 30001] } ],
          "SysBarrageData": [ { "unikey": 30001, "bullet_id": [0, 10001], "length": 5, "tween_type": 2, "tween_time": 1, "tween_pos_id": 1 } ],
          "SysBuffData": [ { "unikey": 1, "type": 4 } ],
          "SysSkillData": [ { "unikey": 40001, "sub_type": 5 } ] }
        """;

    /// <summary>
    /// The positions argument sets how many entries position list 1 gets. The default of 5 matches
    /// the length of barrage 30001, so a length of 6 is reported as one entry short.
    /// </summary>
    private static List<string> Errors(string tables, int positions = 5)
    {
        var rules = new CombatRules();
        using var doc = System.Text.Json.JsonDocument.Parse(tables);
        foreach (var t in doc.RootElement.EnumerateObject())
        {
            var schema = RecordCatalog.Find(t.Name)!;
            string file = $"content/Config/Data/{t.Name}.json";
            rules.AddTable(file, schema, TableSource.Read(file, schema, t.Value.GetRawText()));
        }
        // The entries share id 1 and are indexed from 0, giving 0 to 4 by default.
        var items = Enumerable.Range(0, positions).Select(i => new BarrageItemVo { id = 1, index = (uint)i }).ToList();
        rules.AddPositionLists([new(1, items)]);
        return rules.Check();
    }

    /// <summary>
    /// Shows that Good is free of errors, so those in the theory below come from the edits.
    /// </summary>
    [Fact]
    public void PlayableRowsPass() => Assert.Empty(Errors(Good));

    /// <summary>
    /// Search text, replacement and message fragment. Several cases are about counts: [0, 30001, 1]
    /// leaves a delay without its barrage, control 1 gets one parameter of two, and lightning gets
    /// [3, 25, 1] where five values are needed.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"resourcesID\": \"Bullet/a\", \"buff\"", "\"resourcesID\": \"Bullet/a\", \"type\": 14, \"buff\"", "bullet kind 14 does not exist" },
        { "\"buff\": [3000, 1]", "\"buff\": [3000, 2]", "buff 2 does not exist" },
        { "[[1, 2, 20002]]", "[[1, 2, 20009]]", "shoot point 20009 does not exist" },
        { "\"shoot_point\": [[1, 2, 20002]]", "\"ai_type\": [99]", "control 99 does not exist" },
        { "\"shoot_point\": [[1, 2, 20002]]", "\"ai_type\": [1], \"ai_data\": [[0.5]]", "control 1 needs 2 parameters, 1 given" },
        { "{ \"unikey\": 20001, \"bullet_id\": 10001 }", "{ \"unikey\": 20001, \"bullet_id\": 10005 }", "bullet 10005 does not exist" },
        { "[0, 30001]", "[0, 30002]", "barrage 30002 does not exist" },
        { "[0, 30001]", "[0, 30001, 1]", "pairs of [delay, barrage id]" },
        { "\"length\": 5, \"tween_type\": 2", "\"length\": 6, \"tween_type\": 2", "position list 1 needs 6 entries, 5 given" },
        { "\"length\": 5, \"tween_type\": 2, \"tween_time\": 1", "\"length\": 0, \"tween_type\": 0, \"tween_time\": 1", "an endless pattern (length 0) needs an interval above 0" },
        { "[0, 10001], \"length\"", "[0, 10009], \"length\"", "bullet 10009 does not exist" },
        { "\"type\": 4", "\"type\": 10", "buff type 10 has no class" },
        { "\"sub_type\": 5", "\"sub_type\": 0", "row 1 (skill 40001), field \"sub_type\": skill kind 0 has no class" },
        { "\"sub_type\": 5", "\"sub_type\": 17", "skill kind 17 has no class" },
        { "\"resourcesID\": \"Bullet/a\", \"buff\"", "\"resourcesID\": \"Bullet/a\", \"type\": 8, \"ai_data\": [[3, 25, 1]], \"buff\"", "lightning needs [links, squared range, cd, show time, type], 3 given" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void UnplayableRowsAreRefusedNamingTheFileRowAndField(string from, string to, string expected)
    {
        // Catches a search text that no longer occurs in Good, where Replace would quietly do
        // nothing.
        Assert.Contains(from, Good);
        var errors = Errors(Good.Replace(from, to, StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal) && e.StartsWith("content/Config/Data/", StringComparison.Ordinal));
    }

    [Fact]
    public void OneTemplateKeepsOneKind()
    {
        // Adds bullet 10002 with the same template but kind 1, while 10001 is kind 0. The message
        // names the earlier bullet.
        var tables = Good.Replace("\"shoot_point\": [[1, 2, 20002]] }", "\"shoot_point\": [[1, 2, 20002]] }, { \"unikey\": 10002, \"resourcesID\": \"Bullet/a\", \"type\": 1 }", StringComparison.Ordinal);
        Assert.Contains(Errors(tables), e => e.Contains("template \"Bullet/a\" is kind 0 in bullet 10001", StringComparison.Ordinal));
    }

    /// <summary>
    /// Kinds 8 and 12 may not share a template even with a row of the same kind, while kind 0 may.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(12, true)]
    [InlineData(0, false)]
    public void LightningRowsDoNotShareATemplate(int kind, bool refused)
    {
        string second = $"{{ \"unikey\": 10002, \"resourcesID\": \"Bullet/a\", \"type\": {kind}, \"ai_data\": [[3, 25, 1, 0.8, 1]] }}";
        // The first replacement gives bullet 10001 the kind under test and the second appends
        // bullet 10002. Both rows then have one kind, which keeps the rule of one kind per
        // template out of the result.
        var tables = Good.Replace("\"resourcesID\": \"Bullet/a\", \"buff\"", $"\"resourcesID\": \"Bullet/a\", \"type\": {kind}, \"ai_data\": [[3, 25, 1, 0.8, 1]], \"buff\"", StringComparison.Ordinal)
            .Replace("\"shoot_point\": [[1, 2, 20002]] }", "\"shoot_point\": [[1, 2, 20002]] }, " + second, StringComparison.Ordinal);
        // Only the lightning message is looked for, so the false case says nothing about other
        // errors.
        Assert.Equal(refused, Errors(tables).Any(e => e.Contains("lightning template \"Bullet/a\" is also bullet 10001", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Kind 9 with all five values and a template that no other row uses, so neither the count rule
    /// nor the sharing rule applies.
    /// </summary>
    [Fact]
    public void ALightningRowOfItsOwnPasses() =>
        Assert.Empty(Errors(Good.Replace("\"resourcesID\": \"Bullet/a\", \"buff\"", "\"resourcesID\": \"Bullet/a\", \"type\": 9, \"ai_data\": [[2, 100, 0.4, 0, 1]], \"buff\"", StringComparison.Ordinal)));
}
