namespace Sortie.Framework.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>. Tangents are slopes (value per second).
/// <see cref="tangentMode"/> packs the left side's <see cref="TangentMode"/> in bits 0 to 3 and the right
/// side's in bits 4 to 7; any other value reads as Free (the stored tangents are kept).
/// </summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public int tangentMode;

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
        inTangent = 0;
        outTangent = 0;
        tangentMode = 0;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        tangentMode = 0;
    }

    /// <summary>A key whose tangents the curve computes from the given modes.</summary>
    public static Keyframe WithModes(float time, float value, TangentMode left, TangentMode right) =>
        new(time, value) { tangentMode = Pack(left, right) };

    public TangentMode leftTangentMode
    {
        readonly get => Unpack(tangentMode & 0xF);
        set => tangentMode = Pack(value, rightTangentMode);
    }

    public TangentMode rightTangentMode
    {
        readonly get => Unpack((tangentMode >> 4) & 0xF);
        set => tangentMode = Pack(leftTangentMode, value);
    }

    public static int Pack(TangentMode left, TangentMode right) => ((int)left & 0xF) | (((int)right & 0xF) << 4);

    private static TangentMode Unpack(int bits) => bits <= (int)TangentMode.ClampedAuto ? (TangentMode)bits : TangentMode.Free;

    public override readonly string ToString() => $"Keyframe({time}, {value}, in {inTangent}, out {outTangent})";
}
