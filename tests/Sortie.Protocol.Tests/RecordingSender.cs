using Sortie.Messaging;

namespace Sortie.Protocol.Tests;

/// <summary>Keeps what the senders hand over, as incoming messages ready to read.</summary>
internal sealed class RecordingSender : IMessageSender
{
    public List<NetOutgoingMessage> Sent { get; } = [];

    public NetOutgoingMessage CreateMessage() => new();

    public void Send(NetOutgoingMessage message) => Sent.Add(message);

    public byte[] LastBytes => Sent[^1].Data.ToArray();

    public NetIncomingMessage LastIncoming => Wire.ToIncoming(Sent[^1]);
}
