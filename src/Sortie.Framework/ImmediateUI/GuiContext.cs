/*
 * Turns the control calls made in OnGUI hooks into draw-list entries and input answers, in one
 * pass per frame. Frame reads the pointer and keys, finds the font, restarts the id count and has
 * the world run the hooks. Each control shifts its rectangle by the open scroll view's offset,
 * tests the pointer inside the clip, records the area it covers and adds its drawing. Controls are
 * not objects: a press or the keyboard is remembered between frames only as the number of the call
 * that took it. Code that draws controls must therefore keep their order steady while one is held.
 */
using System.Numerics;

namespace Sortie.Framework.ImmediateUI;

/// <summary>
/// The run's immediate-mode state: the pointer of this frame, which control holds the press and
/// which the keyboard, the open scroll views, and where the controls were drawn (so the UI toolkit
/// lets presses on them through to nobody else). Each frame, after the UI's layout, it walks the
/// behaviours' OnGUI hooks and appends their drawing to the run's <see cref="UIDrawList"/>, on top of
/// what the UI drew. Rectangles are screen pixels from the top left.
/// </summary>
internal sealed class GuiContext
{
    private const int MaxScrollDepth = 16;

    /// <summary>
    /// Set only while Frame runs the hooks and kept per thread, so a call from another thread
    /// counts as outside OnGUI.
    /// </summary>
    [ThreadStatic] private static GuiContext? t_current;

    private Run? _run;
    private UIDrawList? _list;
    /// <summary>
    /// The list's sizes just before this pass drew, so the next pass can cut its drawing off again.
    /// </summary>
    private int _markCommands, _markVertices;
    private int _listFrame = -1;
    private Font? _font;
    private float _screenW, _screenH;

    // The pointer is touch 0 (the left mouse button without real touches), in GUI coordinates.
    private bool _hasPointer, _down, _held, _up, _canceled;
    private Vector2 _pointer, _hover;
    /// <summary>
    /// Zeroed by the first scroll view that uses it, so it may already be 0 later in the pass.
    /// </summary>
    private float _wheel;
    private string _typed = "";
    private bool _backspace;

    /// <summary>
    /// Number of the last control that took an id in this pass. Buttons, toggles, text fields and
    /// scroll views count; boxes and labels do not. If a new button appears before held control 3,
    /// that control becomes 4 and loses its press.
    /// </summary>
    private int _id;
    /// <summary>
    /// Id of the control holding the press. Ids start at 1, so 0 means that none does.
    /// </summary>
    private int _active;
    private int _keyboard;
    /// <summary>
    /// Set when the field with the keyboard is drawn. If a pass ends without it, Frame takes the
    /// keyboard away, so a field no longer drawn cannot keep it.
    /// </summary>
    private bool _keyboardSeen;

    /// <summary>
    /// Visible area in GUI space, used for hit tests and for skipping drawing; the draw list has
    /// its own clip stack, changed separately through PushClip and PopClip.
    /// </summary>
    private Rect _clip;
    private Vector2 _offset;
    private readonly ScrollEntry[] _scrolls = new ScrollEntry[MaxScrollDepth];
    private int _scrollDepth;

    /// <summary>
    /// The view in which a press began. It is separate from _active because the control under the
    /// pointer holds the press until the movement becomes a drag.
    /// </summary>
    private int _scrollPressId;
    private Vector2 _scrollPressStart;
    private float _scrollPressStartY;
    private bool _scrollDragging;

    // Where controls take presses, in GUI space: this pass's and the last pass's.
    private Rect[] _blocks = new Rect[32];
    /// <summary>
    /// Swapped with _blocks at the end of Frame, so Covers has a complete set to test until the
    /// next pass ends.
    /// </summary>
    private Rect[] _blocksLast = new Rect[32];
    private int _blockCount, _blockLastCount;

    private bool _warnedOutside, _warnedFont, _warnedOpen;
    private readonly GuiTextLayout _layout = new();

    public readonly GuiSkin skin = new();
    public Color color = Color.white;

    /// <summary>Whether the last pass drew anything (so one more pass clears it off the list).</summary>
    public bool hasDrawn { get; private set; }

