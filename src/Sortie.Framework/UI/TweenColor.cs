/*
 * Blends the widget's colour between two ends; Begin starts from the colour the widget has now,
 * and OnUpdate writes each step through value.
 */
namespace Sortie.Framework.UI;

/// <summary>Tweens the colour of its object's widget (alpha included).</summary>
public sealed class TweenColor : UITweener
{
    public Color from = Color.white;
    public Color to = Color.white;

    private UIWidget? _widget;

    public Color value
    {
        // A failed lookup is tried again at the next access, so a widget added later is found.
        // Until then reads give white and writes do nothing.
        get => (_widget ??= gameObject.GetComponent<UIWidget>())?.color ?? Color.white;
        set
        {
            _widget ??= gameObject.GetComponent<UIWidget>();
            if (_widget is not null) _widget.color = value;
        }
    }

    public static TweenColor Begin(GameObject go, float duration, Color color)
    {
        var w = go.GetComponent<UIWidget>();
        var start = w?.color ?? Color.white;
        var t = Begin<TweenColor>(go, duration);
        t.from = start;
        t.to = color;
        // Without a positive duration the colour is set at once and the tween is disabled.
        if (duration <= 0)
        {
            t.value = color;
            t.enabled = false;
        }
        return t;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.LerpUnclamped(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
