using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Net.Controllers;

/// <summary>
/// One client run's player record, game model and module controllers, over one connection, one
/// shell and the run's seams. <see cref="Current"/> is the run the main thread works in; the controllers' and records'
/// <c>Instance</c> properties read it, so tests can hold several runs side by side.
/// </summary>
public sealed class NetContext
{
    [ThreadStatic]
    private static NetContext? s_current;

    public NetContext(INetLink link, IGameShell shell, ClientSeams seams)
    {
        Link = link;
        Shell = shell;
        Seams = seams;
        Player = new PlayerVo();
        Model = new GameInfoModel(Player, shell);
        Requests = new RequestSender(this);
        Ecode = new Ecode.EcodeManager(shell);
    }

    /// <summary>
    /// The current run's context: the one kept by the engine run current on this thread, else (for
    /// tests without an engine run) the one made current on this thread; set by <see cref="Init"/>.
    /// </summary>
    public static NetContext Current =>
        Sortie.Framework.Run.CurrentOrNull?.FindService<NetContext>() ?? s_current
        ?? throw new InvalidOperationException("No client run is current; call NetContext.Init first.");

    public INetLink Link { get; }

    /// <summary>
    /// The key of every reply a controller takes, raised after the controller's own typed event, and for
    /// a reply it could not read as well (it was answered all the same): what waits for an answer of a
    /// given key (a button's reply lock) listens here.
    /// </summary>
    public event Action<uint>? ReplyReceived;

    internal void RaiseReplyReceived(uint key) => ReplyReceived?.Invoke(key);
    public IGameShell Shell { get; }

    /// <summary>The battle, the screens, the platform and the foundation's sound, time, scene and crash seams.</summary>
    public ClientSeams Seams { get; }
    public PlayerVo Player { get; }
    public GameInfoModel Model { get; }

    /// <summary>Where requests go: straight to the connection while it is up, kept or refused while it is down.</summary>
    public RequestSender Requests { get; }

    public Ecode.EcodeManager Ecode { get; }

    public LoginController Login => Get<LoginController>();
    public TaskController Task => Get<TaskController>();
    public RuneController Rune => Get<RuneController>();
    public FighterController Fighter => Get<FighterController>();
    public SectorController Sector => Get<SectorController>();
    public StoreController Store => Get<StoreController>();
    public SettingController Setting => Get<SettingController>();
    public CommentController Comment => Get<CommentController>();
    public MailController Mail => Get<MailController>();
    public GoodsController Goods => Get<GoodsController>();
    public SupplyController Supply => Get<SupplyController>();
    public CollectController Collect => Get<CollectController>();
    public AffixController Affix => Get<AffixController>();

    /// <summary>
    /// The module controllers in the order they are made (and so register their handlers): the one
    /// list a new controller is added to; its property above finds it by type.
    /// </summary>
    private static readonly Func<NetContext, NetEventSource>[] Controllers =
    [
        c => new LoginController(c),
        c => new TaskController(c),
        c => new RuneController(c),
        c => new FighterController(c),
        c => new SectorController(c),
        c => new StoreController(c),
        c => new SettingController(c),
        c => new CommentController(c),
        c => new MailController(c),
        c => new GoodsController(c),
        c => new SupplyController(c),
        c => new CollectController(c),
        c => new AffixController(c),
    ];

    private readonly List<NetEventSource> _controllers = new(Controllers.Length);

    /// <summary>The run's controllers, in the order they were made.</summary>
    public IReadOnlyList<NetEventSource> AllControllers => _controllers;

    /// <summary>The controller of type <typeparamref name="T"/>; every context made by <see cref="Init"/> has each one.</summary>
    public T Get<T>() where T : NetEventSource
    {
        foreach (var controller in _controllers)
        {
            if (controller is T found)
            {
                return found;
            }
        }
        throw new InvalidOperationException($"{typeof(T).Name} is not among the controllers; add it to NetContext.Controllers.");
    }

    /// <summary>
    /// Makes the run current and creates the controllers of <see cref="Controllers"/> in order; each
    /// registers its handlers. Without <paramref name="seams"/> the engine run's own are used.
    /// </summary>
    public static NetContext Init(INetLink link, IGameShell shell, ClientSeams? seams = null)
    {
        seams ??= Sortie.Framework.Run.CurrentOrNull?.Service<ClientSeams>()
            ?? throw new InvalidOperationException("NetContext.Init needs the seams when no engine run is current.");
        var context = new NetContext(link, shell, seams);
        context.MakeCurrent();
        foreach (var make in Controllers)
        {
            context._controllers.Add(make(context));
        }
        return context;
    }

    /// <summary>
    /// The run over the client's network manager: its handler map is made, the controllers register
    /// on it, and the connection's re-login asks this player record for the player id, so that
    /// nobody is logged back in after a logout.
    /// </summary>
    public static NetContext InitOnNetworkManager(IGameShell shell, ClientSeams? seams = null)
    {
        var manager = NetworkManager.Instance;
        manager.Init();
        var context = Init(new NetworkManagerLink(manager), shell, seams);
        Sortie.Framework.Run.Current.Service<NetworkHooks>().PlayerId = () => context.Player.id;
        return context;
    }

    public void MakeCurrent()
    {
        s_current = this;
        Sortie.Framework.Run.CurrentOrNull?.SetService(this);
    }

    /// <summary>
    /// Forgets the logged-in account: the player record, the selection and every controller's cache,
    /// and the reports kept while the connection was down. Runs on logout and before a new login is applied.
    /// </summary>
    public void ResetAccount()
    {
        Player.Reset();
        Model.ResetSelection();
        Requests.Clear();
        foreach (var controller in _controllers)
        {
            controller.ResetCache();
        }
    }
}
