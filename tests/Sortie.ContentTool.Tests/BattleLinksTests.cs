/*
 * Runs BattleLinks over tables and file names and checks which broken references it reports.
 * Errors loads the small world of Good and the names in Files, then returns what Check finds. The
 * Faults theory breaks Good by text replacement, so the spelling and spacing of both must be
 * changed together. Two further tests apply the same check to the shipped content and, through
 * ContentBuilder.Build, to a temporary folder.
 */
using System.Text.Json;
using Sortie.ContentTool.Tables;
using Sortie.Data;

namespace Sortie.ContentTool.Tests;

/// <summary>The chain scene → waves → formations → monsters → bullets → effects, followed id by id.</summary>
public class BattleLinksTests
{
    /// <summary>One battle whose every id is there: sector 11's scene, one chapter, one formation, one monster type, one monster that fires one bullet.</summary>
    private const string Good = """
        { "SysSceneData": [ { "unikey": 1101, "id": 1101, "resourceID": "battle", "type": 1, "sectorID": 11, "boss": [[801]], "boss_mode0": [[801]], "boss_mode1": [[801]], "boss_wave": [50] } ],
          "SysSectorData": [ { "unikey": 11, "id": 11, "next": 0 } ],
          "SysRoundData": [ { "unikey": 10000, "biground": 10000, "baseMonster1": [0], "baseMonster": [0], "special1": [[0, 50]] } ],
          "SysWaveData": [ { "unikey": 10, "eventType": "create_array", "groupID": 0 }, { "unikey": 50, "eventType": "create_boss", "groupID": 50 },
                           { "unikey": 12, "eventType": "create_drop", "groupID": 2, "data2": "[0,10001]" } ],
          "SysArrayData": [ { "unikey": 1, "type": 0, "monsterid": [[0, 1], [7, 1, 90]] } ],
          "SysMonstertypeData": [ { "unikey": 1, "sectorID": 11, "typeID": 1, "monsterList": [[7000, 1001], [3000, 30001]] }, { "unikey": 2, "sectorID": 0, "typeID": 90, "monsterList": [[10000, 10000]] } ],
          "SysMonsterData": [ { "unikey": 1001, "resourcesID": "Model/Enemy/fighter", "shoot_points": [20101], "drop_info": [1], "dead_effect": ["1", "0", "Effect/enemy/dead_burst"] },
                              { "unikey": 801, "resourcesID": "Model/Enemy/fighter", "hit_effect": "Effect/enemy/hit_spark" } ],
          "SysMonsterdropData": [ { "unikey": 1, "type": 1, "info1": [10001, 1500] } ],
          "SysDropData": [ { "unikey": 10001, "type": 0, "resourcesID": "Model/Drop/drop_hp", "dead_effect": "Effect/drop_pick" },
                           { "unikey": 3, "type": 8, "resourcesID": "Model/Drop/drop_power", "random": "[1,2]" } ],
          "SysShootpointData": [ { "unikey": 20101, "bullet_id": 30001 } ],
          "SysBulletData": [ { "unikey": 30001, "resourcesID": "Bullet/enemy_round", "hit_effect": "Effect/enemy/hit_spark" } ],
          "SysEffectData": [ { "unikey": 201, "url": "Effect/enemy/dead_burst" } ] }
        """;

    /// <summary>
    /// Paths as BattleLinks receives them: relative to the content folder, with forward slashes and
    /// full extensions, whereas tables leave the extension out ("Model/Enemy/fighter"). Only the
    /// names are handed over. Both drop_power1 and drop_power2 are needed because drop 3 has random
    /// "[1,2]", and each number is appended to its resourcesID.
    /// </summary>
    private static readonly string[] Files =
    [
        "Scenes/battle.scene.json", "Model/Enemy/fighter.template.json", "Effect/enemy/dead_burst.template.json", "Effect/enemy/hit_spark.template.json",
        "Model/Drop/drop_hp.template.json", "Model/Drop/drop_power1.template.json", "Model/Drop/drop_power2.template.json", "Effect/drop_pick.template.json",
        "Bullet/enemy_round.template.json",
    ];

