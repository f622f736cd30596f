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
    public IGameShell Shell { get; }

    /// <summary>The battle, the screens, the platform and the foundation's sound, time, scene and crash seams.</summary>
    public ClientSeams Seams { get; }
    public PlayerVo Player { get; }
    public GameInfoModel Model { get; }

    /// <summary>Where requests go: straight to the connection while it is up, kept or refused while it is down.</summary>
    public RequestSender Requests { get; }

    public Ecode.EcodeManager Ecode { get; }

    public LoginController Login { get; private set; } = null!;
    public TaskController Task { get; private set; } = null!;
    public RuneController Rune { get; private set; } = null!;
    public FighterController Fighter { get; private set; } = null!;
    public SectorController Sector { get; private set; } = null!;
    public StoreController Store { get; private set; } = null!;
    public SettingController Setting { get; private set; } = null!;
    public CommentController Comment { get; private set; } = null!;
    public MailController Mail { get; private set; } = null!;
    public GoodsController Goods { get; private set; } = null!;
    public SupplyController Supply { get; private set; } = null!;
    public CollectController Collect { get; private set; } = null!;
    public AffixController Affix { get; private set; } = null!;

    /// <summary>
    /// Makes the run current and creates the thirteen controllers in their fixed order; each
    /// registers its handlers. Without <paramref name="seams"/> the engine run's own are used.
    /// </summary>
    public static NetContext Init(INetLink link, IGameShell shell, ClientSeams? seams = null)
    {
        seams ??= Sortie.Framework.Run.CurrentOrNull?.Service<ClientSeams>()
            ?? throw new InvalidOperationException("NetContext.Init needs the seams when no engine run is current.");
        var context = new NetContext(link, shell, seams);
        context.MakeCurrent();
        context.Login = new LoginController(context);
        context.Task = new TaskController(context);
        context.Rune = new RuneController(context);
        context.Fighter = new FighterController(context);
        context.Sector = new SectorController(context);
        context.Store = new StoreController(context);
        context.Setting = new SettingController(context);
        context.Comment = new CommentController(context);
        context.Mail = new MailController(context);
        context.Goods = new GoodsController(context);
        context.Supply = new SupplyController(context);
        context.Collect = new CollectController(context);
        context.Affix = new AffixController(context);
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
        foreach (NetEventSource controller in new NetEventSource[] { Login, Task, Rune, Fighter, Sector, Store, Setting, Comment, Mail, Goods, Supply, Collect, Affix })
        {
            controller.ResetCache();
        }
    }
}
