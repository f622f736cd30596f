namespace Sortie.Data;

/// <summary>
/// A curve through keys joined by cubic Hermite segments (the slopes are the keys' tangents), as
/// animation curves are evaluated. Outside the keys the wrap modes decide: clamp, loop or ping-pong.
/// </summary>
public sealed class KeyframeCurve
{
    private readonly List<CurveKey> _keys = new();

    public KeyframeCurve() { }

    public KeyframeCurve(params CurveKey[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    /// <summary>The straight line from (0, 0) to (10, 10), the curve a new curve record starts with.</summary>
    public static KeyframeCurve Straight() => new(new CurveKey(0, 0, 1, 1), new CurveKey(10, 10, 1, 1));

    public CurveWrapMode preWrapMode { get; set; } = CurveWrapMode.Once;
    public CurveWrapMode postWrapMode { get; set; } = CurveWrapMode.Once;

    public int length => _keys.Count;

    public IReadOnlyList<CurveKey> keys => _keys;

    /// <summary>Adds a key in time order (a key at the same time as another goes after it).</summary>
    public void AddKey(CurveKey key)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].time > key.time) i--;
        _keys.Insert(i, key);
    }

    /// <summary>The curve's value at a time; 0 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1) return _keys[0].value;
        float start = _keys[0].time, end = _keys[n - 1].time, span = end - start;
        if (span > 0f)
        {
            if (t < start) t = Wrap(t, start, span, preWrapMode);
            else if (t > end) t = Wrap(t, start, span, postWrapMode);
        }
        if (t <= start) return _keys[0].value;
        if (t >= end) return _keys[n - 1].value;
        int hi = 1;
        while (_keys[hi].time < t) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped
        float s = (t - a.time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static float Wrap(float t, float start, float span, CurveWrapMode mode)
    {
        switch (mode)
        {
            case CurveWrapMode.Loop:
                {
                    float r = (t - start) % span;
                    return start + (r < 0 ? r + span : r);
                }
            case CurveWrapMode.PingPong:
                {
                    float r = (t - start) % (2 * span);
                    if (r < 0) r += 2 * span;
                    return start + (r <= span ? r : 2 * span - r);
                }
            default:
                return t; // clamped by the caller
        }
    }
}
