/*
 * Pins the wire format with hand-computed bytes and bit counts, so a change made alike in writer
 * and reader, which a round trip would miss, still fails. Wire.Write collects what a callback
 * writes, and Wire.FromBytes and Wire.ToIncoming give the reading side. The vectors show values
 * packed from the lowest bit up with no alignment, integers in little-endian order, and lists led
 * by an int16 count. Later tests cover limits, damaged counts and a few helpers beside the codec.
 */
using System.Text;
using Sortie.Messaging;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Protocol.Tests;

/// <summary>The field codec against byte vectors written out by hand.</summary>
public class CodecVectorTests
{
    [Fact]
    public void A_request_starts_with_module_command_and_its_texts()
    {
        var sender = new RecordingSender();
        Module_1.Send_C2S_1_6(sender, "a", "", "pc", 0);
        // Module 1, command 6, then "a" as count 1 and byte 97, then the zero count of the empty
        // text. The remaining arguments are not compared.
        Assert.Equal(new byte[] { 1, 6, 1, 97, 0 }, sender.LastBytes[..5]);
        Assert.Single(sender.Sent);
    }

    /// <summary>
    /// The flag takes bit 0, so the 1 of the integer lands in bit 1: 0b10 without the flag, 0b11
    /// with it. The 33 bits need five bytes.
    /// </summary>
    [Theory]
    [InlineData(true, new byte[] { 0b11, 0, 0, 0, 0 })]
    [InlineData(false, new byte[] { 0b10, 0, 0, 0, 0 })]
    public void A_uint32_after_a_bool_starts_at_bit_one(bool flag, byte[] expected)
    {
        var om = Wire.Write(m =>
        {
            proto_util.writeBool(m, flag);
            proto_util.writeUInt(m, 1);
        });
        Assert.Equal(expected, om.Data.ToArray());
        Assert.Equal(33, om.LengthBits);

        var im = Wire.ToIncoming(om);
        Assert.Equal(flag, proto_util.readBool(im));
        Assert.Equal(1u, proto_util.readUInt(im));
    }

    [Theory]
    [InlineData(new byte[] { 0x00, 0x00, 42 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 42 })] // -1
    [InlineData(new byte[] { 0x00, 0x80, 42 })] // -32768
    public void Counts_of_zero_or_below_read_nothing_and_take_sixteen_bits(byte[] bytes)
    {
        var im = Wire.FromBytes(bytes);
        var uints = new List<uint> { 5 };
        proto_util.readLoopUInt(im, uints);
        Assert.Equal([5u], uints); // the given list is left as it was
        Assert.Equal(16, im.Position);
        // The 42 behind the count shows that the reader stopped right after 16 bits.
        Assert.Equal(42, proto_util.readUByte(im));

        var records = new List<PKv>();
        PKv.readLoop(Wire.FromBytes(bytes), records);
        Assert.Empty(records);
        Assert.Empty(proto_util.readBytes(Wire.FromBytes(bytes)));
    }

    /// <summary>
    /// The count is written seven bits at a time, with the high bit meaning that more follows. 200
    /// is 1 * 128 + 72, so the bytes are 72 + 128 = 200 and then 1.
    /// </summary>
    [Fact]
    public void A_text_of_200_bytes_carries_its_count_in_two_bytes()
    {
        string text = new('x', 200);
        var om = Wire.Write(m => proto_util.writeString(m, text));
        byte[] bytes = om.Data.ToArray();
        Assert.Equal(202, bytes.Length);
        Assert.Equal(200, bytes[0]);
        Assert.Equal(1, bytes[1]);
        Assert.Equal(text, proto_util.readString(Wire.ToIncoming(om)));
    }

    [Theory]
    [InlineData("é", 2)]
    [InlineData("✓", 3)]
    [InlineData("机甲", 6)]
    [InlineData("a😀", 5)]
    public void The_count_before_a_text_is_its_UTF8_byte_count(string text, int byteCount)
    {
        var om = Wire.Write(m => proto_util.writeString(m, text));
        // These counts are below 128 and take a single byte, so the text starts at index 1. In
        // "a😀" the letter has one byte and the emoji four, which makes 5.
        Assert.Equal(byteCount, om.Data[0]);
        Assert.Equal(Encoding.UTF8.GetBytes(text), om.Data[1..].ToArray());
    }

