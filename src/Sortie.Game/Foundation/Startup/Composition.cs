using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Net;
using Sortie.Game.Net.Seams;
using Sortie.Game.Platform;
using Sortie.Game.Player;

namespace Sortie.Game.Foundation;

/// <summary>
/// What answers for each seam of the run, one line each, read top to bottom: the controllers' seams
/// up into the battle and the screens and down into the foundation, then the battle context.
/// <see cref="Main"/> composes the run with <see cref="Compose"/> at start-up; a test composes its run
/// the same way and then puts its doubles in. A run that was never composed (a bare headless host)
/// still gets the same classes: a member read before it was set asks this table for its class.
/// </summary>
public static class Composition
{
    /// <summary>Puts every seam of the current run and every member of its battle context in.</summary>
    public static void Compose()
    {
        var seams = ClientSeams.Current;
        seams.Battle = BattleSeam();
        seams.Player = PlayerSeam();
        seams.Menus = MenuSeam();
        seams.MechaScreens = MechaScreenSeam();
        seams.Inventory = InventorySeam();
        seams.Platform = PlatformSeam();
        seams.Sound = SoundSeam();
        seams.Time = TimeSeam();
        seams.SceneChange = SceneChangeSeam();
        seams.CrashReporter = CrashReporterSeam();
        NetworkHooks(Sortie.Framework.Run.Current.Service<Sortie.Game.Net.NetworkHooks>());

        Sortie.Game.MechaScreens.MechaHooks.Current.Menu = MechaMenu();
        Sortie.Game.Inventory.InventoryHooks.Current.Menu = InventoryMenu();
        Sortie.Game.Player.BattleScreenHooks.Current = BattleScreenHooks();
        Sortie.Game.Battle.CoachHud.Current = CoachHud();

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
        API.SceneControl = SceneControl.Instance;
        API.SceneManager = SceneManager.Instance;
    }

    // ---- the controllers' seams ----

    internal static IBattleSeam BattleSeam() => new BattleStandIn();
    internal static IPlayerSeam PlayerSeam() => new Sortie.Game.Player.PlayerSeam();
    internal static IMenuSeam MenuSeam() => new Sortie.Game.Menus.MenuSeam();
    internal static IMechaScreenSeam MechaScreenSeam() => new Sortie.Game.MechaScreens.MechaScreenSeam();
    internal static IInventorySeam InventorySeam() => new Sortie.Game.Inventory.InventorySeam { GiftPanel = GiftPanel(), PlayerInfoPanel = PlayerInfoPanel() };
    internal static IInventorySeam.IGiftPanel GiftPanel() => new GiftPanel.Handle();
    internal static IInventorySeam.IPlayerInfoPanel PlayerInfoPanel() => new Sortie.Game.Menus.PlayerInfoPanel.Handle();
    internal static IPlatformSeam PlatformSeam() => new Sortie.Game.Platform.PlatformSeam();
    internal static ISoundSeam SoundSeam() => SoundManager.Instance;
    internal static ITimeSeam TimeSeam() => new GameClock();
    internal static ISceneChangeSeam SceneChangeSeam() => new SceneChanges();
    internal static ICrashReporterSeam CrashReporterSeam() => Sortie.Framework.Run.Current.Service<CrashReporter>();

    /// <summary>
    /// The connection's hooks: dialogs, events, crash reports and the platform. A run that is never
    /// composed (the local server's tests, the benches) keeps their neutral defaults; docs/client.md
    /// says why they stay delegates.
    /// </summary>
    internal static void NetworkHooks(Sortie.Game.Net.NetworkHooks hooks)
    {
        hooks.ShowDialog = request =>
            UIManager.Instance.GetView<ConfirmPanel>()?.Show(LanguageManager.GetWord(request.ContentKey), request.ShowCancel,
                request.OnOk, null, request.OkKey, request.CancelKey, request.Layer);
        hooks.RaiseGlobalEvent = name => CommonDispatcher.Instance.dispatchEvent(name);
        hooks.ReportException = (e, context) => ClassExtend.PrintStackTrace(e, context);
        // The re-login names the platform account through the same seam as the controllers.
        hooks.PlatformType = () => unchecked((uint)ClientSeams.Current.Platform.PlatformManager.GetPlatformType());
        hooks.PlatformAccountId = () => ClientSeams.Current.Platform.PlatformManager.GetID();
        hooks.DeviceId = static () => PlatformManager.Instance.GetDeviceID();
        hooks.PlayerId = static () =>
        {
            try
            {
                return Sortie.Game.Net.Controllers.NetContext.Current.Player.id;
            }
            catch (InvalidOperationException)
            {
                return 0; // no player record before the controllers start
            }
        };
    }

    // ---- what the screens reach of each other where a test records it ----

    internal static Sortie.Game.MechaScreens.IMechaMenu MechaMenu() => new Sortie.Game.MechaScreens.MechaMenu();
    internal static Sortie.Game.Inventory.IInventoryMenu InventoryMenu() => new Sortie.Game.Inventory.InventoryMenu();

    // ---- the battle screens' and the tutorial's seams up into the screens ----

    internal static IBattleScreenHooks BattleScreenHooks() => new Sortie.Game.Menus.BattleScreenHooksForMenus();
    internal static ICoachHud CoachHud() => new BattleInfoCoachHud();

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