    /// <summary>
    /// What EndScrollView needs to restore the outer space and to draw the thumb after the content.
    /// </summary>
    private struct ScrollEntry
    {
        public int id;
        public Rect view;
        public Rect outerClip;
        public Vector2 outerOffset;
        public float contentHeight;
        public float scrollY;
    }

    /// <summary>The context while OnGUI hooks run on this thread; null elsewhere (calls then do nothing).</summary>
    public static GuiContext? Current
    {
        get
        {
            var c = t_current;
            if (c is null) WarnOutside();
            return c;
        }
    }

    /// <summary>The run's context for reading and changing the skin outside OnGUI.</summary>
    public static GuiContext ForRun => t_current ?? Run.Current.Service<GuiContext>();

    private static void WarnOutside()
    {
        var run = Run.CurrentOrNull;
        if (run is null) return;
        // No context is current here, so the once-only flag is read from the run's own context.
        var gui = run.Service<GuiContext>();
        if (gui._warnedOutside) return;
        gui._warnedOutside = true;
        run.log.Warning("Gui controls are drawn only from OnGUI; a call from elsewhere draws nothing");
    }

    /// <summary>Whether a screen point (pixels from the bottom left) lies on a control drawn last frame.</summary>
    public bool Covers(Vector2 screenPoint)
    {
        // Tested in GUI space, as the controls test the pointer, so both agree on every edge pixel.
        var p = ToGui(screenPoint);
        // Bounded by the count, not the array length, because entries past it are left over from
        // earlier passes.
        for (int i = 0; i < _blockLastCount; i++)
            if (_blocksLast[i].Contains(p)) return true;
        return false;
    }

    // ---- the frame ----

    public void Frame(Run run)
    {
        _run = run;
        var list = _list = run.Service<UIDrawList>();
        // When nothing rebuilt the list since the last pass, that pass's drawing is still on it.
        if (list.frame == _listFrame) list.Truncate(_markCommands, _markVertices);
        // Taken after the truncation, so the marks point to the end of the UI's drawing and not to
        // the end of old controls.
        _markCommands = list.commandCount;
        _markVertices = list.vertexCount;
        // Over the widgets of every UI camera, and over any 3D camera drawn among them.
        if (list.cameraMarks > 0) list.MarkCamera(float.PositiveInfinity);
        // Counted after the camera mark, so hasDrawn reflects only what the controls add.
        int firstOwn = list.commandCount;
        // The size must be known before ReadInput, because ToGui flips y with the screen height.
        _screenW = run.screen.width;
        _screenH = run.screen.height;
        ReadInput(run.input);
        ResolveFont(run);
        _id = 0;
        _blockCount = 0;
        _keyboardSeen = false;
        var previous = t_current;
        t_current = this;
        try
        {
            run.world.RunOnGUI(this);
        }
        finally
        {
            // Restored even when a hook throws; otherwise later calls from outside OnGUI would
            // pass as valid ones.
            t_current = previous;
        }
        // Cleared only after the hooks, because controls need _active during the release frame to
        // report a click. A pointer that vanishes without an end also lets go here.
        if (_up || !_held)
        {
            _active = 0;
            _scrollPressId = 0;
            _scrollDragging = false;
        }
        if (!_keyboardSeen) _keyboard = 0;
        (_blocks, _blocksLast) = (_blocksLast, _blocks);
        _blockLastCount = _blockCount;
        hasDrawn = list.commandCount > firstOwn || _blockLastCount > 0;
        _listFrame = list.frame;
    }

