using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.MechaScreens;

/// <summary>The bench's typed numbers: a text that is not a number does nothing but a log line.</summary>
public static class BenchInput
{
    public static bool TryUInt(string? text, string what, out uint value)
    {
        if (uint.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value)) return true;
        DebugLog.Warning($"bench: {what} \"{text}\" is not a whole number; nothing done");
        return false;
    }

    public static bool TryInt(string? text, string what, out int value)
    {
        if (int.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        DebugLog.Warning($"bench: {what} \"{text}\" is not a number; nothing done");
        return false;
    }

    /// <summary>An input starts with the value its hint shows, so a press before typing uses it.</summary>
    public static UIInput? Seeded(UIInput? input)
    {
        if (input is not null && string.IsNullOrEmpty(input.value)) input.value = input.defaultText;
        return input;
    }

    /// <summary>A wave typed for the wave button, which plays wave − 1: 0 is refused.</summary>
    public static bool TryWave(string? text, out uint wave)
    {
        if (!TryUInt(text, "wave", out wave)) return false;
        if (wave > 0) return true;
        DebugLog.Warning("bench: wave 0 has no wave before it; nothing done");
        return false;
    }
}
