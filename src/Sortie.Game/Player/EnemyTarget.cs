using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>What enemies touch of the player's mecha: contact tests, aiming, the flash colour and buff removal.</summary>
public interface IEnemyTarget
{
    Transform transform { get; }
    GameObject? Model { get; }
    float curHP { get; }
    int GetProperty();
    HitElement GetHitElement();

    /// <summary>The mecha takes a hit (a body contact from an enemy).</summary>
    void BeHit(IHitAble hitThing);

    bool RemoveBuff(uint id);
}

/// <summary>An enemy's blood bar.</summary>
public interface IBloodBar
{
    void SetTarget(Transform target, System.Numerics.Vector3 offset);
    void SetSize(System.Numerics.Vector2 size);

    /// <summary>2 = hit-point red, any other value = shield blue.</summary>
    void SetType(int type);

    /// <summary>Sets the fill (0..1), shows the bar and restarts its hide timer.</summary>
    void SetValue(float value);

    void SetActive(bool value);
}

/// <summary>The pool of blood bars.</summary>
public interface IBloodBars
{
    IBloodBar GetBlood();
    void Cycle(IBloodBar bar);
}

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

    public IEnemyTarget? Current()
    {
        if (API.CurrentMecha is not FightActorBase actor || !actor.Exists()) return null;
        _adapter.actor = actor;
        return _adapter;
    }
}
