using Sortie.Framework;
using Sortie.Game.Battle;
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

/// <summary>What enemies read of the battle-time state of the player's side beyond <see cref="IBattleModel"/>.</summary>
public interface IEnemyBattleModel
{
    /// <summary>Damage factor on meteorites.</summary>
    float meteoroliteRatio { get; }

    /// <summary>Damage factor on bosses and boss parts.</summary>
    float bossRatio { get; }

    /// <summary>Runs the talents triggered by <paramref name="type"/> (3: an enemy's death by damage, [enemy, damage type]).</summary>
    void ExcuteEffect(uint type, object? param);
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

/// <summary>
/// The player-side services enemies reach, one per run. Until the player's mecha, its battle-time
/// state and the blood bars are built, each slot holds a stand-in that says once per operation that
/// it is not built yet.
/// </summary>
public static class EnemyTargetSeams
{
    private sealed class Slots
    {
        public Func<IEnemyTarget?> mecha = new CurrentMechaTarget().Current;
        public IEnemyBattleModel model = new BattleModelForEnemies();
        public IBloodBars bloodBars = new SliderFollowBars();
    }

    private static Slots S => Run.Current.Service<Slots>();

    /// <summary>The player's mecha as enemies see it, or null when there is none.</summary>
    public static IEnemyTarget? Mecha => S.mecha();

    public static Func<IEnemyTarget?> MechaSource { get => S.mecha; set => S.mecha = value; }
    public static IEnemyBattleModel Model { get => S.model; set => S.model = value; }
    public static IBloodBars BloodBars { get => S.bloodBars; set => S.bloodBars = value; }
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

/// <summary>The run's battle-time state of the player's side.</summary>
public sealed class BattleModelForEnemies : IEnemyBattleModel
{
    public float meteoroliteRatio => BattleModel.Instance.meteoroliteRatio;
    public float bossRatio => BattleModel.Instance.bossRatio;
    public void ExcuteEffect(uint type, object? param) => BattleModel.Instance.ExcuteEffect(type, param);
}

/// <summary>Bars that show nothing.</summary>
public sealed class BloodBarsStandIn : StandInBase, IBloodBars
{
    private sealed class Bar : IBloodBar
    {
        public void SetTarget(Transform target, System.Numerics.Vector3 offset) { }
        public void SetSize(System.Numerics.Vector2 size) { }
        public void SetType(int type) { }
        public void SetValue(float value) { }
        public void SetActive(bool value) { }
    }

    public IBloodBar GetBlood()
    {
        NotBuilt("SliderFollow.GetBlood");
        return new Bar();
    }

    public void Cycle(IBloodBar bar) => NotBuilt("SliderFollow.Cycle");
}
