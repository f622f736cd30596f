/*
 * Drives the client from the version answer through login into its first scene, and handles the
 * account replies that come later. The constructor ties module 1 replies to handlers that update
 * the shared Context and steer panels, dialogs and scenes. A good login reply resets the account,
 * hands the key to the link and closes the login panel with EnterGame as callback, which picks a
 * scene or waits for the sector list. That wait ends through SectorInfoArrived, EnterTimedOut or
 * ResetCache, which share _waitingForSectors and _enterAttempt. A failed relogin and the timeout
 * dialog lead to BackToLogin.
 */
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
    /// <summary>
    /// Number of the current wait, raised when a wait starts, when a scene is chosen and on a
    /// reset. A timer remembers the number it started with, which is how an outdated one is
    /// recognised.
    /// </summary>
    private int _enterAttempt;

    // Typed replies: each is raised after its handler has updated the record, for every
    // reply that reads well, refused ones included (the code is the subscriber's to look at).
    public event Action<LoginHeart_S2C_1_0>? HeartReceived;
    public event Action<LoginLogin_S2C_1_1>? LoginReceived;
    public event Action<LoginPlayerInfo_S2C_1_2>? PlayerInfoReceived;
    public event Action<LoginContinueLogin_S2C_1_3>? ContinueLoginReceived;
    public event Action<LoginReject_S2C_1_4>? RejectReceived;
    public event Action<LoginClientInfo_S2C_1_6>? ClientInfoReceived;
    public event Action<LoginLiveInfo_S2C_1_7>? LiveInfoReceived;
    public event Action<LoginBuyLive_S2C_1_8>? BuyLiveReceived;
    public event Action<LoginAlive_S2C_1_9>? AliveReceived;
    public event Action<LoginRegisterName_S2C_1_10>? RegisterNameReceived;
    public event Action<LoginMoneyInfo_S2C_1_11>? MoneyInfoReceived;
    public event Action<LoginVersion_S2C_1_12>? VersionReceived;
    public event Action<LoginOpenrank_S2C_1_16>? OpenrankReceived;
    public event Action<LoginOpengift_S2C_1_17>? OpengiftReceived;
    public event Action<LoginAdsInfo_S2C_1_30>? AdsInfoReceived;
    public event Action<LoginAdsAwards_S2C_1_31>? AdsAwardsReceived;
    public event Action<LoginNextDay_S2C_1_40>? NextDayReceived;
    public event Action<LoginBindTip_S2C_1_51>? BindTipReceived;
    public event Action<LoginBindHandle_S2C_1_52>? BindHandleReceived;
    public event Action<LoginLogout_S2C_1_60>? LogoutReceived;

    public LoginController(NetContext context) : base(context)
    {
        On(CMD.CMD_1_0, m => new LoginHeart_S2C_1_0(m), r => Context.Seams.Time.SetTime(r.server_time), r => HeartReceived?.Invoke(r));
        On(CMD.CMD_1_1, m => new LoginLogin_S2C_1_1(m), OnLogin, r => LoginReceived?.Invoke(r));
        On(CMD.CMD_1_2, m => new LoginPlayerInfo_S2C_1_2(m), OnPlayerInfo, r => PlayerInfoReceived?.Invoke(r));
        On(CMD.CMD_1_3, m => new LoginContinueLogin_S2C_1_3(m), OnRelogin, r => ContinueLoginReceived?.Invoke(r));
        On(CMD.CMD_1_4, m => new LoginReject_S2C_1_4(m), OnKick, r => RejectReceived?.Invoke(r));
        On(CMD.CMD_1_6, m => new LoginClientInfo_S2C_1_6(m), _ => { }, r => ClientInfoReceived?.Invoke(r));
        On(CMD.CMD_1_7, m => new LoginLiveInfo_S2C_1_7(m), _ => dispatchEvent(LIVE_UPDATE), r => LiveInfoReceived?.Invoke(r));
        On(CMD.CMD_1_8, m => new LoginBuyLive_S2C_1_8(m), r => ReportFailure(r.code), r => BuyLiveReceived?.Invoke(r));
        On(CMD.CMD_1_9, m => new LoginAlive_S2C_1_9(m), OnAlive, r => AliveReceived?.Invoke(r));
        On(CMD.CMD_1_10, m => new LoginRegisterName_S2C_1_10(m), OnName, r => RegisterNameReceived?.Invoke(r));
        On(CMD.CMD_1_11, m => new LoginMoneyInfo_S2C_1_11(m), r =>
        {
            // Both amounts are stored before the global event goes out, so listeners that read the
            // player see the new values.
            Context.Player.gold = r.gold;
            Context.Player.magiccube = r.magiccube;
            Context.Shell.RaiseGlobal("MONEY_CHANGE");
        }, r => MoneyInfoReceived?.Invoke(r));
        On(CMD.CMD_1_12, m => new LoginVersion_S2C_1_12(m), OnVersion, r => VersionReceived?.Invoke(r));
        On(CMD.CMD_1_16, m => new LoginOpenrank_S2C_1_16(m), r => Context.Model.showRank = r.openrank, r => OpenrankReceived?.Invoke(r));
        On(CMD.CMD_1_17, m => new LoginOpengift_S2C_1_17(m), r => Context.Model.showGift = r.opengift, r => OpengiftReceived?.Invoke(r));
        On(CMD.CMD_1_30, m => new LoginAdsInfo_S2C_1_30(m), r => Context.Player.ads_time = r.ads_time, r => AdsInfoReceived?.Invoke(r));
        On(CMD.CMD_1_31, m => new LoginAdsAwards_S2C_1_31(m), r =>
        {
            ReportFailure(r.code);
            // Stored whatever the code says, so a refused reward still brings the advertisement
            // times up to date.
            Context.Player.ads_time = r.ads_time;
        }, r => AdsAwardsReceived?.Invoke(r));
        On(CMD.CMD_1_40, m => new LoginNextDay_S2C_1_40(m), _ => Context.Collect.SetCollect(false), r => NextDayReceived?.Invoke(r));
        On(CMD.CMD_1_51, m => new LoginBindTip_S2C_1_51(m), _ => CryToBind(Context.Shell.GetWord("LoginController.bindTips")), r => BindTipReceived?.Invoke(r));
        On(CMD.CMD_1_52, m => new LoginBindHandle_S2C_1_52(m), OnBind, r => BindHandleReceived?.Invoke(r));
        On(CMD.CMD_1_60, m => new LoginLogout_S2C_1_60(m), r => ReportFailure(r.code), r => LogoutReceived?.Invoke(r));
    }

    public static LoginController Instance => NetContext.Current.Login;

    /// <summary>Entering the game is waiting for the sector list.</summary>
    public bool IsWaitingForSectors => _waitingForSectors;

    public override void ResetCache()
    {
        _waitingForSectors = false;
        // A scheduled timer is not cancelled, so the number moves on instead; the old timer then
        // does nothing, even if a new wait has begun by the time it fires.
        _enterAttempt++;
    }

    private void ReportFailure(ushort code)
    {
        // Code 0 means success and stays silent.
        if (code != 0)
        {
            Context.Ecode.ShowEcodeMsg(code);
        }
    }

    private void OnVersion(LoginVersion_S2C_1_12 reply)
    {
        // Code 0 goes on with the login. Code 102 offers no cancel, and its OK quits; code 103
        // adds a cancel that opens the login panel again. The server version is stored for 0 and
        // 103, but not for 102.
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
        // The server version came with the earlier version reply and not with this one, so it is
        // carried across the reset by hand.
        Context.ResetAccount();
        Context.Player.serverVer = serverVer;
        Context.Seams.Menus.UIAtlasManager.Ensure();
        Module_1.Send_C2S_1_30(Context.Requests);
        Context.Seams.Sound.StopBMG();
        Context.Shell.StartMohu1();
        ShowLoadingPanel();
        Context.Shell.Schedule(0.3f, Context.Shell.EndMohu);
        // The link gets the key after 1_30 has been requested and before 1_6 is. Moving either
        // request across this line changes the key state it goes out under.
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
        // The unchecked cast lets a negative platform type wrap instead of throwing: -1 would
        // become 4294967295.
        Context.Seams.CrashReporter.Configure(unchecked((uint)platform.GetPlatformType()), ClientVersion, info.id);
        // A new player is reported to the platform twice, first as created and then as entering; a
        // returning one just as entering.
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
        // The session could not be resumed, so the account is dropped and the player has to log in
        // afresh.
        BackToLogin();
    }

    private void OnKick(LoginReject_S2C_1_4 reply)
    {
        Context.Ecode.ShowEcodeMsg(reply.code);
        // There is no cancel, so the dialog's one answer is to quit the application.
        Context.Shell.ShowConfirm(Context.Shell.GetWord("LoginController.kick"), false, QuickGame, null);
    }

    private void OnAlive(LoginAlive_S2C_1_9 reply)
    {
        var dialog = Context.Seams.Player.AliveConfirmPanel;
        // This test comes first because the steps below use up a revive and bring a fighter back,
        // which must not happen for a reply nobody is waiting for. Even its error code is just
        // logged.
        if (!dialog.WaitsForReply)
        {
            Context.Shell.Log($"LoginController: a revive reply (code {reply.code}, fighter {reply.fighterID}) came while no revive was asked for in a running battle; it is dropped");
            return;
        }
        if (reply.code != 0)
        {
            Context.Ecode.ShowEcodeMsg(reply.code);
            // The dialog is told of the refusal and is not closed here; the revive count stays as
            // it was.
            dialog.ReplyFailed();
            return;
        }
        // The count and the fighter are updated before ALIVE is raised, so subscribers find the
        // fighter already revived. The dialog closes after them.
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
        // The name is taken from the reply, so the record holds what the server accepted, and it
        // is set before the panel and the subscribers hear of it.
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
        // The platform's current id replaces the one stored from the player info, before
        // BIND_SUCCESS is raised.
        Context.Player.platformUid = Context.Seams.Platform.PlatformManager.GetID();
        dispatchEvent(BIND_SUCCESS);
    }

    /// <summary>
    /// OK runs BindHandle, which sends 1_52, and the answer arrives in OnBind. Cancel has no
    /// handler.
    /// </summary>
    public void CryToBind(string msg) => Context.Shell.ShowConfirm(msg, true, BindHandle, null);

    public void BindHandle()
    {
        var platform = Context.Seams.Platform.PlatformManager;
        Module_1.Send_C2S_1_52(Context.Requests, unchecked((uint)platform.GetPlatformType()), platform.GetID());
    }

    /// <summary>
    /// EnterGame is handed over as the callback of the closing animation, so the choice of scene
    /// does not happen in this call.
    /// </summary>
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
            // Repeated calls during a wait start no second timer and do not extend the first.
            if (!_waitingForSectors)
            {
                _waitingForSectors = true;
                // The timer captures its own copy of the number. If wait 1 is reset (2) and a new
                // wait starts (3), the first timer still carries 1 and is ignored.
                int attempt = ++_enterAttempt;
                Context.Shell.Schedule(EnterTimeout, () => EnterTimedOut(attempt));
            }
            return;
        }
        _waitingForSectors = false;
        // Makes the pending timer outdated: a wait started as 1 is now 2, so the timer finds a
        // mismatch and shows no error.
        _enterAttempt++;
        // A missing sector record is treated like an inactive one and leads into the battle.
        var first = Context.Model.GetSectorVoByID(FirstSector);
        if (first != null && first.isActive)
        {
            Context.Seams.SceneChange.SceneControl.SceneChange(MainMenuScene);
            return;
        }
        Context.Seams.Menus.MainUIPanel.Close();
        Context.Model.SelectSector = FirstSector;
        Context.Model.SelectMode = 1;
        // The battle scene id is the sector times 100 plus 1, here 2101. The selected sector and
        // mode are set before the change, so they are in place when it starts.
        Context.Seams.SceneChange.SceneControl.SceneChange(FirstSector * 100 + 1);
    }

    /// <summary>Called by the sector controller when the sector list arrives.</summary>
    internal void SectorInfoArrived()
    {
        // A list that arrives while nothing waits must not move the player to another scene.
        // HasSectorInfo has to be true before this is called, otherwise EnterGame returns and the
        // wait goes on.
        if (_waitingForSectors)
        {
            EnterGame();
        }
    }

    private void EnterTimedOut(int attempt)
    {
        // Both tests are needed: the flag catches a wait that has ended, the number a timer from
        // an earlier wait while a newer one is running.
        if (!_waitingForSectors || attempt != _enterAttempt)
        {
            return;
        }
        // Cleared before the dialog opens, so a list arriving while it is shown no longer enters
        // the game.
        _waitingForSectors = false;
        Context.Shell.LogError("LoginController: the sector list did not arrive after the login");
        Context.Shell.ShowConfirm(Context.Shell.GetWord("LoginController.noSectorInfo"), false, BackToLogin, null);
    }

    /// <summary>Logs out (when connected), forgets the account and returns to the login scene.</summary>
    public void BackToLogin()
    {
        // The logout has to go out before the reset, because the test needs the player id of the
        // account being left. An id of 0 means no player info is held, and then no logout is sent.
        if (Context.Link.isConnect && Context.Player.id != 0)
        {
            Module_1.Send_C2S_1_60(Context.Link);
        }
        Context.ResetAccount();
        Context.Seams.SceneChange.SceneControl.SceneChange(LoginScene);
    }

    /// <summary>
    /// Ends the application; it is the OK action of the version and kick dialogs.
    /// </summary>
    public void QuickGame() => Context.Seams.Platform.Application.Quit();

    /// <summary>
    /// The cancel action of the optional update dialog: the player returns to the login panel
    /// without updating.
    /// </summary>
    public void CancleHandle() => Context.Seams.Platform.LoginPanel.Open();
}
