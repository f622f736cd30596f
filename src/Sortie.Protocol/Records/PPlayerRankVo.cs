/*
 * Codes one rank entry, and lists of them, for messages such as RankMsg. The fields carry no tags,
 * so read and write must keep the same order. The list methods put a variable-length count first,
 * unlike the int16 counts of the proto_util lists.
 */
using Sortie.Messaging;

namespace Sortie.Protocol.Records;

/// <summary>A rank entry of the older rank protocol, whose integers are zigzag variable-length.</summary>
public class PPlayerRankVo
{
    public int id;
    public string name = string.Empty;
    public int score;
    public int rank;
    public int status;

    public void read(NetIncomingMessage msg)
    {
        id = msg.ReadVariableInt32();
        name = msg.ReadString();
        score = msg.ReadVariableInt32();
        rank = msg.ReadVariableInt32();
        status = msg.ReadVariableInt32();
    }

    public void write(NetOutgoingMessage msg)
    {
        msg.WriteVariableInt32(id);
        msg.Write(name);
        msg.WriteVariableInt32(score);
        msg.WriteVariableInt32(rank);
        msg.WriteVariableInt32(status);
    }

    /// <summary>A variable-length count, then the entries; the count is bounded like every list.</summary>
    public static void readLoop(NetIncomingMessage msg, List<PPlayerRankVo> list)
    {
        int count = msg.ReadVariableInt32();
        // 32767 is still accepted and 32768 marks the message malformed. A negative count passes
        // this test but runs the loop zero times, so it reads as an empty list.
        if (count > proto_util.MaxCount)
        {
            msg.MarkMalformed();
            return;
        }
        for (int i = 0; i < count && !msg.IsMalformed; i++)
        {
            var item = new PPlayerRankVo();
            item.read(msg);
            // An entry cut off halfway is discarded, while the complete ones before it stay in the
            // list.
            if (!msg.IsMalformed)
            {
                list.Add(item);
            }
        }
    }

    public static void writeLoop(NetOutgoingMessage msg, List<PPlayerRankVo> list)
    {
        // Throws above 32767 entries, before anything is written.
        msg.WriteVariableInt32(proto_util.CheckedCount(list.Count));
        foreach (var item in list)
        {
            item.write(msg);
        }
    }

    public override string ToString() => $"PPlayerRankVo {{ id = {id}, name = \"{name}\", score = {score}, rank = {rank}, status = {status} }}";
}
