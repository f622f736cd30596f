namespace Sortie.Framework.UI;

/// <summary>
/// Base of the UI tweeners: drives a value from its start (factor 0) to its end (factor 1) over
/// <see cref="duration"/> seconds after <see cref="delay"/>, forward or back, once, looping or
/// ping-ponging, in unscaled time when <see cref="ignoreTimeScale"/> (the default: menus animate
/// while the game is paused). An enabled tweener plays; a finished one-shot tween disables itself
/// after running its finish callbacks once. Finish callbacks are either kept or one-shot (removed
/// after they ran); they are not copied with the object.
/// </summary>
public abstract class UITweener : Behaviour
{
    public UITweenMethod method = UITweenMethod.Linear;
    public UITweenStyle style = UITweenStyle.Once;
    public float duration = 1f;
    public float delay;
    public bool ignoreTimeScale = true;

    /// <summary>Tweeners are played together by group; -1 leaves it out of groups.</summary>
    public int tweenGroup;

    private float _factor;
    private float _direction = 1f;
    private float _delayLeft;
    private bool _delayPending = true;
    private readonly List<(Action action, bool oneShot)> _onFinished = new();
    private readonly List<(Action action, bool oneShot)> _running = new();

    /// <summary>The tweener whose finish callbacks are running.</summary>
    public static UITweener? current
    {
        get => t_current;
        private set => t_current = value;
    }

    [ThreadStatic] private static UITweener? t_current;

    /// <summary>Where the tween is, 0 (start) to 1 (end).</summary>
    public float tweenFactor
    {
        get => _factor;
        set => _factor = Mathf.Clamp01(value);
    }

    /// <summary>1 playing forward, -1 playing back.</summary>
    public float direction => _direction;

    public bool isPlaying => isActiveAndEnabled;

    public void AddOnFinished(Action action, bool oneShot = false) => _onFinished.Add((action, oneShot));

    public void RemoveOnFinished(Action action)
    {
        for (int i = _onFinished.Count - 1; i >= 0; i--)
            if (_onFinished[i].action == action) _onFinished.RemoveAt(i);
    }

    /// <summary>Replaces every finish callback with this one.</summary>
    public void SetOnFinished(Action action)
    {
        _onFinished.Clear();
        _onFinished.Add((action, false));
    }

    public void ClearOnFinished() => _onFinished.Clear();

    public int onFinishedCount => _onFinished.Count;

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Plays from where it is in the given direction.</summary>
    /// <remarks>The delay runs before the first play and again after <see cref="ResetToBeginning"/>, not on every turn.</remarks>
    public void Play(bool forward)
    {
        _direction = forward ? 1f : -1f;
        enabled = true;
        if (duration <= 0) Finish();
    }

    /// <summary>Reverses the direction and plays.</summary>
    public void Toggle() => Play(_direction < 0);

    /// <summary>Goes back to the start of the current direction (and shows it); the delay runs again.</summary>
    public void ResetToBeginning()
    {
        _factor = _direction > 0 ? 0f : 1f;
        _delayPending = true;
        Sample(_factor, false);
    }

    /// <summary>Shows the value at a factor without changing the tween's state.</summary>
    public void Sample(float factor, bool isFinished) => OnUpdate(Ease(Mathf.Clamp01(factor)), isFinished);

    public abstract void SetStartToCurrentValue();

    public abstract void SetEndToCurrentValue();

    /// <summary>Applies the eased factor to the target.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    private float Ease(float f) => method switch
    {
        UITweenMethod.EaseIn => f * f,
        UITweenMethod.EaseOut => 1f - (1f - f) * (1f - f),
        UITweenMethod.EaseInOut => f < 0.5f ? 2f * f * f : 1f - 2f * (1f - f) * (1f - f),
        _ => f,
    };

    protected internal override void Update()
    {
        var time = Run.Current.time;
        float dt = ignoreTimeScale ? time.unscaledDeltaTime : time.deltaTime;
        if (_delayPending)
        {
            _delayPending = false;
            _delayLeft = delay;
        }
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        float step = duration > 0 ? dt / duration : 1f;
        _factor += step * _direction;
        switch (style)
        {
            case UITweenStyle.Loop:
                if (_factor > 1f) _factor -= MathF.Floor(_factor);
                else if (_factor < 0f) _factor += MathF.Ceiling(-_factor);
                Sample(_factor, false);
                break;
            case UITweenStyle.PingPong:
                if (_factor > 1f) { _factor = 2f - _factor; _direction = -1f; }
                else if (_factor < 0f) { _factor = -_factor; _direction = 1f; }
                Sample(_factor, false);
                break;
            default:
                if ((_direction > 0 && _factor >= 1f) || (_direction < 0 && _factor <= 0f)) Finish();
                else Sample(_factor, false);
                break;
        }
    }

    private void Finish()
    {
        _factor = _direction > 0 ? 1f : 0f;
        Sample(_factor, true);
        var previous = current;
        current = this;
        try
        {
            // A callback may add, remove or replay; run the list as it was when the tween ended.
            _running.Clear();
            _running.AddRange(_onFinished);
            for (int i = _onFinished.Count - 1; i >= 0; i--)
                if (_onFinished[i].oneShot) _onFinished.RemoveAt(i);
            for (int i = 0; i < _running.Count; i++)
            {
                try { _running[i].action(); }
                catch (Exception e) { DebugLog.Exception(e, $"tween finish callback on '{name}'"); }
            }
            _running.Clear();
        }
        finally
        {
            current = previous;
        }
        // A callback that played the tween again keeps it running.
        if ((_direction > 0 && _factor >= 1f) || (_direction < 0 && _factor <= 0f)) enabled = false;
    }

    /// <summary>
    /// The tweener of type T on an object (added when missing), reset and playing forward once over
    /// <paramref name="duration"/>. The typed Begin of each tweener sets its ends, and with a duration
    /// of 0 or less applies the end at once and stops.
    /// </summary>
    public static T Begin<T>(GameObject go, float duration) where T : UITweener, new()
    {
        var t = go.GetComponent<T>() ?? go.AddComponent<T>();
        t.style = UITweenStyle.Once;
        t.duration = duration;
        t.delay = 0;
        t._direction = 1f;
        t._factor = 0f;
        t._delayPending = true;
        t.enabled = true;
        return t;
    }
}
