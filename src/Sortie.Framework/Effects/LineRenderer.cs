using System.Numerics;
using Sortie.Framework.Animation;

namespace Sortie.Framework.Effects;

/// <summary>
/// A strip through <see cref="positionCount"/> points, in world space or the object's local space
/// (<see cref="useWorldSpace"/>). Width and colour along it come from <see cref="EvaluateWidth"/> and
/// <see cref="EvaluateColor"/> at u = 0 (first point) to 1 (last point).
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public bool useWorldSpace = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    public float startWidth = 1f;
    public float endWidth = 1f;

    /// <summary>Width along the line (0..1); when set it replaces the start and end widths.</summary>
    public AnimationCurve? widthCurve;

    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    /// <summary>Colour along the line (0..1); when set it replaces the start and end colours.</summary>
    public Gradient? colorGradient;

    public int positionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)_count ? _positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _positions[index] = position;
    }

    /// <summary>Sets the points; the count becomes the length of <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The points as set, for the renderer.</summary>
    public ReadOnlySpan<Vector3> positions => new(_positions, 0, _count);

    /// <summary>A point in world space.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? GetPosition(index) : transform.TransformPoint(GetPosition(index));

    public float EvaluateWidth(float u) => RibbonStyle.Width(widthCurve, startWidth, endWidth, widthMultiplier, u);

    public Color EvaluateColor(float u) => RibbonStyle.Color(colorGradient, startColor, endColor, u);

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(GetWorldPosition(i));
            float w = MathF.Max(MathF.Abs(EvaluateWidth(0)), MathF.Abs(EvaluateWidth(1)));
            if (widthCurve is not null)
                for (int i = 0; i < widthCurve.length; i++) w = MathF.Max(w, MathF.Abs(widthCurve[i].value * widthMultiplier));
            b.extents += new Vector3(w * 0.5f);
            return b;
        }
    }
}
