/*
 * Steers the bullet by rotation alone, inside a time window measured from SetInfo. Update keeps
 * one target while it stays valid, picks another when it doesn't, and turns towards its hit
 * collider.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>2: homes in on a target inside the row's <c>follow_time</c> window.</summary>
public sealed class AIFollowBulletCTL : AIBulletControl
{
    public float _perFixAngles;
    public float startTime;
    public float endTime;
    public FightActorBase? _target;
    public float _liveTime;
    public uint _type;
    public float _addFixAngles;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _type = (uint)floats[1];
        _perFixAngles = floats[0] * SpeedFactor;
        var ft = _bulletData.follow_time;
        startTime = ft.Count > 0 ? ft[0] / SpeedFactor : 0f;
        // Without a second entry the window has no practical end.
        endTime = ft.Count > 1 ? ft[1] / SpeedFactor : float.MaxValue;
        _liveTime = 0;
        _target = null;
        _addFixAngles = floats.Count > 2 ? floats[2] : 0f;
    }

    protected override void OnRelease() => _target = null;

    public override void Update()
    {
        float dt = GetDeltaTime();
        _liveTime += dt;
        if (_liveTime < startTime || _liveTime > endTime) return;
        if (!(_target.Exists() && _target!.CanBeHit() && _target.curHP > 0))
            _target = _type != 0 ? GetRandomEnemy() : GetEnemy();
        if (_target?.GetHitElement().colliderTrans is not { } aim || !aim.Exists()) return;
        var t = _owner.transform;
        var dir = aim.position - t.position;
        // Normalizing a near-zero vector would give no usable direction.
        if (dir.LengthSquared() < 1e-8f) return;
        var look = Rotations.LookRotation(Vector3.Normalize(dir));
        // The rate is a Slerp fraction, not degrees: 3 with dt 0.02 closes 6% of the remaining
        // angle, capped at 1 to prevent overshoot.
        t.rotation = Quaternion.Slerp(t.rotation, look, MathF.Min(1f, dt * _perFixAngles));
        // Grows only on frames that steer, since the early returns skip it.
        _perFixAngles += dt * _addFixAngles;
    }
}
