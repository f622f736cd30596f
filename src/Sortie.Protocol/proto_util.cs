using Sortie.Messaging;

#pragma warning disable CS8981 // the protocol's own lower-case names are kept as they are

namespace Sortie.Protocol;

/// <summary>
/// The field codec shared by every message and record: single values and int16-counted lists,
/// bit-packed least significant bit first. Reads past the end never throw: they mark the
/// message malformed and yield zero, false, the empty text or an empty array, so a damaged
/// message can be recognised and dropped instead of writing garbage into the player's state.
/// </summary>
public static class proto_util
{
    /// <summary>Lists and byte arrays carry their count as int16.</summary>
    public const int MaxCount = short.MaxValue;

    public static sbyte readByte(NetIncomingMessage msg) => msg.ReadSByte();
    public static byte readUByte(NetIncomingMessage msg) => msg.ReadByte();
    public static short readShort(NetIncomingMessage msg) => msg.ReadInt16();
    public static ushort readUShort(NetIncomingMessage msg) => msg.ReadUInt16();
    public static int readInt(NetIncomingMessage msg) => msg.ReadInt32();
    public static uint readUInt(NetIncomingMessage msg) => msg.ReadUInt32();
    public static long readLong(NetIncomingMessage msg) => msg.ReadInt64();
    public static ulong readULong(NetIncomingMessage msg) => msg.ReadUInt64();
    public static bool readBool(NetIncomingMessage msg) => msg.ReadBoolean();
    public static string readString(NetIncomingMessage msg) => msg.ReadString();

    /// <summary>An int16 length, then the bytes; a negative length is empty, one beyond the end is malformed.</summary>
    public static byte[] readBytes(NetIncomingMessage msg)
    {
        short count = msg.ReadInt16();
        if (count <= 0)
        {
            return [];
        }
        if (count * 8 > msg.RemainingBits)
        {
            msg.MarkMalformed();
            return [];
        }
        byte[] bytes = new byte[count];
        msg.ReadBytesInto(bytes);
        return bytes;
    }

    public static void writeByte(NetOutgoingMessage msg, sbyte value) => msg.Write(value);
    public static void writeUByte(NetOutgoingMessage msg, byte value) => msg.Write(value);
    public static void writeShort(NetOutgoingMessage msg, short value) => msg.Write(value);
    public static void writeUShort(NetOutgoingMessage msg, ushort value) => msg.Write(value);
    public static void writeInt(NetOutgoingMessage msg, int value) => msg.Write(value);
    public static void writeUInt(NetOutgoingMessage msg, uint value) => msg.Write(value);
    public static void writeLong(NetOutgoingMessage msg, long value) => msg.Write(value);
    public static void writeULong(NetOutgoingMessage msg, ulong value) => msg.Write(value);
    public static void writeBool(NetOutgoingMessage msg, bool value) => msg.Write(value);
    public static void writeString(NetOutgoingMessage msg, string? value) => msg.Write(value);

    public static void writeBytes(NetOutgoingMessage msg, byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        msg.Write(CheckedCount(value.Length));
        msg.Write(value);
    }

    /// <summary>
    /// Reads an int16 count; 0 or below reads nothing more. Items are appended; a count the
    /// message cannot hold stops at the first malformed item.
    /// </summary>
    public static int readCount(NetIncomingMessage msg) => msg.ReadInt16();

