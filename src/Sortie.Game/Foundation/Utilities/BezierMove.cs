/*
 * Moves a transform along a curve that bends to a randomly chosen side. To creates the mover, and
 * Init fixes the start, the end and two tangent points, then starts a tween from 0 to 1 whose
 * every update places the object through UpdatePosition. The points are not recomputed in flight,
 * so a target that moves is not followed.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;

namespace Sortie.Game.Foundation;

/// <summary>Flies an object along a random cubic Bezier curve to a point, on real time.</summary>
public sealed class BezierMove
{
    private sealed class Directions
    {
        public readonly List<Vector3> list = BuildDirections();
    }

    /// <summary>The 24 unit directions a curve's tangents are picked from; one list per run.</summary>
    public static List<Vector3> baseDirectionList => Run.Current.Service<Directions>().list;

    private Vector3 _endPoint;
    private Vector3 _startPoint;
    private Vector3 _tangentPoint1;
    private Vector3 _tangentPoint2;
    private Transform? _transform;
    private bool _local;
    private Tweener? _tweener;

    public Vector3 startPoint => _startPoint;
    public Vector3 endPoint => _endPoint;
    public Vector3 tangentPoint1 => _tangentPoint1;
    public Vector3 tangentPoint2 => _tangentPoint2;

    /// <summary>
    /// Steps of 15 degrees around the vertical axis, all with Y 0. GetRandomPosAroundPoint draws
    /// from them; Init works out its tangent points without them.
    /// </summary>
    private static List<Vector3> BuildDirections()
    {
        var list = new List<Vector3>(24);
        for (int k = 0; k < 24; k++)
        {
            float a = 15f * k * Mathf.Deg2Rad;
            list.Add(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)));
        }
        return list;
    }

    /// <summary>
    /// The end point must be in the space that local selects: the parent's when true, the world's
    /// when false.
    /// </summary>
    public static BezierMove To(Transform tran, Vector3 endPoint, float time, float strength, bool local = false)
    {
        var move = new BezierMove();
        move.Init(tran, endPoint, time, strength, local);
        return move;
    }

    public BezierMove OnComplete(Action? callback)
    {
        _tweener?.OnComplete(callback);
        return this;
    }

    private void Init(Transform tran, Vector3 endPoint, float time, float strength, bool local)
    {
        _local = local;
        _transform = tran;
        var p0 = local ? tran.localPosition : tran.position;
        _startPoint = p0;
        _endPoint = endPoint;
        var d = endPoint - p0;
        float side = EngineRandom.value > 0.5f ? 90f : -90f;
        // The path vector turned a quarter about the Y axis. Both tangent points use this one side
        // vector, and strength scales only that part, so 0 gives a straight path. With d (0,0,10),
        // s (10,0,0), r1 0.5, r2 0.2 and strength 1, the first point lies at (2,0,5) from the
        // start.
        var s = Vector3.Transform(d, Rotations.Euler(0, side, 0));
        float r1 = EngineRandom.value, r2 = EngineRandom.value, r3 = EngineRandom.value, r4 = EngineRandom.value;
        _tangentPoint1 = p0 + d * r1 + s * r2 * strength;
        _tangentPoint2 = p0 + d * r3 + s * r4 * strength;
        _tweener = Tweens.Value(0f, 1f, time, UpdatePosition).SetUpdate(true);
    }

    private void UpdatePosition(float u)
    {
        // The object may be gone before the flight ends; the update is then skipped, but the tween
        // is not stopped here.
        if (_transform is null || !_transform.Exists()) return;
        var p = CalculateCubicBezierPoint(u, _startPoint, _tangentPoint1, _tangentPoint2, _endPoint);
        if (_local) _transform.localPosition = p;
        else _transform.position = p;
    }

    /// <summary>
    /// The four weights add up to 1: t 0 gives p0, t 1 gives p3, and t 0.5 weighs the points 1/8,
    /// 3/8, 3/8, 1/8.
    /// </summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float a = 1 - t;
        return a * a * a * p0 + 3 * a * a * t * p1 + 3 * a * t * t * p2 + t * t * t * p3;
    }

    /// <summary>
    /// The result lies at distance range from the point, at the same height, not somewhere inside
    /// the circle.
    /// </summary>
    public static Vector3 GetRandomPosAroundPoint(Vector3 originalPos, float range) =>
        originalPos + range * baseDirectionList[EngineRandom.Range(0, baseDirectionList.Count)];
}