    /// <summary>
    /// A null list is written like an empty one, as a zero count. Behind the one-bit flag that
    /// makes 17 bits, padded to three bytes.
    /// </summary>
    [Fact]
    public void An_absent_uint_list_writes_sixteen_zero_bits()
    {
        var om = Wire.Write(m =>
        {
            proto_util.writeBool(m, true);
            proto_util.writeLoopUInt(m, null);
        });
        Assert.Equal(17, om.LengthBits);
        Assert.Equal(new byte[] { 1, 0, 0 }, om.Data.ToArray());
    }

    [Fact]
    public void Lists_and_bytes_carry_an_int16_count_then_items()
    {
        var om = Wire.Write(m =>
        {
            proto_util.writeLoopUByte(m, [7, 8]);
            proto_util.writeBytes(m, [1, 2, 3]);
            PKv.writeLoop(m, [new PKv { key = 1, val = -1 }]);
        });
        // Reads as count 2 with 7 and 8, count 3 with 1, 2 and 3, then count 1 with one pair: key
        // 1 in four bytes and val -1 as four 0xFF.
        Assert.Equal(new byte[] { 2, 0, 7, 8, 3, 0, 1, 2, 3, 1, 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF }, om.Data.ToArray());
    }

    [Fact]
    public void A_text_count_beyond_the_message_marks_it_malformed_and_reads_empty()
    {
        var im = Wire.FromBytes([10, 65, 66, 67]);
        Assert.Equal(string.Empty, proto_util.readString(im));
        Assert.True(im.IsMalformed);
        // After the failed read, further reads give zero instead of throwing, so a reader can run
        // to its end and check IsMalformed once.
        Assert.Equal(0u, proto_util.readUInt(im));
    }

    [Fact]
    public void A_byte_array_longer_than_the_message_is_malformed()
    {
        var im = Wire.FromBytes([100, 0, 1, 2]);
        Assert.Empty(proto_util.readBytes(im));
        Assert.True(im.IsMalformed);
    }

    [Fact]
    public void A_list_claiming_more_items_than_the_message_holds_keeps_only_whole_items_and_is_malformed()
    {
        // The count is 0x7FFF = 32767, but only six bytes follow: one whole uint32 with value 1
        // and half of a second, which must not be added.
        var im = Wire.FromBytes([0xFF, 0x7F, 1, 0, 0, 0, 2, 0]);
        var list = new List<uint>();
        proto_util.readLoopUInt(im, list);
        Assert.Equal([1u], list);
        Assert.True(im.IsMalformed);
    }

