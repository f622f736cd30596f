/*
 * Stands in for the player in the sandbox: it swings from side to side, fires its shoot points and
 * records the hits it takes. Update moves it before the points are handled, so shots leave from
 * the new position. Hits cannot bring its health below 1, which keeps the scene running.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat.Sandbox;

/// <summary>The sandbox's player mecha: fires its weapon points, takes hits as the mecha does, sways across the board.</summary>
public sealed class SandboxMecha : FightActorBase, IMechaHero, IMovingMecha
{
    public bool isMoving => sway > 0;
    public float sway = 6f;
    public int hits;
    public float damageTaken;
    private float _t;

    public override GroupType GetGroupType() => GroupType.ME;
    public override int GetProperty() => (int)ColorType.BLUE;

    /// <summary>The sandbox mecha sways by itself; nothing steers it.</summary>
    public void EnableControl(bool value) { }

    public void ResetTartPos(Vector3 position) => Trans.position = new Vector3(position.X, 0, position.Z);

    public override void BeHit(IHitAble hitThing)
    {
        if (curHP <= 0) return;
        var effect = hitThing.GetHitEffect();
        float d = hitThing.GetDamage();
        hits++;
        if (!string.IsNullOrEmpty(effect))
            EffectPool.Instance.GetEffect(effect, (Model ?? gameObject).transform.position, Quaternion.Identity, true, false, 0);
        base.BeHit(hitThing);
        // Checked after the effect and base.BeHit, so a protected mecha still counts and shows the
        // hit but loses nothing.
        if (GetBuffControl().protectStatus) return;
        damageTaken += d;
        // damageTaken grows by the full damage even where health stops at 1: 10 health hit for 50
        // leaves 1 and adds 50.
        curHP = MathF.Max(1, curHP - d);
    }

    protected override void Update()
    {
        base.Update();
        if (sway > 0)
        {
            _t += Time.deltaTime;
            var p = Trans.position;
            // X is set outright, between -sway and +sway with a period of about 9 seconds, so a
            // placed X does not last while swaying.
            Trans.position = new Vector3(MathF.Sin(_t * 0.7f) * sway, p.Y, p.Z);
        }
        ShootPointHandle();
    }
}
