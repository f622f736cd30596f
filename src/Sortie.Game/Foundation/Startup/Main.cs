using System.Collections;
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Net;
using Sortie.Game.Platform;
using Sortie.Game.Player;

namespace Sortie.Game.Foundation;

/// <summary>
/// The entry script of the scene "main". When created it starts the update hub and the timers and
/// fetches the server list; before its first frame it builds the run-wide services in a fixed order
/// and opens the platform logo panel; once the logos are done and the server list has arrived it
/// switches to the scene "login". Each frame it pumps the game connection and handles the back key.
/// </summary>
public sealed class Main : Behaviour
{
    public const int HEIGHT = 1024;
    public const string VERSION = Sortie.Protocol.ClientVersion.Value;

    /// <summary>Settings key of the file host that serves the server list.</summary>
    public const string ServerListHostSetting = "ServerListHost";
    public const string DefaultServerListHost = "https://127.0.0.1:8443";

    /// <summary>Settings key of the crash reporter's application id (10 hexadecimal characters).</summary>
    public const string CrashReporterIdSetting = "CrashReporterAppId";

    public LanguageType LanguageType { get; set; } = LanguageType.ZH;

    /// <summary>Set by the platform logo panel when its logos have faded out.</summary>
    public bool ShowLogoScene;

    public Animator? uiRootAnimator;

    private Routine? _loginRoutine;
    private int _updateTimeTimer;

    /// <summary>The file host of the server list: this run's override when the launch set one, else the stored setting.</summary>
    public static string ServerListHost() =>
        Run.Current.FindService<ServerListHostOverride>()?.host ?? Settings.GetString(ServerListHostSetting, DefaultServerListHost);

    /// <summary>The server-list address: the file host, the platform's list and a random number.</summary>
    public static string ServerListUrl()
    {
        string host = ServerListHost().TrimEnd('/');
        string path = API.IsMobile() ? "/1_14/server_release.txt?" : "/1_14/server_debug.txt?";
        return host + path + EngineRandom.Range(1, 999999999).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        Objects.KeepAcrossScenes(gameObject);
        if (GetComponent<Engine>() is null) gameObject.AddComponent<Engine>();
        if (GetComponent<ResourcesManager>() is null) gameObject.AddComponent<ResourcesManager>();
        TimerManager.Instance.Init();
        CommonDispatcher.Instance.addEventListener(CommonEnum.TRYLOAD_SERVER, LoadServerInfo);
        LoadServerInfo(null);
    }

    protected override void OnDestroy() => CommonDispatcher.Instance.removeEventListener(CommonEnum.TRYLOAD_SERVER, LoadServerInfo);

    /// <summary>Fetches the server list again unless it has arrived.</summary>
    public void LoadServerInfo(MyEvent? e)
    {
        string url = ServerListUrl();
        if (ServerManager.Instance.isInit) return;
        StartRoutine(ServerManager.Instance.LoadConfig(url));
    }

    protected override void Start()
    {
        API.main = this;
        ConfigureCrashReporter();
        AdsManager.Instance.Init();
        InitLan(Settings.GetInt("Language", 0));
        Init();
        UIManager.Instance.OpenView<PlatformLogoPanel>(true);
    }

    private static void ConfigureCrashReporter()
    {
        var reporter = CrashReporter.Current;
        if (reporter is null) return;
        if (Application.platform == RuntimePlatform.IPhonePlayer)
        {
            string id = Settings.GetString(CrashReporterIdSetting, "");
            if (IsReporterId(id)) reporter.configured = true;
            else DebugLog.Warning($"Crash reporter: the setting {CrashReporterIdSetting} is not an id of 10 hexadecimal characters");
        }
    }

