using Sortie.Framework.Animation;

namespace Sortie.Framework.Effects;

/// <summary>Width and colour along a ribbon (lines and trails), u from 0 at one end to 1 at the other.</summary>
internal static class RibbonStyle
{
    /// <summary>The curve when there is one, else start to end; scaled by the multiplier.</summary>
    public static float Width(AnimationCurve? curve, float start, float end, float multiplier, float u) =>
        (curve is not null ? curve.Evaluate(u) : start + (end - start) * Mathf.Clamp01(u)) * multiplier;

    /// <summary>The gradient when there is one, else start to end.</summary>
    public static Color Color(Gradient? gradient, Color start, Color end, float u) => gradient?.Evaluate(u) ?? Framework.Color.Lerp(start, end, u);
}
