using System.Globalization;

namespace Sortie.Game.Player;

/// <summary>Percent texts "0%" to "100%", made once, so that bars rewrite labels without allocating.</summary>
public static class PercentTexts
{
    private static readonly string[] Texts = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    public static string Of(int percent) =>
        percent is >= 0 and <= 100 ? Texts[percent] : percent.ToString(CultureInfo.InvariantCulture) + "%";

    private static readonly string[] Seconds = Enumerable.Range(0, 121).Select(i => i.ToString(CultureInfo.InvariantCulture) + "s").ToArray();

    /// <summary>"{n}s" for a cooldown, from a table up to two minutes.</summary>
    public static string SecondsOf(int seconds) =>
        seconds is >= 0 and <= 120 ? Seconds[seconds] : seconds.ToString(CultureInfo.InvariantCulture) + "s";

    /// <summary>A ratio that is 0 (never NaN or infinite) when the maximum is 0.</summary>
    public static float Ratio(float value, float max) => max > 0 && float.IsFinite(value) ? value / max : 0f;
}
