using Sortie.Messaging;

namespace Sortie.Protocol.Messages;

/// <summary>A message class of the catalogue: its key and its field codec.</summary>
public interface IProtocolMessage
{
    int getCode();

    void read(NetIncomingMessage msdata);

    void write(NetOutgoingMessage msg);
}
