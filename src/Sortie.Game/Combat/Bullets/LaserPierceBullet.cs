using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Combat;

/// <summary>Kind 2: a beam growing from its shoot point without limit, hurting the mecha on trigger contact.</summary>
public class LaserPierceBullet : PierceBullet
{
    protected Vector3 _preEuler;
    private bool _preEulerSeen;

    public override void Fly()
    {
        if (shootPoint?.transform is not { } st || !st.Exists()) return;
        var t = transform;
        t.position = BeamParts.ShootPointPosition(shootPoint, _bulletData!.y_not_zero);
        var e = st.eulerAngles;
        // a flag, not the zero angles, says whether the point was seen: a point at yaw 0 turns as well
        if (_preEulerSeen) t.Rotate(new Vector3(0, e.Y - _preEuler.Y, 0), Space.Self);
        _preEuler = e;
        _preEulerSeen = true;
        var s = t.localScale;
        t.localScale = new Vector3(s.X, s.Y, s.Z + _speed * 60f * Time.deltaTime);
        if (_fire?.go is { } fire && fire.Exists()) fire.transform.position = t.position;
    }

    public override void Dead(bool cycle, bool showDeadEffect)
    {
        if (_isDead) return;
        base.Dead(cycle, showDeadEffect);
        _preEuler = Vector3.Zero;
        _preEulerSeen = false;
        if (this.Exists()) transform.localScale = new Vector3(1, 1, 0);
    }
}
