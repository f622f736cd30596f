/*
 * Carries a result code and a player's id, name and score, read and written in one fixed order
 * because the wire has no field tags.
 */
using Sortie.Messaging;

namespace Sortie.Protocol.Records;

/// <summary>A name registration reply of the older rank protocol.</summary>
public class RegisterMsg
{
    public int ecode;
    public int playerID;
    public string playerName = string.Empty;
    public int score;

    public RegisterMsg()
    {
    }

    public RegisterMsg(NetIncomingMessage msg)
    {
        Read(msg);
    }

    /// <summary>
    /// Does not check the message itself; the caller has to look at IsMalformed afterwards before
    /// relying on the fields.
    /// </summary>
    public void Read(NetIncomingMessage msg)
    {
        ecode = msg.ReadVariableInt32();
        playerID = msg.ReadVariableInt32();
        playerName = msg.ReadString();
        score = msg.ReadVariableInt32();
    }

    public void Write(NetOutgoingMessage msg)
    {
        msg.WriteVariableInt32(ecode);
        msg.WriteVariableInt32(playerID);
        msg.Write(playerName);
        msg.WriteVariableInt32(score);
    }

    public override string ToString() => $"RegisterMsg {{ ecode = {ecode}, playerID = {playerID}, playerName = \"{playerName}\", score = {score} }}";
}
