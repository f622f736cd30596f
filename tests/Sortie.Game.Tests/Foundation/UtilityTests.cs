/*
 * Checks the static Utility helpers with fixed inputs and expected results: number and time text,
 * bit masks, conversions, file writing, node search and ground-plane hit tests. Most cases are
 * plain calls; the file and node tests first start a GameFixture. The inputs sit close to the
 * borders where a helper changes its answer.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class UtilityTests
{
    /// <summary>
    /// From 10000 on, the number is shown in units of 10000 with at most one decimal, cut and not
    /// rounded: 129999 is 12.9999 units and gives "12.9W", not "13W". A zero decimal is dropped, as
    /// in "1W".
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(9999L, "9999")]
    [InlineData(10000L, "1W")]
    [InlineData(123456L, "12.3W")]
    [InlineData(129999L, "12.9W")]
    public void FormatNumber(long n, string text) => Assert.Equal(text, Utility.FormatNumber(n));

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1, one of each unit. Units that are zero are left out, except
    /// that 0 seconds still gives "0秒". Flags 6 keep hours and minutes, so the last 5 s of 3725 are
    /// dropped; 59 s under flags 4 still prints as seconds.
    /// </summary>
    [Theory]
    [InlineData(0L, 15, "0秒")]
    [InlineData(90061L, 15, "1天1小时1分1秒")]
    [InlineData(3600L, 15, "1小时")]
    [InlineData(3725L, 6, "1小时2分")]
    [InlineData(59L, 4, "59秒")]
    public void FormatTime(long seconds, int flags, string text) => Assert.Equal(text, Utility.FormatTime(seconds, flags));

    /// <summary>
    /// Zero units are not skipped here, and hours, minutes and seconds are padded to two digits.
    /// The leading day count is not padded.
    /// </summary>
    [Theory]
    [InlineData(3725L, 14, "01:02:05")]
    [InlineData(90061L, 15, "1:01:01:01")]
    public void FormatTime2(long seconds, int flags, string text) => Assert.Equal(text, Utility.FormatTime2(seconds, flags));

    [Fact]
    public void Masks()
    {
        // CheckMask needs every bit of the second value: 0b1010 shares one bit with 0b0110 and
        // still fails.
        Assert.True(Utility.CheckMask(0b1110, 0b0110));
        Assert.False(Utility.CheckMask(0b1010, 0b0110));
        Assert.Equal(0b1111, Utility.AddMask(0b1001, 0b0110));
        Assert.Equal(0b1001, Utility.DelMask(0b1111, 0b0110));
    }

    [Fact]
    public void Text_conversions_use_the_invariant_culture()
    {
        Assert.Equal(new Vector3(1.5f, -2, 3), Utility.StringToVector3("(1.5,-2,3)"));
        Assert.Equal("(1.5,-2,3)", Utility.Vector3ToString(new Vector3(1.5f, -2, 3)));
        Assert.Equal(12, Utility.GetAreaIDByName("a12"));
        // A name without a number gives 0 and does not throw.
        Assert.Equal(0, Utility.GetAreaIDByName("ab"));
        // The text ends at the first zero byte, so the "c" after it is lost.
        Assert.Equal("ab", Utility.ToString([(byte)'a', (byte)'b', 0, (byte)'c']));
    }

    [Fact]
    public void SaveProtoFile_writes_the_bytes_it_is_given()
    {
        using var f = new GameFixture(startTimers: false);
        string path = Utility.GetPersistentDataAssetPath("proto.bin");
        // The old file is longer than the new content, so leftover 9s would show if the write did
        // not shorten it.
        File.WriteAllBytes(path, [9, 9, 9, 9, 9]);
        Utility.SaveProtoFile(path, false, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        // The other flag value replaces the content too; it does not append.
        Utility.SaveProtoFile(path, true, [4]);
        Assert.Equal([4], File.ReadAllBytes(path));
    }

    [Fact]
    public void FindNode_by_path_then_by_name_anywhere_below()
    {
        using var f = new GameFixture(startTimers: false);
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.transform.SetParent(root.transform);
        var deep = new GameObject("deep");
        deep.transform.SetParent(a.transform);
        // The target is inactive, so both kinds of search must also find inactive objects.
        deep.SetActive(false);
        Assert.Same(root, Utility.FindNode(root, ""));
        Assert.Same(deep, Utility.FindNode(root, "a/deep"));
        // "deep" is not a direct child of root, so this succeeds only through the search by name.
        Assert.Same(deep, Utility.FindNode(root, "deep"));
        Assert.Null(Utility.FindNode(root, "none"));
    }

    [Fact]
    public void Ground_plane_hit_shapes()
    {
        var box = new Vector3(2, 2, 2);
        // The box reaches 1 from its centre and the radius adds 0.5, so contact ends at x = 1.5:
        // 1.4 hits and 1.6 misses.
        Assert.True(Utility.CylinderHitDefineCollision(new Vector3(1.4f, 0, 0), 0, 0.5f, 1, Vector3.Zero, 0, box));
        Assert.False(Utility.CylinderHitDefineCollision(new Vector3(1.6f, 0, 0), 0, 0.5f, 1, Vector3.Zero, 0, box));
        Assert.False(Utility.CylinderHitDefineCollision(new Vector3(0, 5, 0), 0, 0.5f, 1, Vector3.Zero, 0, box)); // above
        // Turned by 45 degrees, the second box reaches about 1.41 along x. Together with the first
        // box's 1 that is about 2.41, so 1.5 hits and 3.5 misses.
        Assert.True(Utility.RectangleHitDefineCollision(Vector3.Zero, 0, box, new Vector3(1.5f, 0, 0), MathF.PI / 4, box));
        Assert.False(Utility.RectangleHitDefineCollision(Vector3.Zero, 0, box, new Vector3(3.5f, 0, 0), MathF.PI / 4, box));
        Assert.True(Utility.RingHitDefineCollision(Vector3.Zero, 0, 3, 1, 5, new Vector3(4, 0, 0), 0, new Vector3(0.5f, 1, 0.5f)));
        // A target this close to the centre lies in the hole of the ring and is not hit.
        Assert.False(Utility.RingHitDefineCollision(Vector3.Zero, 0, 3, 1, 5, new Vector3(1, 0, 0), 0, new Vector3(0.5f, 1, 0.5f)));
        Assert.True(Utility.RectIntersect(new Vector2(0, 0), new Vector2(2, 2), new Vector2(1, 1), new Vector2(3, 3)));
        // Rectangles that only share the edge x = 2 do not count as intersecting.
        Assert.False(Utility.RectIntersect(new Vector2(0, 0), new Vector2(2, 2), new Vector2(2, 0), new Vector2(3, 3)));
    }
}
