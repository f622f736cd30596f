/*
 * Polls a client's or a server's incoming queue from a test until a wanted message turns up. The
 * typed helpers hand Until the peer's read and recycle methods and a match function, which returns
 * null to go on looking and a result to stop. Messages that do not match are consumed and
 * recycled, so a later wait cannot find them: a test has to wait for things in the order they
 * arrive.
 */
using Sortie.Messaging;

namespace Sortie.Messaging.Tests;

/// <summary>Drains a peer's queue until a message matches or the time runs out.</summary>
internal static class TestWait
{
    /// <summary>
    /// Reading moves the message's position, so call this once per message, before anything else
    /// has read from it. The status byte comes first, then the reason.
    /// </summary>
    public static (NetConnectionStatus Status, string Reason) ReadStatus(NetIncomingMessage message)
    {
        var status = (NetConnectionStatus)message.ReadByte();
        return (status, message.ReadString());
    }

    public static T Until<T>(Func<NetIncomingMessage?> read, Action<NetIncomingMessage> recycle, Func<NetIncomingMessage, T?> match, TimeSpan timeout)
        where T : class
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            var message = read();
            if (message == null)
            {
                // An empty queue gives up the thread for 5 ms, so the loop does not spin while the
                // network side works.
                Thread.Sleep(5);
                continue;
            }
            try
            {
                var result = match(message);
                if (result != null)
                {
                    return result;
                }
            }
            finally
            {
                // Runs whether match returned or threw. A result must therefore not depend on the
                // message afterwards, which is why the data helpers copy the bytes with ToArray.
                recycle(message);
            }
        }
        throw new TimeoutException("The expected message did not arrive.");
    }

    public static string UntilStatus(NetClient client, NetConnectionStatus wanted, TimeSpan timeout) =>
        Until(client.ReadMessage, client.Recycle, m =>
        {
            if (m.MessageType != NetIncomingMessageType.StatusChanged)
            {
                return null;
            }
            var (status, reason) = ReadStatus(m);
            return status == wanted ? reason : null;
        }, timeout);

    public static byte[] UntilData(NetClient client, TimeSpan timeout) =>
        Until(client.ReadMessage, client.Recycle, m => m.MessageType == NetIncomingMessageType.Data ? m.Data.ToArray() : null, timeout);

    public static NetConnection UntilConnected(NetServer server, TimeSpan timeout) =>
        Until(server.ReadMessage, server.Recycle, m =>
        {
            if (m.MessageType != NetIncomingMessageType.StatusChanged)
            {
                return null;
            }
            var (status, _) = ReadStatus(m);
            return status == NetConnectionStatus.Connected ? m.SenderConnection : null;
        }, timeout);

    public static (NetConnection Sender, byte[] Data, int Bits) UntilServerData(NetServer server, TimeSpan timeout) =>
        Until<Tuple<NetConnection, byte[], int>>(server.ReadMessage, server.Recycle,
            m => m.MessageType == NetIncomingMessageType.Data ? Tuple.Create(m.SenderConnection!, m.Data.ToArray(), m.LengthBits) : null,
            timeout).ToValueTuple();
}