    /// <summary>
    /// Takes one JSON object whose property names are record classes and whose values are the rows.
    /// The rows pass through TableSource.Read first, so a case must still be a well-formed table;
    /// otherwise an exception is thrown and no list comes back.
    /// </summary>
    private static List<string> Errors(string tables)
    {
        var links = new BattleLinks();
        foreach (var f in Files) links.AddFile(f);
        using var doc = JsonDocument.Parse(tables);
        foreach (var t in doc.RootElement.EnumerateObject())
        {
            var schema = RecordCatalog.Find(t.Name)!;
            string file = $"content/Config/Data/{t.Name}.json";
            links.AddTable(file, schema, TableSource.Read(file, schema, t.Value.GetRawText()));
        }
        // Check has to wait until all tables are in, because rows refer forward: the scene comes
        // first in Good and names monster 801, which is loaded several tables later.
        return links.Check();
    }

    /// <summary>
    /// The baseline for the theory below: since Good yields no errors, whatever a case reports was
    /// caused by its replacement.
    /// </summary>
    [Fact]
    public void A_battle_whose_ids_all_exist_passes() => Assert.Empty(Errors(Good));

    /// <summary>
    /// Text to find in Good, its replacement, and a fragment of the expected error. The id decides
    /// which table is searched: in data2, 10009 is reported as a drop but 1002 as a monster, and
    /// monsterList may name monsters or bullets. A monster type is looked up for the sector of the
    /// scene, with sector 0 rows also accepted, as type 90 shows. Moving type 1 to sector 13
    /// therefore leaves sector 11 without it.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // scene
        { "\"sectorID\": 11, \"boss\"", "\"sectorID\": 12, \"boss\"", "SysSceneData.json: row 1, field \"sectorID\": sector 12 does not exist" },
        { "\"boss_mode0\": [[801]]", "\"boss_mode0\": [[801, 5001]]", "SysSceneData.json: row 1, field \"boss_mode0\"[0][1]: boss monster 5001 does not exist" },
        { "\"boss_wave\": [50]", "\"boss_wave\": [50, 51]", "SysSceneData.json: row 1, field \"boss_wave\"[1]: wave group 51 does not exist" },
        { "\"resourceID\": \"battle\"", "\"resourceID\": \"batle\"", "field \"resourceID\": engine scene \"batle\"" },
        { "\"next\": 0", "\"next\": 12", "SysSectorData.json: row 1, field \"next\": sector 12 does not exist" },
        // rounds and chapters
        { "\"special1\": [[0, 50]]", "\"special1\": [[0, 55]]", "SysRoundData.json: row 1, field \"special1\"[0][1]: wave group 55 does not exist" },
        { "\"baseMonster1\": [0]", "\"baseMonster1\": [0, 3]", "SysRoundData.json: row 1, field \"baseMonster1\"[1]: wave group 3 does not exist" },
        { "\"groupID\": 0 }", "\"groupID\": 7 }", "SysWaveData.json: row 1, field \"groupID\": a formation of type 7" },
        { "\"data2\": \"[0,10001]\"", "\"data2\": \"[0,10009]\"", "SysWaveData.json: row 3, field \"data2\": drop 10009 does not exist" },
        { "\"data2\": \"[0,10001]\"", "\"data2\": \"[0,1002]\"", "SysWaveData.json: row 3, field \"data2\": monster 1002 does not exist" },
        { "\"data2\": \"[0,10001]\"", "\"data2\": \"[0,x]\"", "SysWaveData.json: row 3, field \"data2\": \"[0,x]\" is not a list of numbers" },
        // formations and monster types
        { "[7, 1, 90]", "[7, 1, 91]", "SysArrayData.json: row 1, field \"monsterid\"[1]: monster type 91 of sector 11" },
        { "\"sectorID\": 11, \"typeID\": 1", "\"sectorID\": 13, \"typeID\": 1", "monster type 1 of sector 11" },
        { "[7000, 1001]", "[7000, 1009]", "SysMonstertypeData.json: row 1, field \"monsterList\"[0][1]: monster 1009 does not exist" },
        { "[3000, 30001]", "[3000, 30002]", "SysMonstertypeData.json: row 1, field \"monsterList\"[1][1]: bullet 30002 does not exist" },
        // monsters, drops, bullets, effects
        { "\"shoot_points\": [20101]", "\"shoot_points\": [20101, 20102]", "SysMonsterData.json: row 1, field \"shoot_points\"[1]: shoot point 20102 does not exist" },
        { "\"drop_info\": [1]", "\"drop_info\": [4]", "SysMonsterData.json: row 1, field \"drop_info\"[0]: monster drop 4 does not exist" },
        { "\"Effect/enemy/dead_burst\"]", "\"Effect/enemy/dead_bust\"]", "SysMonsterData.json: row 1, field \"dead_effect\"[2]: effect \"Effect/enemy/dead_bust\" does not exist" },
        { "\"resourcesID\": \"Model/Enemy/fighter\", \"hit", "\"resourcesID\": \"Model/Enemy/fightr\", \"hit", "SysMonsterData.json: row 2, field \"resourcesID\": model \"Model/Enemy/fightr\" does not exist" },
        { "\"info1\": [10001, 1500]", "\"info1\": [10003, 1500]", "SysMonsterdropData.json: row 1, field \"info1\"[0]: drop 10003 does not exist" },
        { "\"random\": \"[1,2]\"", "\"random\": \"[1,3]\"", "SysDropData.json: row 2, field \"resourcesID\": drop model \"Model/Drop/drop_power3\" does not exist" },
        { "\"hit_effect\": \"Effect/enemy/hit_spark\" } ]", "\"hit_effect\": \"Effect/enemy/hit\" } ]", "SysBulletData.json: row 1, field \"hit_effect\": effect \"Effect/enemy/hit\" does not exist" },
        { "\"url\": \"Effect/enemy/dead_burst\"", "\"url\": \"Effect/enemy/dead\"", "SysEffectData.json: row 1, field \"url\": effect \"Effect/enemy/dead\" does not exist" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_row_naming_what_no_table_or_file_has_is_refused_with_its_file_row_and_field(string from, string to, string expected)
    {
        // If the text were no longer in Good, Replace would change nothing and the case would fail
        // for want of an error. This assertion points at the outdated search text instead.
        Assert.Contains(from, Good);
        var errors = Errors(Good.Replace(from, to, StringComparison.Ordinal));
        // One matching error is enough, because Replace alters every occurrence. The hit_spark
        // case, for example, changes both the row of monster 801 and the bullet row, and only the
        // bullet message is looked for.
        Assert.Contains(errors, e => e.StartsWith("content/Config/Data/", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Applies the check to the real content folder, so a mistyped id in a committed table fails
    /// here without a build.
    /// </summary>
    [Fact]
    public void The_shipped_content_names_only_what_it_has()
    {
        // The whole tree is registered, tables included; BattleLinks picks out the names that rows
        // refer to. Backslashes are turned round because the tables write paths with forward
        // slashes.
        var links = new BattleLinks();
        foreach (var f in Directory.EnumerateFiles(Repo.Content, "*", SearchOption.AllDirectories))
            links.AddFile(Path.GetRelativePath(Repo.Content, f).Replace('\\', '/'));
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Repo.Content, "Config", "Data"), "*.json"))
        {
            // The file name without its extension is the record class, so each JSON file directly
            // in this folder needs an entry in RecordCatalog.
            var schema = RecordCatalog.Find(Path.GetFileNameWithoutExtension(f))!;
            string file = "content/Config/Data/" + Path.GetFileName(f);
            links.AddTable(file, schema, TableSource.Read(file, schema, File.ReadAllText(f)));
        }
        Assert.Empty(links.Check());
    }

    /// <summary>
    /// Shows that the builder runs the link check itself, as nothing here touches BattleLinks.
    /// </summary>
    [Fact]
    public void A_broken_link_stops_the_build_of_a_content_folder()
    {
        using var content = new TempDir();
        // Sector 21 exists, but the monster table below holds only 10801, so boss 5001 leads
        // nowhere. The indexes [0][0] mean the first id of the first inner list.
        content.Write("Config/Data/SysSceneData.json", """[ { "unikey": 2101, "id": 2101, "type": 1, "sectorID": 21, "boss": [[5001]] } ]""");
        content.Write("Config/Data/SysSectorData.json", """[ { "unikey": 21, "id": 21 } ]""");
        content.Write("Config/Data/SysMonsterData.json", """[ { "unikey": 10801, "id": 10801 } ]""");
        using var output = new TempDir();
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(content.Path, output.Path, TextWriter.Null));
        Assert.Contains("content/Config/Data/SysSceneData.json: row 1, field \"boss\"[0][0]: boss monster 5001 does not exist", e.Message, StringComparison.Ordinal);
    }
}