    /// <summary>Writes a list count, refusing what an int16 cannot carry.</summary>
    public static short CheckedCount(int count)
    {
        if (count > MaxCount)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "A list on the wire holds at most 32767 items.");
        }
        return (short)count;
    }

    // Skipping reads past a value without building it, under the same bounds as the reads
    // above: whatever a read would flag as malformed, the skip flags too, and no declared
    // length is ever allocated. The dispatcher uses it to check a message before handlers
    // decode it.

    /// <summary>Moves past <paramref name="bits"/> bits of fixed-width values; fewer left is malformed.</summary>
    public static void SkipBits(NetIncomingMessage msg, long bits)
    {
        if (bits > msg.RemainingBits)
        {
            msg.MarkMalformed();
            return;
        }
        msg.Position += (int)bits;
    }

    /// <summary>Moves past a text: its variable-length byte count, then that many bytes.</summary>
    public static void SkipString(NetIncomingMessage msg)
    {
        uint count = msg.ReadVariableUInt32();
        if (count != 0 && !msg.IsMalformed)
        {
            SkipBits(msg, count * 8L);
        }
    }

    /// <summary>Moves past an int16-counted byte array; a negative count is empty, as in <see cref="readBytes"/>.</summary>
    public static void SkipBytes(NetIncomingMessage msg)
    {
        short count = msg.ReadInt16();
        if (count > 0)
        {
            SkipBits(msg, count * 8L);
        }
    }

    /// <summary>Moves past an int16-counted list whose items are all <paramref name="itemBits"/> bits wide.</summary>
    public static void SkipList(NetIncomingMessage msg, int itemBits)
    {
        int count = readCount(msg);
        if (count > 0)
        {
            SkipBits(msg, (long)count * itemBits);
        }
    }

    /// <summary>Moves past an int16-counted list of texts.</summary>
    public static void SkipStringList(NetIncomingMessage msg)
    {
        int count = readCount(msg);
        for (int i = 0; i < count && !msg.IsMalformed; i++)
        {
            SkipString(msg);
        }
    }

    /// <summary>Moves past an int16-counted list of byte arrays.</summary>
    public static void SkipBytesList(NetIncomingMessage msg)
    {
        int count = readCount(msg);
        for (int i = 0; i < count && !msg.IsMalformed; i++)
        {
            SkipBytes(msg);
        }
    }

    public static void readLoopBool(NetIncomingMessage msg, List<bool> list)
    {
        int count = readCount(msg);
        for (int i = 0; i < count && !msg.IsMalformed; i++)
        {
            bool value = msg.ReadBoolean();
            if (!msg.IsMalformed)
            {
                list.Add(value);
            }
        }
    }

    public static void readLoopUByte(NetIncomingMessage msg, List<byte> list)
    {
        int count = readCount(msg);
        for (int i = 0; i < count && !msg.IsMalformed; i++)
        {
            byte value = msg.ReadByte();
            if (!msg.IsMalformed)
            {
                list.Add(value);
            }
        }
    }

    public static void readLoopByte(NetIncomingMessage msg, List<sbyte> list)
    {
        int count = readCount(msg);
        for (int i = 0; i < count && !msg.IsMalformed; i++)
        {
            sbyte value = msg.ReadSByte();
            if (!msg.IsMalformed)
            {
                list.Add(value);
            }
        }
    }

    public static void readLoopUShort(NetIncomingMessage msg, List<ushort> list)
    {
        int count = readCount(msg);
        for (int i = 0; i < count && !msg.IsMalformed; i++)
        {
            ushort value = msg.ReadUInt16();
            if (!msg.IsMalformed)
            {
                list.Add(value);
            }
        }
    }

    public static void readLoopShort(NetIncomingMessage msg, List<short> list)
    {
        int count = readCount(msg);
        for (int i = 0; i < count && !msg.IsMalformed; i++)
        {
            short value = msg.ReadInt16();
            if (!msg.IsMalformed)
            {
                list.Add(value);
            }
        }
    }

    public static void readLoopUInt(NetIncomingMessage msg, List<uint> list)
    {
        int count = readCount(msg);
        for (int i = 0; i < count && !msg.IsMalformed; i++)
        {
            uint value = msg.ReadUInt32();
            if (!msg.IsMalformed)
            {
                list.Add(value);
            }
        }
    }

    public static void readLoopInt(NetIncomingMessage msg, List<int> list)
    {
        int count = readCount(msg);
        for (int i = 0; i < count && !msg.IsMalformed; i++)
        {
            int value = msg.ReadInt32();
            if (!msg.IsMalformed)
            {
                list.Add(value);
            }
        }
    }

    public static void readLoopULong(NetIncomingMessage msg, List<ulong> list)
    {
        int count = readCount(msg);
        for (int i = 0; i < count && !msg.IsMalformed; i++)
        {
            ulong value = msg.ReadUInt64();
            if (!msg.IsMalformed)
            {
                list.Add(value);
            }
        }
    }

    public static void readLoopString(NetIncomingMessage msg, List<string> list)
    {
        int count = readCount(msg);
        for (int i = 0; i < count && !msg.IsMalformed; i++)
        {
            string value = msg.ReadString();
            if (!msg.IsMalformed)
            {
                list.Add(value);
            }
        }
    }

    public static void readLoopBytes(NetIncomingMessage msg, List<byte[]> list)
    {
        int count = readCount(msg);
        for (int i = 0; i < count && !msg.IsMalformed; i++)
        {
            byte[] value = readBytes(msg);
            if (!msg.IsMalformed)
            {
                list.Add(value);
            }
        }
    }

    public static void writeLoopBool(NetOutgoingMessage msg, List<bool> list)
    {
        msg.Write(CheckedCount(list.Count));
        foreach (bool value in list)
        {
            msg.Write(value);
        }
    }

    public static void writeLoopUByte(NetOutgoingMessage msg, List<byte> list)
    {
        msg.Write(CheckedCount(list.Count));
        foreach (byte value in list)
        {
            msg.Write(value);
        }
    }

    public static void writeLoopByte(NetOutgoingMessage msg, List<sbyte> list)
    {
        msg.Write(CheckedCount(list.Count));
        foreach (sbyte value in list)
        {
            msg.Write(value);
        }
    }

    public static void writeLoopUShort(NetOutgoingMessage msg, List<ushort> list)
    {
        msg.Write(CheckedCount(list.Count));
        foreach (ushort value in list)
        {
            msg.Write(value);
        }
    }

    public static void writeLoopShort(NetOutgoingMessage msg, List<short> list)
    {
        msg.Write(CheckedCount(list.Count));
        foreach (short value in list)
        {
            msg.Write(value);
        }
    }

    /// <summary>An absent list travels as an empty one.</summary>
    public static void writeLoopUInt(NetOutgoingMessage msg, List<uint>? list)
    {
        if (list == null)
        {
            msg.Write((short)0);
            return;
        }
        msg.Write(CheckedCount(list.Count));
        foreach (uint value in list)
        {
            msg.Write(value);
        }
    }

    public static void writeLoopInt(NetOutgoingMessage msg, List<int> list)
    {
        msg.Write(CheckedCount(list.Count));
        foreach (int value in list)
        {
            msg.Write(value);
        }
    }

    public static void writeLoopULong(NetOutgoingMessage msg, List<ulong> list)
    {
        msg.Write(CheckedCount(list.Count));
        foreach (ulong value in list)
        {
            msg.Write(value);
        }
    }

    public static void writeLoopString(NetOutgoingMessage msg, List<string> list)
    {
        msg.Write(CheckedCount(list.Count));
        foreach (string value in list)
        {
            msg.Write(value);
        }
    }

    public static void writeLoopBytes(NetOutgoingMessage msg, List<byte[]> list)
    {
        msg.Write(CheckedCount(list.Count));
        foreach (byte[] value in list)
        {
            writeBytes(msg, value);
        }
    }
}
