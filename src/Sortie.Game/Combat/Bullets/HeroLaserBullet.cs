/*
 * Lengthens the beam on each Fly call and keeps its length in _scale, which Dead sets back to zero
 * so that a reused bullet grows from nothing again.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>Kind 6: the player's beam, growing from its shoot point up to the far edge of the board.</summary>
public class HeroLaserBullet : BulletControlBase
{
    protected float _scale;

    public float Length => _scale;

    public override void Fly()
    {
        if (_owner is null || shootPoint?.transform is not { } st || !st.Exists()) return;
        var p = BeamParts.ShootPointPosition(shootPoint, _bulletData!.y_not_zero);
        _scale += _speed * 60f * Time.deltaTime;
        // At speed 1 a 0.1 s frame adds 6; if the board edge is 10 ahead of p, the second such
        // frame is cut from 12 to 10.
        _scale = MathF.Min(_scale, ActorBase.board - p.Z);
        var t = transform;
        t.localScale = new Vector3(1, 1, _scale);
        t.position = p + new Vector3(0, 0, _scale);
    }

    public override void Dead(bool cycle, bool showDeadEffect)
    {
        if (_isDead) return;
        base.Dead(cycle, showDeadEffect);
        if (this.Exists()) transform.localScale = new Vector3(1, 1, 0);
        _scale = 0;
    }
}
