/*
 * Fades whichever target Find settles on, and reads and writes it through value. Begin sets up a
 * fade from code, and OnUpdate then turns each factor into an alpha.
 */
namespace Sortie.Framework.UI;

/// <summary>
/// Tweens the alpha of its object's widget, else of its panel, else of every widget below it.
/// </summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    private UIWidget? _widget;
    private UIPanel? _panel;
    private List<UIWidget>? _children;
    /// <summary>
    /// Marks the search as done even if it found nothing, so it is not repeated at every step.
    /// </summary>
    private bool _found;

    public float value
    {
        get
        {
            Find();
            if (_widget is not null) return _widget.alpha;
            if (_panel is not null) return _panel.alpha;
            // Several children may differ; the first one stands for them all, and with none the
            // result is 0.
            return _children is { Count: > 0 } ? _children[0].alpha : 0f;
        }
        set
        {
            Find();
            if (_widget is not null) _widget.alpha = value;
            else if (_panel is not null) _panel.alpha = value;
            else if (_children is not null)
                for (int i = 0; i < _children.Count; i++) _children[i].alpha = value;
        }
    }

    /// <summary>
    /// Searches once and keeps the result, so widgets or panels added later are not picked up.
    /// </summary>
    private void Find()
    {
        if (_found) return;
        _found = true;
        _widget = gameObject.GetComponent<UIWidget>();
        if (_widget is null) _panel = gameObject.GetComponent<UIPanel>();
        if (_widget is null && _panel is null) _children = gameObject.GetComponentsInChildren<UIWidget>(includeInactive: true);
    }

    /// <summary>Fades an object's alpha from its current value to <paramref name="alpha"/>.</summary>
    public static TweenAlpha Begin(GameObject go, float duration, float alpha)
    {
        var existing = go.GetComponent<TweenAlpha>();
        // An existing tween reads through its own target, which may be child widgets; CurrentAlpha
        // looks only at the object itself and falls back to 1.
        float start = existing?.value ?? CurrentAlpha(go);
        var t = Begin<TweenAlpha>(go, duration);
        t.from = start;
        t.to = alpha;
        if (duration <= 0)
        {
            // With no time to run, the end value is applied here and the tween is switched off.
            t.value = alpha;
            t.enabled = false;
        }
        return t;
    }

    private static float CurrentAlpha(GameObject go)
    {
        var w = go.GetComponent<UIWidget>();
        if (w is not null) return w.alpha;
        var p = go.GetComponent<UIPanel>();
        return p?.alpha ?? 1f;
    }

    /// <summary>
    /// From 1 to 0, factor 0.25 gives 0.75.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
