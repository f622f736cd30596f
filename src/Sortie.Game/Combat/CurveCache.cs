using System.Runtime.CompilerServices;
using Sortie.Data;
using Sortie.Framework;
using Sortie.Framework.Animation;

namespace Sortie.Game.Combat;

/// <summary>
/// The engine curve of a curve-table row, built once from the row's keys and wrap modes, so every
/// table curve is evaluated by the engine's one evaluator.
/// </summary>
public static class CurveCache
{
    private static readonly ConditionalWeakTable<CurvesData, AnimationCurve> _built = new();

    public static AnimationCurve Of(CurvesData data)
    {
        if (_built.TryGetValue(data, out var curve)) return curve;
        curve = Build(data);
        _built.AddOrUpdate(data, curve);
        return curve;
    }

    public static AnimationCurve Build(CurvesData data)
    {
        var curve = new AnimationCurve();
        foreach (var k in data.Keyframes)
            curve.AddKey(new Keyframe(k.time, k.value, k.inTangent, k.outTangent) { tangentMode = k.tangentMode });
        curve.preWrapMode = (WrapMode)data.preWrapMode;
        curve.postWrapMode = (WrapMode)data.postWrapMode;
        return curve;
    }
}
