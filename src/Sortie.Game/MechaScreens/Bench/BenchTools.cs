using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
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

/// <summary>
/// The damage meter of a running battle: total damage, battle time in whole seconds, and the mean
/// damage per second over the last ten whole seconds of scaled battle time.
/// </summary>
public sealed class DamageMeter
{
    public const int Samples = 10;

    private readonly List<float> _pre20Damage = new();
    private float _preDamage;
    private float _preSecond;

    public IReadOnlyList<float> samples => _pre20Damage;
    public string damage { get; private set; } = "";
    public string time { get; private set; } = "";
    public string secondDamage { get; private set; } = "";

    /// <summary>One frame: <paramref name="total"/> damage so far at <paramref name="fightTime"/> battle seconds.</summary>
    public void Step(float total, float fightTime)
    {
        damage = total.ToString("F1", CultureInfo.InvariantCulture);
        int second = (int)fightTime;
        time = second.ToString(CultureInfo.InvariantCulture) + "s";
        if (second == (int)_preSecond) return;
        if (_pre20Damage.Count == Samples) _pre20Damage.RemoveAt(0);
        _pre20Damage.Add(total - _preDamage);
        secondDamage = _pre20Damage.Average().ToString("F1", CultureInfo.InvariantCulture);
        _preSecond = second;
        _preDamage = total;
    }
}
