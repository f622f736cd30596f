/*
 * Moves an object between two points, with value choosing the local or world position for both
 * reading and writing; Begin always sets up a local move.
 */
using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>Tweens the local position (or the world position with <see cref="worldSpace"/>).</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? transform.position : transform.localPosition;
        set
        {
            if (worldSpace) transform.position = value;
            else transform.localPosition = value;
        }
    }

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos)
    {
        var t = go.GetComponent<TweenPosition>();
        var start = t?.value ?? go.transform.localPosition;
        // A reused tween in world space would have read a world position, which cannot serve as
        // the start of a local move.
        if (t is not null && t.worldSpace) start = go.transform.localPosition;
        t = Begin<TweenPosition>(go, duration);
        // Has to come before the assignment to value below, or pos would be written as a world
        // position.
        t.worldSpace = false;
        t.from = start;
        t.to = pos;
        if (duration <= 0)
        {
            t.value = pos;
            t.enabled = false;
        }
        return t;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Vector3.Lerp(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
