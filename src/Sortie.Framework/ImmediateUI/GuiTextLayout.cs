namespace Sortie.Framework.ImmediateUI;

/// <summary>
/// Breaks label text into lines that fit a width: at "\n", at spaces, between ideographs, and inside
/// a word longer than the line. Text that needs no break is drawn as it is; the lines of other text
/// are kept per text, width and size, so a label redrawn every frame breaks its text once.
/// </summary>
internal sealed class GuiTextLayout
{
    private const int MaxEntries = 512;

    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly List<string> _scratch = new();

    private sealed class Entry
    {
        public Font? font;
        public float size, width;
        public string[] lines = [];
    }

    /// <summary>
    /// The number of lines <paramref name="text"/> takes at <paramref name="maxWidth"/> (no limit when
    /// 0 or less); <paramref name="lines"/> is null when it is one line, the text itself.
    /// </summary>
    public int Break(Font font, string text, float size, float maxWidth, out string[]? lines)
    {
        lines = null;
        if (text.Length == 0) return 1;
        if (text.IndexOf('\n') < 0 && (maxWidth <= 0 || font.MeasureWidth(text, size) <= maxWidth)) return 1;
        if (_cache.TryGetValue(text, out var e) && e.font == font && e.size == size && e.width == maxWidth)
        {
            lines = e.lines;
            return lines.Length;
        }
        if (_cache.Count >= MaxEntries) _cache.Clear();
        _scratch.Clear();
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            Wrap(font, text, start, end, size, maxWidth);
            if (nl < 0) break;
            start = nl + 1;
        }
        e ??= new Entry();
        e.font = font;
        e.size = size;
        e.width = maxWidth;
        e.lines = _scratch.ToArray();
        _cache[text] = e;
        lines = e.lines;
        return lines.Length;
    }

    private void Wrap(Font font, string text, int start, int end, float size, float maxWidth)
    {
        int end0 = end;
        if (end0 > start && text[end0 - 1] == '\r') end0--;
        if (maxWidth <= 0)
        {
            _scratch.Add(text.Substring(start, end0 - start));
            return;
        }
        int lineStart = start, lastBreak = -1;
        float width = 0;
        // Steps whole characters: one beyond the basic plane is measured and kept as one.
        for (int i = start, len; i < end0; i += len)
        {
            char c = text[i];
            len = char.IsHighSurrogate(c) && i + 1 < end0 && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            if (i > lineStart && (text[i - 1] == ' ' || IsWide(text[i - 1]) || IsWide(c))) lastBreak = i;
            float cw = font.Advance(len == 2 ? char.ConvertToUtf32(c, text[i + 1]) : c, size);
            if (width + cw > maxWidth && i > lineStart)
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                Emit(text, lineStart, cut);
                lineStart = cut;
                while (lineStart < i && text[lineStart] == ' ') lineStart++;
                lastBreak = -1;
                if (c == ' ' && lineStart == i)
                {
                    lineStart = i + 1;
                    width = 0;
                    continue;
                }
                width = font.MeasureWidth(text.AsSpan(lineStart, i - lineStart), size);
            }
            width += cw;
        }
        Emit(text, lineStart, end0);
    }

    private void Emit(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        _scratch.Add(end > start ? text.Substring(start, end - start) : "");
    }

    private static bool IsWide(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
