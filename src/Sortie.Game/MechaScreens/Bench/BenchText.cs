using System.Globalization;
using Sortie.Framework;

namespace Sortie.Game.MechaScreens;

public static class BenchText
{
    /// <summary>A resource name from a row's pattern; a pattern that asks for more than is given is logged and yields null.</summary>
    public static string? Format(string pattern, string what, params object[] values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, values);
        }
        catch (FormatException)
        {
            DebugLog.Warning($"bench: the {what} names \"{pattern}\", which does not fit {values.Length} value(s); none is shown");
            return null;
        }
    }
}
