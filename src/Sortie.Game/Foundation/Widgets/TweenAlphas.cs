/*
 * Drives a single opacity from one end value to the other: OnUpdate blends the two and writes the
 * result through value. That property goes to the UIPanel on the same object if there is one,
 * otherwise to the widgets below it, inactive ones included. Begin sets up a fade from the present
 * opacity.
 */
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>Fades every widget below an object together (or the object's panel).</summary>
public sealed class TweenAlphas : UITweener
{
    private Transform? mTrans;
    private List<UIWidget>? mWidgets;
    private UIPanel? mPanel;
    public float from = 1f;
    public float to = 1f;

    private void Find()
    {
        // The lookup runs once, on the first use of value; widgets added below afterwards are not
        // faded.
        if (mTrans is not null) return;
        mTrans = transform;
        mPanel = GetComponent<UIPanel>();
        if (mPanel is null) mWidgets = gameObject.GetComponentsInChildren<UIWidget>(true);
    }

    public float value
    {
        get
        {
            Find();
            // The first widget speaks for the whole set, so widgets of differing alpha start the
            // fade from its value.
            if (mWidgets is { Count: > 0 }) return mWidgets[0].alpha;
            return mPanel?.alpha ?? 0f;
        }
        set
        {
            Find();
            if (mWidgets is not null)
                foreach (var w in mWidgets) w.alpha = value;
            else if (mPanel is not null) mPanel.alpha = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public static TweenAlphas Begin(GameObject go, float duration, float alpha)
    {
        var t = Begin<TweenAlphas>(go, duration);
        t.from = t.value;
        t.to = alpha;
        // With no time to run, the end value is written at once.
        if (duration <= 0)
        {
            t.value = alpha;
            t.enabled = false;
        }
        return t;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
