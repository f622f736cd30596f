using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Ecode;
using Sortie.Messaging;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Platform;

/// <summary>
/// The publisher's own account platform (type 999), a component of the run-wide object "sdk".
/// The player's identity is an account of the account service: every account request goes over
/// the account connection, what the replies bring is written into the local account list, and
/// the outcome reaches the login panel and the account screens through the login controller's
/// events, the stored callbacks and floating tips.
/// </summary>
public sealed class PlatformTolvarin : Behaviour, IPlatform, ISmsHandler
{
    public const string SmsAppKeySetting = "TolvarinSmsAppKey";
    public const string SmsAppSecretSetting = "TolvarinSmsAppSecret";
    public const string NoConnectWord = "LoginPanel.noconnect";
    public const string KefuResource = "Web/Kefu";

    /// <summary>The phone's native side; none on the desktop.</summary>
    public INativeBridge? jo;
    private TolvarinUser? _user;
    private Action<bool>? _success;
    public ISmsVerifier? smsVerifier;
    private Action? _setAccountSuccess;
    private string _phone = "";

    /// <summary>Makes the SMS service at start; the desktop has none.</summary>
    public Func<ISmsVerifier> SmsFactory { get; set; } = static () => new NullSmsVerifier();

    /// <summary>The phone's native side, asked for at start on a phone.</summary>
    public Func<INativeBridge?> BridgeFactory { get; set; } = static () => null;

    /// <summary>Where the customer-service web view comes from.</summary>
    public IEffectSource Effects { get; set; } = new EffectPoolSource();

    public ISceneLogout SceneLogout { get; set; } = new SceneLogout();

    public TolvarinUser? user => _user;

    private static TolvarinSDKManager Sdk => TolvarinSDKManager.Instance;

    public void Init()
    {
        var list = PlatformTolvarinMgr.Instance;
        list.Init();
        _user = list.GetCurrentUser();
    }

    protected override void Start()
    {
        if (API.IsMobile())
        {
            jo = BridgeFactory();
            jo?.CallMethod("setCallbackObject", gameObject.name);
        }
        smsVerifier = SmsFactory();
        smsVerifier.Init(Settings.GetString(SmsAppKeySetting, ""), Settings.GetString(SmsAppSecretSetting, ""), false, this);
        var sdk = Sdk;
        sdk.Init();
        sdk.RegisterCallback(CMDB2S.CMD_200_1, S2C_200_1);
        sdk.RegisterCallback(CMDB2S.CMD_200_2, S2C_200_2);
        sdk.RegisterCallback(CMDB2S.CMD_200_3, S2C_200_3);
        sdk.RegisterCallback(CMDB2S.CMD_200_4, S2C_200_4);
        sdk.RegisterCallback(CMDB2S.CMD_200_5, S2C_200_5);
        sdk.RegisterCallback(CMDB2S.CMD_200_6, S2C_200_6);
        sdk.RegisterCallback(CMDB2S.CMD_200_7, S2C_200_7);
    }

    protected override void Update() => Sdk.Update();

    protected override void OnApplicationQuit() => Sdk.Shutdown();

    // --- IPlatform ---

    /// <summary>Logs the current account in, or registers a guest when there is none.</summary>
    public void Login(Action<bool>? success)
    {
        _success = success;
        ConnectFirst(ContinueLogin, reportsLogin: true);
    }

    private void ContinueLogin()
    {
        if (_user is { } current) Login(current);
        else RegisterHandle(_success);
    }

    public void CheckUpdate() { }

    public bool IsLogin() => _user is { } u && !string.IsNullOrEmpty(u.token);

    /// <summary>The desktop copies through the engine's clipboard (the system's in a window).</summary>
    public void CopyToClipboard(string input) => Sortie.Framework.Clipboard.SetText(input);

    public string GetID() => _user?.userID ?? "";

    public string GetDeviceID() => Keychain.GetDeviceID();

    public int GetPlatformType() => EPlatformType.TOLVARIN;

    public string GetToken() => _user?.token ?? "";

    public void EnterRole() { }

    public void CreateRole() { }

    public string GetPlatInfoParam() => "";

    public void Logout() => SceneLogout.Logout();

    /// <summary>Asks before quitting; OK quits, Cancel keeps playing.</summary>
    public void Exit()
    {
        var dialog = UIManager.Instance.GetView<ConfirmPanel>();
        if (dialog is null)
        {
            DebugLog.Error("PlatformTolvarin.Exit: no confirm dialog; the game keeps running");
            return;
        }
        dialog.Show(LanguageManager.GetWord("PlatformAndroid.exit"), true, Application.Quit, null, "ConfirmPanel.OK", "ConfirmPanel.cancel");
    }

    // --- account operations ---

