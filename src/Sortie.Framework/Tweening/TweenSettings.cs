namespace Sortie.Framework.Tweening;

/// <summary>Chained settings of a tween; each returns the tween itself with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween._ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before starting; the start value is taken when the delay is over.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween._delay = float.IsFinite(delay) && delay > 0 ? delay : 0;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween._loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>With true the tween runs on unscaled time (on through time scale 0).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        tween._unscaled = unscaledTime;
        return tween;
    }

    /// <summary>Runs after every step, when the new value has been applied.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween._onUpdate = action;
        return tween;
    }

    /// <summary>Runs once, when the last loop ends (or on Kill(true)).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween._onComplete = action;
        return tween;
    }

    /// <summary>Runs once when the tween ends for any reason.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween._onKill = action;
        return tween;
    }

    /// <summary>Names the object the tween belongs to, for <see cref="Tweens.Kill(object, bool)"/> and the liveness check.</summary>
    /// <summary>
    /// Lets this one tween go back to the pool when it ends, whatever <see cref="TweenService.recycle"/>
    /// says. The maker promises to keep no reference past the end, or to check <see cref="Tween.generation"/>.
    /// </summary>
    public static T SetRecyclable<T>(this T tween) where T : Tween
    {
        tween._recyclable = true;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween._target = target;
        return tween;
    }
}
