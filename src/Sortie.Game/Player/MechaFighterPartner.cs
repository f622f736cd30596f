/*
 * StartCatch puts the mecha far down the z axis and sets _isCatch; Update then chases the point
 * PathManager gives for it until close, clears the flag, and lets CatchComplete add the object to
 * the followers.
 */
using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Player;

/// <summary>A follower: flies in to the newest path point, then joins the end of the chain.</summary>
public class MechaFighterPartner : MechaPartnerBase
{
    public const float CATCH_SPEED = 30f;

    private bool _isCatch;
    private Action? _catchComplete;

    public bool isCatch => _isCatch;

    protected override void Update()
    {
        base.Update();
        if (!_isCatch) return;
        var target = PathManager.Instance.GetGoPos(gameObject);
        var pos = Trans.position;
        var d = target - pos;
        float step = CATCH_SPEED * Time.deltaTime;
        // Landing on the target when one step would reach it prevents overshoot and avoids
        // normalizing a zero vector.
        Trans.position = d.LengthSquared() <= step * step ? target : pos + Vector3.Normalize(d) * step;
        var now = Trans.position;
        float dx = now.X - target.X, dz = now.Z - target.Z;
        // The limit is a squared distance, about 0.63 units on the ground plane.
        if (dx * dx + dz * dz < 0.4f)
        {
            _isCatch = false;
            _catchComplete?.Invoke();
        }
    }

    public void StartCatch()
    {
        Trans.position = new Vector3(0, 0, -30);
        _isCatch = true;
        _catchComplete ??= CatchComplete;
    }

    public void CatchComplete() => PathManager.Instance.AddFollowItem(gameObject);
}
