/*
 * Holds two amounts and codes them as variable-length integers, gold before diamond; Read and
 * Write must keep the same order, because nothing on the wire names the fields.
 */
using Sortie.Messaging;

namespace Sortie.Protocol.Records;

/// <summary>The currencies of the older rank protocol.</summary>
public class MoneyInfo
{
    public int gold;
    public int diamond;

    public MoneyInfo()
    {
    }

    public MoneyInfo(NetIncomingMessage msg)
    {
        Read(msg);
    }

    public void Read(NetIncomingMessage msg)
    {
        gold = msg.ReadVariableInt32();
        diamond = msg.ReadVariableInt32();
    }

    public void Write(NetOutgoingMessage msg)
    {
        msg.WriteVariableInt32(gold);
        msg.WriteVariableInt32(diamond);
    }

    public override string ToString() => $"MoneyInfo {{ gold = {gold}, diamond = {diamond} }}";
}
