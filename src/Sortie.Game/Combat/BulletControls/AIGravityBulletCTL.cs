/*
 * Moves the owner along world z with a speed that starts at 0 in SetInfo and grows each frame by
 * the first parameter times the grow factor.
 */
using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Combat;

/// <summary>8: accelerates along world z (scaled time).</summary>
public sealed class AIGravityBulletCTL : AIBulletControl
{
    public float _gravity;
    public float _gravitySpeed;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _gravity = floats[0] * GrowFactor();
        _gravitySpeed = 0;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        // Speed grows before it is used, so the first frame already moves the bullet.
        _gravitySpeed += _gravity * dt;
        _owner.transform.position += new Vector3(0, 0, _gravitySpeed * dt);
    }
}
