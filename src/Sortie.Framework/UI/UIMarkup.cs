using System.Text;

namespace Sortie.Framework.UI;

/// <summary>
/// Label markup: <c>[RRGGBB]</c> or <c>[RRGGBBAA]</c> … <c>[-]</c> colours, <c>[u]</c> … <c>[/u]</c>
/// underline, <c>[url=target]</c> … <c>[/url]</c> links, and <c>[[]</c> for a literal "[". A tag
/// counts only when it is well formed and closed in order (tags opened inside a closed one and left
/// open are plain; links do not nest); every other bracket, including an unclosed or stray tag, is plain text.
/// </summary>
internal static class UIMarkup
{
    private enum Kind : byte { Text, Bracket, Color, ColorEnd, U, UEnd, Url, UrlEnd }

    private struct Token
    {
        public Kind kind;
        public int start;
        public int length;
        public Color color;
        public string? url;
        public bool literal;
    }

    /// <summary>Text that shows exactly as given when put in a label with markup on.</summary>
    public static string Escape(string text) => text.Contains('[') ? text.Replace("[", "[[]", StringComparison.Ordinal) : text;

    /// <summary>The text a label with markup on shows, without styles.</summary>
    public static string Strip(string text)
    {
        var runs = new List<(int, UITextStyle)>();
        var urls = new List<string>();
        return Parse(text, runs, urls);
    }

    /// <summary>Parses <paramref name="text"/>: returns the shown text and fills style runs (start in the shown text, style) and links.</summary>
    public static string Parse(string text, List<(int start, UITextStyle style)> runs, List<string> urls)
    {
        runs.Clear();
        urls.Clear();
        if (text.IndexOf('[') < 0)
        {
            runs.Add((0, UITextStyle.Plain));
            return text;
        }
        var tokens = Tokenize(text);
        Match(tokens);

        var sb = new StringBuilder(text.Length);
        var colors = new List<Color>();
        int underline = 0;
        int url = -1;
        var current = UITextStyle.Plain;
        runs.Add((0, current));
        foreach (var t in tokens)
        {
            if (t.kind == Kind.Text || t.literal)
            {
                sb.Append(text, t.start, t.length);
                continue;
            }
            switch (t.kind)
            {
                case Kind.Bracket: sb.Append('['); continue;
                case Kind.Color: colors.Add(t.color); break;
                case Kind.ColorEnd: colors.RemoveAt(colors.Count - 1); break;
                case Kind.U: underline++; break;
                case Kind.UEnd: underline--; break;
                case Kind.Url:
                    urls.Add(t.url!);
                    url = urls.Count - 1;
                    break;
                case Kind.UrlEnd: url = -1; break;
            }
            var style = new UITextStyle
            {
                hasColor = colors.Count > 0,
                color = colors.Count > 0 ? colors[^1] : default,
                underline = underline > 0,
                url = url,
            };
            if (style.Equals(current)) continue;
            current = style;
            if (runs[^1].start == sb.Length) runs[^1] = (sb.Length, style);
            else runs.Add((sb.Length, style));
        }
        return sb.ToString();
    }

    private static List<Token> Tokenize(string text)
    {
        var tokens = new List<Token>();
        int textStart = 0;
        int i = 0;
        // The next ']' is found once per stretch, so text full of '[' stays linear to read.
        int close = -2;
        while (i < text.Length)
        {
            if (text[i] != '[') { i++; continue; }
            Token tag = default;
            bool isTag = false;
            if (i + 2 < text.Length && text[i + 1] == '[' && text[i + 2] == ']')
            {
                tag = new Token { kind = Kind.Bracket, start = i, length = 3 };
                isTag = true;
            }
            else
            {
                if (close != -1 && close <= i) close = text.IndexOf(']', i + 1);
                if (close < 0) break;
                isTag = TryTag(text.AsSpan(i + 1, close - i - 1), i, close - i + 1, out tag);
            }
            if (!isTag) { i++; continue; }
            if (i > textStart) tokens.Add(new Token { kind = Kind.Text, start = textStart, length = i - textStart });
            tokens.Add(tag);
            i += tag.length;
            textStart = i;
        }
        if (textStart < text.Length) tokens.Add(new Token { kind = Kind.Text, start = textStart, length = text.Length - textStart });
        return tokens;
    }

    private static bool TryTag(ReadOnlySpan<char> inner, int start, int length, out Token tag)
    {
        tag = new Token { start = start, length = length };
        if (inner.SequenceEqual("-")) tag.kind = Kind.ColorEnd;
        else if (inner.SequenceEqual("u")) tag.kind = Kind.U;
        else if (inner.SequenceEqual("/u")) tag.kind = Kind.UEnd;
        else if (inner.SequenceEqual("/url")) tag.kind = Kind.UrlEnd;
        else if (inner.StartsWith("url=") && inner.Length > 4 && inner.IndexOf('[') < 0)
        {
            tag.kind = Kind.Url;
            tag.url = inner[4..].ToString();
        }
        else if ((inner.Length == 6 || inner.Length == 8) && IsHex(inner) && Color.TryParseHex(inner.ToString(), out var c))
        {
            tag.kind = Kind.Color;
            tag.color = c;
        }
        else return false;
        return true;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (char ch in s)
            if (!char.IsAsciiHexDigit(ch)) return false;
        return true;
    }

    /// <summary>Pairs opening and closing tags; what stays unpaired becomes literal text.</summary>
    private static void Match(List<Token> tokens)
    {
        var stack = new List<int>();
        bool urlOpen = false;
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            switch (t.kind)
            {
                case Kind.Color:
                case Kind.U:
                    stack.Add(i);
                    break;
                case Kind.Url:
                    if (urlOpen) MarkLiteral(tokens, i);
                    else { stack.Add(i); urlOpen = true; }
                    break;
                case Kind.ColorEnd:
                case Kind.UEnd:
                case Kind.UrlEnd:
                {
                    var open = t.kind == Kind.ColorEnd ? Kind.Color : t.kind == Kind.UEnd ? Kind.U : Kind.Url;
                    int at = stack.Count - 1;
                    while (at >= 0 && tokens[stack[at]].kind != open) at--;
                    if (at < 0)
                    {
                        MarkLiteral(tokens, i);
                        break;
                    }
                    // Tags opened inside the one closed here and never closed are plain text.
                    for (int k = stack.Count - 1; k > at; k--)
                    {
                        if (tokens[stack[k]].kind == Kind.Url) urlOpen = false;
                        MarkLiteral(tokens, stack[k]);
                    }
                    stack.RemoveRange(at, stack.Count - at);
                    if (open == Kind.Url) urlOpen = false;
                    break;
                }
            }
        }
        foreach (int i in stack) MarkLiteral(tokens, i);
    }

    private static void MarkLiteral(List<Token> tokens, int i)
    {
        var t = tokens[i];
        t.literal = true;
        tokens[i] = t;
    }
}
