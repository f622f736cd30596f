using Sortie.Protocol.Messages;

namespace Sortie.Game.Net.Controllers;

/// <summary>
/// Module 1: version check, login and its key, identity and money, kick, lives, revive, naming,
/// binding, advertisement timers and the day change; decides where the client goes after login.
/// </summary>
public sealed class LoginController : NetEventSource
{
    public const string LIVE_UPDATE = "LIVE_UPDATE";
    public const string ALIVE = "ALIVE";
    public const string BIND_SUCCESS = "BIND_SUCCESS";
    public const string SDK_LOGIN_SUCCESS = "SDK_LOGIN_SUCCESS";
    public const string SET_NAME_SUCCESS = "SET_NAME_SUCCESS";

    public const string ClientVersion = Sortie.Protocol.ClientVersion.Value;
    public const uint MainMenuScene = 1000;
    public const uint LoginScene = 999;
    public const uint FirstSector = 21;

    /// <summary>How long entering the game waits for the sector list before it gives up with a dialog.</summary>
    public float EnterTimeout { get; set; } = 10f;

    private bool _waitingForSectors;
    private int _enterAttempt;

    public LoginController(NetContext context) : base(context)
    {
        On(LoginHeart_S2C_1_0.Key, m => new LoginHeart_S2C_1_0(m), r => Context.Seams.Time.SetTime(r.server_time));
        On(LoginLogin_S2C_1_1.Key, m => new LoginLogin_S2C_1_1(m), OnLogin);
        On(LoginPlayerInfo_S2C_1_2.Key, m => new LoginPlayerInfo_S2C_1_2(m), OnPlayerInfo);
        On(LoginContinueLogin_S2C_1_3.Key, m => new LoginContinueLogin_S2C_1_3(m), OnRelogin);
        On(LoginReject_S2C_1_4.Key, m => new LoginReject_S2C_1_4(m), OnKick);
        On(LoginClientInfo_S2C_1_6.Key, m => new LoginClientInfo_S2C_1_6(m), _ => { });
        On(LoginLiveInfo_S2C_1_7.Key, m => new LoginLiveInfo_S2C_1_7(m), _ => dispatchEvent(LIVE_UPDATE));
        On(LoginBuyLive_S2C_1_8.Key, m => new LoginBuyLive_S2C_1_8(m), r => ReportFailure(r.code));
        On(LoginAlive_S2C_1_9.Key, m => new LoginAlive_S2C_1_9(m), OnAlive);
        On(LoginRegisterName_S2C_1_10.Key, m => new LoginRegisterName_S2C_1_10(m), OnName);
        On(LoginMoneyInfo_S2C_1_11.Key, m => new LoginMoneyInfo_S2C_1_11(m), r =>
        {
            Context.Player.gold = r.gold;
            Context.Player.magiccube = r.magiccube;
            Context.Shell.RaiseGlobal("MONEY_CHANGE");
        });
        On(LoginVersion_S2C_1_12.Key, m => new LoginVersion_S2C_1_12(m), OnVersion);
        On(LoginOpenrank_S2C_1_16.Key, m => new LoginOpenrank_S2C_1_16(m), r => Context.Model.showRank = r.openrank);
        On(LoginOpengift_S2C_1_17.Key, m => new LoginOpengift_S2C_1_17(m), r => Context.Model.showGift = r.opengift);
        On(LoginAdsInfo_S2C_1_30.Key, m => new LoginAdsInfo_S2C_1_30(m), r => Context.Player.ads_time = r.ads_time);
        On(LoginAdsAwards_S2C_1_31.Key, m => new LoginAdsAwards_S2C_1_31(m), r =>
        {
            ReportFailure(r.code);
            Context.Player.ads_time = r.ads_time;
        });
        On(LoginNextDay_S2C_1_40.Key, m => new LoginNextDay_S2C_1_40(m), _ => Context.Collect.SetCollect(false));
        On(LoginBindTip_S2C_1_51.Key, m => new LoginBindTip_S2C_1_51(m), _ => CryToBind(Context.Shell.GetWord("LoginController.bindTips")));
        On(LoginBindHandle_S2C_1_52.Key, m => new LoginBindHandle_S2C_1_52(m), OnBind);
        On(LoginLogout_S2C_1_60.Key, m => new LoginLogout_S2C_1_60(m), r => ReportFailure(r.code));
    }

