using Sortie.Messaging;

namespace Sortie.Protocol.Messages;

/// <summary>
/// One catalogue entry. <see cref="Fields"/> lists "name:type" in wire order. <see cref="Skip"/>
/// walks a server message's fields without building it (absent for requests): afterwards the
/// message is malformed exactly when <see cref="Read"/> would have found it so.
/// </summary>
public sealed record MessageInfo(byte Module, byte Command, MessageRole Role, Type Type, Func<NetIncomingMessage, IProtocolMessage> Read, string Fields, Action<NetIncomingMessage>? Skip = null)
{
    public int Key => Module * 256 + Command;
}
