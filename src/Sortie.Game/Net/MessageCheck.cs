using Sortie.Framework;
using Sortie.Messaging;
using Sortie.Protocol;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Net;

/// <summary>
/// The catalogue's check of a received server message: walks its fields without building
/// anything, so damaged data never reaches a handler and the handler's own read is the only
/// decode. Shared by every connection of the client.
/// </summary>
public static class MessageCheck
{
    private static readonly Lazy<Dictionary<int, MessageInfo>> s_readers = new(() => MessageCatalogue.ServerMessages
        .Where(m => m.Role is MessageRole.Reply or MessageRole.Push)
        .GroupBy(m => m.Key)
        .ToDictionary(g => g.Key, g => g.First()));

    /// <summary>True when the message (positioned behind its header) reads to its end; the position is kept.</summary>
    public static bool IsWellFormed(NetIncomingMessage message, int key)
    {
        if (!s_readers.Value.TryGetValue(key, out var reader))
        {
            return true;
        }
        int start = message.Position;
        if (reader.Skip != null)
        {
            reader.Skip(message);
        }
        else
        {
            reader.Read(message);
        }
        bool good = !message.IsMalformed;
        message.Position = start;
        return good;
    }

    /// <summary>
    /// Reads a data message's header and finds its handlers: false (with a log line starting with
    /// <paramref name="dropped"/>) for a message without a header or one that fails the catalogue's
    /// check, false without a word for a key nobody handles.
    /// </summary>
    public static bool TryOpen(NetIncomingMessage message, Dictionary<uint, List<MsgCallback>> callbacks, string dropped,
        out uint module, out uint command, out List<MsgCallback> handlers)
    {
        module = message.ReadByte();
        command = message.ReadByte();
        handlers = null!;
        if (message.IsMalformed)
        {
            DebugLog.Warning(dropped + " a data message without a header");
            return false;
        }
        uint key = module * 256 + command;
        if (!callbacks.TryGetValue(key, out var found))
        {
            return false;
        }
        if (!IsWellFormed(message, (int)key))
        {
            DebugLog.Warning($"{dropped} a malformed message {module}_{command} ({message.LengthBits} bits)");
            return false;
        }
        handlers = found;
        return true;
    }
}
