using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Player;

namespace Sortie.Game.Foundation;

/// <summary>
/// What answers for each member of the run's battle context, one line each, read top to bottom.
/// <see cref="Main"/> composes the run with <see cref="Compose"/> at start-up; a test composes its run
/// the same way and then puts its doubles in. A run that was never composed (a bare headless host)
/// still gets the same classes: a member read before it was set asks this table for its class.
/// </summary>
public static class Composition
{
    /// <summary>Puts every member of the current run's battle context in.</summary>
    public static void Compose()
    {
        var battle = BattleContext.Current;
        battle.Director = Director();
        battle.Actors = Actors();
        battle.Clock = Clock();
        battle.Fighters = Fighters();
        battle.Drops = Drops();
        battle.Camera = Camera();
        battle.Stats = Stats();
        battle.Model = Model();
        battle.Enemies = Enemies();
        battle.Skills = Skills();
        battle.Screens = Screens();
        battle.BloodBars = BloodBars();
        battle.DropNames = DropNames();
        battle.Formations = Formations();
        battle.Heroes = Heroes();
        battle.MechaSource = MechaSource();
    }

    // ---- the battle context ----

    internal static IBattleDirector Director() => SceneControl.Instance;
    internal static IBattleActors Actors() => SceneManager.Instance;
    internal static IBattleClock Clock() => MechaFightTime.Instance;
    internal static IFighterManager Fighters() => FighterManager.Instance;
    internal static IDropTables Drops() => DropManager.Instance;
    internal static IBattleCamera Camera() => new SceneCamera();
    internal static IBattleStats Stats() => BattleDataManager.Instance;
    internal static IBattleModel Model() => BattleModel.Instance;
    internal static IEnemySpawner Enemies() => EnemyFactory.Instance;
    internal static IBattleSkills Skills() => PassiveSkillDataManager.Instance;
    internal static IBattleScreens Screens() => new BattleScreens();
    internal static IBloodBars BloodBars() => new SliderFollowBars();
    internal static IDropNames DropNames() => new DropNameLabels();
    internal static IFormations Formations() => new FormationTables();
    internal static IHeroFactory Heroes() => new MechaHeroFactory();
    internal static Func<IEnemyTarget?> MechaSource() => new CurrentMechaTarget().Current;
}
