/*
 * Turns the owner about the vertical axis through the world origin, at a rate read from a curve
 * that SetInfo looks up and floats[1] scales. Without curve data Update does nothing.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>7: orbits the world origin at a curve-driven rate (scaled time).</summary>
public sealed class AIRotateAroundBulletCTL : AIBulletControl
{
    public readonly CurveInfo _speedCurvesData = new();
    public float bulletSpeedRatio;
    public float _passTime;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        bulletSpeedRatio = GrowFactor();
        _passTime = 0;
        _speedCurvesData.curvesData = DataCenter.Instance.GetCurevDataByID((uint)floats[0]);
        _speedCurvesData.ratio = floats[1];
        _speedCurvesData.timeRatio = bulletSpeedRatio;
        if (_speedCurvesData.curvesData is null) DebugLog.Error($"AIRotateAroundBulletCTL: curve {(uint)floats[0]} is missing; the bullet does not orbit");
    }

    public override void Update()
    {
        if (_speedCurvesData.curvesData is not { } c) return;
        // The curve is sampled before this frame's time is added, so the first frame reads it at
        // 0. With a timeRatio of 2, one second of flight reads the curve at 2.
        float rate = CurveCache.Of(c).Evaluate(_passTime * _speedCurvesData.timeRatio) * _speedCurvesData.ratio;
        float dt = Time.deltaTime;
        _passTime += dt;
        _owner.transform.RotateAround(Vector3.Zero, Vector3.UnitY, rate * dt);
    }
}
