/*
 * Begin tweens from the object's current scale to the given one, and OnUpdate writes the blend for
 * each factor to the transform.
 */
using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>Tweens the local scale.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public Vector3 value
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var start = go.transform.localScale;
        var t = Begin<TweenScale>(go, duration);
        t.from = start;
        t.to = scale;
        // There is no time to blend over, so the end scale applies at once.
        if (duration <= 0)
        {
            t.value = scale;
            t.enabled = false;
        }
        return t;
    }

    /// <summary>
    /// Lerp does not clamp: from 1 to 2, factor 1.1 gives 2.1.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = Vector3.Lerp(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
