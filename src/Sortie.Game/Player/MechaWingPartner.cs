/*
 * Keeps a partner at the current mecha's position plus an offset, moved after the base update each
 * frame. Without a living MechaHero it stays where it is, and switching fire on renews its shoot
 * points.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>A partner held at a fixed offset from the current mecha.</summary>
public class MechaWingPartner : MechaPartnerBase
{
    public MechaHero? owner;
    public Vector3 offset;

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        shootActionName = "attack";
    }

    public void SetCanShoot(bool value)
    {
        canShoot = value;
        if (value)
            foreach (var p in _shootpoints) p.ReNew();
    }

    protected override void Update()
    {
        base.Update();
        if (API.CurrentMecha is MechaHero hero && hero.Exists()) Trans.position = hero.Trans.position + offset;
    }
}
