using System.Collections;
using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Ecode;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Platform;

/// <summary>
/// The screen between start-up and the game: client version, chosen server, platform account,
/// the terms agreement and the announcements button. Its login button drives the whole login:
/// the platform login (guest registration or account login on the publisher's platform), the game
/// connection, the version check and the login request.
/// </summary>
public sealed class LoginPanel : PanelBase, IPlatformSeam.ILoginPanel
{
    public const string TermsUrlSetting = "TermsUrl";
    public const string TermsPath = "/yhfwxy";
    public const string TermsLink = "yhfwxy";
    public const string AnnouncementPath = "/1_2/Announcement.txt?";
    public const string Music = "Music/BMG/ms_denglu_1";
    public const string LoginSound = "Music/Effect/dj_denglu_in";
    public const string TestIdTip = "请输入测试账号";

    /// <summary>How long a started game connection may take to come up before the login button works again.</summary>
    public const float ConnectPatience = 20f;

    private const string ConfirmContentPath = "content/YOU WILL LOSE YOUR SHIP!";

    private GameObject? _gonggao;
    private UILabel? _account;
    private UILabel? _ver;
    private bool _islogining;
    private UIPopupList? _server;
    private GameObject? _serverGo;
    private GameObject? _ip;
    private UIInput? _ipInput;
    private GameObject? _registerBtn;
    private UIToggle? _gree;
    private UIInput? _testZhanghao;

    private GameObject? _accountGo;
    private UILabel? _zhanghao;
    private UILabel? _loginLabel;
    private UILabel? _registerLabel;
    private UILabel? _accountLoginLabel;
    private UILabel? _termsLabel;
    private GameObject? _accountLoginBtn;
    private Routine? _announcementRoutine;
    private int _musicTimer;
    private bool _listening;

    // The game login under way: set when the game connection is started, so that the second report
    // of one platform login (its event and its callback) does not connect again.
    private bool _gameLoginStarted;
    private float _gameLoginSince;
    private bool _sawConnected;

    public bool islogining => _islogining;

    /// <summary>A game connection for the login was started and has neither logged in nor failed yet.</summary>
    public bool isGameLoginStarted => _gameLoginStarted;

    public UIToggle? gree => _gree;

    public UIPopupList? server => _server;

    public UILabel? account => _account;

    public UIInput? testZhanghao => _testZhanghao;

    /// <summary>The terms-of-service page: the setting, else the page of the server list's file host.</summary>
    public static string TermsUrl => Settings.GetString(TermsUrlSetting, Main.ServerListHost().TrimEnd('/') + TermsPath);

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _gonggao = FindChild("gonggao");
        _accountGo = FindChild("accountGo");
        _zhanghao = FindInChild<UILabel>("accountGo/zhanghao");
        _account = FindInChild<UILabel>("accountGo/account");
        _registerBtn = FindChild("accountGo/registerBtn");
        _registerLabel = FindInChild<UILabel>("accountGo/registerBtn/label");
        _ver = FindInChild<UILabel>("ver");
        _serverGo = FindChild("serverGo");
        _server = FindInChild<UIPopupList>("serverGo/server");
        _ip = FindChild("ip");
        _ipInput = FindInChild<UIInput>("ip/ipInput");
        _gree = FindInChild<UIToggle>("gree");
        _termsLabel = FindInChild<UILabel>("gree/label");
        _testZhanghao = FindInChild<UIInput>("testZhanghao");
        _loginLabel = FindInChild<UILabel>("loginBtn/label");
        _accountLoginBtn = FindChild("accountLoginBtn");
        _accountLoginLabel = FindInChild<UILabel>("accountLoginBtn/label");
        foreach (var (path, missing) in new (string, bool)[]
        {
            ("gonggao", _gonggao is null), ("accountGo/account", _account is null), ("serverGo/server", _server is null),
            ("gree", _gree is null), ("loginBtn", FindChild("loginBtn") is null), ("ver", _ver is null),
        })
        {
            if (missing) DebugLog.Error($"LoginPanel: the template has no \"{path}\"");
        }

