/*
 * Maps a linear fraction to an eased one by a closed formula per ease; Value then uses that
 * fraction to blend between two numbers. Nothing is stored, so calls do not affect each other.
 */
namespace Sortie.Framework.Tweening;

/// <summary>The easing functions: f(0) = 0 and f(1) = 1 for every ease.</summary>
public static class Eases
{
    /// <summary>The eased fraction of <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The exact ends matter for the expo curves, which only come near them: InExpo's formula
        // at 0 gives 2^-10, about 0.001.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            // The second half mirrors the first: t = 0.75 gives 1 - 0.5² * 0.5 = 0.875, and 0.25
            // gives 0.125.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) * 0.5f;
            case Ease.InQuart: return Sq(t * t);
            case Ease.OutQuart: return 1f - Sq(Sq(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(-2f * t + 2f)) * 0.5f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            // Unset lands here too, so a service's own defaultEase has to be resolved before the
            // call, as Tween.EffectiveEase does.
            case Ease.OutQuad:
            default:
                return 1f - Sq(1f - t);
        }
    }

    /// <summary>The value from <paramref name="from"/> to <paramref name="to"/> at fraction t under the ease.</summary>
    public static float Value(float from, float to, float t, Ease ease) => from + (to - from) * Evaluate(ease, t);

    private static float Sq(float x) => x * x;

    private static float Cube(float x) => x * x * x;
}
