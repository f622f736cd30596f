using Sortie.Messaging;

namespace Sortie.Protocol.Messages;

public static class ProtocolMessageExtensions
{
    /// <summary>Writes the two header bytes and the message's fields, then sends it.</summary>
    public static void SendTo(this IProtocolMessage message, IMessageSender sender)
    {
        NetOutgoingMessage msg = sender.CreateMessage();
        WriteFrame(message, msg);
        sender.Send(msg);
    }

    /// <summary>The whole frame: module byte, command byte, fields.</summary>
    public static void WriteFrame(this IProtocolMessage message, NetOutgoingMessage msg)
    {
        int key = message.getCode();
        msg.Write((byte)(key >> 8));
        msg.Write((byte)(key & 0xFF));
        message.write(msg);
    }
}
