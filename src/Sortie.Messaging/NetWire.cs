namespace Sortie.Messaging;

/// <summary>
/// How our messages ride inside the carrier's packets (docs/wire-format.md). A data frame is one
/// byte holding the number of unused bits in the last body byte (0 to 7), then the body bytes,
/// so the receiver knows the exact bit length. The hail and the farewell are themselves frames.
/// </summary>
internal static class NetWire
{
    public static int FrameLength(NetOutgoingMessage message) => 1 + message.LengthBytes;

    public static void WriteFrame(NetOutgoingMessage message, Span<byte> destination)
    {
        int unused = message.LengthBytes * 8 - message.LengthBits;
        destination[0] = (byte)unused;
        message.Data.CopyTo(destination[1..]);
    }

    public static byte[] ToFrame(NetOutgoingMessage message)
    {
        byte[] frame = new byte[FrameLength(message)];
        WriteFrame(message, frame);
        return frame;
    }

    /// <summary>Unpacks a frame into <paramref name="target"/>; false when the frame is damaged.</summary>
    public static bool TryReadFrame(ReadOnlySpan<byte> frame, NetIncomingMessageType type, NetIncomingMessage target, int maximumBytes)
    {
        if (frame.Length < 1 || frame.Length - 1 > maximumBytes)
        {
            return false;
        }
        int unused = frame[0];
        int bodyBytes = frame.Length - 1;
        if (unused > 7 || (bodyBytes == 0 && unused != 0))
        {
            return false;
        }
        target.SetData(type, frame[1..], bodyBytes * 8 - unused);
        return true;
    }

    /// <summary>The handshake: the application identifier, then the hail message's own frame.</summary>
    public static byte[] BuildHail(string appIdentifier, NetOutgoingMessage? hail)
    {
        var message = new NetOutgoingMessage();
        message.Write(appIdentifier);
        if (hail != null)
        {
            message.WriteVariableUInt32((uint)hail.LengthBits);
            message.Write(hail.Data);
        }
        else
        {
            message.WriteVariableUInt32(0);
        }
        return ToFrame(message);
    }

    /// <summary>Reads a handshake; false when it is damaged. <paramref name="hail"/> receives the hail message.</summary>
    public static bool TryReadHail(ReadOnlySpan<byte> frame, NetIncomingMessage scratch, NetIncomingMessage hail, out string appIdentifier)
    {
        appIdentifier = string.Empty;
        if (!TryReadFrame(frame, NetIncomingMessageType.ConnectionApproval, scratch, 4096))
        {
            return false;
        }
        appIdentifier = scratch.ReadString();
        uint bits = scratch.ReadVariableUInt32();
        if (scratch.IsMalformed || bits > 4096 * 8)
        {
            return false;
        }
        int bytes = (int)((bits + 7) / 8);
        Span<byte> body = stackalloc byte[bytes];
        scratch.ReadBytesInto(body);
        if (scratch.IsMalformed)
        {
            return false;
        }
        hail.SetData(NetIncomingMessageType.ConnectionApproval, body, (int)bits);
        return true;
    }

    public static byte[] BuildFarewell(string? reason)
    {
        var message = new NetOutgoingMessage(16);
        message.Write(reason);
        return ToFrame(message);
    }

    /// <summary>The farewell's reason text, or null when there is none or it is damaged.</summary>
    public static string? ReadFarewell(ReadOnlySpan<byte> farewell)
    {
        if (farewell.IsEmpty)
        {
            return null;
        }
        var scratch = new NetIncomingMessage(farewell.Length);
        if (!TryReadFrame(farewell, NetIncomingMessageType.Data, scratch, 4096))
        {
            return null;
        }
        string text = scratch.ReadString();
        return scratch.IsMalformed ? null : text;
    }
}
