/*
 * Pins down how BinDataUtil turns the bracketed text of a table cell into nested lists and int
 * arrays, and how CurvesData turns stored keyframes into a curve that can be evaluated. The
 * parsing tests separate three outcomes that callers must tell apart: an empty list, null and an
 * exception.
 */
namespace Sortie.Data.Tests;

public class CellAndCurveTests
{
    [Fact]
    public void Cell_texts_parse_into_nested_lists()
    {
        var list = BinDataUtil.GetArrayListFromString("[1,[2,3],abc,[[4]], 5,]")!;
        Assert.Equal(6, list.Count);
        Assert.Equal(1, list[0]);
        Assert.Equal(new List<object?> { 2, 3 }, list[1]);
        Assert.Equal("abc", list[2]);
        Assert.Equal(new List<object?> { new List<object?> { 4 } }, list[3]);
        Assert.Equal(" 5", list[4]); // pieces are not trimmed
        // The trailing comma opens one more piece, which is why six elements come back and the
        // last is "".
        Assert.Equal("", list[5]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("  [] ")]
    [InlineData("plain text")]
    public void Cells_without_a_list_give_an_empty_list(string? text) => Assert.Empty(BinDataUtil.GetArrayListFromString(text)!);

    [Fact]
    public void Line_breaks_are_removed_and_unbalanced_texts_give_none()
    {
        // Without the removal, the second piece would start with a line break and stay a string,
        // as " 5" does above.
        Assert.Equal(new List<object?> { 1, 2 }, BinDataUtil.GetArrayListFromString("[1,\r\n2]"));
        Assert.Null(BinDataUtil.GetArrayListFromString("[1,2"));
        Assert.Null(BinDataUtil.ParseString("1]"));
        Assert.Equal(new List<object?> { 1 }, BinDataUtil.ParseString("[1,2]]")); // no balanced comma after "2]": that piece is dropped
    }

    [Fact]
    public void Numbers_become_ints_only_when_they_are_digits_that_fit()
    {
        Assert.Equal(42, BinDataUtil.ParseString("42"));
        // Only digits count, so a minus sign keeps the text a string, and 99999999999 stays one
        // because it exceeds int.MaxValue.
        Assert.Equal("-42", BinDataUtil.ParseString("-42"));
        Assert.Equal("99999999999", BinDataUtil.ParseString("99999999999"));
        Assert.True(BinDataUtil.IsIntNumber("0123"));
        Assert.False(BinDataUtil.IsIntNumber(""));
        Assert.False(BinDataUtil.IsIntNumber("1.5"));
    }

    [Fact]
    public void Int_arrays_read_bracketed_lists()
    {
        // Unlike ParseString, this reader accepts a sign, and it throws on a piece that is no
        // number.
        Assert.Equal([1, -2, 30], BinDataUtil.GetIntArrayFromString("[1,-2,30]"));
        Assert.Empty(BinDataUtil.GetIntArrayFromString(null));
        Assert.Empty(BinDataUtil.GetIntArrayFromString("[]"));
        var e = Assert.Throws<FormatException>(() => BinDataUtil.GetIntArrayFromString("[1,x]"));
        Assert.Contains("\"x\"", e.Message);
    }

    [Fact]
    public void A_new_curve_record_is_the_straight_line_to_ten()
    {
        var curve = new CurvesData().Curve;
        Assert.Equal(0f, curve.Evaluate(0), 4);
        Assert.Equal(5f, curve.Evaluate(5), 4);
        Assert.Equal(10f, curve.Evaluate(10), 4);
    }

    [Fact]
    public void A_deserialized_curve_follows_its_keys_and_wrap_modes()
    {
        var data = new CurvesData
        {
            Keyframes =
            [
                new SimulationKeyframe { time = 0, value = 0 },
                new SimulationKeyframe { time = 1, value = 2 },
            ],
            preWrapMode = (int)CurveWrapMode.Once,
            postWrapMode = (int)CurveWrapMode.Loop,
        };
        // Curve reflects the assigned keys and wrap modes only after this call.
        data.Deserialize();
        Assert.Equal(2, data.Curve.length);
        Assert.Equal(1f, data.Curve.Evaluate(0.5f), 4); // flat tangents: symmetric S between the keys
        Assert.Equal(0f, data.Curve.Evaluate(-3f), 4); // clamped before the first key
        // The keys span 0 to 1, so 1.25 wraps round to 0.25. Comparing the curve with itself keeps
        // the check independent of its exact shape.
        Assert.Equal(data.Curve.Evaluate(0.25f), data.Curve.Evaluate(1.25f), 4); // looped after the last
    }
}
