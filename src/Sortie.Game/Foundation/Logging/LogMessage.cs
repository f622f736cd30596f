namespace Sortie.Game.Foundation;

/// <summary>One message of the on-screen log console.</summary>
public sealed class LogMessage
{
    public string strMsg = "";
    public LogMessageType eType;
}
