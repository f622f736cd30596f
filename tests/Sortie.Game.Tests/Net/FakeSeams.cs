/*
 * Lets tests run the client's controllers without screens, sound or scenes, and see what they
 * asked for. One object implements all the seams and their nested panels and managers, so every
 * command lands in a single list and its order across seams can be checked. Commands append a
 * typed record; plain queries answer from properties or constants and leave no trace. Where the
 * client waits for a callback or another part to act, an On... hook lets the test decide what
 * happens next.
 */
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Records;
using static Sortie.Game.Tests.Net.Seam;

namespace Sortie.Game.Tests.Net;

/// <summary>
/// Every seam of a client run as one double: each call is recorded in <see cref="Calls"/> as its
/// typed <see cref="Seam"/> record, in order; queries answer from the settable fields.
/// <see cref="Client"/> is the run's seams with all of them set to this double.
/// </summary>
public sealed class FakeSeams :
    IBattleSeam, IBattleSeam.IBattleModel, IBattleSeam.IFighterManager, IBattleSeam.IQualityManager,
    IPlayerSeam, IPlayerSeam.IMechaHero, IPlayerSeam.IAliveConfirmPanel, IPlayerSeam.IHeroSelectPanel, IPlayerSeam.IBattleDetailsPanel, IPlayerSeam.IBattleInfoPanel,
    IMenuSeam, IMenuSeam.IMainUIPanel, IMenuSeam.IMenuPanel, IMenuSeam.ICapsule, IMenuSeam.IUIAtlasManager,
    IMechaScreenSeam, IMechaScreenSeam.IMechaPanel, IMechaScreenSeam.ICatchMechaPanel, IMechaScreenSeam.IHandbookPanel,
    IInventorySeam, IInventorySeam.IRunePanel, IInventorySeam.IStorePanel, IInventorySeam.IAwardsPanel, IInventorySeam.IGiftPanel, IInventorySeam.IPlayerInfoPanel, IInventorySeam.IReplayKitBtnPanel,
    IPlatformSeam, IPlatformSeam.IPlatformManager, IPlatformSeam.ILoginPanel, IPlatformSeam.ISetNamePanel, IPlatformSeam.IAdsManager, IPlatformSeam.IApplication,
    ISoundSeam, ITimeSeam, ISceneChangeSeam, ISceneChangeSeam.ISceneControl, ISceneChangeSeam.ISceneChangeManager, ICrashReporterSeam
{
    /// <summary>
    /// Sets all ten seams to this same object, so calls made through any of them end up in one
    /// Calls list.
    /// </summary>
    public FakeSeams()
    {
        Client = new ClientSeams
        {
            Battle = this, Player = this, Menus = this, MechaScreens = this, Inventory = this, Platform = this,
            Sound = this, Time = this, SceneChange = this, CrashReporter = this,
        };
    }

    public ClientSeams Client { get; }

    /// <summary>
    /// The records compare by value, so a test can look for new Open(panel) without holding the
    /// instance. Tests with several phases clear the list between them, or an earlier call would
    /// satisfy a later check.
    /// </summary>
    public List<object> Calls { get; } = new();

    /// <summary>
    /// Scene state is set by the test alone: recording a SceneChange or EnterScene leaves InFight
    /// and InMain as they were.
    /// </summary>
    public bool InFight { get; set; }
    public bool InMain { get; set; }
    public bool MainUIPanelOpen { get; set; }
    public byte DeviceQuality { get; set; } = 1;
    /// <summary>
    /// Type 1 and "pilot-uid" are also what the end-to-end tests send in their login requests.
    /// </summary>
    public int PlatformType { get; set; } = 1;
    public string PlatformId { get; set; } = "pilot-uid";

    /// <summary>The login screen's part after an accepted version; nothing by default.</summary>
    public Action? OnContinueLogin { get; set; }

    /// <summary>The login panel's closing animation; by default it ends at once.</summary>
    public Action<Action> OnLoginPanelClose { get; set; } = complete => complete();

    /// <summary>What entering a loaded scene does besides being recorded.</summary>
    public Action<uint>? OnEnterScene { get; set; }

    /// <summary>The hub's closing animation before the callback; by default it does not end.</summary>
    public Action<Action>? OnMainUIPanelCloseThen { get; set; }

    /// <summary>
    /// Evaluated lazily over the live list: a query that is kept sees calls added later, and a call
    /// recorded during its enumeration makes it throw.
    /// </summary>
    public IEnumerable<T> Of<T>() => Calls.OfType<T>();

    private void Add(object call) => Calls.Add(call);

    // Battle
    public IBattleSeam.IBattleModel BattleModel => this;
    /// <summary>
    /// The nested seams return this as well, so a chain such as FighterManager.AliveFighter(id)
    /// comes back to this object and its list.
    /// </summary>
    public IBattleSeam.IFighterManager FighterManager => this;
    public IBattleSeam.IQualityManager QualityManager => this;
    void IBattleSeam.IBattleModel.DecreaseAliveNum() => Add(new DecreaseAliveNum());
    void IBattleSeam.IFighterManager.AliveFighter(uint id) => Add(new AliveFighter(id));
    void IBattleSeam.IFighterManager.SubtractScoreFighter() => Add(new SubtractScoreFighter());
    /// <summary>
    /// Both a command and a query: the check is recorded and then answered with DeviceQuality, 1
    /// unless a test sets it.
    /// </summary>
    byte IBattleSeam.IQualityManager.CheckDevice()
    {
        Add(new CheckDevice());
        return DeviceQuality;
    }
    void IBattleSeam.IQualityManager.UpdateQualitySetting() => Add(new UpdateQualitySetting());
    void IBattleSeam.IQualityManager.Init() => Add(new QualityInit());

    // Player
    public IPlayerSeam.IMechaHero MechaHero => this;
    public IPlayerSeam.IAliveConfirmPanel AliveConfirmPanel => this;
    public IPlayerSeam.IHeroSelectPanel HeroSelectPanel => this;
    public IPlayerSeam.IBattleDetailsPanel BattleDetailsPanel => this;
    public IPlayerSeam.IBattleInfoPanel BattleInfoPanel => this;
    void IPlayerSeam.IMechaHero.EnableControl(bool value) => Add(new EnableControl(value));
    void IPlayerSeam.IMechaHero.SetControlType(bool relative) => Add(new SetControlType(relative));
    void IPlayerSeam.IMechaHero.SetControlValue(float value) => Add(new SetControlValue(value));
    /// <summary>
    /// Several panels have a Close with the same signature. Explicit implementation gives each its
    /// own body, and the Panel value in the record tells them apart.
    /// </summary>
    void IPlayerSeam.IAliveConfirmPanel.Close() => Add(new Close(Panel.AliveConfirmPanel));
    void IPlayerSeam.IHeroSelectPanel.Close() => Add(new Close(Panel.HeroSelectPanel));
    void IPlayerSeam.IBattleDetailsPanel.Close() => Add(new Close(Panel.BattleDetailsPanel));
    void IPlayerSeam.IBattleInfoPanel.Close() => Add(new Close(Panel.BattleInfoPanel));

    // Menus
    public IMenuSeam.IMainUIPanel MainUIPanel => this;
    public IMenuSeam.IMenuPanel MenuPanel => this;
    public IMenuSeam.ICapsule Capsule => this;
    public IMenuSeam.IUIAtlasManager UIAtlasManager => this;
    /// <summary>
    /// A query, so it is not recorded; tests that check exact call positions need not allow for it.
    /// </summary>
    bool IMenuSeam.IMainUIPanel.IsOpen() => MainUIPanelOpen;
    void IMenuSeam.IMainUIPanel.Close() => Add(new Close(Panel.MainUIPanel));
    /// <summary>
    /// Recorded before the hook runs, so whatever the continuation calls stands after it in the
    /// list. Without a hook the continuation is never run; to let the flow go on, set the hook to
    /// then =&gt; then().
    /// </summary>
    void IMenuSeam.IMainUIPanel.CloseThen(Action then)
    {
        Add(new CloseThen(Panel.MainUIPanel));
        OnMainUIPanelCloseThen?.Invoke(then);
    }
    /// <summary>
    /// Has a record type of its own, so a test can tell an animated close from a plain one.
    /// </summary>
    void IMenuSeam.IMainUIPanel.CloseWithAnimation() => Add(new CloseWithAnimation(Panel.MainUIPanel));
    void IMenuSeam.IMenuPanel.CloseWithAnimation() => Add(new CloseWithAnimation(Panel.MenuPanel));
    void IMenuSeam.ICapsule.FightHandle() => Add(new FightHandle());
    void IMenuSeam.IUIAtlasManager.Ensure() => Add(new EnsureAtlases());

    // A screen a reply opens is recorded as the panel operations it stands for.
    void IMenuSeam.Open(MenuScreen screen)
    {
        // Translates a screen into the record a direct panel call would leave, so tests need not
        // know which way it was opened.
        switch (screen)
        {
            case MenuScreen.Achievements: Add(new Open(Panel.AchievePanel)); break;
            // A screen without a case throws at once instead of going unrecorded; opening a new
            // one in the client means adding a case here.
            default: throw new InvalidOperationException($"no record for {screen}");
        }
    }

    // Mecha screens
    public IMechaScreenSeam.IMechaPanel MechaPanel => this;
    public IMechaScreenSeam.ICatchMechaPanel CatchMechaPanel => this;
    public IMechaScreenSeam.IHandbookPanel HandbookPanel => this;
    void IMechaScreenSeam.IMechaPanel.ShowChangeEffect(PFighter pfighter) => Add(new ShowChangeEffect(pfighter));
    void IMechaScreenSeam.ICatchMechaPanel.Open() => Add(new Open(Panel.CatchMechaPanel));
    void IMechaScreenSeam.ICatchMechaPanel.SetCurrentMecha(uint id, uint skin, bool isCatch, List<PKv>? msgOtherValue) =>
        Add(new SetCurrentMecha(id, skin, isCatch, msgOtherValue));
    void IMechaScreenSeam.ICatchMechaPanel.OKHandle() => Add(new OKHandle());
    void IMechaScreenSeam.IHandbookPanel.ShowHandbook() => Add(new ShowHandbook());
    void IMechaScreenSeam.IHandbookPanel.SetFocus(uint id) => Add(new SetFocus(id));
    /// <summary>
    /// Follows the same rule as the menu screens: a screen becomes the records of the panel calls
    /// it replaces, and an unknown one throws.
    /// </summary>
    void IMechaScreenSeam.Open(MechaScreen screen)
    {
        switch (screen)
        {
            case MechaScreen.Handbook: Add(new ShowHandbook()); break;
            // One screen, two records: Open, then SetCurrentMecha, as if a caller had used the
            // panel's two methods in turn. Positions counted from the end of Calls, such as [^1]
            // and [^2], have to allow for both.
            case MechaScreen.Card card:
                Add(new Open(Panel.CatchMechaPanel));
                Add(new SetCurrentMecha(card.Id, card.Skin, card.IsCatch, card.OtherValue));
                break;
            default: throw new InvalidOperationException($"no record for {screen}");
        }
    }

    // Inventory
    public IInventorySeam.IRunePanel RunePanel => this;
    public IInventorySeam.IStorePanel StorePanel => this;
    public IInventorySeam.IAwardsPanel AwardsPanel => this;
    public IInventorySeam.IGiftPanel GiftPanel => this;
    public IInventorySeam.IPlayerInfoPanel PlayerInfoPanel => this;
    public IInventorySeam.IReplayKitBtnPanel ReplayKitBtnPanel => this;
    /// <summary>
    /// Fixed at false with no property to change it, so code that asks first is told the device
    /// does not show the button panel.
    /// </summary>
    bool IInventorySeam.IReplayKitBtnPanel.DeviceShows() => false;
    void IInventorySeam.IReplayKitBtnPanel.Open() => Add(new Open(Panel.ReplayKitBtnPanel));
    void IInventorySeam.IReplayKitBtnPanel.Close() => Add(new Close(Panel.ReplayKitBtnPanel));
    void IInventorySeam.IRunePanel.RefreshView(int afterAction) => Add(new RefreshView(afterAction));
    void IInventorySeam.IStorePanel.OpenAndShowByType(int type) => Add(new OpenStore(type));
    /// <summary>
    /// Leaves the same record as opening InventoryScreen.Awards below, so a check on
    /// ShowAwardsPanel holds for either route.
    /// </summary>
    void IInventorySeam.IAwardsPanel.Show(List<uint> award) => Add(new ShowAwardsPanel(award));
    void IInventorySeam.IGiftPanel.Close() => Add(new Close(Panel.GiftPanel));
    void IInventorySeam.IPlayerInfoPanel.Show(List<PDiffProgress> modeInfo, List<PPassFighter> msgPassFighter, uint activeNum, uint activePoint,
        string name, uint rankLvl, uint rankScore) => Add(new ShowPlayerInfo(modeInfo, msgPassFighter, activeNum, activePoint, name, rankLvl, rankScore));
    void IInventorySeam.Open(InventoryScreen screen)
    {
        // Only screens with a case here can be opened in tests. Signin becomes a plain Open, while
        // the player card and the awards keep their data so tests can check the contents.
        switch (screen)
        {
            case InventoryScreen.Signin: Add(new Open(Panel.SigninPanel)); break;
            // The card's fields are passed on in the order IPlayerInfoPanel.Show takes them,
            // giving one record shape for both routes.
            case InventoryScreen.PlayerCard c: Add(new ShowPlayerInfo(c.ModeInfo, c.PassFighter, c.ActiveNum, c.ActivePoint, c.Name, c.RankLvl, c.RankScore)); break;
            case InventoryScreen.Awards a: Add(new ShowAwardsPanel(a.Award)); break;
            default: throw new InvalidOperationException($"no record for {screen}");
        }
    }

    // Platform
    public IPlatformSeam.IPlatformManager PlatformManager => this;
    public IPlatformSeam.ILoginPanel LoginPanel => this;
    public IPlatformSeam.ISetNamePanel SetNamePanel => this;
    public IPlatformSeam.IAdsManager AdsManager => this;
    public IPlatformSeam.IApplication Application => this;
    /// <summary>
    /// Answered from the properties and not recorded, as is the id below.
    /// </summary>
    int IPlatformSeam.IPlatformManager.GetPlatformType() => PlatformType;
    string IPlatformSeam.IPlatformManager.GetID() => PlatformId;
    void IPlatformSeam.IPlatformManager.CheckUpdate() => Add(new CheckUpdate());
    void IPlatformSeam.IPlatformManager.CreateRole() => Add(new CreateRole());
    void IPlatformSeam.IPlatformManager.EnterRole() => Add(new EnterRole());
    /// <summary>
    /// Reached once the server has accepted the version. The record comes first, then the hook,
    /// which in the end-to-end tests sends the login. With no hook the flow stops here, which the
    /// logout test uses to keep a new login from starting.
    /// </summary>
    void IPlatformSeam.ILoginPanel.ContinueLogin()
    {
        Add(new ContinueLogin());
        OnContinueLogin?.Invoke();
    }
    void IPlatformSeam.ILoginPanel.ClearLogining() => Add(new ClearLogining());
    /// <summary>
    /// By default the callback runs inside this call, so what it does is recorded right after the
    /// close. A test that needs the moment in between can replace OnLoginPanelClose and keep the
    /// callback for later.
    /// </summary>
    void IPlatformSeam.ILoginPanel.CloseWithAnimation(Action complete)
    {
        Add(new CloseWithAnimation(Panel.LoginPanel));
        OnLoginPanelClose(complete);
    }
    void IPlatformSeam.ILoginPanel.Open() => Add(new Open(Panel.LoginPanel));
    void IPlatformSeam.ISetNamePanel.SuccessHandle() => Add(new SetNameSuccess());
    void IPlatformSeam.IAdsManager.PreLoadCollectAds() => Add(new PreLoadCollectAds());
    void IPlatformSeam.IApplication.Quit() => Add(new Quit());

    // Sound
    bool ISoundSeam.StopBMG()
    {
        // The call is recorded, and the answer is false every time.
        Add(new StopBMG());
        return false;
    }
    /// <summary>
    /// The four sound properties record what is set but do not keep it: volume always reads 1 and
    /// mute always reads false. Check the records, not the getters, to see a changed setting.
    /// </summary>
    float ISoundSeam.SceneVolumn { get => 1f; set => Add(new SceneVolumn(value)); }
    bool ISoundSeam.SceneMute { get => false; set => Add(new SceneMute(value)); }
    float ISoundSeam.EffectVolumn { get => 1f; set => Add(new EffectVolumn(value)); }
    bool ISoundSeam.EffectMute { get => false; set => Add(new EffectMute(value)); }

    // Time
    void ITimeSeam.SetTimeScale(float value) => Add(new SetTimeScale(value));
    /// <summary>
    /// Recorded as SetServerTime, not under the method's own name; look for that type when checking
    /// time updates.
    /// </summary>
    void ITimeSeam.SetTime(long value) => Add(new SetServerTime(value));

    // Scene change
    public ISceneChangeSeam.ISceneControl SceneControl => this;
    public ISceneChangeSeam.ISceneChangeManager SceneChangeManager => this;
    /// <summary>
    /// Records the request for a scene change only. Nothing is loaded and EnterScene does not
    /// follow by itself; the login tests wait for this record as the sign that the game was
    /// entered.
    /// </summary>
    void ISceneChangeSeam.ISceneControl.SceneChange(uint sceneID) => Add(new SceneChange(sceneID));
    bool ISceneChangeSeam.ISceneChangeManager.IsFight() => InFight;
    bool ISceneChangeSeam.ISceneChangeManager.IsMain() => InMain;
    /// <summary>
    /// Recorded before OnEnterScene runs, so anything the hook sets off comes later in the list.
    /// The hook gets the scene id and can play what a loaded scene would do.
    /// </summary>
    void ISceneChangeSeam.ISceneChangeManager.EnterScene(uint sceneID)
    {
        Add(new EnterScene(sceneID));
        OnEnterScene?.Invoke(sceneID);
    }

    // Crash reporter
    void ICrashReporterSeam.Configure(uint platformType, string version, uint userId) => Add(new ConfigureCrashReporter(platformType, version, userId));
}
