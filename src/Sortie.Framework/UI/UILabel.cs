using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// Text in one font: size in UI units, the widget's colour, wrapping at the widget's width, "\n"
/// line breaks, an overflow mode and, with <see cref="supportMarkup"/> on, colour, underline and link
/// markup (see <see cref="EscapeMarkup"/> for text from outside). Markup colours replace the label's
/// colour for their run and keep its alpha. Lines are placed at the top, middle or bottom of the
/// widget by its pivot. Text is laid out again only when it, the font, the size or the widget's
/// size changes; drawing a laid-out label allocates nothing. A label without a font draws nothing
/// and is logged once.
/// </summary>
public sealed class UILabel : UIWidget
{
    [SerializeField] private Font? _font;
    [SerializeField] private string _text = "";
    [SerializeField] private int _fontSize = 22;
    [SerializeField] private UILabelOverflow _overflow = UILabelOverflow.ShrinkContent;
    [SerializeField] private UILabelAlignment _alignment = UILabelAlignment.Automatic;
    [SerializeField] private bool _supportMarkup = true;
    [SerializeField] private int _maxLineCount;
    [SerializeField] private int _spacingX;
    [SerializeField] private int _spacingY;

    private bool _dirty = true;
    private bool _resizing;
    private string _plain = "";
    private readonly List<(int start, UITextStyle style)> _runs = new();
    private readonly List<string> _urls = new();
    private readonly List<Line> _lines = new();
    private readonly List<Segment> _segments = new();
    private Vector2 _printed;
    private float _finalSize;
    private bool _complete = true;

    /// <summary>Where the input caret is drawn: -1 for none, else after this many shown characters (on the line holding that place).</summary>
    internal int caretIndex = -1;

    internal bool caretVisible;

    /// <summary>Shown characters from this index up to <see cref="selectionEnd"/> are drawn highlighted (none when equal).</summary>
    internal int selectionStart;

    internal int selectionEnd;

    public Font? font
    {
        get => _font;
        set { if (value != _font) { _font = value; ClearWarning(); MarkAsChanged(); } }
    }

    public string text
    {
        get => _text;
        set => Change(ref _text, value ?? "");
    }

    public int fontSize
    {
        get => _fontSize;
        set => Change(ref _fontSize, System.Math.Max(1, value));
    }

    public UILabelOverflow overflowMethod
    {
        get => _overflow;
        set => Change(ref _overflow, value);
    }

    public UILabelAlignment alignment
    {
        get => _alignment;
        set => Change(ref _alignment, value);
    }

    /// <summary>Whether markup is read (on) or shown as typed (off).</summary>
    public bool supportMarkup
    {
        get => _supportMarkup;
        set => Change(ref _supportMarkup, value);
    }

    /// <summary>The most lines shown; 0 for no limit.</summary>
    public int maxLineCount
    {
        get => _maxLineCount;
        set => Change(ref _maxLineCount, System.Math.Max(0, value));
    }

    public int spacingX
    {
        get => _spacingX;
        set => Change(ref _spacingX, value);
    }

    public int spacingY
    {
        get => _spacingY;
        set => Change(ref _spacingY, value);
    }

    /// <summary>The size of the text as laid out, in UI units (width of the widest line, height of the lines).</summary>
    public Vector2 printedSize
    {
        get { EnsureLayout(); return _printed; }
    }

    /// <summary>
    /// Whether all of the shown text is laid out inside the widget's box: no line was dropped by a
    /// clamp or a line limit, and the printed block is no wider and no taller than the box. Labels
    /// that resize to their text always fit.
    /// </summary>
    public bool textFits
    {
        get
        {
            EnsureLayout();
            if (!_complete) return false;
            if (_overflow == UILabelOverflow.ResizeFreely) return true;
            bool wide = _printed.X > width + 0.5f;
            return _overflow == UILabelOverflow.ResizeHeight ? !wide : !wide && _printed.Y <= height + 0.5f;
        }
    }

