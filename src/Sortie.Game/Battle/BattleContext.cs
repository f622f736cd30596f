using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>
/// The battle's providers, one per run, named after what they are: every battle folder (Battle,
/// Combat, Enemies, Player) reaches the director, the actor lists, the clock and the rest through
/// here and nowhere else. A member is typed by an interface because a test, a bench or a sandbox
/// puts its own in (the combat and enemy sandboxes set the director and the actor lists); entering a
/// battle or the tutorial puts the battle's own classes back (<see cref="Publish"/>). What answers
/// for each member is written in <see cref="Composition"/>.
/// </summary>
public sealed class BattleContext
{
    /// <summary>The current run's battle context.</summary>
    public static BattleContext Current => Run.Current.Service<BattleContext>();

    /// <summary>The battle director: wave numbers, the boss fight, the stage flow and the battle's sound.</summary>
    public IBattleDirector Director
    {
        get => _director ??= Composition.Director();
        set => _director = value;
    }

    private IBattleDirector? _director;

    /// <summary>The scene's actor lists: registering, finding and removing enemies.</summary>
    public IBattleActors Actors
    {
        get => _actors ??= Composition.Actors();
        set => _actors = value;
    }

    private IBattleActors? _actors;

    /// <summary>The battle clock (scaled and real battle seconds, slow motion).</summary>
    public IBattleClock Clock
    {
        get => _clock ??= Composition.Clock();
        set => _clock = value;
    }

    private IBattleClock? _clock;

    /// <summary>The player's team: the line-up, score fighters, caught mechas, partners, the fire switch.</summary>
    public IFighterManager Fighters
    {
        get => _fighters ??= Composition.Fighters();
        set => _fighters = value;
    }

    private IFighterManager? _fighters;

    /// <summary>The battle's drop tables and drop pool.</summary>
    public IDropTables Drops
    {
        get => _drops ??= Composition.Drops();
        set => _drops = value;
    }

    private IDropTables? _drops;

    /// <summary>The battle camera; outside a battle scene nothing plays and nothing shakes.</summary>
    public IBattleCamera Camera
    {
        get => _camera ??= Composition.Camera();
        set => _camera = value;
    }

    private IBattleCamera? _camera;

    /// <summary>The fight statistics the server gets at the end.</summary>
    public IBattleStats Stats
    {
        get => _stats ??= Composition.Stats();
        set => _stats = value;
    }

    private IBattleStats? _stats;

    /// <summary>The battle-time state of the player's side.</summary>
    public IBattleModel Model
    {
        get => _model ??= Composition.Model();
        set => _model = value;
    }

    private IBattleModel? _model;

    /// <summary>The enemy factory and its pool.</summary>
    public IEnemySpawner Enemies
    {
        get => _enemies ??= Composition.Enemies();
        set => _enemies = value;
    }

    private IEnemySpawner? _enemies;

    /// <summary>The line-up's passive skills, and a skill runner for each new actor.</summary>
    public IBattleSkills Skills
    {
        get => _skills ??= Composition.Skills();
        set => _skills = value;
    }

    private IBattleSkills? _skills;

    /// <summary>The battle screens the flow opens and tells: HUD, banners, results, revive, picker.</summary>
    public IBattleScreens Screens
    {
        get => _screens ??= Composition.Screens();
        set => _screens = value;
    }

    private IBattleScreens? _screens;

    /// <summary>The pool of enemies' blood bars.</summary>
    public IBloodBars BloodBars
    {
        get => _bloodBars ??= Composition.BloodBars();
        set => _bloodBars = value;
    }

    private IBloodBars? _bloodBars;

    /// <summary>The pool of drop name labels.</summary>
    public IDropNames DropNames
    {
        get => _dropNames ??= Composition.DropNames();
        set => _dropNames = value;
    }

    private IDropNames? _dropNames;

    /// <summary>The formation tables and their spawners, as the formation skill uses them.</summary>
    public IFormations Formations
    {
        get => _formations ??= Composition.Formations();
        set => _formations = value;
    }

    private IFormations? _formations;

    /// <summary>Makes the player's mechas and the score fighters that follow them.</summary>
    public IHeroFactory Heroes
    {
        get => _heroes ??= Composition.Heroes();
        set => _heroes = value;
    }

    private IHeroFactory? _heroes;

    /// <summary>The HUD while one is open; null otherwise.</summary>
    public IBattleHud? Hud { get; set; }

    /// <summary>Where enemies find the player's mecha.</summary>
    public Func<IEnemyTarget?> MechaSource
    {
        get => _mechaSource ??= Composition.MechaSource();
        set => _mechaSource = value;
    }

    private Func<IEnemyTarget?>? _mechaSource;

    /// <summary>The player's mecha as enemies see it, or null when there is none.</summary>
    public IEnemyTarget? Mecha => MechaSource();

    /// <summary>Puts the battle flow's own director, actor lists, clock and team in: a battle or the tutorial begins.</summary>
    public static void Publish()
    {
        var c = Current;
        c.Director = Composition.Director();
        c.Actors = Composition.Actors();
        c.Clock = Composition.Clock();
        c.Fighters = Composition.Fighters();
    }
}