    public void LoginHandle(string userName, string passWord, Action<bool>? success)
    {
        _success = success;
        ConnectFirst(() => Module_200.Send_C2S_200_2(Sdk, "", userName, passWord), reportsLogin: true);
    }

    /// <summary>Logs a listed account in; the reply reaches the callback stored by the last login.</summary>
    public void Login(TolvarinUser user)
    {
        ConnectFirst(() => Module_200.Send_C2S_200_2(Sdk, user.userID, user.userAccount, user.userPassWord), reportsLogin: true);
    }

    public void RegisterHandle(Action<bool>? success)
    {
        _success = success;
        ConnectFirst(() => Module_200.Send_C2S_200_1(Sdk), reportsLogin: true);
    }

    public void SetAccount(string nickName, string password, Action? success)
    {
        _setAccountSuccess = success;
        ConnectFirst(() => Module_200.Send_C2S_200_3(Sdk, _user?.userID ?? "", nickName, password, _user?.token ?? ""), reportsLogin: false);
    }

    public void ChangePassWord(string nickName, string password, string newpassword) =>
        ConnectFirst(() => Module_200.Send_C2S_200_4(Sdk, nickName, password, newpassword), reportsLogin: false);

    public void BindPhone(string phoneNum, string verif)
    {
        _phone = phoneNum;
        ConnectFirst(() => Module_200.Send_C2S_200_5(Sdk, _user?.userAccount ?? "", _user?.token ?? "", phoneNum, verif), reportsLogin: false);
    }

    public void BindID(string identityName, string identityCard) =>
        ConnectFirst(() => Module_200.Send_C2S_200_6(Sdk, _user?.userAccount ?? "", _user?.token ?? "", identityName, identityCard), reportsLogin: false);

    public void ResetPassWord(string nickName, string newpassword, string phone, string code) =>
        ConnectFirst(() => Module_200.Send_C2S_200_7(Sdk, nickName, newpassword, phone, code), reportsLogin: false);

    public string GetUserName() => _user?.userAccount ?? "";

    /// <summary>Asks the SMS service for a text-message code; off a phone the code counts as sent at once.</summary>
    public void GetCode(string phone, string tempcode)
    {
        smsVerifier?.GetCode(phone, "86", tempcode, false);
        if (!API.IsMobile()) onComplete(1, null);
    }

    /// <summary>The customer-service page: the native page on a phone, else the web view after the busy panel.</summary>
    public void Kefu()
    {
        if (jo is { } bridge)
        {
            bridge.CallMethod("tolvarinKefu");
            return;
        }
        var page = Effects.GetEffect(KefuResource);
        if (page is not null)
        {
            page.SetActive(false);
            if (LayerManager.HasInstance) LayerManager.Instance.AddToLayerContainer(page, LayerManager.TopUILayer);
        }
        UIManager.Instance.OpenView<WorkingPanel>(true);
        TimerManager.Instance.AddOnce(1f, () =>
        {
            UIManager.Instance.CloseView<WorkingPanel>(true, null);
            if (page.Exists()) page!.SetActive(true);
        }, true);
    }

    public void SetTestID(string value) { }

    public void ExcuteLoginReturn(string result, string passWord) { }

    // --- SMS callbacks ---

    public void onComplete(int action, object? resp)
    {
        if (action == 1) CommonDispatcher.Instance.dispatchEvent(CommonEnum.GET_CODE_SUCCESS);
    }

    public void onError(int action, object? resp) => ShowTip("PlatformTolvarin.wrongcode");

    // --- replies ---

    private void S2C_200_1(NetIncomingMessage msg)
    {
        var reply = new KvloginRegister_S2C_200_1(msg);
        var info = reply.user_info;
        if (string.IsNullOrEmpty(info.uid) || string.IsNullOrEmpty(info.token))
        {
            DebugLog.Warning("PlatformTolvarin: a registration reply without an id or token was skipped");
            _success?.Invoke(false);
            return;
        }
        var list = PlatformTolvarinMgr.Instance;
        list.AddUser(info.uid, info.token);
        _user = list.GetCurrentUser();
        _success?.Invoke(true);
        RaiseLogin(LoginController.SDK_LOGIN_SUCCESS);
    }

    private void S2C_200_2(NetIncomingMessage msg)
    {
        var reply = new KvloginLogin_S2C_200_2(msg);
        if (reply.code != 0)
        {
            ShowErrorMsg(reply.code);
            _success?.Invoke(false);
            return;
        }
        var info = reply.user_info;
        if (string.IsNullOrEmpty(info.uid) || string.IsNullOrEmpty(info.token))
        {
            DebugLog.Warning("PlatformTolvarin: a login reply without an id or token was skipped");
            _success?.Invoke(false);
            return;
        }
        var list = PlatformTolvarinMgr.Instance;
        list.UpdateUser(info.uid, info.account, info.token, reply.passWord, info.phone, info.identityName);
        _user = list.GetCurrentUser();
        RaiseLogin(LoginController.SDK_LOGIN_SUCCESS);
        _success?.Invoke(true);
    }