    public static LoginController Instance => NetContext.Current.Login;

    /// <summary>Entering the game is waiting for the sector list.</summary>
    public bool IsWaitingForSectors => _waitingForSectors;

    public override void ResetCache()
    {
        _waitingForSectors = false;
        _enterAttempt++;
    }

    private void ReportFailure(ushort code)
    {
        if (code != 0)
        {
            Context.Ecode.ShowEcodeMsg(code);
        }
    }

    private void OnVersion(LoginVersion_S2C_1_12 reply)
    {
        switch (reply.code)
        {
            case 0:
                Context.Player.serverVer = reply.version;
                Context.Seams.Platform.LoginPanel.ContinueLogin();
                break;
            case 102:
                Context.Shell.ShowConfirm(Context.Shell.GetWord("LoginController.newversion", PlainText.Escape(reply.version)), false, QuickGame, null);
                Context.Seams.Platform.PlatformManager.CheckUpdate();
                break;
            case 103:
                Context.Player.serverVer = reply.version;
                Context.Shell.ShowConfirm(Context.Shell.GetWord("LoginController.newversion", PlainText.Escape(reply.version)), true, QuickGame, CancleHandle);
                break;
            default:
                // An answer this client does not know: say so rather than sit on the login screen.
                Context.Ecode.ShowEcodeMsg(reply.code);
                break;
        }
    }

    private void OnLogin(LoginLogin_S2C_1_1 reply)
    {
        if (reply.code != 0)
        {
            Context.Ecode.ShowEcodeMsg(reply.code);
            Context.Seams.Platform.LoginPanel.ClearLogining();
            return;
        }
        // A new login: nothing of the account logged in before may show in this one.
        string serverVer = Context.Player.serverVer;
        Context.ResetAccount();
        Context.Player.serverVer = serverVer;
        Context.Seams.Menus.UIAtlasManager.Ensure();
        Module_1.Send_C2S_1_30(Context.Requests);
        Context.Seams.Sound.StopBMG();
        Context.Shell.StartMohu1();
        ShowLoadingPanel();
        Context.Shell.Schedule(0.3f, Context.Shell.EndMohu);
        Context.Link.InitDesEncryption(reply.key);
        Module_1.Send_C2S_1_6(Context.Requests, Environment.OSVersion.VersionString, ClientVersion, "desktop", DateTime.Now.Ticks);
    }

    private void OnPlayerInfo(LoginPlayerInfo_S2C_1_2 info)
    {
        var player = Context.Player;
        player.id = info.id;
        player.platformUid = info.gamecenterID;
        player.name = info.name;
        player.regist_time = info.regist_time;
        // The crash reporter gets the numeric id only, never the player's name.
        var platform = Context.Seams.Platform.PlatformManager;
        Context.Seams.CrashReporter.Configure(unchecked((uint)platform.GetPlatformType()), ClientVersion, info.id);
        if (info.isNew)
        {
            platform.CreateRole();
        }
        platform.EnterRole();
    }

    private void OnRelogin(LoginContinueLogin_S2C_1_3 reply)
    {
        if (reply.code == 0)
        {
            // Back in: the battle reports kept while the connection was down go out now.
            Context.Requests.SendKept();
            return;
        }
        Context.Ecode.ShowEcodeMsg(reply.code);
        BackToLogin();
    }

    private void OnKick(LoginReject_S2C_1_4 reply)
    {
        Context.Ecode.ShowEcodeMsg(reply.code);
        Context.Shell.ShowConfirm(Context.Shell.GetWord("LoginController.kick"), false, QuickGame, null);
    }

