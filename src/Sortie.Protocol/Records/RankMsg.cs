/*
 * Carries a result code, the player's own name, rank and score, and then a list of entries coded
 * by PPlayerRankVo. Read and Write must keep the same field order.
 */
using Sortie.Messaging;

namespace Sortie.Protocol.Records;

/// <summary>A ranking of the older rank protocol; reads itself when created from a message.</summary>
public class RankMsg
{
    public int ecode;
    public string myName = string.Empty;
    public int myRank;
    public int myScore;
    public List<PPlayerRankVo> list = new();

    public RankMsg()
    {
    }

    public RankMsg(NetIncomingMessage msg)
    {
        Read(msg);
    }

    public void Read(NetIncomingMessage msg)
    {
        ecode = msg.ReadVariableInt32();
        myName = msg.ReadString();
        myRank = msg.ReadVariableInt32();
        myScore = msg.ReadVariableInt32();
        // Entries are appended, so reading into an instance that already holds some keeps them,
        // while the single fields above are overwritten.
        PPlayerRankVo.readLoop(msg, list);
    }

    public void Write(NetOutgoingMessage msg)
    {
        msg.WriteVariableInt32(ecode);
        msg.Write(myName);
        msg.WriteVariableInt32(myRank);
        msg.WriteVariableInt32(myScore);
        PPlayerRankVo.writeLoop(msg, list);
    }

    public override string ToString() => $"RankMsg {{ ecode = {ecode}, myName = \"{myName}\", myRank = {myRank}, myScore = {myScore}, list = [{list.Count}] }}";
}