    private void S2C_200_3(NetIncomingMessage msg)
    {
        var reply = new KvloginSetAccount_S2C_200_3(msg);
        if (reply.code != 0)
        {
            ShowErrorMsg(reply.code);
            return;
        }
        if (_user is not { } current)
        {
            DebugLog.Warning("PlatformTolvarin: an account name arrived without a current account; skipped");
            return;
        }
        PlatformTolvarinMgr.Instance.UpdateUser(current.userID, reply.userName, current.token, reply.passWord, "", "");
        _setAccountSuccess?.Invoke();
    }

    private void S2C_200_4(NetIncomingMessage msg)
    {
        var reply = new KvloginChangePassWord_S2C_200_4(msg);
        PasswordChanged(reply.code, reply.userName, reply.newPassWord);
    }

    private void S2C_200_7(NetIncomingMessage msg)
    {
        var reply = new KvloginResetPassword_S2C_200_7(msg);
        PasswordChanged(reply.code, reply.userName, reply.passWord);
    }

    private void PasswordChanged(ushort code, string userName, string newPassWord)
    {
        if (code != 0)
        {
            ShowErrorMsg(code);
            return;
        }
        var list = PlatformTolvarinMgr.Instance;
        if (list.GetUserByName(userName) is { } u)
        {
            list.UpdateUser(u.userID, u.userAccount, u.token, newPassWord, u.phone, u.identityName);
        }
        ShowTip("PlatformTolvarin.changesuccess");
        RaiseLogin(LoginController.SDK_LOGIN_SUCCESS);
    }

    private void S2C_200_5(NetIncomingMessage msg)
    {
        var reply = new KvloginSetPhone_S2C_200_5(msg);
        if (reply.code != 0)
        {
            ShowErrorMsg(reply.code);
            return;
        }
        ShowTip("PlatformTolvarin.phonesuccess");
        if (_user is { } u) PlatformTolvarinMgr.Instance.UpdateUser(u.userID, u.userAccount, u.token, u.userPassWord, _phone, u.identityName);
        RaiseLogin(LoginController.BIND_SUCCESS);
    }

    private void S2C_200_6(NetIncomingMessage msg)
    {
        var reply = new KvloginSetId_S2C_200_6(msg);
        if (reply.code != 0)
        {
            ShowErrorMsg(reply.code);
            return;
        }
        ShowTip("PlatformTolvarin.namesuccess");
        if (_user is { } u) PlatformTolvarinMgr.Instance.UpdateUser(u.userID, u.userAccount, u.token, u.userPassWord, u.phone, reply.identityName);
        RaiseLogin(LoginController.BIND_SUCCESS);
    }

    /// <summary>The account service's error number as a tip: its own word for the known numbers, else the general one with the number.</summary>
    public void ShowErrorMsg(int status)
    {
        if (status is 2 or 3 or 4 or 5 or 6 or 7 or 8 or 10 or 11 or 12) ShowTip("PlatformTolvarin.wrongcode" + status);
        else EcodeManager.Instance.ShowMsg(LanguageManager.GetWord("PlatformTolvarin.wrongcodeno", status));
    }

    // --- connection ---

    /// <summary>
    /// Sends at once while the account connection is up, else connects to the current server's
    /// account port and sends once connected. A request that cannot start, fails or times out
    /// shows "LoginPanel.noconnect"; a login or registration then reports failure to its callback.
    /// </summary>
    private void ConnectFirst(Action send, bool reportsLogin)
    {
        var sdk = Sdk;
        sdk.BeginWait(() => NoConnection(reportsLogin));
        if (sdk.isConnect)
        {
            send();
            return;
        }
        var servers = ServerManager.Instance;
        servers.Poll();
        string ip = servers.currServer?.ip ?? "";
        if (ip.Length == 0)
        {
            DebugLog.Error(servers.currServer is null
                ? "PlatformTolvarin: no server is chosen; the account request is not sent"
                : $"PlatformTolvarin: server \"{servers.currServer.name}\" has no address; the account request is not sent");
            sdk.FailWait();
            return;
        }
        sdk.StartConnect(ip, send);
    }

    private void NoConnection(bool reportsLogin)
    {
        ShowTip(NoConnectWord);
        if (reportsLogin) _success?.Invoke(false);
    }

    private static void ShowTip(string key) => EcodeManager.Instance.ShowMsg(LanguageManager.GetWord(key));

    private static void RaiseLogin(string name) => LoginController.Instance.dispatchEvent(name);
}
