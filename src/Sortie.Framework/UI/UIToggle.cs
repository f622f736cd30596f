namespace Sortie.Framework.UI;

/// <summary>
/// A switch flipped by clicking. Toggles that share a non-zero <see cref="group"/> are exclusive:
/// turning one on turns the others off, and clicking the one that is on leaves it on unless
/// <see cref="optionCanBeNone"/> (code may still turn it off). <see cref="activeSprite"/> shows while on.
/// </summary>
public sealed class UIToggle : Behaviour, IUIEventHandler
{
    [SerializeField] private bool _value;

    public int group;
    public bool startsActive;
    public bool optionCanBeNone;

    /// <summary>The widget shown (alpha 1) while on and hidden (alpha 0) while off.</summary>
    public UIWidget? activeSprite;

    private bool _initialised;

    /// <summary>Called with the new value when it changes.</summary>
    public Action<bool>? onChange { get; set; }

    /// <summary>The toggle whose change callback is running.</summary>
    public static UIToggle? current
    {
        get => t_current;
        private set => t_current = value;
    }

    [ThreadStatic] private static UIToggle? t_current;

    public bool value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The toggle of a group that is on in the current run, or null.</summary>
    public static UIToggle? GetActiveToggle(int group)
    {
        foreach (var t in UISystem.Current._toggles)
            if (t.group == group && t._value) return t;
        return null;
    }

    protected internal override void Awake()
    {
        if (!_initialised)
        {
            _initialised = true;
            _value = startsActive || _value;
        }
    }

    protected internal override void OnEnable()
    {
        var list = UISystem.Current._toggles;
        if (!list.Contains(this)) list.Add(this);
        if (_value && group != 0) TurnOthersOff();
        ShowValue();
    }

    protected internal override void OnDisable() => UISystem.CurrentOrNull?._toggles.Remove(this);

    public void Set(bool state, bool notify = true)
    {
        if (state == _value) return;
        _value = state;
        if (state && group != 0 && _gameObject is not null) TurnOthersOff();
        ShowValue();
        if (!notify) return;
        var previous = current;
        current = this;
        try { onChange?.Invoke(state); }
        finally { current = previous; }
    }

    private void TurnOthersOff()
    {
        var list = UISystem.Current._toggles;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t != this && t.group == group && t._value)
            {
                t._value = false;
                t.ShowValue();
                var previous = current;
                current = t;
                try { t.onChange?.Invoke(false); }
                finally { current = previous; }
            }
        }
    }

    private void ShowValue()
    {
        if (activeSprite is not null) activeSprite.alpha = _value ? 1f : 0f;
    }

    void IUIEventHandler.OnClick()
    {
        if (_value && group != 0 && !optionCanBeNone) return;
        value = !_value;
    }
}
