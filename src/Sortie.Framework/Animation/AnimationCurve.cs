namespace Sortie.Framework.Animation;

/// <summary>
/// A curve through keys, evaluated as cubic Hermite segments: between keys a and b, with
/// s = (t - a.time) / (b.time - a.time) and d = b.time - a.time,
/// value = h00(s) a.value + h10(s) d a.outTangent + h01(s) b.value + h11(s) d b.inTangent.
/// An infinite tangent on either side of a segment holds a's value (a step). Outside the keys
/// <see cref="preWrapMode"/> and <see cref="postWrapMode"/> clamp, loop or ping-pong the time.
/// An empty curve evaluates to 0; a single key gives its value everywhere.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;
    private int _count;

    public AnimationCurve()
    {
        _keys = [];
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = new Keyframe[keys.Length];
        Array.Copy(keys, _keys, keys.Length);
        _count = keys.Length;
        SortAndRefresh();
    }

    public WrapMode preWrapMode { get; set; }
    public WrapMode postWrapMode { get; set; }

    public int length => _count;

    public Keyframe this[int index] => index < _count ? _keys[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>A copy of the keys in time order; setting it replaces them.</summary>
    public Keyframe[] keys
    {
        get
        {
            var copy = new Keyframe[_count];
            Array.Copy(_keys, copy, _count);
            return copy;
        }
        set
        {
            _keys = value is null ? [] : (Keyframe[])value.Clone();
            _count = _keys.Length;
            SortAndRefresh();
        }
    }

    /// <summary>The straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>An ease in and out from (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Adds a key; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < _count; i++)
            if (_keys[i].time == key.time) return -1;
        if (_count == _keys.Length) Array.Resize(ref _keys, Math.Max(4, _count * 2));
        _keys[_count++] = key;
        SortAndRefresh();
        for (int i = 0; i < _count; i++)
            if (_keys[i].time == key.time) return i;
        return -1;
    }

    public int AddKey(float time, float value) => AddKey(Keyframe.WithModes(time, value, TangentMode.ClampedAuto, TangentMode.ClampedAuto));

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(_keys, index + 1, _keys, index, _count - index - 1);
        _count--;
        RefreshTangents();
    }

    /// <summary>Replaces the key at index (which may move in time); returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    public float Evaluate(float time)
    {
        int n = _count;
        if (n == 0) return 0f;
        var keys = _keys;
        if (n == 1) return keys[0].value;
        float first = keys[0].time, last = keys[n - 1].time;
        float span = last - first;
        if (time < first) time = Wrap(time, first, span, preWrapMode);
        else if (time > last) time = Wrap(time, first, span, postWrapMode);
        if (time <= first) return keys[0].value;
        if (time >= last) return keys[n - 1].value;

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(in keys[lo], in keys[hi], time);
    }

    private static float Wrap(float time, float first, float span, WrapMode mode)
    {
        if (span <= 0) return first;
        switch (mode)
        {
            case WrapMode.Loop:
                return first + Mathf.Repeat(time - first, span);
            case WrapMode.PingPong:
                return first + Mathf.PingPong(time - first, span);
            default:
                return time; // clamped by the caller
        }
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float d = b.time - a.time;
        if (d <= 0) return a.value;
        float m0 = a.outTangent, m1 = b.inTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1) || float.IsNaN(m0) || float.IsNaN(m1)) return a.value;
        float s = (time - a.time) / d;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * d * m0 + h01 * b.value + h11 * d * m1;
    }

    private void SortAndRefresh()
    {
        // Insertion sort: keys come nearly sorted, and it keeps equal times in their given order.
        for (int i = 1; i < _count; i++)
        {
            var k = _keys[i];
            int j = i - 1;
            while (j >= 0 && _keys[j].time > k.time)
            {
                _keys[j + 1] = _keys[j];
                j--;
            }
            _keys[j + 1] = k;
        }
        RefreshTangents();
    }

    /// <summary>Recomputes every tangent whose mode is not Free from the neighbouring keys.</summary>
    private void RefreshTangents()
    {
        var keys = _keys;
        for (int i = 0; i < _count; i++)
        {
            var left = keys[i].leftTangentMode;
            var right = keys[i].rightTangentMode;
            if (left != TangentMode.Free) keys[i].inTangent = Tangent(i, left, leftSide: true);
            if (right != TangentMode.Free) keys[i].outTangent = Tangent(i, right, leftSide: false);
        }
    }

    private float Tangent(int i, TangentMode mode, bool leftSide)
    {
        var keys = _keys;
        bool hasPrev = i > 0, hasNext = i < _count - 1;
        float slopeLeft = hasPrev ? Slope(in keys[i - 1], in keys[i]) : 0;
        float slopeRight = hasNext ? Slope(in keys[i], in keys[i + 1]) : 0;
        switch (mode)
        {
            case TangentMode.Constant:
                return float.PositiveInfinity;
            case TangentMode.Linear:
                return leftSide ? slopeLeft : slopeRight;
            case TangentMode.Auto:
                return hasPrev && hasNext ? Slope(in keys[i - 1], in keys[i + 1]) : 0;
            case TangentMode.ClampedAuto:
            {
                if (!hasPrev || !hasNext) return 0;
                float v = keys[i].value, vp = keys[i - 1].value, vn = keys[i + 1].value;
                if ((v >= vp && v >= vn) || (v <= vp && v <= vn)) return 0; // a local extreme stays flat
                float auto = Slope(in keys[i - 1], in keys[i + 1]);
                float limit = 3f * MathF.Min(MathF.Abs(slopeLeft), MathF.Abs(slopeRight));
                return MathF.Abs(auto) > limit ? MathF.CopySign(limit, auto) : auto;
            }
            default:
                return leftSide ? keys[i].inTangent : keys[i].outTangent;
        }
    }

    private static float Slope(in Keyframe a, in Keyframe b) => b.time == a.time ? 0 : (b.value - a.value) / (b.time - a.time);
}
