using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>What the combat code reads of the battle director while a battle runs.</summary>
public interface IBattleDirector
{
    /// <summary>Enemy bullet speed factor; grows with the wave.</summary>
    float bulletSpeed { get; }

    /// <summary>Enemy animation speed factor; grows with the wave.</summary>
    float animatSpeed { get; }

    ColorType CurrentColorType { get; }
    bool fightingBoss { get; }

    /// <summary>The scroll velocity of the battlefield.</summary>
    Vector3 DropSpeed { get; }

    /// <summary>The current scene row's sector id (0 outside a battle).</summary>
    uint sectorID { get; }
}

/// <summary>What the combat code asks of the scene's actor registry.</summary>
public interface IBattleActors
{
    /// <summary>The live list of enemies in spawn order (not a copy).</summary>
    List<FightActorBase> GetEnemyList();

    FightActorBase? GetNearestEnemy(Transform center);
    FightActorBase? GetShieldEnemy(Transform bullet, float maxdis);
    FightActorBase? GetRandomEnemy();
    void AddActor(ActorBase actor);
}

/// <summary>The battle clock.</summary>
public interface IBattleClock
{
    /// <summary>Scaled battle seconds; stops while the battle is paused.</summary>
    float fightTime { get; }

    /// <summary>Real battle seconds; stops while the battle is paused.</summary>
    float fightUnScaleTime { get; }

    /// <summary>Slow motion: the player's side runs on unscaled time.</summary>
    bool ignoreScaleTime { get; set; }

    float timeScale { get; set; }

    /// <summary>Sets the engine's time scale to <see cref="timeScale"/>.</summary>
    void RecoverTimeScale();
}

/// <summary>What the combat code asks of the player's fighters in the battle.</summary>
public interface IFighterManager
{
    /// <summary>Adds or removes score fighters to match the charges of the score-fighter skill.</summary>
    void UpdateScoreFighter();

    /// <summary>Creates the assist partner unless one exists.</summary>
    void CreatePartner();
}

/// <summary>What the passive skills ask of the battle's drop tables.</summary>
public interface IDropTables
{
    /// <summary>Removes and returns a random weapon row of the battle's weapon drops; null when none is left.</summary>
    SysWeaponData? GetRandomWeapon();

    /// <summary>A random talent id of the talent drops; 0 when none.</summary>
    uint GetRandomTalent();
}

/// <summary>One formation row's spawner; <see cref="Update"/> spawns members when due and answers true once all are out.</summary>
public interface IFormationSpawn
{
    bool Update();
}

/// <summary>What the formation skill asks of the formation tables and spawners.</summary>
public interface IFormations
{
    /// <summary>The formation rows of a type at a difficulty, by sub-difficulty; null when there are none.</summary>
    IReadOnlyDictionary<uint, List<SysArrayData>>? GetDifficultDic(uint type, uint diff);

    /// <summary>A spawner of one row (type 1: laid out as in the row), no wave, no parent.</summary>
    IFormationSpawn? CreateListByArray(int type, SysArrayData row, int fallMode);
}

/// <summary>The quality levels (1 high to 3 low).</summary>
public interface IQuality
{
    /// <summary>True when the player has no settings record or <paramref name="quality"/> is at least the stored level.</summary>
    bool IsHigher(int quality);
}

/// <summary>The battle camera.</summary>
public interface IBattleCamera
{
    /// <summary>Runs the camera's per-frame step once more at once (after a teleport).</summary>
    void StepNow();
}

/// <summary>
/// The battle-flow services the combat code reaches, one per run. The director, the scene registry, the
/// clock and the team join when a battle scene publishes them (<see cref="BattleFlow.Publish"/>); until
/// then their slots hold stand-ins that answer neutral values and say once per operation that nothing
/// answers yet. The formation and drop tables and the camera are reached through <see cref="BattleTables"/>.
/// Hosts and tests put their own in.
/// </summary>
public static class BattleSeams
{
    private sealed class Slots
    {
        public IBattleDirector director = new BattleDirectorStandIn();
        public IBattleActors actors = new BattleActorsStandIn();
        public IBattleClock clock = new BattleClockStandIn();
        public IFighterManager fighters = new FighterManagerStandIn();
        public IFormations formations = BattleTables.Instance;
        public IBattleCamera camera = BattleTables.Instance;
        public IDropTables drops = BattleTables.Instance;
        public IQuality quality = QualityManager.Instance;
    }