    /// <summary>
    /// Reduces the touches to finger 0. Began sets both down and held, so a control looks pressed
    /// at once. Ended sets only up, and a cancelled touch sets up and canceled, which frees the
    /// press without a click.
    /// </summary>
    private void ReadInput(InputState input)
    {
        _hasPointer = _down = _held = _up = _canceled = false;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.fingerId != 0) continue;
            _hasPointer = true;
            _pointer = ToGui(t.position);
            switch (t.phase)
            {
                case TouchPhase.Began: _down = _held = true; break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: _held = true; break;
                case TouchPhase.Ended: _up = true; break;
                default: _up = _canceled = true; break;
            }
            break;
        }
        var m = input.mousePosition;
        // With no touch down, the mouse position still drives hover colours and the wheel.
        _hover = _hasPointer ? _pointer : ToGui(new Vector2(m.X, m.Y));
        _wheel = input.mouseScrollDelta.Y;
        _typed = input.inputString;
        _backspace = input.GetKeyDown(KeyCode.Backspace);
    }

    /// <summary>
    /// A font set on the skin wins. Otherwise fontPath is loaded once, with the flag set before the
    /// load so that a missing font is not looked for again each frame; later changes to fontPath
    /// have no effect.
    /// </summary>
    private void ResolveFont(Run run)
    {
        if (skin.font is not null)
        {
            _font = skin.font;
            return;
        }
        if (!skin._fontLookedUp)
        {
            skin._fontLookedUp = true;
            skin.font = run.resources.Load<Font>(skin.fontPath);
        }
        _font = skin.font;
        if (_font is null && !_warnedFont)
        {
            _warnedFont = true;
            run.log.Warning($"Gui: no font at '{skin.fontPath}'; text is not drawn");
        }
    }

    /// <summary>
    /// Gives a behaviour a fresh tint, clip and offset, so nothing leaks from the one before. The
    /// id count is not reset, so ids stay distinct across behaviours.
    /// </summary>
    public void BeginBehaviour()
    {
        color = Color.white;
        _clip = new Rect(0, 0, _screenW, _screenH);
        _offset = Vector2.Zero;
        _scrollDepth = 0;
    }

    /// <summary>
    /// Closes leftover views through EndScrollView, so the draw list's clip stack is popped as
    /// often as it was pushed.
    /// </summary>
    public void EndBehaviour(Behaviour b)
    {
        if (_scrollDepth == 0) return;
        if (!_warnedOpen)
        {
            _warnedOpen = true;
            _run?.log.Warning($"{b.GetType().Name}.OnGUI on '{b.gameObject.name}' left a scroll view open; it was closed");
        }
        while (_scrollDepth > 0) EndScrollView();
    }

    // ---- controls ----

    public void Box(Rect rect, string? text)
    {
        // A box takes no id and never holds a press, but its area still counts as covered.
        var r = Abs(rect);
        Block(r);
        Panel(r, skin.boxColor);
        if (!string.IsNullOrEmpty(text)) CenteredText(r, text, skin.textColor);
    }

    public void Label(Rect rect, string? text, Color textColor)
    {
        if (string.IsNullOrEmpty(text) || _font is null) return;
        var r = Abs(rect);
        // Only the rectangle is tested. Text taller than it runs on below, cut only by the clip.
        if (!r.Overlaps(_clip)) return;
        float size = skin.fontSize;
        float lh = _font.LineHeight(size);
        int n = _layout.Break(_font, text, size, r.width, out var lines);
        if (lines is null)
        {
            AddText(text, r.x, r.y, textColor);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            float top = r.y + i * lh;
            if (top > _clip.yMax) break;
            if (top + lh < _clip.y) continue;
            AddText(lines[i], r.x, top, textColor);
        }
    }

    /// <summary>
    /// Uses the same breaking as Label, so the height fits when the width and skin are the same.
    /// Returns 0 without a font.
    /// </summary>
    public float LabelHeight(string? text, float width)
    {
        var font = _font ?? ResolveFontOutside();
        if (font is null) return 0;
        float lh = font.LineHeight(skin.fontSize);
        if (string.IsNullOrEmpty(text)) return lh;
        return _layout.Break(font, text, skin.fontSize, width, out _) * lh;
    }

    /// <summary>
    /// Measures the text as one line without breaking it; empty text is 0 wide, though LabelHeight
    /// gives it a full line.
    /// </summary>
    public float TextWidth(string? text)
    {
        var font = _font ?? ResolveFontOutside();
        return font is null || string.IsNullOrEmpty(text) ? 0 : font.MeasureWidth(text, skin.fontSize);
    }

    /// <summary>
    /// Loads a font only before the first Frame; after that, the result of the last Frame stands,
    /// even if it is null.
    /// </summary>
    private Font? ResolveFontOutside()
    {
        if (_run is null && Run.CurrentOrNull is { } run) ResolveFont(run);
        return _font;
    }

    public bool Button(Rect rect, string? text)
    {
        // The id is taken even when the button is scrolled out of sight, so scrolling does not
        // renumber later controls.
        int id = ++_id;
        var r = Abs(rect);
        bool clicked = Press(id, r, out bool pressed, out bool hover);
        Block(r);
        Panel(r, pressed ? skin.buttonPressedColor : hover ? skin.buttonHoverColor : skin.buttonColor);
        if (!string.IsNullOrEmpty(text)) CenteredText(r, text, skin.textColor);
        return clicked;
    }

    public bool Toggle(Rect rect, bool value, string? text)
    {
        int id = ++_id;
        var r = Abs(rect);
        if (Press(id, r, out bool pressed, out bool hover)) value = !value;
        Block(r);
        // The whole rectangle takes the press; only this square shows the state. At height 30 and
        // font size 18 the side is 18, placed 6 px down, and the mark inside is 9 px wide.
        float side = MathF.Min(r.height, MathF.Max(12f, skin.fontSize));
        var check = new Rect(r.x, r.y + (r.height - side) / 2f, side, side);
        Panel(check, pressed ? skin.buttonPressedColor : hover ? skin.buttonHoverColor : skin.buttonColor);
        if (value)
        {
            float inset = MathF.Max(3f, side / 4f);
            Fill(new Rect(check.x + inset, check.y + inset, side - 2 * inset, side - 2 * inset), skin.checkColor);
        }
        if (!string.IsNullOrEmpty(text) && _font is not null)
        {
            float lh = _font.LineHeight(skin.fontSize);
            AddText(text, check.xMax + skin.padding, r.y + (r.height - lh) / 2f, skin.textColor);
        }
        return value;
    }

    public string TextField(Rect rect, string? text, int maxLength)
    {
        text ??= "";
        int id = ++_id;
        var r = Abs(rect);
        bool inside = PointerIn(r);
        // Runs before the edit, so characters typed in the frame of the press already go in. A
        // press elsewhere clears the keyboard only if this field has it, so a field drawn later
        // does not undo the focus an earlier one just took.
        if (_down)
        {
            if (inside && _active == 0)
            {
                _active = id;
                _keyboard = id;
            }
            else if (_keyboard == id) _keyboard = 0;
        }
        bool focused = _keyboard == id;
        if (focused)
        {
            _keyboardSeen = true;
            text = Edit(text, maxLength);
        }
        Block(r);
        Panel(r, skin.buttonPressedColor, focused ? skin.checkColor : skin.borderColor * 0.6f);
        if (_font is null) return text;
        float size = skin.fontSize;
        float lh = _font.LineHeight(size);
        var inner = new Rect(r.x + skin.padding, r.y, MathF.Max(0, r.width - 2 * skin.padding), r.height);
        float width = _font.MeasureWidth(text, size);
        // A long text shows its end, where typing goes.
        float x = width > inner.width ? inner.xMax - width : inner.x;
        float top = r.y + (r.height - lh) / 2f;
        // Hides the start of a long text. With 130 px of text in an inner box from 10 to 110,
        // drawing starts at -20 and the first 30 px are cut.
        var clip = inner.Intersect(_clip);
        PushClip(clip);
        AddText(text, x, top, skin.textColor);
        // The caret shows during the first half of each second of unscaled time, so it blinks even
        // when game time is paused.
        if (focused && _run is not null && _run.time.unscaledTime % 1f < 0.5f)
            Fill(new Rect(x + width + 1, top + 2, 2, lh - 4), skin.textColor);
        PopClip();
        return text;
    }

    private string Edit(string text, int maxLength)
    {
        // Backspace goes first: "abc" with Backspace and a typed "d" gives "abd". A surrogate pair
        // is removed whole, as half of one is not a valid character.
        if (_backspace && text.Length > 0)
        {
            int cut = text.Length - 1;
            if (cut > 0 && char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1])) cut--;
            text = text.Substring(0, cut);
        }
        if (_typed.Length == 0) return text;
        var sb = new System.Text.StringBuilder(text);
        for (int i = 0; i < _typed.Length; i++)
        {
            char c = _typed[i];
            if (c < ' ' || c == '\u007F') continue;
            // A character beyond the basic plane goes in whole or not at all.
            int len = char.IsHighSurrogate(c) && i + 1 < _typed.Length && char.IsLowSurrogate(_typed[i + 1]) ? 2 : 1;
            if (len == 1 && char.IsSurrogate(c)) continue;
            // The limit counts UTF-16 units, so a pair needs two: at 4 of 5 it does not fit, and
            // the rest of the typed text is dropped too. Text already over the limit is not
            // shortened.
            if (maxLength > 0 && sb.Length + len > maxLength) break;
            sb.Append(c);
            if (len == 2) sb.Append(_typed[++i]);
        }
        // Only appending happens after the cut, so equal length means equal text and the same
        // string can be returned.
        return sb.Length == text.Length ? text : sb.ToString();
    }

    public Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect content)
    {
        int id = ++_id;
        var view = Abs(position);
        var visible = view.Intersect(_clip);
        // Content 500 high in a 200 high view scrolls from 0 to 300; shorter content does not
        // scroll.
        float max = MathF.Max(0, content.height - view.height);
        Block(view);
        // An outer view is opened before those inside it, so it gets the wheel first.
        if (_wheel != 0 && In(visible, _hover))
        {
            scroll.Y -= _wheel * skin.wheelStep;
            _wheel = 0; // one view scrolls per notch
        }
        // A press in the view may become a drag of it; it takes the press from the control under it
        // once it has moved far enough, so that control does not fire on release.
        if (_down && PointerIn(visible) && _scrollPressId == 0)
        {
            _scrollPressId = id;
            _scrollPressStart = _pointer;
            _scrollPressStartY = scroll.Y;
            _scrollDragging = false;
        }
        if (_scrollPressId == id && _hasPointer && (_held || _up))
        {
            if (!_scrollDragging && Vector2.Distance(_pointer, _scrollPressStart) >= skin.dragThreshold)
            {
                _scrollDragging = true;
                // Runs before the controls inside the view, so even on the release frame they find
                // the press gone.
                _active = id;
            }
            // Measured from where the press began, not added up per frame. From scroll 50, moving
            // the pointer up from 100 to 70 gives 80.
            if (_scrollDragging) scroll.Y = _scrollPressStartY + (_scrollPressStart.Y - _pointer.Y);
        }
        scroll.Y = System.Math.Clamp(scroll.Y, 0, max);
        scroll.X = 0;
        if (_scrollDepth == MaxScrollDepth)
        {
            _run?.log.Warning("Gui: scroll views nested too deep");
            return scroll;
        }
        _scrolls[_scrollDepth++] = new ScrollEntry
        {
            id = id, view = view, outerClip = _clip, outerOffset = _offset,
            contentHeight = content.height, scrollY = scroll.Y,
        };
        _clip = visible;
        // Replaces the outer offset, which Abs has already put into view. With the view at y 100,
        // content at 0 and scroll 30, the offset is 70, so a control at 40 lands at 110.
        _offset = new Vector2(view.x - content.x, view.y - content.y - scroll.Y);
        PushClip(visible);
        return scroll;
    }

    public void EndScrollView()
    {
        if (_scrollDepth == 0)
        {
            _run?.log.Warning("Gui: EndScrollView without BeginScrollView");
            return;
        }
        var e = _scrolls[--_scrollDepth];
        PopClip();
        // The outer clip and offset return before the thumb is drawn, so it lies over the content
        // and is cut only by what surrounds the view.
        _clip = e.outerClip;
        _offset = e.outerOffset;
        if (e.contentHeight > e.view.height && e.view.height > 0)
        {
            // A view of 200 over content of 500 gives an 80 px thumb with 120 px of travel; at
            // scroll 150 of 300 it sits 60 px down.
            float thumbH = MathF.Max(skin.scrollThumbWidth * 4, e.view.height * e.view.height / e.contentHeight);
            float travel = e.view.height - thumbH;
            float t = e.scrollY / (e.contentHeight - e.view.height);
            Fill(new Rect(e.view.xMax - skin.scrollThumbWidth - 1, e.view.y + travel * t, skin.scrollThumbWidth, thumbH), skin.scrollThumbColor);
        }
    }

    // ---- press handling ----

    /// <summary>
    /// Tracks a press on a control: it takes a press that begins inside it (when no other control
    /// has one) and reports true on the frame that press is released inside it.
    /// </summary>
    private bool Press(int id, Rect r, out bool pressed, out bool hover)
    {
        bool inside = PointerIn(r);
        // Where two controls overlap, the one called first gets the press.
        if (_down && inside && _active == 0) _active = id;
        bool mine = _active == id;
        // Sliding off drops the pressed look but keeps _active, so sliding back before release
        // still clicks.
        pressed = mine && inside && _held;
        hover = !_hasPointer && In(r, _hover) && _active == 0 || mine && inside;
        return mine && _up && !_canceled && inside;
    }

    private bool PointerIn(Rect r) => _hasPointer && In(r, _pointer);

    /// <summary>
    /// The clip test keeps the scrolled-out part of a control from reacting.
    /// </summary>
    private bool In(Rect r, Vector2 p) => _clip.Contains(p) && r.Contains(p);

    // ---- drawing ----

    private Rect Abs(Rect r) => new(r.x + _offset.X, r.y + _offset.Y, r.width, r.height);

    private Vector2 ToGui(Vector2 screen) => new(screen.X, _screenH - screen.Y);

    /// <summary>
    /// The lower edge becomes the origin: on a 1024 px screen, y 10 with height 30 becomes 984.
    /// </summary>
    private Rect ToScreen(Rect r) => new(r.x, _screenH - r.yMax, r.width, r.height);

    private void Block(Rect r)
    {
        // Only the visible part is recorded, so a control scrolled out of view does not hold
        // presses back from the UI.
        var v = r.Intersect(_clip);
        if (v.width <= 0 || v.height <= 0) return;
        if (_blockCount == _blocks.Length) Array.Resize(ref _blocks, _blocks.Length * 2);
        _blocks[_blockCount++] = v;
    }

    private void Fill(Rect r, Color c)
    {
        if (!r.Overlaps(_clip) || _list is null) return;
        _list.AddRect(null, ToScreen(r), new Rect(0, 0, 1, 1), c * color);
    }

    private void Panel(Rect r, Color fill) => Panel(r, fill, skin.borderColor);

    private void Panel(Rect r, Color fill, Color border)
    {
        Fill(r, fill);
        float b = skin.borderWidth;
        if (b <= 0) return;
        Fill(new Rect(r.x, r.y, r.width, b), border);
        Fill(new Rect(r.x, r.yMax - b, r.width, b), border);
        // The side strips start below the top one and end above the bottom one, so a translucent
        // border is not blended twice at the corners.
        Fill(new Rect(r.x, r.y + b, b, r.height - 2 * b), border);
        Fill(new Rect(r.xMax - b, r.y + b, b, r.height - 2 * b), border);
    }

    private void CenteredText(Rect r, string text, Color c)
    {
        if (_font is null) return;
        float size = skin.fontSize;
        float w = _font.MeasureWidth(text, size);
        float lh = _font.LineHeight(size);
        // Text is not broken here: 120 px of text in a 100 px box starts 10 px left of it.
        AddText(text, r.x + (r.width - w) / 2f, r.y + (r.height - lh) / 2f, c);
    }

    /// <summary>One line of text whose line box starts at (x, top).</summary>
    private void AddText(string text, float x, float top, Color c)
    {
        if (_font is null || _list is null || text.Length == 0) return;
        float size = skin.fontSize;
        float lh = _font.LineHeight(size);
        if (top > _clip.yMax || top + lh < _clip.y) return;
        // The list is given the baseline, counted from the bottom of the screen, so the ascent is
        // added before y is flipped.
        float baseline = top + _font.Ascent(size);
        _list.AddText(_font, text, new Vector2(x, _screenH - baseline), size, c * color);
    }

    private void PushClip(Rect r) => _list?.PushClip(ToScreen(r));

    private void PopClip() => _list?.PopClip();
}
