using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Inventory;
using Sortie.Game.MechaScreens;
using Sortie.Game.Menus;
using Sortie.Game.Net.Seams;
using Sortie.Game.Player;
using Sortie.Game.Platform;

namespace Sortie.Game.Foundation;

/// <summary>
/// The run's seams between the client's folders, composed here once: the classes that exist answer
/// for themselves, each subsystem that is not built yet has its one stand-in. A run service
/// (<c>Run.Current.Service&lt;ClientSeams&gt;()</c>); the controllers read it at each call, so a
/// test or a later screen replaces a seam by setting its property.
/// </summary>
public sealed class ClientSeams
{
    private ISoundSeam? _sound;
    private ICrashReporterSeam? _crashReporter;

    /// <summary>The current run's seams.</summary>
    public static ClientSeams Current => Run.Current.Service<ClientSeams>();

    public IBattleSeam Battle { get; set; } = new BattleStandIn();

    public IPlayerSeam Player { get; set; } = new PlayerSeam();

    public IMenuSeam Menus { get; set; } = new MenuSeam();

    public IMechaScreenSeam MechaScreens { get; set; } = new MechaScreenSeam();

    public IInventorySeam Inventory { get; set; } = new InventorySeam { GiftPanel = new Sortie.Game.Platform.GiftPanel.Handle(), PlayerInfoPanel = new PlayerInfoPanel.Handle() };

    public IPlatformSeam Platform { get; set; } = new PlatformSeam();

    /// <summary>The run's <see cref="SoundManager"/> unless replaced.</summary>
    public ISoundSeam Sound
    {
        get => _sound ??= SoundManager.Instance;
        set => _sound = value;
    }

    public ITimeSeam Time { get; set; } = new GameClock();

    public ISceneChangeSeam SceneChange { get; set; } = new SceneChanges();

    /// <summary>The run's <see cref="Foundation.CrashReporter"/> unless replaced.</summary>
    public ICrashReporterSeam CrashReporter
    {
        get => _crashReporter ??= Run.Current.Service<CrashReporter>();
        set => _crashReporter = value;
    }
}
