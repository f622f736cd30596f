/*
 * Turns written messages or raw bytes into incoming ones, so tests can read them back without a
 * connection.
 */
using Sortie.Messaging;

namespace Sortie.Protocol.Tests;

internal static class Wire
{
    public static NetIncomingMessage ToIncoming(NetOutgoingMessage om)
    {
        var im = new NetIncomingMessage();
        im.SetData(NetIncomingMessageType.Data, om);
        return im;
    }

    /// <summary>
    /// Without a bit count the whole array is used, so 3 bytes give 24 bits.
    /// </summary>
    public static NetIncomingMessage FromBytes(byte[] bytes, int? bits = null)
    {
        var im = new NetIncomingMessage();
        im.SetData(NetIncomingMessageType.Data, bytes, bits ?? bytes.Length * 8);
        return im;
    }

    public static NetOutgoingMessage Write(Action<NetOutgoingMessage> write)
    {
        var om = new NetOutgoingMessage();
        write(om);
        return om;
    }
}
