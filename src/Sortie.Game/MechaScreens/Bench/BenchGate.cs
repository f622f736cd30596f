using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The bench needs no login, spawns enemies and hands any weapon to the hero of a running battle:
/// it runs only in developer mode (a Debug build, or the setting "DeveloperMode" 1).
/// </summary>
public static class BenchGate
{
    /// <summary>True in developer mode; otherwise logs that <paramref name="what"/> is refused.</summary>
    public static bool Allows(string what)
    {
        if (DeveloperMode.IsOn) return true;
        DebugLog.Warning($"{what}: the designers' bench runs only in developer mode (a Debug build or the setting \"DeveloperMode\" 1)");
        return false;
    }
}