    private static Slots S => Run.Current.Service<Slots>();

    public static IBattleDirector Director { get => S.director; set => S.director = value; }
    public static IBattleActors Actors { get => S.actors; set => S.actors = value; }
    public static IBattleClock Clock { get => S.clock; set => S.clock = value; }
    public static IFighterManager Fighters { get => S.fighters; set => S.fighters = value; }
    public static IFormations Formations { get => S.formations; set => S.formations = value; }
    public static IBattleCamera Camera { get => S.camera; set => S.camera = value; }
    public static IDropTables Drops { get => S.drops; set => S.drops = value; }
    public static IQuality Quality { get => S.quality; set => S.quality = value; }
}

/// <summary>Logs "not built yet" the first time each operation is used.</summary>
public abstract class StandInBase
{
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);

    protected void NotBuilt(string operation)
    {
        if (_told.Add(operation)) DebugLog.Warning(operation + ": not built yet");
    }
}

public sealed class BattleDirectorStandIn : StandInBase, IBattleDirector
{
    public float bulletSpeed { get { NotBuilt("SceneControl.bulletSpeed"); return 1f; } }
    public float animatSpeed { get { NotBuilt("SceneControl.animatSpeed"); return 1f; } }
    public ColorType CurrentColorType { get { NotBuilt("SceneControl.CurrentColorType"); return ColorType.WHITE; } }
    public bool fightingBoss { get { NotBuilt("SceneControl.fightingBoss"); return false; } }
    public Vector3 DropSpeed { get { NotBuilt("SceneControl.DropSpeed"); return new Vector3(0, 0, -6); } }
    public uint sectorID { get { NotBuilt("SceneControl.sceneData.sectorID"); return 0; } }
}

public sealed class BattleActorsStandIn : StandInBase, IBattleActors
{
    private readonly List<FightActorBase> _none = new();

    public List<FightActorBase> GetEnemyList() { NotBuilt("SceneManager.GetEnemyList"); _none.Clear(); return _none; }
    public FightActorBase? GetNearestEnemy(Transform center) { NotBuilt("SceneManager.GetNearestEnemy"); return null; }
    public FightActorBase? GetShieldEnemy(Transform bullet, float maxdis) { NotBuilt("SceneManager.GetShieldEnemy"); return null; }
    public FightActorBase? GetRandomEnemy() { NotBuilt("SceneManager.GetRandomEnemy"); return null; }
    public void AddActor(ActorBase actor) => NotBuilt("SceneManager.AddActor");
}

public sealed class BattleClockStandIn : StandInBase, IBattleClock
{
    private bool _ignore;
    private float _scale = 1f;

    public float fightTime { get { NotBuilt("MechaFightTime.fightTime"); return Time.time; } }
    public float fightUnScaleTime { get { NotBuilt("MechaFightTime.fightUnScaleTime"); return Time.unscaledTime; } }
    public bool ignoreScaleTime { get => _ignore; set { NotBuilt("MechaFightTime.ignoreScaleTime"); _ignore = value; } }
    public float timeScale { get => _scale; set { NotBuilt("MechaFightTime.timeScale"); _scale = value; } }
    public void RecoverTimeScale() { NotBuilt("MechaFightTime.RecoverTimeScale"); Time.timeScale = _scale; }
}

public sealed class FighterManagerStandIn : StandInBase, IFighterManager
{
    public void UpdateScoreFighter() => NotBuilt("FighterManager.UpdateScoreFighter");
    public void CreatePartner() => NotBuilt("FighterManager.CreatePartner");
}

/// <summary>The battle's formation tables and spawners, camera and drop tables, as the combat code reaches them.</summary>
public sealed class BattleTables : IFormations, IBattleCamera, IDropTables
{
    public static readonly BattleTables Instance = new();

    public IReadOnlyDictionary<uint, List<SysArrayData>>? GetDifficultDic(uint type, uint diff) => ArrayDataManager.Instance.GetDifficultDic(type, diff);

    public IFormationSpawn? CreateListByArray(int type, SysArrayData row, int fallMode) =>
        new CreateListByArray((uint)type, row, null, null, fallMode);

    public void StepNow() => GameCamera.Instance?.Step();

    public SysWeaponData? GetRandomWeapon() => DropManager.Instance.GetRandomWeapon();

    public uint GetRandomTalent() => DropManager.Instance.GetRandomTalent(0);
}
