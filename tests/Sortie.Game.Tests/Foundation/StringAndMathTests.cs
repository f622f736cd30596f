/*
 * Pins the results of the string and math helpers with fixed inputs and expected values. The
 * string half covers hashing, wave labels, number checks and a text cipher; the math half covers
 * distances, comparisons, rotation and random draws. The helpers are static and most tests call
 * them directly, while the random test first sets up a GameFixture without timers. Several rows
 * fix behaviour that the helper's name does not suggest, so a changed result here means that
 * callers see a change too.
 */
using System.Numerics;
using System.Security.Cryptography;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class StringAndMathTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void MD5_gives_the_reference_digests(string text, string digest) =>
        Assert.Equal(digest, StringUtils.StringToMD5Hash(text));

    [Fact]
    public void MD5_hashes_characters_outside_ascii_as_question_marks()
    {
        // Each char outside ASCII becomes one question mark before hashing, so different texts of
        // equal length can share a digest: the two characters below hash like "??".
        Assert.Equal(StringUtils.StringToMD5Hash("a?b"), StringUtils.StringToMD5Hash("a\u00e9b"));
        Assert.Equal(StringUtils.StringToMD5Hash("??"), StringUtils.StringToMD5Hash("中文"));
    }

    /// <summary>
    /// Waves come in groups of five: 6 gives (6-1)/5+1 = 2 and (6-1)%5+1 = 1. Integer division
    /// truncates toward zero, so 0 gives group 1 and position 0.
    /// </summary>
    [Theory]
    [InlineData(1, "-", "1-1")]
    [InlineData(5, "-", "1-5")]
    [InlineData(6, "-", "2-1")]
    [InlineData(10, "-", "2-5")]
    [InlineData(11, "_", "3_1")]
    [InlineData(0, "-", "1-0")]
    public void Wave_labels(int wave, string tap, string label) => Assert.Equal(label, StringUtils.GetWaveString(wave, tap));

    /// <summary>
    /// IsNumeric and IsUnsign test the shape of the text, not whether it can be parsed: a lone dot
    /// passes both and a lone plus passes the first. IsInt is the strict one, refusing zero, signs
    /// and leading zeros.
    /// </summary>
    [Theory]
    [InlineData("10", true, true, true)]
    [InlineData("010", true, true, false)]
    [InlineData("0", true, true, false)]
    [InlineData("-1", true, false, false)]
    [InlineData("", true, true, false)]
    [InlineData("+", true, false, false)]
    [InlineData(".", true, true, false)]
    [InlineData("1.5", true, true, false)]
    [InlineData("1a", false, false, false)]
    public void Number_tests(string text, bool numeric, bool unsigned, bool integer)
    {
        Assert.Equal(numeric, StringUtils.IsNumeric(text));
        Assert.Equal(unsigned, StringUtils.IsUnsign(text));
        Assert.Equal(integer, StringUtils.IsInt(text));
    }

    [Fact]
    public void The_des_text_cipher_round_trips_and_refuses_bad_keys()
    {
        string cipher = StringUtils.MD5Encrypt("hello 世界", "k3y!k3y!");
        Assert.Matches("^[0-9A-F]+$", cipher);
        Assert.Equal("hello 世界", StringUtils.MD5Decrypt(cipher, "k3y!k3y!"));
        Assert.Equal("hello 世界", StringUtils.MD5Decrypt(cipher + "F", "k3y!k3y!")); // a trailing odd digit is ignored
        // The key must have eight characters and this one has five.
        Assert.Throws<CryptographicException>(() => StringUtils.MD5Encrypt("x", "short"));
        Assert.Throws<CryptographicException>(() => StringUtils.MD5Decrypt("zz", "k3y!k3y!"));
        // "00" is valid hexadecimal but decodes to one byte, short of the eight-byte block that
        // DES works on.
        Assert.Throws<CryptographicException>(() => StringUtils.MD5Decrypt("00", "k3y!k3y!"));
    }

    [Fact]
    public void Distances()
    {
        // The Y difference of 12 is left out here, giving 9 + 16, and adds 144 in the next line.
        Assert.Equal(25f, MathUtils.DistanceXZSquare(new Vector3(0, 5, 0), new Vector3(3, -7, 4)));
        Assert.Equal(9f + 144f + 16f, MathUtils.SqrDistance(new Vector3(0, 5, 0), new Vector3(3, -7, 4)));
        Assert.Equal(5f, MathUtils.Distance(new Vector2(0, 0), new Vector2(3, 4)));
    }

    /// <summary>
    /// The tolerance lies near 0.0001: a gap of about that size still counts as alike, twice that
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0001f, true)]
    [InlineData(1f, 1.0002f, false)]
    [InlineData(-3f, -3f, true)]
    public void IsLike(float a, float b, bool like) => Assert.Equal(like, MathUtils.IsLike(a, b));

    [Theory]
    [InlineData(5f, 5f, 10f, false)]
    [InlineData(10f, 5f, 10f, false)]
    [InlineData(7f, 5f, 10f, true)]
    public void InSection_excludes_both_ends(float v, float min, float max, bool inside) =>
        Assert.Equal(inside, MathUtils.InSection(v, min, max));

    [Fact]
    public void RotateByAngle_special_angles()
    {
        // The expected half turn keeps Y and negates X and Z, although the axis passed is X.
        Assert.Equal(new Vector3(-1, 2, -3), MathUtils.rotateByAngle(180, new Vector3(1, 2, 3), Vector3.UnitX));
        Assert.Equal(new Vector3(1, 2, 3), MathUtils.rotateByAngle(0, new Vector3(1, 2, 3), Vector3.UnitX));
        var turned = MathUtils.rotateByAngle(90, new Vector3(0, 0, 1), Vector3.UnitY);
        // Length and Z alone are checked, which leaves the direction of the quarter turn open.
        Assert.Equal(1f, turned.Length(), 4);
        Assert.Equal(0f, turned.Z, 4);
    }

    [Fact]
    public void RandomSequence_draws_distinct_values_and_refuses_a_length_beyond_the_range()
    {
        using var f = new GameFixture(startTimers: false);
        // The upper bound is exclusive, so five draws from 3 to 8 must use up the whole range;
        // sorting removes the random order.
        var all = MathUtils.RandomSequence(3, 8, 5);
        Assert.Equal([3, 4, 5, 6, 7], all.Order().ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => MathUtils.RandomSequence(0, 3, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => MathUtils.RandomSequence(0, 3, -1));
        for (int i = 0; i < 50; i++) Assert.InRange(MathUtils.Random(), 0, 9999);
    }
}
