using System.Numerics;

namespace Sortie.Framework.Tweening;

/// <summary>
/// Makes tweens on the current run: moves, rotations, look-at, material colours and floats, value
/// tweens and sequences. Tweens step in the Animate phase, so one made in Update takes its first step
/// (of the whole frame time) later in the same frame; its start value is read at that first step
/// after any delay. Without <see cref="TweenSettings.SetEase{T}"/> a tween eases with
/// <see cref="DefaultEase"/>, out-quad.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of tweens that set none: out-quad (fast start, gentle stop).</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static TweenService Service => TweenService.Of(Run.Current);

    /// <summary>The current run's ease for tweens that set none (starts as <see cref="DefaultEase"/>).</summary>
    public static Ease defaultEase
    {
        get => Service.defaultEase;
        set => Service.defaultEase = value == Ease.Unset ? DefaultEase : value;
    }

    /// <summary>Moves to a world position.</summary>
    public static Tweener Move(Transform transform, Vector3 to, float duration) =>
        Make(Tweener.Kind.Move, transform, duration, to);

    /// <summary>Moves to a local position.</summary>
    public static Tweener MoveLocal(Transform transform, Vector3 to, float duration) =>
        Make(Tweener.Kind.MoveLocal, transform, duration, to);

    /// <summary>Moves by a world offset from where the object is when the tween starts.</summary>
    public static Tweener MoveBy(Transform transform, Vector3 offset, float duration) =>
        Make(Tweener.Kind.MoveBy, transform, duration, offset);

    /// <summary>Moves by a local offset from where the object is when the tween starts.</summary>
    public static Tweener MoveLocalBy(Transform transform, Vector3 offset, float duration) =>
        Make(Tweener.Kind.MoveLocalBy, transform, duration, offset);

    /// <summary>
    /// Moves by a world offset, adding only each step's change: several blendable moves (and other
    /// code moving the object) add up instead of overriding each other.
    /// </summary>
    public static Tweener MoveBlendable(Transform transform, Vector3 offset, float duration) =>
        Make(Tweener.Kind.MoveBlend, transform, duration, offset);

    public static Tweener MoveLocalBlendable(Transform transform, Vector3 offset, float duration) =>
        Make(Tweener.Kind.MoveLocalBlend, transform, duration, offset);

    /// <summary>Turns to world Euler angles (degrees) the short way.</summary>
    public static Tweener Rotate(Transform transform, Vector3 eulerAngles, float duration)
    {
        var t = Make(Tweener.Kind.Rotate, transform, duration, default);
        t._qTo = Rotations.Euler(eulerAngles);
        return t;
    }

    /// <summary>Turns to local Euler angles (degrees) the short way.</summary>
    public static Tweener RotateLocal(Transform transform, Vector3 eulerAngles, float duration)
    {
        var t = Make(Tweener.Kind.RotateLocal, transform, duration, default);
        t._qTo = Rotations.Euler(eulerAngles);
        return t;
    }

    /// <summary>Turns so the forward axis faces a world point (fixed when the tween starts), world up kept up.</summary>
    public static Tweener LookAt(Transform transform, Vector3 worldPoint, float duration) =>
        Make(Tweener.Kind.LookAt, transform, duration, worldPoint);

    /// <summary>Changes a colour property of a material ("_Color" unless named).</summary>
    public static Tweener Color(Material material, Color to, float duration, string property = Material.ColorProperty)
    {
        ArgumentNullException.ThrowIfNull(material);
        var t = Make(Tweener.Kind.MaterialColor, null, duration, default);
        t._material = material;
        t._property = property;
        t._cTo = to;
        t._target = material;
        return t;
    }

    /// <summary>Changes a float property of a material.</summary>
    public static Tweener Float(Material material, string property, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        var t = Make(Tweener.Kind.MaterialFloat, null, duration, default);
        t._material = material;
        t._property = property;
        t._fTo = to;
        t._target = material;
        return t;
    }

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="setter"/> at every step.</summary>
    public static Tweener Value(float from, float to, float duration, Action<float> setter)
    {
        var t = Make(Tweener.Kind.Float, null, duration, default);
        t._fFrom = from;
        t._fTo = to;
        t._setFloat = setter;
        return t;
    }

    /// <summary>A value that starts from what <paramref name="getter"/> reads when the tween starts.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        var t = Make(Tweener.Kind.FloatFromGetter, null, duration, default);
        t._getFloat = getter;
        t._fTo = to;
        t._setFloat = setter;
        return t;
    }

    public static Tweener Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(Tweener.Kind.Vector3Value, null, duration, to);
        t._vFrom = from;
        t._setVector = setter;
        return t;
    }

    /// <summary>
    /// Shakes a transform's local position and puts it back: <paramref name="vibrato"/> jolts over the
    /// duration, each turned by up to <paramref name="randomness"/> degrees from the opposite of the
    /// last (engine generator), at most <paramref name="strength"/> away, shrinking to nothing when
    /// <paramref name="fadeOut"/>. Runs on real time (the time scale does not slow it).
    /// </summary>
    public static Tweener ShakePosition(Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var origin = transform.localPosition;
        int count = Math.Max(1, vibrato);
        var t = Make(Tweener.Kind.Shake, transform, duration, default);
        var offsets = t._shakeOffsets is { } kept && kept.Length == count + 1 ? kept : new Vector3[count + 1];
        float angle = EngineRandom.Range(0f, 360f);
        for (int i = 0; i < count; i++)
        {
            angle += 180f + EngineRandom.Range(-randomness, randomness);
            float size = strength * (fadeOut ? 1f - (float)i / count : 1f);
            float rad = angle * MathF.PI / 180f;
            offsets[i] = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0) * size;
        }
        offsets[count] = Vector3.Zero;
        t._shakeOffsets = offsets;
        t._shakeCount = count;
        t._vFrom = origin;
        t.SetEase(Ease.Linear).SetUpdate(true).SetTarget(transform);
        return t;
    }

    public static Tweener Value(Color from, Color to, float duration, Action<Color> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(Tweener.Kind.ColorValue, null, duration, default);
        t._cFrom = from;
        t._cTo = to;
        t._setColor = setter;
        return t;
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert, intervals and callbacks.</summary>
    public static Sequence Sequence() => Service.NewSequence();

    /// <summary>Kills every tween of the current run; returns how many.</summary>
    public static int KillAll(bool complete = false) => Service.KillAll(complete);

    /// <summary>Kills the tweens of a target (a transform, material, or what SetTarget named).</summary>
    public static int Kill(object target, bool complete = false) => Service.Kill(target, complete);

    /// <summary>The eased fraction of t.</summary>
    public static float Evaluate(Ease ease, float t) => Eases.Evaluate(ease == Ease.Unset ? defaultEase : ease, t);

    /// <summary>The eased value between from and to at fraction t.</summary>
    public static float EasedValue(float from, float to, float t, Ease ease) => from + (to - from) * Evaluate(ease, t);

    private static Tweener Make(Tweener.Kind kind, Transform? transform, float duration, Vector3 to)
    {
        if (transform is null && kind <= Tweener.Kind.LookAt) throw new ArgumentNullException(nameof(transform));
        var t = Service.NewTweener(kind == Tweener.Kind.Shake);
        t._kind = kind;
        t._transform = transform;
        t._target = transform;
        if (!float.IsFinite(duration) || duration < 0)
        {
            DebugLog.Warning($"tween of {transform?.name ?? kind.ToString()}: duration {duration} is not a time; it ends at once");
            duration = 0;
        }
        t._duration = duration;
        t._vTo = to;
        return t;
    }
}
