using Sortie.Messaging;

namespace Sortie.Protocol;

/// <summary>
/// Where the catalogue's senders write: the client's connection, a server-side connection or a
/// test recorder. <see cref="CreateMessage"/> hands out an empty message; <see cref="Send"/>
/// takes it back, sends it reliable and ordered and flushes at once.
/// </summary>
public interface IMessageSender
{
    NetOutgoingMessage CreateMessage();

    void Send(NetOutgoingMessage message);
}