    private static bool IsReporterId(string id)
    {
        if (id.Length != 10) return false;
        foreach (char c in id)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    public void InitLan(int index)
    {
        if (index >= 0 && index <= 4) LanguageType = (LanguageType)index;
        API.font = ResourcesManager.GetRes("Font/Lucida Grande") as Font;
    }

    public void Init()
    {
        Log.addLevel("5");

        var uiRoot = GameObject.Find("UI Root");
        if (uiRoot is null) DebugLog.Error("Main.Init: the scene has no \"UI Root\"");
        API.UIRoot = uiRoot;
        API.activeHeight = uiRoot?.GetComponent<UIRoot>()?.activeHeight ?? HEIGHT;
        API.threeDUIRoot = GameObject.Find("UI Root (3D)");
        uiRootAnimator = uiRoot?.GetComponent<Animator>();
        if (uiRootAnimator is not null)
        {
            uiRootAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
            // Bind again now that the whole root is live: its states animate objects below it.
            uiRootAnimator.Rebind();
        }

        foreach (var kept in new[] { uiRoot, API.threeDUIRoot, GameObject.Find("Other") })
            if (kept is not null) Objects.KeepAcrossScenes(kept);

        Sortie.Framework.Tweening.Tweens.defaultEase = Sortie.Framework.Tweening.Tweens.DefaultEase;
        LayerManager.Instance.Init(uiRoot);
        UIManager.Instance.ResetSize();
        UISystem.Current.clickSoundHandler = (_, sound) => SoundManager.Instance.PlayEffectAudio(sound);
        UISystem.Current.screenResized += UIManager.Instance.ResetSize;

        // The battle context, its director and actor lists first.
        Composition.Compose();
        ResourcesManager.BossFloorType = typeof(Sortie.Game.Enemies.BossFloor);
        var sceneModes = SceneChangeManager.Instance;
        if (!sceneModes._list.Exists(static h => h is LoginScene)) sceneModes._list.Add(new LoginScene());
        MainUIScene.Register(ClientSeams.Current.Menus as MainUIScene.IMenus ?? new Sortie.Game.Menus.MenuSeam());
        if (GetComponent<Sortie.Game.MechaScreens.BenchKeys>() is null) gameObject.AddComponent<Sortie.Game.MechaScreens.BenchKeys>();
        foreach (var panel in BattleScreens.PreloadedPanels)
            if (!ResourcesManager.BattlePanels.Contains(panel)) ResourcesManager.BattlePanels.Add(panel);
        PauseMenuType = typeof(GamePausePanel);

        ConfigManager.Instance.InitData();
        var config = ConfigManager.Instance;
        PlatformManager.Instance.Init(config.isDebug, config.isTolvarin);

        // The connection's handler table and the thirteen module controllers on it; they reach the client through the shell.
        var context = Sortie.Game.Net.Controllers.NetContext.InitOnNetworkManager(GameShell.Current);
        var ads = AdsManager.Instance;
        ads.HasGoods = id => context.Goods.HasGoods(id);
        ads.OwnFightNum = () => (int)context.Fighter.OwnFightNum;
        ads.CanCollect = () => context.Collect.CanCollect();
        Keychain.Touch();

        _updateTimeTimer = TimerManager.Instance.AddForever(1, 1, RaiseUpdateTime, false);
        LanguageManager.SetUp(LanguageType.ToString());
    }

    private static void RaiseUpdateTime() => CommonDispatcher.Instance.dispatchEvent(CommonEnum.UPDATE_TIME);

    /// <summary>Starts loading the scene "login" with its activation held (the own logo begins to fade in).</summary>
    public void LoadLogoScene()
    {
        if (_loginRoutine is { isDone: false }) return;
        _loginRoutine = StartRoutine(LoadLoginScene());
    }

    private IEnumerator LoadLoginScene()
    {
        var op = Scenes.LoadAsync("login");
        op.allowSceneActivation = false;
        yield return new WaitForSeconds(2f);
        while (!ShowLogoScene) yield return WaitForEndOfFrame.Instance;
        op.allowSceneActivation = true;
        while (!op.isDone) yield return null;
        if (op.error is not null)
        {
            DebugLog.Error("Main: the scene \"login\" failed to load: " + op.error);
            yield break;
        }
        UIManager.Instance.OpenView<LoginPanel>(true);
    }

    public void StartMohu1() => PlayRootState("mohu_effect_1");

    public void StartMohu2() => PlayRootState("mohu_effect_2");

    public void EndMohu() => PlayRootState("mohu_moren");

    private void PlayRootState(string state) => uiRootAnimator?.Play(state, 0, 0f);

    protected override void Update()
    {
        NetworkManager.Instance.Update();
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (!SceneChangeManager.Instance.IsFight() || Time.timeScale == 0f)
        {
            PlatformManager.Instance.Exit();
            return;
        }
        if (PauseMenuType is { } pause) UIManager.Instance.OpenView(pause, true);
        else DebugLog.Warning("Main: no pause screen to open yet");
        SoundManager.Instance.PauseAll();
        Time.timeScale = 0f;
    }

    /// <summary>The battle's pause screen panel class; set by the battle screens.</summary>
    public Type? PauseMenuType { get; set; }

    protected override void OnApplicationQuit() => NetworkManager.Instance.Shutdown();
}
