using System.Globalization;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Platform;

/// <summary>
/// The channel-SDK platform of Android app stores: the SDK logs the player in and reports logins,
/// account switches, logouts and exits through its listener; the player's role is reported when
/// a player is created and enters the game. Built only on Android, never on the desktop.
/// </summary>
public sealed class PlatformAndroid : Behaviour, IChannelListener, IPlatform
{
    /// <summary>The setting of the 32-digit channel parameter sent at login; never logged.</summary>
    public const string PlatInfoParamSetting = "ChannelPlatInfoParam";
    public const string DefaultPlatInfoParam = "00000000000000000000000000000000";

    public INativeBridge? jo;
    private bool _isLogin;
    private Action<bool>? _success;
    public readonly GameRoleInfo gameRoleInfo = new();
    private ChannelUserInfo? _userInfo;

    /// <summary>The channel SDK; set by whoever builds the platform.</summary>
    public IChannelSdk? Sdk { get; set; }

    public ISceneLogout SceneLogout { get; set; } = new SceneLogout();

    public ConfirmAsker AskConfirm { get; set; } = static (text, ok) =>
        UIManager.Instance.GetView<ConfirmPanel>()?.Show(text, true, ok, null, "ConfirmPanel.OK", "ConfirmPanel.cancel");

    /// <summary>Shows a two-button question; OK runs the action.</summary>
    public delegate void ConfirmAsker(string text, Action ok);

    public void onInitSuccess() => DebugLog.Info("Channel SDK: initialised");

    public void onInitFailed(string errMsg) => DebugLog.Warning("Channel SDK: initialisation failed: " + errMsg);

    public void onLoginSuccess(ChannelUserInfo userInfo)
    {
        _isLogin = true;
        _userInfo = userInfo;
        _success?.Invoke(true);
    }

    public void onSwitchAccountSuccess(ChannelUserInfo userInfo)
    {
        _userInfo = userInfo;
        _isLogin = true;
        SceneLogout.Logout();
    }

    public void onLoginFailed(string errMsg) => _success?.Invoke(false);

    public void onLogoutSuccess()
    {
        _isLogin = false;
        SceneLogout.Logout();
    }

    public void onExitSuccess() => Sdk?.ExitGame();

    public void Init()
    {
        if (Sdk is null)
        {
            DebugLog.Error("PlatformAndroid: no channel SDK; nothing can log in");
            return;
        }
        Sdk.SetListener(this);
    }

    public void Login(Action<bool>? success)
    {
        _success = success;
        Sdk?.Login();
    }

    public void CheckUpdate() => jo?.CallMethod("checkUpdate");

    public bool IsLogin() => _isLogin;

    public void CopyToClipboard(string input) => jo?.CallMethod("copyTextToClipboard", input);

    public string GetID() => _userInfo?.uid ?? "";

    public string GetDeviceID() => Keychain.GetDeviceID();

    public int GetPlatformType() => Sdk?.ChannelType ?? 0;

    public string GetToken() => _userInfo?.token ?? "";

    public void EnterRole()
    {
        FillRoleInfo();
        Sdk?.SubmitEnterGame(gameRoleInfo);
    }

    public void CreateRole()
    {
        FillRoleInfo();
        Sdk?.SubmitRoleCreated(gameRoleInfo);
    }

    public void Logout() => Sdk?.Logout();

    /// <summary>The channel's own exit dialog when it has one, else ours; its OK asks the SDK to exit.</summary>
    public void Exit()
    {
        if (Sdk is not { } sdk) return;
        if (sdk.HasExitDialog) sdk.Exit();
        else AskConfirm(LanguageManager.GetWord("PlatformAndroid.exit"), sdk.Exit);
    }

    public string GetPlatInfoParam() => Settings.GetString(PlatInfoParamSetting, DefaultPlatInfoParam);

    private void FillRoleInfo()
    {
        var player = Run.Current.FindService<NetContext>()?.Player;
        var r = gameRoleInfo;
        r.serverName = ServerManager.Instance.currServer?.name ?? "";
        r.serverID = "1";
        r.gameRoleName = player?.name ?? "";
        r.gameRoleID = (player?.id ?? 0).ToString(CultureInfo.InvariantCulture);
        r.gameRoleBalance = "0";
        r.vipLevel = "1";
        r.gameRoleLevel = "1";
        r.partyName = "";
        long ticks = player?.regist_time ?? 0;
        double seconds = ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks ? TimeUtil.ConvertDateTimeInt(new DateTime(ticks)) : 0;
        r.roleCreateTime = ((long)seconds).ToString(CultureInfo.InvariantCulture);
        r.gameRoleGender = "男";
        r.gameRolePower = "1";
        r.partyId = "1";
        r.professionId = "1";
        r.profession = "";
        r.partyRoleId = "1";
        r.partyRoleName = "";
        r.friendlist = "无";
    }
}
