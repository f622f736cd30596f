/*
 * Animates one value: a factory in Tweens picks the kind and fills in the target, end value and
 * callbacks. Startup then reads the start value from the live object, so it has to run before the
 * first Apply, which eases the progress and writes the result to the transform, material or
 * setter. Rewind prepares another pass and ResetForReuse clears the tween for the pool. The kinds
 * share the from and to fields, and _kind decides which of them count.
 */
using System.Numerics;

namespace Sortie.Framework.Tweening;

/// <summary>A tween of one value: a position, rotation, colour, material float or a value handed to a setter.</summary>
public sealed class Tweener : Tween
{
    /// <summary>
    /// Order matters: Tweens.Make refuses a null transform for the kinds up to LookAt by comparing
    /// values. Shake comes later and has its null check in ShakePosition.
    /// </summary>
    internal enum Kind
    {
        Move, MoveLocal, MoveBy, MoveLocalBy, MoveBlend, MoveLocalBlend,
        Rotate, RotateLocal, LookAt,
        MaterialColor, MaterialFloat,
        Float, FloatFromGetter, Vector3Value, ColorValue,
        Shake,
    }

    internal Kind _kind;
    internal Transform? _transform;
    internal Material? _material;
    internal string _property = "";
    /// <summary>
    /// _vTo starts as an offset for the by and blend kinds and is a world point for LookAt;
    /// _applied is the part of a blend offset already added.
    /// </summary>
    internal Vector3 _vFrom, _vTo, _applied;
    internal Quaternion _qFrom, _qTo;
    internal Color _cFrom, _cTo;
    internal float _fFrom, _fTo;
    internal bool _hasFrom;
    internal Action<float>? _setFloat;
    internal Func<float>? _getFloat;
    internal Action<Vector3>? _setVector;
    internal Action<Color>? _setColor;

    // A shake's jolts (the last one back at the start), kept when the tween is reused so a shake
    // per hit makes no new array; _vFrom is the local position it shakes around.
    internal Vector3[]? _shakeOffsets;
    internal int _shakeCount;

    internal Tweener()
    {
    }

    /// <summary>The value tween's current value (float tweens), for OnUpdate handlers that read it.</summary>
    public float value { get; private set; }

    /// <summary>
    /// Kinds without a case here (Float, Vector3Value, ColorValue, Shake) got their start value
    /// from the factory.
    /// </summary>
    internal override void Startup()
    {
        var t = _transform;
        switch (_kind)
        {
            case Kind.Move:
                _vFrom = t!.position;
                break;
            case Kind.MoveLocal:
                _vFrom = t!.localPosition;
                break;
            case Kind.MoveBy:
                _vFrom = t!.position;
                // Turns the offset into an end position: from x 2 with offset 3, _vTo becomes 5.
                // Running Startup again would add the start a second time.
                _vTo = _vFrom + _vTo;
                break;
            case Kind.MoveLocalBy:
                _vFrom = t!.localPosition;
                _vTo = _vFrom + _vTo;
                break;
            case Kind.MoveBlend:
            case Kind.MoveLocalBlend:
                _applied = Vector3.Zero;
                break;
            case Kind.Rotate:
                _qFrom = t!.rotation;
                break;
            case Kind.RotateLocal:
                _qFrom = t!.localRotation;
                break;
            case Kind.LookAt:
            {
                _qFrom = t!.rotation;
                var dir = _vTo - t.position;
                // A point within a millionth of a unit gives no direction to face, so the rotation
                // stays.
                _qTo = dir.LengthSquared() < 1e-12f ? _qFrom : Rotations.LookRotation(dir, Vector3.UnitY);
                break;
            }
            case Kind.MaterialColor:
                _cFrom = _material!.GetColor(_property);
                break;
            case Kind.MaterialFloat:
                _fFrom = _material!.GetFloat(_property);
                break;
            case Kind.FloatFromGetter:
                _fFrom = _getFloat!();
                break;
        }
    }

    internal override void Apply(int loopIndex, float progress)
    {
        float e = Eases.Evaluate(EffectiveEase, progress);
        var t = _transform;
        switch (_kind)
        {
            case Kind.Move:
            case Kind.MoveBy:
                t!.position = Vector3.Lerp(_vFrom, _vTo, e);
                break;
            case Kind.MoveLocal:
            case Kind.MoveLocalBy:
                t!.localPosition = Vector3.Lerp(_vFrom, _vTo, e);
                break;
            case Kind.MoveBlend:
            case Kind.MoveLocalBlend:
            {
                // Adds only the change since the last step, so several of these on one object add up.
                float total = _loopType == LoopType.Restart ? loopIndex + e : e;
                // With Restart the total grows over the loops: offset 10 at loop 1 and e 0.5 gives
                // 15, so if 12 was applied before, this step adds 3. For other loop types e alone
                // counts, and a falling e takes back what was added.
                var offset = _vTo * total;
                var delta = offset - _applied;
                _applied = offset;
                if (_kind == Kind.MoveBlend) t!.position += delta;
                else t!.localPosition += delta;
                break;
            }
            case Kind.Rotate:
            case Kind.LookAt:
                t!.rotation = Quaternion.Slerp(_qFrom, _qTo, e);
                break;
            case Kind.RotateLocal:
                t!.localRotation = Quaternion.Slerp(_qFrom, _qTo, e);
                break;
            case Kind.MaterialColor:
                _material!.SetColor(_property, Color.LerpUnclamped(_cFrom, _cTo, e));
                break;
            case Kind.MaterialFloat:
                _material!.SetFloat(_property, _fFrom + (_fTo - _fFrom) * e);
                break;
            case Kind.Float:
            case Kind.FloatFromGetter:
                // Stored even when there is no setter, so an OnUpdate handler can still read it.
                value = _fFrom + (_fTo - _fFrom) * e;
                _setFloat?.Invoke(value);
                break;
            case Kind.Vector3Value:
                _setVector!(Vector3.Lerp(_vFrom, _vTo, e));
                break;
            case Kind.ColorValue:
                _setColor!(Color.LerpUnclamped(_cFrom, _cTo, e));
                break;
            case Kind.Shake:
            {
                float f = 0f + (1f - 0f) * e;
                value = f;
                if (!t.Exists()) break;
                var offsets = _shakeOffsets!;
                int count = _shakeCount;
                float at = f * count;
                // With 10 jolts, f 0.25 gives at 2.5, halfway between offsets 2 and 3. At f 1 the
                // cap holds i at 9, so i + 1 is the closing zero offset and not past the array.
                int i = Math.Min((int)at, count - 1);
                t!.localPosition = _vFrom + Vector3.Lerp(offsets[i], offsets[i + 1], at - i);
                break;
            }
        }
    }

    internal override void Rewind()
    {
        if (_kind is Kind.MoveBlend or Kind.MoveLocalBlend)
        {
            // Blendable moves keep what they added; the next pass adds again.
            _completed = false;
            _elapsed = 0;
            // Without this reset the first step of the next pass would subtract what the last pass
            // added.
            _applied = Vector3.Zero;
            return;
        }
        base.Rewind();
    }

    /// <summary>
    /// Drops these references so that a pooled tween does not keep them alive. The from and to
    /// values can stay, because the factory or Startup writes them before Apply reads them.
    /// </summary>
    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _transform = null;
        _material = null;
        _property = "";
        _setFloat = null;
        _getFloat = null;
        _setVector = null;
        _setColor = null;
        _applied = Vector3.Zero;
        value = 0;
    }
}
