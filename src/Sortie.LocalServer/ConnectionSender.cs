/*
 * Pairs one server with one connection, so that code holding only the IMessageSender can create
 * and send messages without knowing either of them.
 */
using Sortie.Messaging;
using Sortie.Protocol;

namespace Sortie.LocalServer;

/// <summary>Sends on one server-side connection, flushing at once.</summary>
internal sealed class ConnectionSender(NetServer server, NetConnection connection) : IMessageSender
{
    public NetOutgoingMessage CreateMessage() => server.CreateMessage();

    public void Send(NetOutgoingMessage message)
    {
        server.SendMessage(message, connection);
        server.FlushSendQueue();
    }
}
