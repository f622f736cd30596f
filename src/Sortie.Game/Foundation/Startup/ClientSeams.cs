using Sortie.Framework;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Foundation;

/// <summary>
/// The run's seams between the client's folders: the controllers call up into the battle and the
/// screens, and down into the foundation, through these. A run service
/// (<c>Run.Current.Service&lt;ClientSeams&gt;()</c>); the controllers read it at each call, so a test
/// replaces a seam by setting its property. What answers for each seam is written in
/// <see cref="Composition"/>; a seam read before it was set asks it.
/// </summary>
public sealed class ClientSeams
{
    private IBattleSeam? _battle;
    private IPlayerSeam? _player;
    private IMenuSeam? _menus;
    private IMechaScreenSeam? _mechaScreens;
    private IInventorySeam? _inventory;
    private IPlatformSeam? _platform;
    private ISoundSeam? _sound;
    private ITimeSeam? _time;
    private ISceneChangeSeam? _sceneChange;
    private ICrashReporterSeam? _crashReporter;

    /// <summary>The current run's seams.</summary>
    public static ClientSeams Current => Run.Current.Service<ClientSeams>();

    public IBattleSeam Battle { get => _battle ??= Composition.BattleSeam(); set => _battle = value; }

    public IPlayerSeam Player { get => _player ??= Composition.PlayerSeam(); set => _player = value; }

    public IMenuSeam Menus { get => _menus ??= Composition.MenuSeam(); set => _menus = value; }

    public IMechaScreenSeam MechaScreens { get => _mechaScreens ??= Composition.MechaScreenSeam(); set => _mechaScreens = value; }

    public IInventorySeam Inventory { get => _inventory ??= Composition.InventorySeam(); set => _inventory = value; }

    public IPlatformSeam Platform { get => _platform ??= Composition.PlatformSeam(); set => _platform = value; }

    public ISoundSeam Sound { get => _sound ??= Composition.SoundSeam(); set => _sound = value; }

    public ITimeSeam Time { get => _time ??= Composition.TimeSeam(); set => _time = value; }

    public ISceneChangeSeam SceneChange { get => _sceneChange ??= Composition.SceneChangeSeam(); set => _sceneChange = value; }

    public ICrashReporterSeam CrashReporter { get => _crashReporter ??= Composition.CrashReporterSeam(); set => _crashReporter = value; }
}
