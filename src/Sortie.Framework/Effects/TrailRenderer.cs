using System.Numerics;
using Sortie.Framework.Animation;

namespace Sortie.Framework.Effects;

/// <summary>
/// A ribbon left behind a moving object: once a frame (Late phase) the object's world position is added
/// as a point when it has moved <see cref="minVertexDistance"/> from the last one, and points older than
/// <see cref="time"/> seconds (scaled time) are dropped. The renderer draws the points oldest first,
/// then <see cref="headPosition"/>; width and colour come from <see cref="EvaluateWidth"/> and
/// <see cref="EvaluateColor"/> at u = 0 at the head to 1 at the oldest end. <see cref="Clear"/> removes
/// every point (a reused effect calls it so no streak jumps from its old place).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] _points = new Vector3[16];
    private float[] _times = new float[16];
    private int _start;
    private int _count;
    private float _now;

    /// <summary>Seconds a point stays.</summary>
    public float time = 5f;

    public float minVertexDistance = 0.1f;

    /// <summary>Whether new points are added.</summary>
    public bool emitting = true;

    public float startWidth = 1f;
    public float endWidth = 1f;
    public AnimationCurve? widthCurve;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public Gradient? colorGradient;

    internal int _serviceSlot = -1;

    public int positionCount => _count;

    /// <summary>The object's current world position, the ribbon's newest end.</summary>
    public Vector3 headPosition => transform.position;

    /// <summary>Point <paramref name="index"/>, oldest first.</summary>
    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)_count ? _points[(_start + index) % _points.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Seconds since point <paramref name="index"/> (oldest first) was added.</summary>
    public float GetAge(int index) =>
        (uint)index < (uint)_count ? _now - _times[(_start + index) % _times.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    public float EvaluateWidth(float u) => RibbonStyle.Width(widthCurve, startWidth, endWidth, widthMultiplier, u);

    public Color EvaluateColor(float u) => RibbonStyle.Color(colorGradient, startColor, endColor, u);

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    internal void Sample(float now)
    {
        _now = now;
        while (_count > 0 && now - _times[_start] > time)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (!emitting || !this.Exists()) return;
        var head = transform.position;
        if (_count > 0)
        {
            var last = _points[(_start + _count - 1) % _points.Length];
            if (Vector3.DistanceSquared(last, head) < minVertexDistance * minVertexDistance) return;
        }
        if (_count == _points.Length) Grow();
        int at = (_start + _count) % _points.Length;
        _points[at] = head;
        _times[at] = now;
        _count++;
    }

    private void Grow()
    {
        var points = new Vector3[_points.Length * 2];
        var times = new float[_times.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            points[i] = _points[(_start + i) % _points.Length];
            times[i] = _times[(_start + i) % _times.Length];
        }
        _points = points;
        _times = times;
        _start = 0;
    }

    internal override void OnActivityChanged(bool active)
    {
        base.OnActivityChanged(active);
        var service = EffectsService.Of(gameObject.World.Run);
        if (active)
        {
            _now = gameObject.World.Run.time.time;
            service.Add(this);
        }
        else service.Remove(this);
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        if (_gameObject is { _isAsset: false }) EffectsService.Of(gameObject.World.Run).Remove(this);
    }

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(headPosition, Vector3.Zero);
            for (int i = 0; i < _count; i++) b.Encapsulate(GetPosition(i));
            float w = MathF.Max(MathF.Abs(EvaluateWidth(0)), MathF.Abs(EvaluateWidth(1)));
            b.extents += new Vector3(w * 0.5f);
            return b;
        }
    }
}
