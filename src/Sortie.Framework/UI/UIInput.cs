namespace Sortie.Framework.UI;

/// <summary>
/// A one-line text field: tapping it selects it and puts the caret at the nearest character
/// boundary under the tap; while selected it inserts the characters typed this frame
/// (<see cref="Input.inputString"/>) at the caret, moves the caret with the left and right arrows,
/// Home and End (with Shift held they select from where the caret was), deletes before the caret
/// with Backspace and after it with Delete, or the selection with either (these keys repeat while
/// held); typing replaces the selection; Return submits. It keeps at most
/// <see cref="characterLimit"/> characters, masks them with "*" for <see cref="isPassword"/> (one
/// "*" per character, so the caret sits the same), and passes each typed character through
/// <see cref="validation"/> and <see cref="onValidate"/> with the place it goes. The label shows the
/// value as typed (its markup is turned off) with a blinking caret, or <see cref="defaultText"/>
/// when empty and not selected.
/// </summary>
public sealed class UIInput : Behaviour, IUIEventHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    // The keys that edit or move the caret, in the order they act when several go down at once.
    private static readonly KeyCode[] s_editKeys =
        [KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Home, KeyCode.End];

    [SerializeField] private string _value = "";

    public UILabel? label;

    /// <summary>The most characters the value holds; 0 for no limit.</summary>
    public int characterLimit;

    public bool isPassword;
    public UIInputValidation validation;

    [SerializeField] private string _defaultText = "";

    /// <summary>Shown in the label while the field is empty and not selected; a new hint shows at once.</summary>
    public string defaultText
    {
        get => _defaultText;
        set
        {
            _defaultText = value ?? "";
            ShowValue();
        }
    }

    private int _caret;

    // The other end of the selection; the same as the caret when nothing is selected.
    private int _anchor;
    private float _caretTime;
    private KeyCode _repeatKey;
    private float _repeatTime;
    private bool _selected;

    /// <summary>Checks a typed character: (text so far, insert index, character) → the character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? onValidate { get; set; }

    public Action<string>? onChange { get; set; }
    public Action<string>? onSubmit { get; set; }

    /// <summary>The text; setting it from code puts the caret at its end.</summary>
    public string value
    {
        get => _value;
        set
        {
            value ??= "";
            value = Limited(value);
            if (value == _value) return;
            _value = value;
            _caret = _anchor = _value.Length;
            ShowValue();
            onChange?.Invoke(_value);
        }
    }

    /// <summary>Where typing goes: the number of characters (UTF-16 units) before the caret. Setting it clears the selection.</summary>
    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = _anchor = Boundary(System.Math.Clamp(value, 0, _value.Length));
            _caretTime = 0;
            ShowValue();
        }
    }

    /// <summary>The start of the selected text (the caret's place when nothing is selected).</summary>
    public int selectionStart => System.Math.Min(_anchor, _caret);

    /// <summary>The end of the selected text (the caret's place when nothing is selected).</summary>
    public int selectionEnd => System.Math.Max(_anchor, _caret);

    private bool hasSelection => _anchor != _caret;

    public bool isSelected
    {
        get => _selected;
        set
        {
            var ui = UISystem.Current;
            if (value) ui.SetSelected(gameObject);
            else if (ui.selectedObject == gameObject) ui.SetSelected(null);
        }
    }

    protected internal override void Awake()
    {
        if (label is null) label = gameObject.GetComponentInChildren<UILabel>(includeInactive: true);
        if (label is not null) label.supportMarkup = false;
        _value = Limited(_value);
        _caret = _anchor = _value.Length;
    }

    protected internal override void OnEnable() => ShowValue();

    protected internal override void OnDisable()
    {
        if (_selected) UISystem.CurrentOrNull?.SetSelected(null);
        _selected = false;
        _repeatKey = KeyCode.None;
        ShowValue();
    }

    /// <summary>The text cut to the limit; a character of two UTF-16 units that would be split goes whole.</summary>
    private string Limited(string text)
    {
        if (characterLimit <= 0 || text.Length <= characterLimit) return text;
        int cut = characterLimit;
        if (char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut];
    }

    /// <summary>The text the label shows for the value.</summary>
    private string Shown() => isPassword ? new string('*', _value.Length) : _value;

    private void ShowValue()
    {
        if (label is null) return;
        if (_value.Length == 0 && !_selected) label.text = defaultText;
        else label.text = Shown();
        label.caretIndex = _selected ? _caret : -1;
        label.caretVisible = _selected;
        label.selectionStart = _selected ? selectionStart : 0;
        label.selectionEnd = _selected ? selectionEnd : 0;
    }

    void IUIEventHandler.OnSelect(bool selected)
    {
        _selected = selected;
        _caret = _anchor = _value.Length;
        _caretTime = 0;
        _repeatKey = KeyCode.None;
        ShowValue();
    }

    void IUIEventHandler.OnPress(bool isPressed)
    {
        // The press that selects comes after the selection, so the caret goes where the tap is.
        if (!isPressed || !_selected || label is null) return;
        var at = UISystem.Current.lastTouchPosition;
        // The label shows one character per character of the value (masked or not).
        caretPosition = label.GetCaretIndexAtPosition(new System.Numerics.Vector3(at, 0));
    }

    /// <summary>Takes this frame's keyboard input; called by the UI system while selected.</summary>
    internal void HandleKeys(InputState input, float dt)
    {
        bool moved = false;
        bool changed = InsertTyped(input.inputString);
        bool pressed = false;
        bool extend = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        for (int i = 0; i < s_editKeys.Length; i++)
        {
            var key = s_editKeys[i];
            if (!input.GetKeyDown(key)) continue;
            changed |= Edit(key, extend, ref moved);
            _repeatKey = key;
            _repeatTime = RepeatDelay;
            pressed = true;
        }
        if (!pressed && _repeatKey != KeyCode.None)
        {
            if (!input.GetKey(_repeatKey)) _repeatKey = KeyCode.None;
            else
            {
                _repeatTime -= dt;
                if (_repeatTime <= 0)
                {
                    changed |= Edit(_repeatKey, extend, ref moved);
                    _repeatTime = RepeatInterval;
                }
            }
        }
        if (changed || moved)
        {
            // The caret shows at once where it went.
            _caretTime = 0;
            ShowValue();
        }
        if (changed) onChange?.Invoke(_value);
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) onSubmit?.Invoke(_value);

        _caretTime += dt;
        if (label is not null) label.caretVisible = _caretTime % 1f < 0.5f;
    }

    private bool InsertTyped(string typed)
    {
        bool changed = false;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue;
            bool pair = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            if (!pair && char.IsSurrogate(c)) continue;
            int len = pair ? 2 : 1;
            // A selection gives way to what is typed: the limit and the checks see the text without it.
            int at = selectionStart;
            string text = hasSelection ? _value.Remove(at, selectionEnd - at) : _value;
            if (characterLimit > 0 && text.Length + len > characterLimit) break;
            char first = Validate(text, at, c);
            if (first == '\0')
            {
                i += len - 1;
                continue;
            }
            if (pair)
            {
                // A character beyond the basic plane goes in whole or not at all.
                i++;
                string half = text.Insert(at, c.ToString());
                if (first != c || Validate(half, at + 1, typed[i]) != typed[i]) continue;
                _value = half.Insert(at + 1, typed[i].ToString());
            }
            else _value = text.Insert(at, first.ToString());
            _caret = _anchor = at + len;
            changed = true;
        }
        return changed;
    }

    /// <summary>
    /// Acts on one editing key; true when the value changed (moving the caret sets <paramref name="moved"/>).
    /// With <paramref name="extend"/> the moves keep the selection's other end where it is.
    /// </summary>
    private bool Edit(KeyCode key, bool extend, ref bool moved)
    {
        int was = _caret, wasAnchor = _anchor;
        switch (key)
        {
            case KeyCode.Backspace:
            case KeyCode.Delete:
            {
                int start, count;
                if (hasSelection)
                {
                    start = selectionStart;
                    count = selectionEnd - start;
                }
                else if (key == KeyCode.Backspace)
                {
                    if (_caret == 0) return false;
                    count = PairBefore(_caret) ? 2 : 1;
                    start = _caret - count;
                }
                else
                {
                    if (_caret >= _value.Length) return false;
                    start = _caret;
                    count = PairAt(_caret) ? 2 : 1;
                }
                _value = _value.Remove(start, count);
                _caret = _anchor = start;
                return true;
            }
            case KeyCode.LeftArrow:
                // Without Shift a selection collapses to its side; with it the caret moves on.
                if (hasSelection && !extend) _caret = selectionStart;
                else if (_caret > 0) _caret -= PairBefore(_caret) ? 2 : 1;
                break;
            case KeyCode.RightArrow:
                if (hasSelection && !extend) _caret = selectionEnd;
                else if (_caret < _value.Length) _caret += PairAt(_caret) ? 2 : 1;
                break;
            case KeyCode.Home:
                _caret = 0;
                break;
            case KeyCode.End:
                _caret = _value.Length;
                break;
        }
        if (!extend) _anchor = _caret;
        moved |= _caret != was || _anchor != wasAnchor;
        return false;
    }

    private bool PairBefore(int index) => index >= 2 && char.IsLowSurrogate(_value[index - 1]) && char.IsHighSurrogate(_value[index - 2]);

    private bool PairAt(int index) => index + 1 < _value.Length && char.IsHighSurrogate(_value[index]) && char.IsLowSurrogate(_value[index + 1]);

    /// <summary>The index itself, or the start of the character beyond the basic plane it would split.</summary>
    private int Boundary(int index) => index > 0 && index < _value.Length && PairAt(index - 1) ? index - 1 : index;

    private char Validate(string text, int index, char c)
    {
        switch (validation)
        {
            case UIInputValidation.Integer:
            case UIInputValidation.Float:
                // Nothing goes before a minus sign; a minus sign goes first only.
                if (index == 0 && text.Length > 0 && text[0] == '-') return '\0';
                if (c == '-') { if (index != 0) return '\0'; }
                else if (c == '.') { if (validation != UIInputValidation.Float || text.Contains('.')) return '\0'; }
                else if (!char.IsAsciiDigit(c)) return '\0';
                break;
            case UIInputValidation.Alphanumeric:
                if (!char.IsAsciiLetterOrDigit(c)) return '\0';
                break;
        }
        return onValidate is null ? c : onValidate(text, index, c);
    }
}
