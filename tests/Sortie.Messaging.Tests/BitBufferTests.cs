/*
 * Pins down how NetOutgoingMessage packs values into bits and how NetIncomingMessage unpacks them.
 * The layout test compares raw bytes with expected ones; the others go through a reader, mostly by
 * way of ToIncoming, without a peer or a network. Bad input must not throw: the reader returns
 * zero, false or empty text and sets IsMalformed, which the caller has to check.
 */
using Sortie.Messaging;

namespace Sortie.Messaging.Tests;

public class BitBufferTests
{
    private static NetIncomingMessage ToIncoming(NetOutgoingMessage om)
    {
        var im = new NetIncomingMessage();
        im.SetData(NetIncomingMessageType.Data, om);
        return im;
    }

    /// <summary>
    /// Each row holds a name, a write action, the expected bytes and the length in bits. For the
    /// varint, 300 is binary 10 0101100: the low seven bits, 0x2C, go first with the continuation
    /// bit added, giving 0xAC, and the remaining 2 follows. In the last row the false takes bit 0,
    /// so the eight ones fill bits 1 to 8 and spill into a second byte.
    /// </summary>
    public static TheoryData<string, Action<NetOutgoingMessage>, byte[], int> Layouts => new()
    {
        { "uint16 little-endian", m => m.Write((ushort)0x1234), [0x34, 0x12], 16 },
        { "int32 two's complement", m => m.Write(-2), [0xFE, 0xFF, 0xFF, 0xFF], 32 },
        { "uint64 low word first", m => m.Write(0x0102030405060708UL), [8, 7, 6, 5, 4, 3, 2, 1], 64 },
        // The bool takes bit 0; the uint32's lowest bit lands in bit 1 and its top bit in bit 0 of the fifth byte.
        { "bool then uint32", m => { m.Write(true); m.Write(0x80000001u); }, [0b0000_0011, 0, 0, 0, 0x01], 33 },
        { "three bools", m => { m.Write(true); m.Write(false); m.Write(true); }, [0b101], 3 },
        { "empty text is one zero byte", m => m.Write(""), [0], 8 },
        { "absent text is one zero byte", m => m.Write((string?)null), [0], 8 },
        { "varint of 300", m => m.WriteVariableUInt32(300), [0xAC, 0x02], 16 },
        { "zigzag of -1", m => m.WriteVariableInt32(-1), [0x01], 8 },
        { "bool shifts a byte", m => { m.Write(false); m.Write((byte)0xFF); }, [0xFE, 0x01], 9 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Values_are_laid_out_least_significant_bit_first(string name, Action<NetOutgoingMessage> write, byte[] expected, int bits)
    {
        var om = new NetOutgoingMessage();
        write(om);
        // The sequence comparison includes the length, so Data has to cover just the bytes in use
        // and not spare capacity. The name identifies the failing row.
        Assert.True(expected.AsSpan().SequenceEqual(om.Data), name);
        Assert.Equal(bits, om.LengthBits);
    }

    [Fact]
    public void Every_type_reads_back_at_odd_bit_offsets()
    {
        var om = new NetOutgoingMessage();
        // This single bit shifts everything after it off the byte boundary. The later values take
        // whole bytes, so the offset stays at one until the closing bool.
        om.Write(true);
        om.Write((byte)200);
        om.Write((sbyte)-100);
        om.Write((ushort)65000);
        om.Write((short)-30000);
        om.Write(4000000000u);
        om.Write(int.MinValue);
        om.Write(ulong.MaxValue - 5);
        om.Write(long.MinValue + 7);
        om.Write("héllo ✓");
        om.WriteVariableInt32(-123456);
        om.Write(false);

        var im = ToIncoming(om);
        Assert.True(im.ReadBoolean());
        Assert.Equal(200, im.ReadByte());
        Assert.Equal(-100, im.ReadSByte());
        Assert.Equal(65000, im.ReadUInt16());
        Assert.Equal(-30000, im.ReadInt16());
        Assert.Equal(4000000000u, im.ReadUInt32());
        Assert.Equal(int.MinValue, im.ReadInt32());
        Assert.Equal(ulong.MaxValue - 5, im.ReadUInt64());
        Assert.Equal(long.MinValue + 7, im.ReadInt64());
        Assert.Equal("héllo ✓", im.ReadString());
        Assert.Equal(-123456, im.ReadVariableInt32());
        Assert.False(im.ReadBoolean());
        Assert.False(im.IsMalformed);
        // Nothing left over shows that the reads consumed exactly as many bits as the writes
        // produced.
        Assert.Equal(0, im.RemainingBits);
    }

    [Fact]
    public void Reading_past_the_end_marks_the_message_and_yields_zero()
    {
        var om = new NetOutgoingMessage();
        om.Write((byte)7);
        var im = ToIncoming(om);

        Assert.Equal(7, im.ReadByte());
        Assert.False(im.IsMalformed);
        // The one byte is used up, so a 32-bit read finds no bits. It gives zero, and the reads
        // after it keep giving default values.
        Assert.Equal(0u, im.ReadUInt32());
        Assert.True(im.IsMalformed);
        Assert.Equal(string.Empty, im.ReadString());
        Assert.False(im.ReadBoolean());
    }

    [Fact]
    public void A_text_longer_than_the_message_is_malformed_and_empty()
    {
        var om = new NetOutgoingMessage();
        om.WriteVariableUInt32(50); // claims 50 bytes
        om.Write("abc"u8);
        var im = ToIncoming(om);

        Assert.Equal(string.Empty, im.ReadString());
        Assert.True(im.IsMalformed);
        // The position jumps to the end, so the three bytes present cannot be read as some later
        // value.
        Assert.Equal(im.LengthBits, im.Position);
    }

    [Fact]
    public void A_variable_integer_of_more_than_five_bytes_is_malformed()
    {
        var im = new NetIncomingMessage();
        // Five groups of seven bits already cover a 32-bit value, yet the fifth byte here still
        // has its continuation bit set.
        im.SetData(NetIncomingMessageType.Data, [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], 48);
        Assert.Equal(0u, im.ReadVariableUInt32());
        Assert.True(im.IsMalformed);
    }

    [Fact]
    public void Reset_clears_the_bits_for_reuse()
    {
        var om = new NetOutgoingMessage(2);
        for (int i = 0; i < 100; i++)
        {
            // Fills 400 bytes with ones, so any bit that survives Reset would show up as a one
            // below.
            om.Write(0xFFFFFFFFu);
        }
        om.Reset();
        om.Write(false);
        om.Write(false);
        Assert.Equal(2, om.LengthBits);
        // Writing false must leave zeros even where the buffer held ones before.
        Assert.Equal(0, om.Data[0]);
    }
}
