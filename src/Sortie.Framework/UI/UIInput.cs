namespace Sortie.Framework.UI;

/// <summary>
/// A text field: tapping it selects it; while selected it takes the characters typed this frame
/// (<see cref="Input.inputString"/>), Backspace deletes the last character (repeating while held),
/// Return submits. It keeps at most <see cref="characterLimit"/> characters, masks them with "*"
/// for <see cref="isPassword"/>, and passes each typed character through <see cref="validation"/>
/// and <see cref="onValidate"/>. The label shows the value as typed (its markup is turned off) with
/// a blinking caret, or <see cref="defaultText"/> when empty and not selected.
/// </summary>
public sealed class UIInput : Behaviour, IUIEventHandler
{
    [SerializeField] private string _value = "";

    public UILabel? label;

    /// <summary>The most characters the value holds; 0 for no limit.</summary>
    public int characterLimit;

    public bool isPassword;
    public UIInputValidation validation;

    /// <summary>Shown in the label while the field is empty and not selected.</summary>
    public string defaultText = "";

    private float _caretTime;
    private float _repeatTime;
    private bool _selected;

    /// <summary>Checks a typed character: (text so far, insert index, character) → the character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? onValidate { get; set; }

    public Action<string>? onChange { get; set; }
    public Action<string>? onSubmit { get; set; }

    public string value
    {
        get => _value;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (value == _value) return;
            _value = value;
            ShowValue();
            onChange?.Invoke(_value);
        }
    }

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
        if (characterLimit > 0 && _value.Length > characterLimit) _value = _value[..characterLimit];
    }

    protected internal override void OnEnable() => ShowValue();

    protected internal override void OnDisable()
    {
        if (_selected) UISystem.CurrentOrNull?.SetSelected(null);
        _selected = false;
        ShowValue();
    }

    /// <summary>The text the label shows for the value.</summary>
    private string Shown() => isPassword ? new string('*', _value.Length) : _value;

    private void ShowValue()
    {
        if (label is null) return;
        if (_value.Length == 0 && !_selected) label.text = defaultText;
        else label.text = Shown();
        label.caretIndex = _selected ? _value.Length : -1;
        label.caretVisible = _selected;
    }

    void IUIEventHandler.OnSelect(bool selected)
    {
        _selected = selected;
        _caretTime = 0;
        ShowValue();
    }

    /// <summary>Takes this frame's keyboard input; called by the UI system while selected.</summary>
    internal void HandleKeys(InputState input, float dt)
    {
        string typed = input.inputString;
        bool changed = false;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\r' || c == '\n' || char.IsControl(c)) continue;
            if (characterLimit > 0 && _value.Length >= characterLimit) break;
            char accepted = Validate(c);
            if (accepted == '\0') continue;
            _value += accepted;
            changed = true;
        }
        if (input.GetKeyDown(KeyCode.Backspace))
        {
            changed |= DeleteLast();
            _repeatTime = 0.5f;
        }
        else if (input.GetKey(KeyCode.Backspace))
        {
            _repeatTime -= dt;
            if (_repeatTime <= 0)
            {
                changed |= DeleteLast();
                _repeatTime = 0.05f;
            }
        }
        if (changed)
        {
            ShowValue();
            onChange?.Invoke(_value);
        }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) onSubmit?.Invoke(_value);

        _caretTime += dt;
        if (label is not null) label.caretVisible = _caretTime % 1f < 0.5f;
    }

    private bool DeleteLast()
    {
        if (_value.Length == 0) return false;
        int cut = _value.Length >= 2 && char.IsLowSurrogate(_value[^1]) && char.IsHighSurrogate(_value[^2]) ? 2 : 1;
        _value = _value[..^cut];
        return true;
    }

    private char Validate(char c)
    {
        switch (validation)
        {
            case UIInputValidation.Integer:
                if (!(char.IsAsciiDigit(c) || (c == '-' && _value.Length == 0))) return '\0';
                break;
            case UIInputValidation.Float:
                if (!(char.IsAsciiDigit(c) || (c == '-' && _value.Length == 0) || (c == '.' && !_value.Contains('.')))) return '\0';
                break;
            case UIInputValidation.Alphanumeric:
                if (!char.IsAsciiLetterOrDigit(c)) return '\0';
                break;
        }
        return onValidate is null ? c : onValidate(_value, _value.Length, c);
    }
}
