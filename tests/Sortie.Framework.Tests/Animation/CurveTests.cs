using Sortie.Framework.Animation;

namespace Sortie.Framework.Tests.Animation;

public class CurveTests
{
    private const float Eps = 1e-5f;

    public static TheoryData<string, Keyframe[], float, float> TangentCases => new()
    {
        // Free: the stored tangents. Flat ends give the smooth step h01(s) = 3s^2 - 2s^3.
        { "free flat", [new(0, 0, 0, 0), new(1, 1, 0, 0)], 0.25f, 0.15625f },
        { "free flat mid", [new(0, 0, 0, 0), new(1, 1, 0, 0)], 0.5f, 0.5f },
        // Free with slope 1 on both sides is the straight line.
        { "free slope", [new(0, 0, 1, 1), new(1, 1, 1, 1)], 0.25f, 0.25f },
        // Free with a steep start: h10(0.5) * 4 + h01(0.5) = 0.125 * 4 + 0.5.
        { "free steep", [new(0, 0, 0, 4), new(1, 1, 0, 0)], 0.5f, 1f },
        // Linear: slope to the neighbour, (0,0)-(2,4) is y = 2t.
        { "linear", [Keyframe.WithModes(0, 0, TangentMode.Linear, TangentMode.Linear), Keyframe.WithModes(2, 4, TangentMode.Linear, TangentMode.Linear)], 0.5f, 1f },
        // Constant holds the left key's value up to the next key.
        { "constant", [Keyframe.WithModes(0, 1, TangentMode.Constant, TangentMode.Constant), Keyframe.WithModes(1, 3, TangentMode.Constant, TangentMode.Constant)], 0.99f, 1f },
        { "constant at key", [Keyframe.WithModes(0, 1, TangentMode.Constant, TangentMode.Constant), Keyframe.WithModes(1, 3, TangentMode.Constant, TangentMode.Constant)], 1f, 3f },
        // Auto: the middle key's slope is (4 - 0) / 2 = 2, the ends are flat.
        // (0.5): h01 * 1 + h11 * 1 * 2 = 0.5 - 0.125 * 2.
        { "auto left", [Auto(0, 0), Auto(1, 1), Auto(2, 4)], 0.5f, 0.25f },
        // (1.5): h00 * 1 + h10 * 2 + h01 * 4 = 0.5 + 0.25 + 2.
        { "auto right", [Auto(0, 0), Auto(1, 1), Auto(2, 4)], 1.5f, 2.75f },
        // Clamped auto: slope 0.55 is limited to 3 * 0.1; (1.5): 0.5 * 1 + 0.125 * 0.3 + 0.5 * 1.1.
        { "clamped limit", [Clamped(0, 0), Clamped(1, 1), Clamped(2, 1.1f)], 1.5f, 1.0875f },
        // Clamped auto keeps a peak flat: (0.5) is 0.5 * 1, where plain auto would agree only by symmetry.
        { "clamped peak", [Clamped(0, 0), Clamped(1, 1), Clamped(2, 0.5f)], 0.5f, 0.5f },
        { "auto peak", [Auto(0, 0), Auto(1, 1), Auto(2, 0.5f)], 0.5f, 0.5f + (-0.125f) * 0.25f },
    };

    private static Keyframe Auto(float t, float v) => Keyframe.WithModes(t, v, TangentMode.Auto, TangentMode.Auto);

    private static Keyframe Clamped(float t, float v) => Keyframe.WithModes(t, v, TangentMode.ClampedAuto, TangentMode.ClampedAuto);

    [Theory]
    [MemberData(nameof(TangentCases))]
    public void TangentModesGiveHandComputedValues(string label, Keyframe[] keys, float time, float expected)
    {
        var curve = new AnimationCurve(keys);
        Assert.True(MathF.Abs(curve.Evaluate(time) - expected) < Eps, $"{label}: {curve.Evaluate(time)} != {expected}");
    }

    public static TheoryData<WrapMode, WrapMode, float, float> WrapCases => new()
    {
        { WrapMode.Clamp, WrapMode.Clamp, 1.5f, 1f },
        { WrapMode.Clamp, WrapMode.Clamp, -0.5f, 0f },
        { WrapMode.Default, WrapMode.ClampForever, 7f, 1f },
        { WrapMode.Loop, WrapMode.Loop, 1.25f, 0.25f },
        { WrapMode.Loop, WrapMode.Loop, -0.25f, 0.75f },
        { WrapMode.PingPong, WrapMode.PingPong, 1.25f, 0.75f },
        { WrapMode.PingPong, WrapMode.PingPong, 2.25f, 0.25f },
        { WrapMode.PingPong, WrapMode.PingPong, -0.25f, 0.25f },
        // Each side follows its own mode.
        { WrapMode.Clamp, WrapMode.Loop, -3f, 0f },
        { WrapMode.Loop, WrapMode.Clamp, 3f, 1f },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void WrapModesMapTimeOutsideTheKeys(WrapMode pre, WrapMode post, float time, float expected)
    {
        // The line y = t on [0, 1].
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        curve.preWrapMode = pre;
        curve.postWrapMode = post;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void EmptyAndSingleKeyCurves()
    {
        var empty = new AnimationCurve { postWrapMode = WrapMode.Loop };
        Assert.Equal(0f, empty.Evaluate(0));
        Assert.Equal(0f, empty.Evaluate(12.5f));
        var single = new AnimationCurve(new Keyframe(3, 7));
        Assert.Equal(7f, single.Evaluate(-10));
        Assert.Equal(7f, single.Evaluate(10));
    }

    [Fact]
    public void KeysAreSortedAndUnknownModeBitsKeepStoredTangents()
    {
        // A stored mode number this engine does not know reads as Free: the tangents stand as stored.
        var k0 = new Keyframe(1, 1, 0, 0) { tangentMode = 0x99 };
        var k1 = new Keyframe(0, 0, 0, 0) { tangentMode = 0x99 };
        var curve = new AnimationCurve(k0, k1);
        Assert.Equal(0f, curve[0].time);
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 5);

        Assert.Equal(-1, curve.AddKey(new Keyframe(1, 5)));
        Assert.Equal(1, curve.AddKey(new Keyframe(0.5f, 0.5f, 1, 1)));
        Assert.Equal(3, curve.length);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
    }
}