    /// <summary>Where the printed text block lies in the widget's own space (an empty rect at the box's centre when nothing is printed).</summary>
    public Rect printedRect
    {
        get
        {
            EnsureLayout();
            var r = localRect;
            if (_lines.Count == 0 || _font is null) return new Rect(r.center.X, r.center.Y, 0, 0);
            float xMin = float.MaxValue;
            foreach (var line in _lines) xMin = MathF.Min(xMin, line.x);
            float lineH = _font.LineHeight(_finalSize);
            float top = _lines[0].baseline + _font.Ascent(_finalSize);
            float bottom = _lines[^1].baseline + _font.Ascent(_finalSize) - lineH;
            return new Rect(xMin, bottom, _printed.X, top - bottom);
        }
    }

    /// <summary>The printed text block in screen pixels, like <see cref="UIWidget.screenRect"/> of the box.</summary>
    public Rect printedScreenRect => UIPivotMath.ToScreen(transform.localToWorldMatrix, printedRect);

    /// <summary>The font size used after shrinking.</summary>
    public float finalFontSize
    {
        get { EnsureLayout(); return _finalSize; }
    }

    /// <summary>The text as shown, markup removed.</summary>
    public string processedText
    {
        get { EnsureLayout(); return _plain; }
    }

    public int lineCount
    {
        get { EnsureLayout(); return _lines.Count; }
    }

    /// <summary>Makes text from outside (names, comments, mail) show as typed in a label with markup on.</summary>
    public static string EscapeMarkup(string text) => UIMarkup.Escape(text ?? "");

    /// <summary>The text a label with markup on would show for <paramref name="text"/>.</summary>
    public static string StripMarkup(string text) => UIMarkup.Strip(text ?? "");

    /// <summary>Lays the text out again at the next use.</summary>
    public void MarkAsChanged() => _dirty = true;

