/*
 * Holds NrbfWriter to reference streams kept in the Standard folder beside the test binaries. The
 * writing tests turn JSON into bytes through the source readers and StoredForm and demand equality
 * with the reference, so a change in field order, defaults or string handling shows up. The last
 * test goes the other way and decodes the same references with TableDecoder, without using the
 * writer. JSON and reference file belong together: changing one without the other breaks the
 * comparison.
 */
using Sortie.ContentTool.Nrbf;
using Sortie.ContentTool.Tables;
using Sortie.Data;
using Sortie.Data.Records;

namespace Sortie.ContentTool.Tests;

/// <summary>
/// The writer against streams made by the standard binary serializer (see Standard/README.md):
/// byte for byte the same, and read back by the client's reader.
/// </summary>
public class StandardFormTests
{
    private static byte[] Standard(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Standard", name));

    /// <summary>
    /// Follows the road of a table from JSON to stored bytes; recordClass picks the schema that
    /// both the reader and the stored form use, so it must be a name RecordCatalog knows.
    /// </summary>
    private static byte[] Table(string recordClass, string json)
    {
        var schema = RecordCatalog.Find(recordClass)!;
        return NrbfWriter.Write(StoredForm.Table(schema, TableSource.Read(recordClass + ".json", schema, json)));
    }

    /// <summary>
    /// Each entry gives a reference file, its record class and the JSON that must produce the same
    /// bytes. Between them they cover two rows in one table, an empty inner list, nested number
    /// lists, fields left out of the JSON, and a table without rows.
    /// </summary>
    public static TheoryData<string, string, string> Tables => new()
    {
        { "goods.bin", "SysGoodsData", """
            [ { "unikey": 10000, "id": 10000, "lan": "Goods.10000", "name": "gold", "resourceID": "icon_gold", "size": [64, 64], "type": 1 },
              { "unikey": 10001, "id": 10001, "lan": "Goods.10001", "name": "diamond", "resourceID": "icon_diamond", "size": [64, 64], "type": 1 } ]
            """ },
        { "strength.bin", "SysStrengthData", """[ { "unikey": 7, "id": 7, "active_part": [["fx_a", "fx_b"], []] } ]""" },
        { "scene.bin", "SysSceneData", """
            [ { "unikey": 2101, "id": 2101, "desc": "sector 21", "resourceID": "battle_21", "loading_content": "LoadingPanel.battle",
                "loading": ["loading_01", "loading_02", "loading_03", "loading_04", "loading_05"], "type": 1, "sectorID": 21, "wave": 10,
                "difficulty": 1.5, "animat_speed_diff0": [1, 1.0, 0.02, 1.4], "random": true, "color": [[1, 2, 3], [3, 4, 5]],
                "boss": [[5, 10]], "boss_wave": [5, 10], "monster_wave": [[1, 0.5], []] } ]
            """ },
        { "empty.bin", "SysTipsData", "[]" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Tables_are_written_exactly_as_the_standard_serializer_writes_them(string standard, string recordClass, string json) =>
        Assert.Equal(Standard(standard), Table(recordClass, json));

    [Fact]
    public void Words_curves_and_barrages_are_written_exactly_as_the_standard_serializer_writes_them()
    {
        // Two keys share one text, so the comparison also fixes how a repeated string is stored,
        // along with characters outside ASCII.
        var words = WordSource.ReadWords("EN.json", """{ "ConfirmPanel.OK": "确定", "Other.OK": "确定", "MoneyUtil.noGoods": "{0}不足" }""");
        Assert.Equal(Standard("words.bin"), NrbfWriter.Write(StoredForm.Words(words)));

        // The second keyframe lacks outTangent and tangentMode, and curve 9 lacks Keyframes, so
        // the values filled in for missing fields have to match the reference too.
        var curves = CurveSource.ReadCurves("CurveData.json", """
            [ { "id": 3, "desc": "ramp", "preWrapMode": 2, "postWrapMode": 4,
                "Keyframes": [ { "time": 0, "value": 0, "inTangent": 0, "outTangent": 2, "tangentMode": 1 }, { "time": 2, "value": 4, "inTangent": 2 } ] },
              { "id": 9, "desc": "empty", "preWrapMode": 8, "postWrapMode": 2 } ]
            """);
        Assert.Equal(Standard("curves.bin"), NrbfWriter.Write(StoredForm.Curves(curves)));

        var barrages = CurveSource.ReadBarrages("BarrageData.json", """[ { "id": 1, "items": [ { "id": 1, "index": 0, "pos": [1, 2, 3], "scale": [1, 1, 1] } ] } ]""");
        Assert.Equal(Standard("barrage.bin"), NrbfWriter.Write(StoredForm.Barrages(barrages)));
    }

    [Fact]
    public void The_reader_reads_what_the_standard_serializer_wrote()
    {
        var scene = TableDecoder.DecodeTable<SysSceneData>("Config/Data/SysSceneData", Standard("scene.bin"))![2101];
        Assert.Equal(5, scene.loading.Count); // the list's spare capacity is not read as items
        Assert.Equal([[1u, 2u, 3u], [3u, 4u, 5u]], scene.color);
        Assert.Equal([[1f, 0.5f], []], scene.monster_wave);
        // 1.5 and 0.5 are exact in binary floating point, so no tolerance is needed here or in the
        // list above.
        Assert.Equal(1.5f, scene.difficulty);
        Assert.True(scene.random);

        var goods = TableDecoder.DecodeTable<SysGoodsData>("Config/Data/SysGoodsData", Standard("goods.bin"))!;
        Assert.Equal("icon_diamond", goods[10001].resourceID);
        // The JSON paired with this reference gives no value for other, and it must read as an
        // empty collection: Assert.Empty fails on null.
        Assert.Empty(goods[10001].other);
        // The empty second list has to survive as a list of its own; dropping it would leave one
        // entry instead of two.
        Assert.Equal([["fx_a", "fx_b"], []], TableDecoder.DecodeTable<SysStrengthData>("t", Standard("strength.bin"))![7].active_part);
        Assert.Empty(TableDecoder.DecodeTable<SysTipsData>("t", Standard("empty.bin"))!);
        Assert.Equal("{0}不足", TableDecoder.DecodeWords("w", Standard("words.bin"))!["MoneyUtil.noGoods"]);
        // Time 2 is the last key of the ramp, where the curve must return the key's own value, 4.
        Assert.Equal(4f, TableDecoder.DecodeCurves("c", Standard("curves.bin"))[3].Curve.Evaluate(2f), 4);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), TableDecoder.DecodeBarrages("b", Standard("barrage.bin"))![1][0].pos);
    }
}
