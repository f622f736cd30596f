using Sortie.Messaging;
using Sortie.Protocol;

namespace Sortie.Game.Net.Controllers;

/// <summary>
/// The sender every request goes through. While the connection is up a request goes out at once.
/// While it is down nothing is lost silently: the network dialog shows, and the battle-end reports
/// (2_4, 2_6, 2_3, 2_13, 2_17) are kept in order and sent after the re-login; other requests are
/// dropped with a log line, since the screen that sent them is asked to try again.
/// </summary>
public sealed class RequestSender(NetContext context) : IMessageSender
{
    private static readonly int[] KeptKeys = [2 * 256 + 4, 2 * 256 + 6, 2 * 256 + 3, 2 * 256 + 13, 2 * 256 + 17];

    private readonly List<NetOutgoingMessage> _kept = new();

    /// <summary>Reports waiting for the connection, oldest first.</summary>
    public int KeptCount => _kept.Count;

    public NetOutgoingMessage CreateMessage() => context.Link.CreateMessage();

    public void Send(NetOutgoingMessage message)
    {
        if (context.Link.isConnect)
        {
            context.Link.Send(message);
            return;
        }
        int key = message.LengthBytes >= 2 ? message.Data[0] * 256 + message.Data[1] : -1;
        if (Array.IndexOf(KeptKeys, key) >= 0)
        {
            _kept.Add(message);
            context.Shell.Log($"RequestSender: {key >> 8}_{key & 0xFF} kept until the connection is back");
        }
        else
        {
            context.Shell.Log($"RequestSender: {key >> 8}_{key & 0xFF} not sent, the connection is down");
        }
        context.Link.ShowNetworkDialog();
    }

    /// <summary>Sends the kept reports; called once the re-login has been accepted.</summary>
    public void SendKept()
    {
        var kept = _kept.ToArray();
        _kept.Clear();
        foreach (var message in kept)
        {
            context.Link.Send(message);
        }
    }

    public void Clear() => _kept.Clear();
}
