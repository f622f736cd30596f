using System.Globalization;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// The one switch for what only developers get: the FPS overlay, the on-screen log console, the
/// developer scripts and the desktop program's developer options. On in debug builds and off in
/// release builds, unless the settings store holds "DeveloperMode" (1 on, 0 off).
/// </summary>
public static class DeveloperMode
{
    /// <summary>Settings key of the developer switch.</summary>
    public const string Setting = "DeveloperMode";

    /// <summary>Whether the switch is on when the settings store does not say.</summary>
#if DEBUG
    public static readonly bool BuildDefault = true;
#else
    public static readonly bool BuildDefault = false;
#endif

    private sealed class Warned
    {
        public bool done;
    }

    /// <summary>Whether the current run is in developer mode; off outside a run.</summary>
    public static bool IsOn => Run.CurrentOrNull is { } run && IsOnIn(run);

    /// <summary>Whether <paramref name="run"/> is in developer mode, as its settings store says.</summary>
    public static bool IsOnIn(Run run)
    {
        var settings = run.settings;
        if (!settings.HasKey(Setting)) return BuildDefault;
        int value = settings.GetInt(Setting, -1);
        if (value is 0 or 1) return value == 1;
        var warned = run.Service<Warned>();
        if (!warned.done)
        {
            warned.done = true;
            run.log.Warning($"The setting {Setting} is {value.ToString(CultureInfo.InvariantCulture)}, not 1 (on) or 0 (off); "
                + $"the build's default ({(BuildDefault ? "on" : "off")}) holds");
        }
        return BuildDefault;
    }
}
