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
}
