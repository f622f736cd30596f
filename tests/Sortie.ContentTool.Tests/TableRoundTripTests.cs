/*
 * Pushes small JSON tables through the content tool's whole path and checks what comes out the
 * other end. BuildTable turns JSON text into schema-typed rows, arranges them in their stored form
 * and serializes them to bytes. Each test hands those bytes to TableDecoder.DecodeTable for the
 * same record class and compares fields, so a disagreement between the writing and reading sides
 * shows as a wrong value.
 */
using Sortie.ContentTool.Nrbf;
using Sortie.ContentTool.Tables;
using Sortie.Data;
using Sortie.Data.Records;

namespace Sortie.ContentTool.Tests;

public class TableRoundTripTests
{
    /// <summary>
    /// T alone selects the schema, so the class given here must also be the one passed to
    /// DecodeTable.
    /// </summary>
    private static byte[] BuildTable<T>(string json) where T : class
    {
        var schema = RecordCatalog.Of<T>();
        var rows = TableSource.Read($"content/Config/Data/{schema.Name}.json", schema, json);
        return NrbfWriter.Write(StoredForm.Table(schema, rows));
    }

    [Fact]
    public void Every_field_type_survives_the_writer_and_the_reader()
    {
        // SysSceneData carries uint, string, float, bool, lists of string, float and uint, and lists of lists.
        var bytes = BuildTable<SysSceneData>("""
            [
              { "unikey": 2101, "id": 2101, "desc": "第一章", "resourceID": "battle_01", "loading": ["a", "", "ü"],
                "type": 1, "difficulty": 1.5, "random": true, "animat_speed_diff0": [1, 0.5, -0.25, 3e10],
                "color": [[1, 2], [], [4294967295]], "boss_wave": [5, 10], "monster_wave": [[0.5], [1.25, 2]] },
              { "unikey": 999, "id": 999 }
            ]
            """);
        var table = TableDecoder.DecodeTable<SysSceneData>("Config/Data/SysSceneData", bytes)!;

        // The keys come back in source order, 2101 before 999, not sorted.
        Assert.Equal([2101u, 999u], table.Keys);
        var row = table[2101];
        Assert.Equal("第一章", row.desc);
        Assert.Equal("battle_01", row.resourceID);
        Assert.Equal(["a", "", "ü"], row.loading);
        Assert.Equal(1u, row.type);
        Assert.Equal(1.5f, row.difficulty);
        Assert.True(row.random);
        Assert.Equal([1f, 0.5f, -0.25f, 3e10f], row.animat_speed_diff0);
        Assert.Equal(3, row.color.Count);
        Assert.Equal([1u, 2u], row.color[0]);
        Assert.Empty(row.color[1]);
        // 4294967295 lies above int.MaxValue, so this inner list would not survive a detour
        // through signed ints.
        Assert.Equal([uint.MaxValue], row.color[2]);
        Assert.Equal([[0.5f], [1.25f, 2f]], row.monster_wave);

        // Row 999 gives only unikey and id. Fields left out of the JSON read back as "", false or
        // an empty list, not null.
        var empty = table[999];
        Assert.Equal("", empty.desc);
        Assert.Empty(empty.loading);
        Assert.Empty(empty.color);
        Assert.False(empty.random);
    }

    [Fact]
    public void Signed_ints_and_lists_of_lists_of_strings_and_ints_round_trip()
    {
        var strength = TableDecoder.DecodeTable<SysStrengthData>("Config/Data/SysStrengthData",
            BuildTable<SysStrengthData>("""[{ "unikey": 7, "id": 7, "active_part": [["fx_a", "fx_b"], [], ["fx_a"]] }]"""))!;
        Assert.Equal([["fx_a", "fx_b"], [], ["fx_a"]], strength[7].active_part);

        var role = TableDecoder.DecodeTable<SysRoleData>("Config/Data/SysRoleData",
            BuildTable<SysRoleData>("""[{ "unikey": 203002, "id": 203, "skinID": 2, "sort": -5, "ability": [[-1, 2147483647], [0]], "fight_rotation": [-90, 0] }]"""))!;
        // Rows are keyed by unikey, 203002, and not by id, which is 203 here.
        var r = role[203002];
        Assert.Equal(-5, r.sort);
        Assert.Equal([[-1, int.MaxValue], [0]], r.ability);
        Assert.Equal([-90, 0], r.fight_rotation);
    }

    [Fact]
    public void An_empty_table_decodes_to_an_empty_dictionary()
    {
        // A table without rows must still decode to an object, because null and an empty
        // dictionary are different results.
        var table = TableDecoder.DecodeTable<SysTipsData>("Config/Data/SysTipsData", BuildTable<SysTipsData>("[]"));
        Assert.NotNull(table);
        Assert.Empty(table);
    }
}
