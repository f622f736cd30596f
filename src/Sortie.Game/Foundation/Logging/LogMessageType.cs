namespace Sortie.Game.Foundation;

/// <summary>The kind of a console message.</summary>
public enum LogMessageType
{
    Log = 0,
    Warning = 1,
    Error = 2,
}
