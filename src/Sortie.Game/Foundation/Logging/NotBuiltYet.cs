using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// The log of a stand-in: the first call of each operation that nobody answers yet is logged as a
/// warning, later ones are silent so a per-reply call does not flood the log.
/// </summary>
public sealed class NotBuiltYet
{
    private readonly HashSet<string> _told = new();

    /// <summary>Logs "<paramref name="operation"/> is not built yet" once.</summary>
    public void Say(string operation)
    {
        bool first;
        lock (_told) first = _told.Add(operation);
        if (first) DebugLog.Warning($"{operation} is not built yet");
    }
}
