/*
 * Waits out a delay, then turns the bullet and starts one local move; SetInfo reads the timings
 * and distance, and _isTween keeps Update from starting a second tween.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;

namespace Sortie.Game.Combat;

/// <summary>10: after a delay turns to its shoot point and glides towards it.</summary>
public sealed class AIFaceToShootpointBulletCTL : AIBulletControl
{
    public double _startTime;
    public float startTime;
    public float _time;
    public float _target;
    public bool _isTween;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _startTime = Time.timeAsDouble;
        // Durations are divided by SpeedFactor, so a value of 2 at factor 2 waits 1.
        startTime = floats[0] / SpeedFactor;
        _target = floats[1];
        _time = floats[2] / SpeedFactor;
        _isTween = false;
        if (bullet.shootPoint?.transform is { } st && st.Exists()) bullet.transform.SetParent(st, true);
    }

    public override void Update()
    {
        if (_isTween || Time.timeAsDouble - _startTime < startTime) return;
        _isTween = true;
        var t = _owner.transform;
        if (_owner.shootPoint?.transform is { } st && st.Exists()) t.LookAt(st);
        // Local rotation keeps the offset in the parent's space, as MoveLocalBy needs; unrotated,
        // a _target of 3 gives (0, 0, 3).
        var by = Vector3.Transform(Vector3.UnitZ, t.localRotation) * _target;
        _owner.KeepTween(Tweens.MoveLocalBy(t, by, _time));
    }
}
