/*
 * Begin takes the object's current angles as the start and the given rotation as the end, then
 * OnUpdate writes the blend for each factor to the transform.
 */
using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>Tweens the local rotation between two sets of Euler angles (degrees), angle by angle.</summary>
public sealed class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;

    public Quaternion value
    {
        get => transform.localRotation;
        set => transform.localRotation = value;
    }

    public static TweenRotation Begin(GameObject go, float duration, Quaternion rot)
    {
        var start = go.transform.localEulerAngles;
        var t = Begin<TweenRotation>(go, duration);
        t.from = start;
        t.to = Rotations.ToEuler(rot);
        if (duration <= 0)
        {
            // Sets rot itself, with no trip through Euler angles, and waits for no update.
            t.value = rot;
            t.enabled = false;
        }
        return t;
    }

    /// <summary>
    /// Angles are not wrapped: 350 to 10 at factor 0.5 gives 180.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = Rotations.Euler(Vector3.Lerp(from, to, factor));

    public override void SetStartToCurrentValue() => from = transform.localEulerAngles;

    public override void SetEndToCurrentValue() => to = transform.localEulerAngles;
}
