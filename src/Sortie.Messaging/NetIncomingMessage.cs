using System.Runtime.CompilerServices;
using System.Text;

namespace Sortie.Messaging;

/// <summary>
/// A queued incoming message: data from the peer, a status change (status byte, then the reason
/// text) or a library notice (one text). Reads are bit-packed, least significant bit first.
/// A read past the end, or a text count larger than what is left, marks the message
/// <see cref="IsMalformed"/>; such reads yield zero, false or the empty text, never garbage.
/// </summary>
public sealed class NetIncomingMessage
{
    private byte[] _data;
    private int _lengthBits;
    private int _position;

    public NetIncomingMessage(int initialCapacityBytes = 64)
    {
        _data = new byte[Math.Max(initialCapacityBytes, 8)];
    }

    public NetIncomingMessageType MessageType { get; internal set; }

    /// <summary>The server-side connection that sent it; absent on the client.</summary>
    public NetConnection? SenderConnection { get; internal set; }

    public int LengthBits => _lengthBits;
    public int LengthBytes => (_lengthBits + 7) >> 3;

    /// <summary>Read position in bits.</summary>
    public int Position
    {
        get => _position;
        set => _position = Math.Clamp(value, 0, _lengthBits);
    }

    public int RemainingBits => _lengthBits - _position;

    /// <summary>True once a read went past the end or met an impossible length.</summary>
    public bool IsMalformed { get; private set; }

    public ReadOnlySpan<byte> Data => new(_data, 0, LengthBytes);

    internal bool Pooled { get; set; }

    /// <summary>Bytes the message's buffer holds (it grows with the largest message it carried).</summary>
    internal int CapacityBytes => _data.Length;

    /// <summary>Marks the message malformed and moves the read position to its end.</summary>
    public void MarkMalformed()
    {
        IsMalformed = true;
        _position = _lengthBits;
    }

    /// <summary>Fills the message from a byte image holding <paramref name="lengthBits"/> bits.</summary>
    public void SetData(NetIncomingMessageType type, ReadOnlySpan<byte> bytes, int lengthBits)
    {
        if (lengthBits < 0 || lengthBits > bytes.Length * 8)
        {
            throw new ArgumentOutOfRangeException(nameof(lengthBits));
        }
        if (_data.Length < bytes.Length)
        {
            _data = new byte[Math.Max(bytes.Length, _data.Length * 2)];
        }
        bytes.CopyTo(_data);
        MessageType = type;
        _lengthBits = lengthBits;
        _position = 0;
        IsMalformed = false;
        SenderConnection = null;
    }

    /// <summary>Copies what an outgoing message holds (used by the in-memory transport and tests).</summary>
    public void SetData(NetIncomingMessageType type, NetOutgoingMessage source) =>
        SetData(type, source.Data, source.LengthBits);

    internal void Clear()
    {
        _lengthBits = 0;
        _position = 0;
        IsMalformed = false;
        SenderConnection = null;
        MessageType = NetIncomingMessageType.Error;
    }

    public byte ReadByte() => (byte)ReadBits(8);
    public sbyte ReadSByte() => (sbyte)(byte)ReadBits(8);
    public bool ReadBoolean() => ReadBits(1) != 0;
    public ushort ReadUInt16() => (ushort)ReadBits(16);
    public short ReadInt16() => (short)(ushort)ReadBits(16);
    public uint ReadUInt32() => (uint)ReadBits(32);
    public int ReadInt32() => (int)(uint)ReadBits(32);
    public ulong ReadUInt64() => ReadBits(64);
    public long ReadInt64() => (long)ReadBits(64);

    /// <summary>Reads a variable-length unsigned integer of at most 5 bytes; a longer one is malformed.</summary>
    public uint ReadVariableUInt32()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (RemainingBits < 8)
            {
                MarkMalformed();
                return 0;
            }
            uint b = (uint)ReadBits(8);
            result |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return result;
            }
        }
        MarkMalformed();
        return 0;
    }

    public int ReadVariableInt32()
    {
        uint u = ReadVariableUInt32();
        return (int)(u >> 1) ^ -(int)(u & 1);
    }

    /// <summary>
    /// Reads a text. A count of 0 is the empty text; a count beyond what is left (or beyond the
    /// signed 32-bit range) marks the message malformed and yields the empty text.
    /// </summary>
    public string ReadString()
    {
        uint count = ReadVariableUInt32();
        if (IsMalformed)
        {
            return string.Empty;
        }
        if (count == 0)
        {
            return string.Empty;
        }
        if (count > int.MaxValue || (long)count * 8 > RemainingBits)
        {
            MarkMalformed();
            return string.Empty;
        }
        int n = (int)count;
        if ((_position & 7) == 0)
        {
            string aligned = Encoding.UTF8.GetString(_data, _position >> 3, n);
            _position += n * 8;
            return aligned;
        }
        if (n <= 256)
        {
            Span<byte> buffer = stackalloc byte[n];
            ReadBytesInto(buffer);
            return Encoding.UTF8.GetString(buffer);
        }
        byte[] big = new byte[n];
        ReadBytesInto(big);
        return Encoding.UTF8.GetString(big);
    }

    /// <summary>Reads raw bytes into <paramref name="destination"/>; past the end it is malformed and zero-filled.</summary>
    public void ReadBytesInto(Span<byte> destination)
    {
        if ((long)destination.Length * 8 > RemainingBits)
        {
            destination.Clear();
            MarkMalformed();
            return;
        }
        if ((_position & 7) == 0)
        {
            new ReadOnlySpan<byte>(_data, _position >> 3, destination.Length).CopyTo(destination);
            _position += destination.Length * 8;
            return;
        }
        for (int i = 0; i < destination.Length; i++)
        {
            destination[i] = (byte)ReadBits(8);
        }
    }

    /// <summary>Reads <paramref name="numBits"/> bits, least significant first. Past the end: 0 and malformed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong ReadBits(int numBits)
    {
        if ((uint)numBits > 64)
        {
            throw new ArgumentOutOfRangeException(nameof(numBits));
        }
        if (numBits > _lengthBits - _position)
        {
            MarkMalformed();
            return 0;
        }
        ulong result = 0;
        int pos = _position;
        int done = 0;
        while (done < numBits)
        {
            int byteIndex = pos >> 3;
            int bitOffset = pos & 7;
            int take = Math.Min(8 - bitOffset, numBits - done);
            ulong bits = (ulong)((_data[byteIndex] >> bitOffset) & ((1 << take) - 1));
            result |= bits << done;
            done += take;
            pos += take;
        }
        _position = pos;
        return result;
    }

    public override string ToString() =>
        $"NetIncomingMessage({MessageType}, {_lengthBits} bits{(IsMalformed ? ", malformed" : "")})";
}
