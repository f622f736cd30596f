/*
 * Wraps the current mecha in one reused adapter that forwards each member to the live actor, so
 * asking for the target makes no new object.
 */
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>The mecha flying now (<see cref="API.CurrentMecha"/>, the player's <see cref="MechaHero"/> in a battle) as enemies see it.</summary>
public sealed class CurrentMechaTarget
{
    private sealed class Adapter : IEnemyTarget
    {
        public FightActorBase actor = null!;
        public Transform transform => actor.transform;
        public GameObject? Model => actor.Model;
        public float curHP => actor.curHP;
        public int GetProperty() => actor.GetProperty();
        public HitElement GetHitElement() => actor.GetHitElement();
        public void BeHit(IHitAble hitThing) => actor.BeHit(hitThing);
        public bool RemoveBuff(uint id) => actor.RemoveBuff(id);
    }

    private readonly Adapter _adapter = new();

    /// <summary>
    /// Ask again instead of keeping the result: every call returns the same adapter, so a target
    /// held from earlier silently points at the new mecha after a switch. It is null while no mecha
    /// exists.
    /// </summary>
    public IEnemyTarget? Current()
    {
        if (API.CurrentMecha is not FightActorBase actor || !actor.Exists()) return null;
        _adapter.actor = actor;
        return _adapter;
    }
}
