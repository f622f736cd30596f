/*
 * Sends small JSON sources through the source readers, StoredForm and NrbfWriter, then decodes the
 * bytes with TableDecoder and compares the result with what the JSON said. Curves, barrage lists
 * and word tables take this road in turn, with gaps and empty values among the input. The last
 * test hands bytes of one kind to the decoder of another and expects a refusal. The tests build
 * their input in memory and share no state.
 */
using System.Numerics;
using Sortie.ContentTool.Nrbf;
using Sortie.ContentTool.Tables;
using Sortie.Data;

namespace Sortie.ContentTool.Tests;

public class ResourceRoundTripTests
{
    [Fact]
    public void Curves_round_trip_with_keys_wrap_modes_and_an_empty_curve()
    {
        // The second keyframe has no tangentMode and curve 9 has no Keyframes at all, so the
        // reader has to accept both gaps.
        var curves = CurveSource.ReadCurves("content/Config/CurveData.json", """
            [
              { "id": 3, "desc": "ramp", "preWrapMode": 2, "postWrapMode": 4,
                "Keyframes": [ { "time": 0, "value": 0, "inTangent": 0, "outTangent": 2, "tangentMode": 1 },
                               { "time": 2, "value": 4, "inTangent": 2, "outTangent": 0 } ] },
              { "id": 9, "desc": "empty", "preWrapMode": 8, "postWrapMode": 2 }
            ]
            """);
        var table = TableDecoder.DecodeCurves("Config/CurveData", NrbfWriter.Write(StoredForm.Curves(curves)));

        var ramp = table[3];
        Assert.Equal("ramp", ramp.desc);
        Assert.Equal(2, ramp.Keyframes.Count);
        Assert.Equal((2f, 4f, 2f, 0f), (ramp.Keyframes[1].time, ramp.Keyframes[1].value, ramp.Keyframes[1].inTangent, ramp.Keyframes[1].outTangent));
        Assert.Equal(1, ramp.Keyframes[0].tangentMode);
        // The numbers in the JSON come back as named modes: 2 is Loop, 4 is PingPong and 8 is
        // ClampForever.
        Assert.Equal(CurveWrapMode.Loop, ramp.Curve.preWrapMode);
        Assert.Equal(CurveWrapMode.PingPong, ramp.Curve.postWrapMode);
        Assert.Equal(2, ramp.Curve.length);
        // Time 2 is the last key, so the curve must give that key's value, 4; the final argument
        // compares to four decimals.
        Assert.Equal(4f, ramp.Curve.Evaluate(2f), 4);

        var empty = table[9];
        Assert.Empty(empty.Keyframes);
        Assert.Equal(0, empty.Curve.length);
        Assert.Equal(CurveWrapMode.ClampForever, empty.Curve.preWrapMode);
        Assert.Equal(CurveWrapMode.Loop, empty.Curve.postWrapMode);
    }

    [Fact]
    public void Barrage_lists_round_trip_with_their_vectors()
    {
        var lists = CurveSource.ReadBarrages("content/Config/BarrageData.json", """
            [ { "id": 4, "items": [ { "id": 4, "index": 0, "pos": [1.5, -2, 3], "scale": [0.5, 0.5, 2] },
                                    { "id": 4, "index": 1, "pos": [0, 0, 0] } ] },
              { "id": 5, "items": [] } ]
            """);
        var table = TableDecoder.DecodeBarrages("Config/BarrageData", NrbfWriter.Write(StoredForm.Barrages(lists)))!;

        Assert.Equal(2, table[4].Count);
        Assert.Equal(new Vector3(1.5f, -2f, 3f), table[4][0].pos);
        Assert.Equal(new Vector3(0.5f, 0.5f, 2f), table[4][0].scale);
        Assert.Equal(1u, table[4][1].index);
        // This item has no scale in the JSON; it must come back as (1, 1, 1), not as zero.
        Assert.Equal(Vector3.One, table[4][1].scale);
        Assert.Empty(table[5]);
    }

    [Fact]
    public void Word_tables_round_trip_with_repeated_texts_placeholders_and_line_breaks()
    {
        // The raw string keeps both backslashes of Rule, and JSON turns them into one, so the
        // stored text is the four characters a, backslash, n, b and holds no real line break.
        var words = WordSource.ReadWords("content/Config/Lan/EN.json", """
            { "ConfirmPanel.OK": "OK", "Other.OK": "OK", "MoneyUtil.noGoods": "Not enough {0}.", "Rule": "a\\nb", "Empty": "" }
            """);
        var table = TableDecoder.DecodeWords("Config/Lan/EN", NrbfWriter.Write(StoredForm.Words(words)))!;

        Assert.Equal(5, table.Count);
        Assert.Equal("OK", table["Other.OK"]);
        Assert.Equal("Not enough {0}.", table["MoneyUtil.noGoods"]);
        Assert.Equal("a\\nb", table["Rule"]);
        Assert.Equal("", table["Empty"]);
    }

    [Fact]
    public void Each_stored_kind_is_refused_as_another_kind()
    {
        var words = NrbfWriter.Write(StoredForm.Words([new("k", "v")]));
        var schema = RecordCatalog.Find("SysTipsData")!;
        // The row is needed: the last refusal below names key 1, which comes from this unikey.
        var tips = NrbfWriter.Write(StoredForm.Table(schema, TableSource.Read("t.json", schema, """[{ "unikey": 1 }]""")));

        // A refusal takes two forms. These three calls return null, while curves, and a table
        // whose rows are of another record class, throw a DataFormatException that says what was
        // wrong.
        Assert.Null(TableDecoder.DecodeTable<Sortie.Data.Records.SysTipsData>("Config/Data/SysTipsData", words));
        Assert.Null(TableDecoder.DecodeWords("Config/Lan/EN", tips));
        Assert.Null(TableDecoder.DecodeBarrages("Config/BarrageData", tips));
        var e = Assert.Throws<DataFormatException>(() => TableDecoder.DecodeCurves("Config/CurveData", tips));
        Assert.Contains("Config/CurveData", e.Message);
        e = Assert.Throws<DataFormatException>(() => TableDecoder.DecodeTable<Sortie.Data.Records.SysGoodsData>("Config/Data/SysGoodsData", tips));
        Assert.Contains("key 1 holds a com.game.data.SysTipsData, expected com.game.data.SysGoodsData", e.Message);
    }
}