        // 1. The controls.
        Click("loginBtn", BtnLoginHandle);
        Click("accountLoginBtn", () => UIManager.Instance.OpenView<AccountLoginPanel>(true));
        Click("accountGo/registerBtn", () => UIManager.Instance.OpenView<AccountChangePanel>(true));
        Click("gonggao", OpenAnnouncements);
        Click("gree/label", OpenTerms);
        if (_server is not null) _server.onChange = _ => ChangeServer();
        FindChild("languageBtn")?.SetActive(false);
        FindChild("storeBtn")?.SetActive(false);
        RefreshLanguage();

        // 2 to 5. What this platform and device show.
        if (API.IsMobile())
        {
            _serverGo?.SetActive(false);
            _ip?.SetActive(false);
        }
        else
        {
            // A typed address would send the login token to any host: developers only.
            _ip?.SetActive(DeveloperMode.IsOn && !API.IsTest());
        }
        bool tolvarin = API.IsTolvarin();
        if (!tolvarin)
        {
            _registerBtn?.SetActive(false);
            _accountGo?.SetActive(false);
        }
        _testZhanghao?.gameObject.SetActive(API.IsTest());
        _accountLoginBtn?.SetActive(tolvarin && !ConfigManager.Instance.isDebug);
        FitFrame();
    }

    private static readonly string[] FrameRows = ["accountGo", "serverGo", "ip", "testZhanghao"];

    /// <summary>Room between the frame's edge and the rows it holds, in UI units.</summary>
    private const float FrameMargin = 20f;

    /// <summary>
    /// The frame holds the rows shown (account, server, address, test account) with a margin, so no
    /// empty band is left where a row is hidden; with no row shown it goes too.
    /// </summary>
    private void FitFrame()
    {
        if (FindInChild<UISprite>("frame") is not { } frame) return;
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (string name in FrameRows)
        {
            if (FindChild(name) is not { activeSelf: true } row || row.GetComponent<UIWidget>() is not { } widget) continue;
            float y = row.transform.localPosition.Y;
            top = MathF.Max(top, y + widget.height / 2f);
            bottom = MathF.Min(bottom, y - widget.height / 2f);
        }
        frame.gameObject.SetActive(top > bottom);
        if (top <= bottom) return;
        frame.height = (int)MathF.Ceiling(top - bottom + 2 * FrameMargin);
        var at = frame.transform.localPosition;
        frame.transform.localPosition = new Vector3(at.X, (top + bottom) / 2f, at.Z);
    }

    private void Click(string path, Action action)
    {
        if (FindChild(path) is { } go) UIEventListener.Get(go).onClick = _ => action();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (_zhanghao is not null)
        {
            _zhanghao.text = LanguageManager.GetWord("LoginPanel.zhanghao");
            _zhanghao.fontSize = API.IsLongLan() ? 20 : 28;
        }
        if (_loginLabel is not null) _loginLabel.text = LanguageManager.GetWord("LoginPanel.loginBtn");
        if (_registerLabel is not null) _registerLabel.text = LanguageManager.GetWord("TOLVARIN_SDK.lan1");
        if (_accountLoginLabel is not null) _accountLoginLabel.text = LanguageManager.GetWord("TOLVARIN_SDK.lan15");
        if (_termsLabel is not null) _termsLabel.text = "[u]" + UILabel.EscapeMarkup(LanguageManager.GetWord("LoginPanel.user")) + "[/u]";
        if (_ver is not null) _ver.text = "ver:" + Main.VERSION;
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        StartLoadInfo();
        if (API.IsTest())
        {
            string id = PlatformManager.Instance.GetID();
            if (id.Length > 0 && _testZhanghao is not null) _testZhanghao.value = id;
        }
        else if (API.IsTolvarin())
        {
            InitUserInfo();
        }
        else
        {
            UIManager.Instance.OpenView<WorkingPanel>(true);
            PlatformManager.Instance.Login(LoginSuccess);
        }
        if (_musicTimer != 0) TimerManager.Instance.RemoveEvent(_musicTimer);
        _musicTimer = TimerManager.Instance.AddOnce(1f, () =>
        {
            _musicTimer = 0;
            SoundManager.Instance.PlaySceneAudio(Music, true);
        }, false);
        if (!_listening && Run.Current.FindService<NetContext>() is { } net)
        {
            net.Login.addEventListener(LoginController.SDK_LOGIN_SUCCESS, OnSdkLoginSuccess);
            _listening = true;
        }
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        StopListening();
        base.CloseView(playAnimat, animatclose);
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (_listening && Run.CurrentOrNull?.FindService<NetContext>() is { } net)
            net.Login.removeEventListener(LoginController.SDK_LOGIN_SUCCESS, OnSdkLoginSuccess);
        _listening = false;
    }

    /// <summary>
    /// An account-service success (also of a password change or reset): the login goes on only
    /// when the platform is logged in, so a password change never registers a guest.
    /// </summary>
    private void OnSdkLoginSuccess(MyEvent e)
    {
        if (PlatformManager.Instance.IsLogin()) LoginSuccess(true);
    }

    private void InitUserInfo()
    {
        var user = PlatformTolvarinMgr.Instance.GetCurrentUser();
        _accountGo?.SetActive(user is not null);
        FitFrame();
        if (user is null || _account is null) return;
        _account.text = UILabel.EscapeMarkup(user.userAccount.Length > 0 ? user.userAccount : user.userID + LanguageManager.GetWord("AccountChangePanel.desc1"));
    }

    /// <summary>Fills the server chooser and starts the announcement download when they are not loaded.</summary>
    public void StartLoadInfo()
    {
        int random = EngineRandom.Range(1, 999999999);
        if (ServerManager.Instance.isInit) CompleteLoadServer();
        // One download at a time: a later one would set the button's look again after it was read.
        if (!AnnouncementModel.Instance.isInit && _announcementRoutine is not { isDone: false })
        {
            string url = Main.ServerListHost().TrimEnd('/') + AnnouncementPath + random.ToString(CultureInfo.InvariantCulture);
            _announcementRoutine = StartRoutine(LoadAnnouncements(url));
        }
    }

    /// <summary>One chooser entry per listed server; the first (the second in the debug configuration) is chosen.</summary>
    public void CompleteLoadServer()
    {
        if (_server is null) return;
        // Emptied first: every fill would add the list again.
        _server.Clear();
        var list = ServerManager.Instance.list;
        // Server names come from the file host: shown as text, never as markup.
        foreach (var vo in list) _server.AddItem(UILabel.EscapeMarkup(vo.name), vo);
        if (list.Count == 0) return;
        int chosen = ConfigManager.Instance.isDebug && list.Count >= 2 ? 1 : 0;
        _server.Set(UILabel.EscapeMarkup(list[chosen].name), true);
    }

    /// <summary>Makes the chosen entry the current server and stores its name.</summary>
    public void ChangeServer()
    {
        if (_server?.data is not ServerVo vo) return;
        ServerManager.Instance.SetCurrent(vo);
        Settings.SetString("server", vo.name);
    }

    private IEnumerator LoadAnnouncements(string url)
    {
        if (!FileHostPolicy.IsAllowed(url))
        {
            DebugLog.Error($"LoginPanel: announcement address refused (only https, or http on loopback): {url}");
            yield break;
        }
        var request = WebDownload.Get(url);
        yield return request;
        if (!request.isSuccess)
        {
            DebugLog.Warning($"LoginPanel: the announcements could not be loaded: {request.error}");
            UIManager.Instance.GetView<ConfirmPanel>()?.Show(LanguageManager.GetWord("LoginPanel.noconnect"), false, StartLoadInfo, null, "ConfirmPanel.try");
            yield break;
        }
        if (!AnnouncementModel.Instance.Init(request.text)) DebugLog.Warning("LoginPanel: the announcement file could not be read");
        SetGonggaoLook();
    }

    /// <summary>All read: the plain icon standing still; else the marked icon pulsing.</summary>
    public void SetGonggaoLook() => ShowGonggao(AnnouncementModel.Instance.HasReadAll());

    private void OpenAnnouncements()
    {
        UIManager.Instance.OpenView<AnnouncementPanel>(true);
        ShowGonggao(read: true);
    }

    private void ShowGonggao(bool read)
    {
        if (_gonggao is null) return;
        string name = read ? "main_icon2" : "main_icon1";
        if (_gonggao.GetComponent<UISprite>() is { } sprite) sprite.spriteName = name;
        // The button puts its normal sprite back after a press: that is now this one.
        if (_gonggao.GetComponent<UIButton>() is { } button) button.normalSprite = name;
        _gonggao.GetComponent<Animator>()?.Play(read ? "stand" : "new", 0, 0f);
    }

    private static void OpenTerms() => Application.OpenURL(TermsUrl);

    /// <summary>The login button, steps in order: terms, test id, platform login, a login under way, the server's status.</summary>
    public void BtnLoginHandle()
    {
        // 1. The terms first.
        if (_gree is { value: false })
        {
            ShowTerms(() =>
            {
                _gree.value = true;
                BtnLoginHandle();
            });
            return;
        }
        var platform = PlatformManager.Instance;
        // 2. The test platform logs in with a typed id.
        if (API.IsTest())
        {
            string typed = _testZhanghao?.value.Trim() ?? "";
            if (typed.Length == 0)
            {
                EcodeManager.Instance.ShowMsg(TestIdTip);
                return;
            }
            platform.SetTestID(typed);
            if (_testZhanghao is not null) _testZhanghao.value = platform.GetID();
            if (_account is not null) _account.text = UILabel.EscapeMarkup(platform.GetID());
        }
        // 3. The platform login.
        if (!platform.IsLogin())
        {
            if (API.IsTolvarin() && PlatformTolvarinMgr.Instance.GetCurrentUser() is null)
            {
                Register();
            }
            else
            {
                UIManager.Instance.OpenView<WorkingPanel>(true);
                platform.Login(LoginSuccess);
            }
            return;
        }
        // 4. A login under way.
        if (_islogining || _gameLoginStarted) return;
        // 5. The server.
        var current = ServerManager.Instance.currServer;
        if (current is null)
        {
            DebugLog.Error("LoginPanel: no server is chosen");
            EcodeManager.Instance.ShowMsg(LanguageManager.GetWord("LoginPanel.noconnect"));
            return;
        }
        switch (current.status)
        {
            case 0:
                string ip = _ip is { activeInHierarchy: true } && _ipInput is not null ? _ipInput.value.Trim() : "";
                if (ip.Length == 0)
                {
                    if (_account is not null && _account.text.Length == 0)
                    {
                        EcodeManager.Instance.ShowErrorMsg(LanguageManager.GetWord("LoginPanel.inputnametips"));
                        return;
                    }
                    StartGameLogin();
                    NetworkManager.Instance.StartConnect(LoginHandle);
                }
                else
                {
                    StartGameLogin();
                    NetworkManager.Instance.StartConnect(ip, LoginHandle);
                }
                break;
            case 1:
                ShowServerNotice(LanguageManager.GetWord("LoginPanel.servermaintain"));
                break;
            case 2:
                ShowServerNotice(LanguageManager.GetWord("LoginPanel.serverclose"));
                break;
            case 3:
                ShowServerNotice(UILabel.EscapeMarkup(current.content));
                break;
        }
    }

    private void StartGameLogin()
    {
        _gameLoginStarted = true;
        _gameLoginSince = Time.unscaledTime;
        _sawConnected = false;
    }

    private void ShowServerNotice(string text) => UIManager.Instance.GetView<ConfirmPanel>()?.Show(text, false, StartLoadInfo, null, "ConfirmPanel.OK");

    /// <summary>The terms dialog: the terms' word as a link to their page; OK agrees and goes on, Cancel does nothing.</summary>
    private void ShowTerms(Action agreed)
    {
        var dialog = UIManager.Instance.GetView<ConfirmPanel>();
        if (dialog is null)
        {
            DebugLog.Error("LoginPanel: no confirm dialog for the terms");
            return;
        }
        string content = ColorUtil.GetUrlStr(TermsLink, UILabel.EscapeMarkup(LanguageManager.GetWord("ConfirmPanel.yhfwxy")));
        dialog.Show(content, true, agreed, null, "ConfirmPanel.agress", "ConfirmPanel.disagree");
        if (dialog.FindChild(ConfirmContentPath) is { } label)
        {
            var links = label.GetComponent<OpenUrlTextOnClick>() ?? label.AddComponent<OpenUrlTextOnClick>();
            links.m_click = static (link, _) =>
            {
                if (link == TermsLink) OpenTerms();
            };
        }
    }

    /// <summary>The game connection is up: the version check.</summary>
    public void LoginHandle()
    {
        _sawConnected = true;
        Module_1.Send_C2S_1_12(NetworkManager.Instance, Main.VERSION);
    }

    /// <summary>The version is accepted: the login request, once.</summary>
    public void ContinueLogin()
    {
        if (_islogining) return;
        var platform = PlatformManager.Instance;
        Module_1.Send_C2S_1_1(NetworkManager.Instance, unchecked((uint)platform.GetPlatformType()), platform.GetDeviceID(), platform.GetID(),
            platform.GetToken(), platform.GetDevicePlatformType(), platform.GetPlatInfoParam());
        Settings.SetString("accname", _account?.text ?? "");
        SoundManager.Instance.PlayEffectAudio(LoginSound);
        _islogining = true;
    }

    /// <summary>Account login by name and password (the account login screen).</summary>
    public void Login(string nickNameValue, string passWordValue) => PlatformManager.Instance.Login(nickNameValue, passWordValue, LoginSuccess);

    /// <summary>Guest registration, after the terms.</summary>
    public void Register()
    {
        if (_gree is { value: false })
        {
            ShowTerms(() =>
            {
                _gree.value = true;
                Register();
            });
            return;
        }
        PlatformManager.Instance.RegisterHandle(LoginSuccess);
    }

    /// <summary>The platform login's outcome: on success the account shows and the login goes on; the busy panel closes either way.</summary>
    public void LoginSuccess(bool success)
    {
        if (success)
        {
            var platform = PlatformManager.Instance;
            if (API.IsTolvarin())
            {
                string name = platform.GetUserName();
                _accountGo?.SetActive(true);
                FitFrame();
                if (_account is not null)
                    _account.text = UILabel.EscapeMarkup(name.Length > 0 ? name : platform.GetID() + LanguageManager.GetWord("AccountChangePanel.desc1"));
                BtnLoginHandle();
            }
            else if (_account is not null)
            {
                _account.text = UILabel.EscapeMarkup(platform.GetID());
            }
        }
        UIManager.Instance.CloseView<WorkingPanel>(true, null);
    }

    /// <summary>Ends a pending platform login as failed.</summary>
    public void CancelLoginGC() => LoginSuccess(false);

    /// <summary>Lets the login button work again.</summary>
    public void Clear()
    {
        _islogining = false;
        _gameLoginStarted = false;
    }

    protected override void Update()
    {
        base.Update();
        if (!_gameLoginStarted || _islogining) return;
        // A game connection that was lost, or never came up, ends the login under way.
        var net = NetworkManager.Instance;
        if (net.isConnect) _sawConnected = true;
        else if (_sawConnected || Time.unscaledTime - _gameLoginSince > ConnectPatience) _gameLoginStarted = false;
    }

    // --- the platform seam ---

    void IPlatformSeam.ILoginPanel.ContinueLogin() => ContinueLogin();

    void IPlatformSeam.ILoginPanel.ClearLogining() => Clear();

    void IPlatformSeam.ILoginPanel.CloseWithAnimation(Action complete)
    {
        if (isOpen) CloseView(true, complete);
        else complete();
    }

    void IPlatformSeam.ILoginPanel.Open()
    {
        Clear();
        UIManager.Instance.OpenView<LoginPanel>(true);
    }
}