    [Fact]
    public void Writers_refuse_lists_an_int16_cannot_count()
    {
        var big = new List<uint>(new uint[proto_util.MaxCount + 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => proto_util.writeLoopUInt(new NetOutgoingMessage(), big));
        // The largest allowed count must still be written, which fixes the limit from both sides.
        proto_util.writeLoopUInt(new NetOutgoingMessage(), big.GetRange(0, proto_util.MaxCount));
    }

    [Fact]
    public void A_handbook_entry_is_unaligned_after_its_flag()
    {
        var entry = new PHandbook { id = 3, skin = 1, active = true, exp = 0xABCDEF01, time = 638000000000000000, skins = [2, 5] };
        var om = Wire.Write(entry.write);
        // In order: id, skin, the flag, exp, time, the list count and two skins of 32 bits each.
        Assert.Equal(32 + 32 + 1 + 32 + 64 + 16 + 64, om.LengthBits);
        // exp starts at bit 65: its low byte 0x01 sits in bits 1..8 of byte 8 and 9.
        Assert.Equal(0x03, om.Data[8]);

        var back = new PHandbook();
        back.read(Wire.ToIncoming(om));
        Assert.Equal((entry.exp, entry.time), (back.exp, back.time));
        Assert.Equal(entry.skins, back.skins);
    }

    [Fact]
    public void Local_setting_fields_survive_a_read()
    {
        Assert.True(new PSetting().pandola);
        var sent = new PSetting { BMGEnable = true, BMGValue = 80, quality = 2, showMecha = true, pandola = true, single = true };
        var om = Wire.Write(sent.write);
        Assert.Equal(1 + 32 + 1 + 32 + 8 + 8 + 1 + 32 + 1 + 1, om.LengthBits);

        // The kept values differ from the sent ones in pandola and single, so a reader that
        // overwrote these local fields would be noticed.
        var kept = new PSetting { pandola = false, single = false, singleLeft = true };
        kept.read(Wire.ToIncoming(om));
        Assert.Equal((true, 80u, (byte)2, true), (kept.BMGEnable, kept.BMGValue, kept.quality, kept.showMecha));
        Assert.Equal((false, false, true), (kept.pandola, kept.single, kept.singleLeft));
    }

    [Fact]
    public void A_rank_always_has_its_progress_and_nested_lists_cost_their_counts()
    {
        Assert.NotNull(new PRank().progress);
        var fighter = new PFighter { skinList = [new PSkin()] };
        var om = Wire.Write(fighter.write);
        // 4 uint32/int32, 2 uint8, empty name, then skins count, one skin (2 uint32, 3 bools, empty kv list), ability count.
        Assert.Equal(32 * 4 + 8 * 2 + 8 + 16 + (64 + 3 + 16) + 16, om.LengthBits);
    }

    /// <summary>
    /// skill is a byte, so a plain addition would wrap: 250 + 10 = 260 would be stored as 4. The
    /// sum has to stop at 255 instead.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(250, 5, 255)]
    [InlineData(250, 10, 255)]
    [InlineData(255, 1, 255)]
    public void Skill_uses_of_a_fight_stop_at_255(int start, int more, int expected)
    {
        var result = new PFightResult { skill = (byte)start };
        result.AddSkillUses(more);
        Assert.Equal(expected, result.skill);
    }

    /// <summary>
    /// Zigzag maps 0, -1, 1, -2 to 0, 1, 2, 3, so small negative numbers stay short. Here -1 gives
    /// 1, rank 2 gives 4, and score 300 gives 600, written in seven-bit groups as 0xD8 0x04. The
    /// list count is coded the same way, so one item shows as 2.
    /// </summary>
    [Fact]
    public void Older_rank_records_use_zigzag_integers()
    {
        var rank = new RankMsg { ecode = -1, myName = "a", myRank = 2, myScore = 300, list = [new PPlayerRankVo { id = -2, name = "b" }] };
        var om = Wire.Write(rank.Write);
        Assert.Equal(new byte[] { 1, 1, 97, 4, 0xD8, 0x04, 2, 3, 1, 98, 0, 0, 0 }, om.Data.ToArray());
        var back = new RankMsg(Wire.ToIncoming(om));
        Assert.Equal((-1, "a", 2, 300, -2), (back.ecode, back.myName, back.myRank, back.myScore, back.list[0].id));
    }

    /// <summary>
    /// The parts are joined without a separator: "ab" and "c" must give the digest of "abc". A null
    /// key adds nothing.
    /// </summary>
    [Theory]
    [InlineData("", "", null, "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "", null, "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("ab", "c", "", "900150983cd24fb0d6963f7d28e17f72")] // "abc"
    [InlineData("1", "2345", "6789", "25f9e794323b453885f5181f1b624d0b")] // "123456789"
    public void The_request_digest_is_lower_case_MD5_of_value_constant_and_key(string value, string constant, string? key, string expected)
    {
        Assert.Equal(expected, RequestDigest.Compute(value, constant, key));
    }

    /// <summary>
    /// A hail text must have the right length, here 25 letters, and a digit in the product constant
    /// is refused. A text that sets nothing is valid and still yields a hail text of 25 characters.
    /// </summary>
    [Theory]
    [InlineData("HailText = abcdefghijklmnopqrstuvwxy\nProductConstant = ABCD", true)]
    [InlineData("HailText = short", false)]
    [InlineData("ProductConstant = AB1D", false)]
    [InlineData("# nothing set\n", true)]
    public void Settings_are_checked_when_read(string text, bool valid)
    {
        if (valid)
        {
            var settings = ProtocolSettings.Parse(text);
            Assert.Equal(25, settings.HailText.Length);
        }
        else
        {
            Assert.Throws<FormatException>(() => ProtocolSettings.Parse(text));
        }
    }
}
