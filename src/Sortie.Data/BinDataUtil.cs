using System.Globalization;

namespace Sortie.Data;

/// <summary>
/// Parses bracketed cell texts such as "[1,[2,3],abc]" into nested lists of int32 and strings.
/// </summary>
public static class BinDataUtil
{
    /// <summary>
    /// The list a cell text holds: empty for an absent text, one that trims to "[]", or one without
    /// any bracket; otherwise <see cref="ParseString"/> of the text with every "\r\n" removed
    /// (null when that is not a list).
    /// </summary>
    public static List<object?>? GetArrayListFromString(string? text)
    {
        if (text is null || text.Trim() == "[]" || (!text.Contains('[') && !text.Contains(']'))) return new List<object?>();
        return ParseString(text.Replace("\r\n", "")) as List<object?>;
    }

    /// <summary>
    /// A text without brackets and commas is an int32 when it is made of digits only (and fits),
    /// otherwise it stays a string. A text that does not both start with "[" and end with "]" gives
    /// null. Otherwise the inside is cut at each comma that stands outside nested brackets and
    /// every piece, untrimmed, is parsed the same way.
    /// </summary>
    public static object? ParseString(string text)
    {
        if (text.IndexOfAny(['[', ']', ',']) < 0)
            return IsIntNumber(text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : text;
        if (!text.StartsWith('[') || !text.EndsWith(']') || text.Length < 2) return null;
        string inside = text[1..^1] + ",";
        var list = new List<object?>();
        int open = 0, close = 0, start = 0;
        for (int i = 0; i < inside.Length; i++)
        {
            char c = inside[i];
            if (c == '[') open++;
            else if (c == ']') close++;
            else if (c == ',' && open == close)
            {
                list.Add(ParseString(inside[start..i]));
                start = i + 1;
            }
        }
        return list;
    }

    /// <summary>True for a non-empty text of the digits 0 to 9 only.</summary>
    public static bool IsIntNumber(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
            if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>
    /// The int32 values of a text such as "[1,2,3]" (brackets dropped, split at commas); empty for an
    /// absent text; empty pieces are skipped. A piece that is not an int32 throws a <see cref="FormatException"/>.
    /// </summary>
    public static int[] GetIntArrayFromString(string? text)
    {
        if (text is null) return [];
        var parts = text.Replace("[", "").Replace("]", "").Split(',');
        var values = new List<int>(parts.Length);
        foreach (string part in parts)
        {
            if (part.Length == 0) continue;
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                throw new FormatException($"\"{part}\" in \"{text}\" is not an int32");
            values.Add(v);
        }
        return values.ToArray();
    }
}
