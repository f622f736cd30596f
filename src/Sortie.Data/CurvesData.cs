namespace Sortie.Data;

/// <summary>One animation curve of the curve table; <see cref="Curve"/> is built from the stored keys.</summary>
public sealed class CurvesData
{
    public uint id;
    public string desc = "";

    /// <summary>Not stored: built by <see cref="Deserialize"/>; a new record holds the straight curve (0,0)–(10,10).</summary>
    public KeyframeCurve Curve { get; private set; } = KeyframeCurve.Straight();

    public List<SimulationKeyframe> Keyframes = new();
    public int postWrapMode = (int)CurveWrapMode.Once;
    public int preWrapMode = (int)CurveWrapMode.Once;

    /// <summary>Builds <see cref="Curve"/> from <see cref="Keyframes"/> in list order and the wrap modes.</summary>
    public void Deserialize()
    {
        var curve = new KeyframeCurve();
        foreach (var k in Keyframes)
            curve.AddKey(new CurveKey(k.time, k.value, k.inTangent, k.outTangent, k.tangentMode));
        curve.postWrapMode = (CurveWrapMode)postWrapMode;
        curve.preWrapMode = (CurveWrapMode)preWrapMode;
        Curve = curve;
    }
}