    /// <summary>Sets a layout setting; the text is laid out again only when the value differs.</summary>
    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkAsChanged();
    }

    protected override void OnGeometryChanged()
    {
        if (!_resizing) _dirty = true;
    }

    public override void MakePixelPerfect()
    {
        var keep = _overflow;
        _overflow = UILabelOverflow.ResizeFreely;
        _dirty = true;
        EnsureLayout();
        _overflow = keep;
        _dirty = true;
    }

    /// <summary>The link under a UI world point (for example <see cref="UICamera.lastWorldPosition"/>), or null.</summary>
    public string? GetUrlAtPosition(Vector3 worldPoint)
    {
        EnsureLayout();
        if (_urls.Count == 0) return null;
        if (!Matrix4x4.Invert(transform.localToWorldMatrix, out var inv)) return null;
        var local = Vector2.Transform(new Vector2(worldPoint.X, worldPoint.Y), inv);
        int index = CharacterIndexAt(local, exact: true);
        return index < 0 ? null : GetUrlAtCharacterIndex(index);
    }

    /// <summary>The link of the shown character at this index, or null.</summary>
    public string? GetUrlAtCharacterIndex(int index)
    {
        EnsureLayout();
        if (index < 0 || index >= _plain.Length) return null;
        int url = StyleAt(index).url;
        return url >= 0 ? _urls[url] : null;
    }

    /// <summary>The index of the shown character under a UI world point, or -1.</summary>
    public int GetCharacterIndexAtPosition(Vector3 worldPoint)
    {
        EnsureLayout();
        if (!Matrix4x4.Invert(transform.localToWorldMatrix, out var inv)) return -1;
        return CharacterIndexAt(Vector2.Transform(new Vector2(worldPoint.X, worldPoint.Y), inv), exact: true);
    }

    private UITextStyle StyleAt(int index)
    {
        var style = UITextStyle.Plain;
        for (int i = 0; i < _runs.Count && _runs[i].start <= index; i++) style = _runs[i].style;
        return style;
    }

    private int CharacterIndexAt(Vector2 local, bool exact)
    {
        if (_font is null) return -1;
        float lineH = _font.LineHeight(_finalSize);
        float desc = _font.descent * _finalSize / _font.unitsPerEm;
        foreach (var line in _lines)
        {
            float bottom = line.baseline - desc;
            if (local.Y < bottom || local.Y >= bottom + lineH) continue;
            float x = line.x;
            if (local.X < x) return exact ? -1 : line.start;
            for (int i = line.start; i < line.end; i++)
            {
                float w = _font.Advance(_plain[i], _finalSize) + _spacingX;
                if (local.X < x + w) return i;
                x += w;
            }
            return exact ? -1 : line.end;
        }
        return -1;
    }

    // ---- layout ----

    private void EnsureLayout()
    {
        if (!_dirty) return;
        _dirty = false;
        _lines.Clear();
        _segments.Clear();
        _printed = Vector2.Zero;
        _finalSize = _fontSize;
        _complete = true;
        // Line ends typed or stored on other systems break lines like "\n".
        string source = _text.Contains('\r') ? _text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n') : _text;
        if (_supportMarkup) _plain = UIMarkup.Parse(source, _runs, _urls);
        else
        {
            _plain = source;
            _runs.Clear();
            _runs.Add((0, UITextStyle.Plain));
            _urls.Clear();
        }
        if (_font is null) return;

        switch (_overflow)
        {
            case UILabelOverflow.ResizeFreely:
                _complete = Wrap(_fontSize, float.PositiveInfinity, _maxLineCount);
                Resize(true, true);
                break;
            case UILabelOverflow.ResizeHeight:
                _complete = Wrap(_fontSize, width, _maxLineCount);
                Resize(false, true);
                break;
            case UILabelOverflow.ClampContent:
            {
                float lineH = _font.LineHeight(_fontSize) + _spacingY;
                int fit = lineH <= 0 ? 0 : (int)MathF.Floor((height + _spacingY + 0.01f) / lineH);
                int max = _maxLineCount > 0 ? System.Math.Min(fit, _maxLineCount) : fit;
                if (max <= 0)
                {
                    _complete = _plain.Length == 0;
                    break;
                }
                _complete = Wrap(_fontSize, width, max);
                break;
            }
            default:
            {
                for (int size = _fontSize; size >= 1; size--)
                {
                    bool complete = Wrap(size, width, _maxLineCount);
                    _complete = complete;
                    if (complete && _printed.Y <= height + 0.01f) break;
                    if (size == 1) break;
                }
                break;
            }
        }
        Place();
    }

    private void Resize(bool w, bool h)
    {
        _resizing = true;
        try
        {
            if (w) width = (int)MathF.Ceiling(_printed.X - 0.001f);
            if (h) height = (int)MathF.Ceiling(_printed.Y - 0.001f);
        }
        finally
        {
            _resizing = false;
        }
    }

    /// <summary>Breaks the shown text into lines at a size; false when lines were dropped by the limit.</summary>
    private bool Wrap(float size, float maxWidth, int maxLines)
    {
        var font = _font!;
        _finalSize = size;
        _lines.Clear();
        string s = _plain;
        int lineStart = 0;
        float lineWidth = 0;
        int breakEnd = -1, breakNext = -1;
        bool complete = true;
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n')
            {
                if (!AddLine(lineStart, i, maxLines)) return false;
                lineStart = i + 1;
                lineWidth = 0;
                breakEnd = -1;
                i++;
                continue;
            }
            int len = char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
            int cp = len == 2 ? char.ConvertToUtf32(c, s[i + 1]) : c;
            float adv = font.Advance(cp, size) + _spacingX;
            if (i > lineStart && IsWide(cp) || i > lineStart && IsWide(s[i - 1]))
            {
                breakEnd = i;
                breakNext = i;
            }
            if (lineWidth + adv > maxWidth + 0.01f && i > lineStart)
            {
                if (c == ' ')
                {
                    // The space that overflows ends the line and is dropped.
                    if (!AddLine(lineStart, i, maxLines)) return false;
                    lineStart = i + 1;
                    lineWidth = 0;
                    breakEnd = -1;
                    i++;
                    continue;
                }
                if (breakEnd > lineStart)
                {
                    if (!AddLine(lineStart, breakEnd, maxLines)) return false;
                    lineStart = breakNext;
                }
                else
                {
                    if (!AddLine(lineStart, i, maxLines)) return false;
                    lineStart = i;
                }
                breakEnd = -1;
                lineWidth = Measure(lineStart, i, size);
            }
            if (c == ' ')
            {
                breakEnd = i;
                breakNext = i + 1;
            }
            lineWidth += adv;
            i += len;
        }
        if (!AddLine(lineStart, s.Length, maxLines)) complete = false;
        float lineH = font.LineHeight(size);
        float maxW = 0;
        foreach (var l in _lines) maxW = MathF.Max(maxW, l.width);
        int n = _lines.Count;
        _printed = new Vector2(maxW, n == 0 ? 0 : n * lineH + (n - 1) * _spacingY);
        return complete;
    }

    private bool AddLine(int start, int end, int maxLines)
    {
        if (maxLines > 0 && _lines.Count >= maxLines)
        {
            FinishPrinted();
            return false;
        }
        int trimmed = end;
        while (trimmed > start && _plain[trimmed - 1] == ' ') trimmed--;
        _lines.Add(new Line { start = start, end = end, width = Measure(start, trimmed, _finalSize) });
        return true;
    }

    private void FinishPrinted()
    {
        float lineH = _font!.LineHeight(_finalSize);
        float maxW = 0;
        foreach (var l in _lines) maxW = MathF.Max(maxW, l.width);
        int n = _lines.Count;
        _printed = new Vector2(maxW, n == 0 ? 0 : n * lineH + (n - 1) * _spacingY);
    }

    private float Measure(int start, int end, float size)
    {
        if (end <= start) return 0;
        return _font!.MeasureWidth(_plain.AsSpan(start, end - start), size) + _spacingX * (end - start);
    }

    /// <summary>Ideographs and kana break anywhere, unlike words of spaced scripts.</summary>
    private static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    /// <summary>Places lines in the widget and cuts them into runs of one style, with their strings.</summary>
    private void Place()
    {
        var font = _font!;
        if (_lines.Count == 0) return;
        // The printed block may differ from the lines laid out when a limit dropped some.
        FinishPrinted();
        var r = localRect;
        var piv = pivotOffset;
        float lineH = font.LineHeight(_finalSize);
        float top = piv.Y >= 0.99f ? r.yMax : piv.Y <= 0.01f ? r.yMin + _printed.Y : r.yMin + r.height / 2 + _printed.Y / 2;
        float ascent = font.Ascent(_finalSize);
        var align = _alignment != UILabelAlignment.Automatic ? _alignment
            : piv.X <= 0.01f ? UILabelAlignment.Left : piv.X >= 0.99f ? UILabelAlignment.Right : UILabelAlignment.Center;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float x = align switch
            {
                UILabelAlignment.Left => r.xMin,
                UILabelAlignment.Right => r.xMax - line.width,
                _ => r.xMin + (r.width - line.width) / 2,
            };
            line.x = x;
            line.baseline = top - ascent - li * (lineH + _spacingY);
            _lines[li] = line;
            int end = line.end;
            while (end > line.start && _plain[end - 1] == ' ') end--;
            int pos = line.start;
            float segX = x;
            while (pos < end)
            {
                int runIndex = RunIndexAt(pos);
                int runEnd = runIndex + 1 < _runs.Count ? System.Math.Min(end, _runs[runIndex + 1].start) : end;
                if (runEnd <= pos) runEnd = end;
                float w = Measure(pos, runEnd, _finalSize);
                _segments.Add(new Segment
                {
                    text = _plain.Substring(pos, runEnd - pos),
                    x = segX,
                    baseline = line.baseline,
                    width = w,
                    style = _runs[runIndex].style,
                });
                segX += w;
                pos = runEnd;
            }
        }
    }

    private int RunIndexAt(int index)
    {
        int found = 0;
        for (int i = 0; i < _runs.Count && _runs[i].start <= index; i++) found = i;
        return found;
    }

    internal override void Fill(UIDrawList list, in Matrix4x4 m, Color tint)
    {
        if (_font is null)
        {
            if (_text.Length > 0) WarnOnce("no font; the text is not drawn");
            return;
        }
        EnsureLayout();
        float scale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float size = _finalSize * scale;
        if (selectionEnd > selectionStart && caretIndex >= 0) DrawSelection(list, m, tint);
        for (int i = 0; i < _segments.Count; i++)
        {
            var seg = _segments[i];
            var color = tint;
            if (seg.style.hasColor)
                color = new Color(seg.style.color.r, seg.style.color.g, seg.style.color.b, tint.a * seg.style.color.a);
            var origin = Vector2.Transform(new Vector2(seg.x, seg.baseline), m);
            list.AddText(_font, seg.text, origin, size, color, seg.style.underline);
        }
        if (caretIndex >= 0 && caretVisible) DrawCaret(list, m, tint);
    }

    private void DrawCaret(UIDrawList list, in Matrix4x4 m, Color tint)
    {
        var font = _font!;
        float x, baseline;
        if (_lines.Count == 0)
        {
            var r = localRect;
            var piv = pivotOffset;
            float lineH = font.LineHeight(_finalSize);
            x = piv.X <= 0.01f ? r.xMin : piv.X >= 0.99f ? r.xMax : r.center.X;
            float top = piv.Y >= 0.99f ? r.yMax : piv.Y <= 0.01f ? r.yMin + lineH : r.center.Y + lineH / 2;
            baseline = top - font.Ascent(_finalSize);
        }
        else
        {
            var line = _lines[LineOfCaret(caretIndex)];
            x = line.x + Measure(line.start, System.Math.Min(caretIndex, line.end), _finalSize);
            baseline = line.baseline;
        }
        float desc = font.descent * _finalSize / font.unitsPerEm;
        var rect = Rect.MinMax(x, baseline - desc, x + 2, baseline + font.Ascent(_finalSize));
        UIQuad.EmitRect(list, null, m, tint, rect, new Rect(0, 0, 1, 1));
    }

    /// <summary>A band behind the selected characters of each line, under the text.</summary>
    private void DrawSelection(UIDrawList list, in Matrix4x4 m, Color tint)
    {
        var font = _font!;
        float desc = font.descent * _finalSize / font.unitsPerEm;
        float ascent = font.Ascent(_finalSize);
        var band = new Color(tint.r, tint.g, tint.b, tint.a * 0.35f);
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            int from = System.Math.Max(selectionStart, line.start), to = System.Math.Min(selectionEnd, line.end);
            if (to <= from) continue;
            float x0 = line.x + Measure(line.start, from, _finalSize), x1 = line.x + Measure(line.start, to, _finalSize);
            UIQuad.EmitRect(list, null, m, band, Rect.MinMax(x0, line.baseline - desc, x1, line.baseline + ascent), new Rect(0, 0, 1, 1));
        }
    }

    /// <summary>The line a caret after this many shown characters sits on: the last one starting at or before it.</summary>
    private int LineOfCaret(int index)
    {
        int found = 0;
        for (int i = 1; i < _lines.Count && _lines[i].start <= index; i++) found = i;
        return found;
    }

    /// <summary>
    /// The caret index (a count of shown characters) nearest a UI world point: on the line nearest
    /// the point's height, the character boundary nearest its x, measured as the text is drawn.
    /// </summary>
    internal int GetCaretIndexAtPosition(Vector3 worldPoint)
    {
        EnsureLayout();
        if (_font is null || _lines.Count == 0) return 0;
        if (!Matrix4x4.Invert(transform.localToWorldMatrix, out var inv)) return 0;
        var local = Vector2.Transform(new Vector2(worldPoint.X, worldPoint.Y), inv);
        float lineH = _font.LineHeight(_finalSize);
        float desc = _font.descent * _finalSize / _font.unitsPerEm;
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int li = 0; li < _lines.Count; li++)
        {
            float bottom = _lines[li].baseline - desc;
            float d = local.Y < bottom ? bottom - local.Y : local.Y > bottom + lineH ? local.Y - bottom - lineH : 0;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = li;
            }
        }
        var line = _lines[best];
        int nearest = line.start;
        float nearestDx = MathF.Abs(local.X - line.x);
        for (int i = line.start; i < line.end;)
        {
            i += char.IsHighSurrogate(_plain[i]) && i + 1 < line.end && char.IsLowSurrogate(_plain[i + 1]) ? 2 : 1;
            float dx = MathF.Abs(local.X - line.x - Measure(line.start, i, _finalSize));
            if (dx < nearestDx)
            {
                nearestDx = dx;
                nearest = i;
            }
        }
        return nearest;
    }

    private struct Line
    {
        public int start;
        public int end;
        public float width;
        public float x;
        public float baseline;
    }

    private struct Segment
    {
        public string text;
        public float x;
        public float baseline;
        public float width;
        public UITextStyle style;
    }
}
