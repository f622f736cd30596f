using System.Globalization;
using System.Reflection;

namespace Sortie.LocalServer;

/// <summary>
/// Sets one limit or time-out of <see cref="LocalServerOptions"/> by name from the command line
/// ("Accounts.FreeGuesses=5", "LoginTimeout=00:00:10"): numbers, times (hh:mm:ss), texts and
/// switches of the options and of their <c>Accounts</c> and <c>Files</c> parts.
/// </summary>
internal static class OptionSetter
{
    /// <summary>Sets the setting; null when it was set, else why not.</summary>
    public static string? Set(LocalServerOptions options, string assignment)
    {
        int equals = assignment.IndexOf('=');
        if (equals <= 0) return "expected SETTING=VALUE";
        string[] path = assignment[..equals].Split('.');
        string text = assignment[(equals + 1)..];
        object target = options;
        for (int i = 0; i < path.Length - 1; i++)
        {
            var part = target.GetType().GetProperty(path[i], BindingFlags.Public | BindingFlags.Instance);
            if (part == null || part.GetValue(target) is not { } inner || !(inner is AccountServiceLimits or FileHostLimits)) return $"no setting \"{assignment[..equals]}\"";
            target = inner;
        }
        var property = target.GetType().GetProperty(path[^1], BindingFlags.Public | BindingFlags.Instance);
        if (property == null || !property.CanWrite) return $"no setting \"{assignment[..equals]}\"";
        object? value = property.PropertyType switch
        {
            var t when t == typeof(int) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : null,
            var t when t == typeof(uint) => uint.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out uint n) ? n : null,
            var t when t == typeof(TimeSpan) => TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out var time) ? time : null,
            var t when t == typeof(bool) => bool.TryParse(text, out bool b) ? b : null,
            var t when t == typeof(string) => text,
            _ => null,
        };
        if (value == null) return $"\"{text}\" is not a value for {assignment[..equals]} ({property.PropertyType.Name})";
        property.SetValue(target, value);
        return null;
    }
}