    private void OnAlive(LoginAlive_S2C_1_9 reply)
    {
        var dialog = Context.Seams.Player.AliveConfirmPanel;
        if (!dialog.WaitsForReply)
        {
            Context.Shell.Log($"LoginController: a revive reply (code {reply.code}, fighter {reply.fighterID}) came while no revive was asked for in a running battle; it is dropped");
            return;
        }
        if (reply.code != 0)
        {
            Context.Ecode.ShowEcodeMsg(reply.code);
            dialog.ReplyFailed();
            return;
        }
        Context.Seams.Battle.BattleModel.DecreaseAliveNum();
        Context.Seams.Battle.FighterManager.AliveFighter(reply.fighterID);
        dispatchEvent(ALIVE, reply.fighterID);
        Context.Seams.Player.AliveConfirmPanel.Close();
        if (Context.Model.SelectDiff == 6)
        {
            Context.Seams.Player.HeroSelectPanel.Close();
        }
    }

    private void OnName(LoginRegisterName_S2C_1_10 reply)
    {
        if (reply.code != 0)
        {
            Context.Ecode.ShowEcodeMsg(reply.code);
            return;
        }
        Context.Player.name = reply.name;
        Context.Seams.Platform.SetNamePanel.SuccessHandle();
        dispatchEvent(SET_NAME_SUCCESS);
    }

    private void OnBind(LoginBindHandle_S2C_1_52 reply)
    {
        if (reply.code != 0)
        {
            Context.Ecode.ShowEcodeMsg(reply.code);
            return;
        }
        Context.Ecode.ShowMsg(Context.Shell.GetWord("LoginController.bindsuccess"));
        Context.Player.platformUid = Context.Seams.Platform.PlatformManager.GetID();
        dispatchEvent(BIND_SUCCESS);
    }

    public void CryToBind(string msg) => Context.Shell.ShowConfirm(msg, true, BindHandle, null);

    public void BindHandle()
    {
        var platform = Context.Seams.Platform.PlatformManager;
        Module_1.Send_C2S_1_52(Context.Requests, unchecked((uint)platform.GetPlatformType()), platform.GetID());
    }

    public void ShowLoadingPanel() => Context.Seams.Platform.LoginPanel.CloseWithAnimation(EnterGame);

    /// <summary>
    /// Goes to the menu when the first sector is passed, else straight into its battle. The choice
    /// needs the sector list: until the push 2_1 has arrived this waits, and after
    /// <see cref="EnterTimeout"/> seconds without it an error dialog leads back to the login screen.
    /// </summary>
    public void EnterGame()
    {
        if (!Context.Sector.HasSectorInfo)
        {
            if (!_waitingForSectors)
            {
                _waitingForSectors = true;
                int attempt = ++_enterAttempt;
                Context.Shell.Schedule(EnterTimeout, () => EnterTimedOut(attempt));
            }
            return;
        }
        _waitingForSectors = false;
        _enterAttempt++;
        var first = Context.Model.GetSectorVoByID(FirstSector);
        if (first != null && first.isActive)
        {
            Context.Seams.SceneChange.SceneControl.SceneChange(MainMenuScene);
            return;
        }
        Context.Seams.Menus.MainUIPanel.Close();
        Context.Model.SelectSector = FirstSector;
        Context.Model.SelectMode = 1;
        Context.Seams.SceneChange.SceneControl.SceneChange(FirstSector * 100 + 1);
    }

    /// <summary>Called by the sector controller when the sector list arrives.</summary>
    internal void SectorInfoArrived()
    {
        if (_waitingForSectors)
        {
            EnterGame();
        }
    }

    private void EnterTimedOut(int attempt)
    {
        if (!_waitingForSectors || attempt != _enterAttempt)
        {
            return;
        }
        _waitingForSectors = false;
        Context.Shell.LogError("LoginController: the sector list did not arrive after the login");
        Context.Shell.ShowConfirm(Context.Shell.GetWord("LoginController.noSectorInfo"), false, BackToLogin, null);
    }

    /// <summary>Logs out (when connected), forgets the account and returns to the login scene.</summary>
    public void BackToLogin()
    {
        if (Context.Link.isConnect && Context.Player.id != 0)
        {
            Module_1.Send_C2S_1_60(Context.Link);
        }
        Context.ResetAccount();
        Context.Seams.SceneChange.SceneControl.SceneChange(LoginScene);
    }

    public void QuickGame() => Context.Seams.Platform.Application.Quit();

    public void CancleHandle() => Context.Seams.Platform.LoginPanel.Open();
}
