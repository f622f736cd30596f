using System.Runtime.CompilerServices;
using System.Text;

namespace Sortie.Messaging;

/// <summary>
/// A bit-packed outgoing message. Every value is written at the current bit position, least
/// significant bit first, and nothing is ever aligned to a byte boundary. Instances come from a
/// peer's pool (<see cref="NetClient.CreateMessage"/>) and go back to it once sent.
/// </summary>
public sealed class NetOutgoingMessage
{
    private byte[] _data;
    private int _lengthBits;

    public NetOutgoingMessage(int initialCapacityBytes = 64)
    {
        _data = new byte[Math.Max(initialCapacityBytes, 8)];
    }

    /// <summary>Number of bits written so far.</summary>
    public int LengthBits => _lengthBits;

    /// <summary>Number of bytes that hold the written bits (the last one may be partly used).</summary>
    public int LengthBytes => (_lengthBits + 7) >> 3;

    /// <summary>The written bytes; bits past <see cref="LengthBits"/> in the last byte are zero.</summary>
    public ReadOnlySpan<byte> Data => new(_data, 0, LengthBytes);

    internal bool Pooled { get; set; }

    /// <summary>Bytes the message's buffer holds (it grows with the largest message written into it).</summary>
    internal int CapacityBytes => _data.Length;

    /// <summary>Empties the message for reuse without giving up its storage.</summary>
    public void Reset()
    {
        Array.Clear(_data, 0, LengthBytes);
        _lengthBits = 0;
    }

    public void Write(byte value) => WriteBits(value, 8);
    public void Write(sbyte value) => WriteBits((byte)value, 8);
    public void Write(bool value) => WriteBits(value ? 1UL : 0UL, 1);
    public void Write(ushort value) => WriteBits(value, 16);
    public void Write(short value) => WriteBits((ushort)value, 16);
    public void Write(uint value) => WriteBits(value, 32);
    public void Write(int value) => WriteBits((uint)value, 32);
    public void Write(ulong value) => WriteBits(value, 64);
    public void Write(long value) => WriteBits((ulong)value, 64);

    /// <summary>Groups of 7 bits, least significant first; every byte but the last has bit 128 set.</summary>
    public void WriteVariableUInt32(uint value)
    {
        while (value >= 0x80)
        {
            WriteBits((value & 0x7F) | 0x80, 8);
            value >>= 7;
        }
        WriteBits(value, 8);
    }

    /// <summary>Zigzag form of a signed value, then <see cref="WriteVariableUInt32"/>.</summary>
    public void WriteVariableInt32(int value) => WriteVariableUInt32((uint)((value << 1) ^ (value >> 31)));

    /// <summary>Raw bytes, 8 bits each, at the current bit position.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if ((_lengthBits & 7) == 0)
        {
            EnsureBits(_lengthBits + bytes.Length * 8);
            bytes.CopyTo(_data.AsSpan(_lengthBits >> 3));
            _lengthBits += bytes.Length * 8;
            return;
        }
        for (int i = 0; i < bytes.Length; i++)
        {
            WriteBits(bytes[i], 8);
        }
    }

    /// <summary>A text: its UTF-8 byte count as a variable-length integer, then the bytes. Absent or empty is the single byte 0.</summary>
    public void Write(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            WriteBits(0, 8);
            return;
        }
        int count = Encoding.UTF8.GetByteCount(text);
        WriteVariableUInt32((uint)count);
        if (count <= 256)
        {
            Span<byte> buffer = stackalloc byte[count];
            Encoding.UTF8.GetBytes(text, buffer);
            Write(buffer);
        }
        else
        {
            Write(Encoding.UTF8.GetBytes(text));
        }
    }

    /// <summary>Writes the low <paramref name="numBits"/> bits of <paramref name="value"/>, least significant first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteBits(ulong value, int numBits)
    {
        if ((uint)numBits > 64)
        {
            throw new ArgumentOutOfRangeException(nameof(numBits));
        }
        EnsureBits(_lengthBits + numBits);
        int pos = _lengthBits;
        while (numBits > 0)
        {
            int byteIndex = pos >> 3;
            int bitOffset = pos & 7;
            int take = Math.Min(8 - bitOffset, numBits);
            int mask = ((1 << take) - 1) << bitOffset;
            _data[byteIndex] = (byte)((_data[byteIndex] & ~mask) | (((int)(value & 0xFF) << bitOffset) & mask));
            value >>= take;
            numBits -= take;
            pos += take;
        }
        _lengthBits = pos;
    }

    private void EnsureBits(int bits)
    {
        int bytes = (bits + 7) >> 3;
        if (bytes > _data.Length)
        {
            Array.Resize(ref _data, Math.Max(bytes, _data.Length * 2));
        }
    }

    public override string ToString() => $"NetOutgoingMessage({_lengthBits} bits)";
}
