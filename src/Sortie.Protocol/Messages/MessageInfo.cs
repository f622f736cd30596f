using Sortie.Messaging;

namespace Sortie.Protocol.Messages;

/// <summary>One catalogue entry. <see cref="Fields"/> lists "name:type" in wire order.</summary>
public sealed record MessageInfo(byte Module, byte Command, MessageRole Role, Type Type, Func<NetIncomingMessage, IProtocolMessage> Read, string Fields)
{
    public int Key => Module * 256 + Command;
}
