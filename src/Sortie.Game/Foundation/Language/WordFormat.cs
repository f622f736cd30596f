/*
 * Fills numbered placeholders in one left-to-right pass: Format copies the characters, TryIndex
 * decides whether the part between two braces is an index, and ToText turns the chosen argument
 * into text. Inserted text is not scanned again, so braces inside an argument come out unchanged.
 */
using System.Globalization;
using System.Text;

namespace Sortie.Game.Foundation;

/// <summary>
/// Positional placeholders {0}, {1}, … with doubled braces for a single brace. Unlike a composite
/// format it never throws: a placeholder that names a missing argument, a format part or a stray
/// brace stays in the text as written.
/// </summary>
internal static class WordFormat
{
    public static string Format(string text, object?[] args)
    {
        if (text.IndexOf('{') < 0 && text.IndexOf('}') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '{')
            {
                // Doubled braces are tested before a placeholder, so "{{0}}" gives "{0}" and not
                // the argument.
                if (i + 1 < text.Length && text[i + 1] == '{')
                {
                    sb.Append('{');
                    i += 2;
                    continue;
                }
                int close = text.IndexOf('}', i + 1);
                if (close > i + 1 && TryIndex(text.AsSpan(i + 1, close - i - 1), out int n) && n < args.Length)
                {
                    sb.Append(ToText(args[n]));
                    i = close + 1;
                    continue;
                }
                // Just the brace is written and the scan resumes right after it, so "{0:F2}" is
                // copied unchanged, while in "{x {0}" the inner placeholder is still filled.
                sb.Append(c);
                i++;
                continue;
            }
            if (c == '}' && i + 1 < text.Length && text[i + 1] == '}')
            {
                sb.Append('}');
                i += 2;
                continue;
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    private static bool TryIndex(ReadOnlySpan<char> s, out int n)
    {
        n = 0;
        // Six digits cap the index at 999999, so the sum below cannot overflow.
        if (s.Length == 0 || s.Length > 6) return false;
        foreach (char c in s)
        {
            if (!char.IsAsciiDigit(c)) return false;
            n = n * 10 + (c - '0');
        }
        return true;
    }

    /// <summary>
    /// The invariant culture makes 1.5 read "1.5" whatever the system's language.
    /// </summary>
    public static string ToText(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
