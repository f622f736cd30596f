namespace Sortie.Framework.UI;

/// <summary>
/// Makes its object's widget clickable, with four looks: normal, hover, pressed and disabled, shown
/// as a colour of the target widget and, when given, a sprite name of the target sprite. The hover
/// and pressed colours tint the normal colour (pressed is darker by default); the disabled colour
/// replaces it. A disabled button shows its disabled look and is not hit: a tap on it goes to the
/// target under it, if any. A click plays <see cref="clickSound"/> through
/// <see cref="UISystem.clickSoundHandler"/>, then calls <see cref="onClick"/>.
/// </summary>
public sealed class UIButton : Behaviour, IUIEventHandler
{
    [SerializeField] private bool _isEnabled = true;

    /// <summary>The widget whose look changes; this object's widget when null.</summary>
    public UIWidget? tweenTarget;

    public Color hover = new(0.9f, 0.95f, 1f, 1f);
    public Color pressed = new(0.7f, 0.7f, 0.7f, 1f);
    public Color disabledColor = Color.FromBytes(0x5A, 0x64, 0x78);

    /// <summary>Sprite names of the looks; empty keeps the normal sprite.</summary>
    public string normalSprite = "";
    public string hoverSprite = "";
    public string pressedSprite = "";
    public string disabledSprite = "";

    /// <summary>A sound resource path played on click; empty for none.</summary>
    public string clickSound = "";

    private Color _defaultColor = Color.white;
    private bool _captured;
    private bool _hovered;
    private bool _pressedNow;

    /// <summary>The button being clicked, while its callbacks run.</summary>
    public static UIButton? current
    {
        get => t_current;
        private set => t_current = value;
    }

    [ThreadStatic] private static UIButton? t_current;

    public Action<GameObject>? onClick { get; set; }
    public Action<GameObject, bool>? onPress { get; set; }

    public bool isEnabled
    {
        get => _isEnabled;
        set
        {
            if (value == _isEnabled) return;
            _isEnabled = value;
            if (!value) _pressedNow = false;
            UpdateLook();
        }
    }

    /// <summary>The look's colour when normal; captured from the target when the button starts.</summary>
    public Color defaultColor
    {
        get { Capture(); return _defaultColor; }
        set { _captured = true; _defaultColor = value; UpdateLook(); }
    }

    private UIWidget? Target => tweenTarget ?? (_gameObject is null ? null : gameObject.GetComponent<UIWidget>());

    private void Capture()
    {
        if (_captured) return;
        var t = Target;
        if (t is null) return;
        _captured = true;
        _defaultColor = t.color;
        if (normalSprite.Length == 0 && t is UISprite s) normalSprite = s.spriteName;
    }

    protected internal override void Awake() => Capture();

    protected internal override void OnEnable() => UpdateLook();

    protected internal override void OnDisable()
    {
        _hovered = false;
        _pressedNow = false;
    }

    /// <summary>Shows the look of the current state.</summary>
    public void UpdateLook()
    {
        if (_gameObject is null) return;
        Capture();
        var t = Target;
        if (t is null) return;
        Color c;
        string sprite;
        if (!_isEnabled) { c = disabledColor; sprite = disabledSprite; }
        else if (_pressedNow) { c = _defaultColor * pressed; sprite = pressedSprite; }
        else if (_hovered) { c = _defaultColor * hover; sprite = hoverSprite; }
        else { c = _defaultColor; sprite = ""; }
        // The look keeps the widget's own alpha so fading a button stays in the fader's hands.
        c.a = t.alpha;
        t.color = c;
        if (t is UISprite s)
        {
            string name = sprite.Length > 0 ? sprite : normalSprite;
            if (name.Length > 0) s.spriteName = name;
        }
    }

    void IUIEventHandler.OnHover(bool isOver)
    {
        _hovered = isOver;
        UpdateLook();
    }

    void IUIEventHandler.OnPress(bool isPressed)
    {
        if (!_isEnabled) return;
        _pressedNow = isPressed;
        UpdateLook();
        onPress?.Invoke(gameObject, isPressed);
    }

    void IUIEventHandler.OnDragStart()
    {
        _pressedNow = false;
        UpdateLook();
    }

    void IUIEventHandler.OnClick()
    {
        if (!_isEnabled) return;
        var previous = current;
        current = this;
        try
        {
            if (clickSound.Length > 0) UISystem.Current.clickSoundHandler?.Invoke(this, clickSound);
            onClick?.Invoke(gameObject);
        }
        finally
        {
            current = previous;
        }
    }
}
