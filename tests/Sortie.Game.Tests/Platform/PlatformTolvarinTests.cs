/*
 * Drives the account platform from a call, through the request it sends, to what the reply does to
 * the account list, the current user, the listeners and the tips. The constructor points the SDK
 * manager at an account service double on an in-memory network and selects a local server; Start
 * then creates the platform component. Requests and replies move as frames are stepped, so a test
 * must step before it looks for either. Callbacks and login events go into one list, _seen, which
 * makes their relative order part of what is checked.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Platform;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;
using Sortie.Messaging.Transport;
using Sortie.Protocol;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Platform;

/// <summary>The publisher's account platform against an account service on the in-memory network.</summary>
public sealed class PlatformTolvarinTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the UI fixture stands before the
    /// network run and the singletons set up there.
    /// </summary>
    private readonly UiFixture _f = new();
    private readonly NetTestRun _net;
    private readonly MemoryNetwork _network = new();
    private readonly AccountServiceDouble _service;
    /// <summary>
    /// Shared by the callback and both event listeners, in the order they fire.
    /// </summary>
    private readonly List<string> _seen = new();
    /// <summary>
    /// Set by Start; tests work with the platform that Start returns.
    /// </summary>
    private PlatformTolvarin _platform = null!;

    public PlatformTolvarinTests()
    {
        _net = new NetTestRun();
        _service = new AccountServiceDouble(_network);
        // Set before a platform starts, so that connections the manager opens end at the double.
        TolvarinSDKManager.Instance.TransportFactory = _service.NewTransport;
        var servers = ServerManager.Instance;
        // One server is enough, but it needs an address: with an empty ip the platform sends
        // nothing and a login fails.
        servers.Init("<root><note><name>Local</name><port>1</port><ip>127.0.0.1</ip><ipvalue></ipvalue><status>0</status><content></content></note></root>");
        servers.SetCurrent(servers.list[0]);
        var login = LoginController.Instance;
        login.addEventListener(LoginController.SDK_LOGIN_SUCCESS, e => _seen.Add("event:" + e.type));
        login.addEventListener(LoginController.BIND_SUCCESS, e => _seen.Add("event:" + e.type));
    }

    /// <summary>
    /// The manager shuts down while the service at the other end still exists. The
    /// refused-connection test disposes the service itself, so that Dispose has to bear a second
    /// call.
    /// </summary>
    public void Dispose()
    {
        TolvarinSDKManager.Instance.Shutdown();
        _service.Dispose();
        _f.Dispose();
    }

    private List<string> Tips => _net.Shell.Tips;

    /// <summary>
    /// Accounts that should be remembered must be in the list before this runs. The step gives the
    /// new component a first frame after Init.
    /// </summary>
    private PlatformTolvarin Start()
    {
        var go = new GameObject("sdk");
        _platform = go.AddComponent<PlatformTolvarin>();
        _platform.Init();
        _f.Step();
        return _platform;
    }

    private void Callback(bool ok) => _seen.Add("callback:" + ok);

    /// <summary>Runs frames until the request is out, answers it, and runs the frame that reads the answer.</summary>
    private IProtocolMessage Answer(IProtocolMessage reply)
    {
        _f.Step();
        // Drain hands over the requests received so far and Single fails on none or several, so a
        // request sent twice is caught here.
        var request = Assert.Single(_service.Drain());
        _service.Reply(reply);
        _f.Step();
        return request;
    }

    private static string Row(TolvarinUser u) => $"{u.userID}|{u.userAccount}|{u.userPassWord}|{u.token}|{u.phone}|{u.identityName}";

    private static UserInfo Info(string uid, string token, string account = "", string phone = "", string id = "") =>
        new() { uid = uid, account = account, token = token, phone = phone, identityName = id };

    /// <summary>
    /// Before fills the list ahead of the start, Act makes the call and Reply is what the service
    /// answers. A null User means that no account is current, and a null Tip means that no tip may
    /// appear; TipArgs fill the placeholders of the tip's text.
    /// </summary>
    public sealed record Case(string Name, Action<PlatformTolvarinMgr> Before, Action<PlatformTolvarin, Action<bool>> Act, IProtocolMessage Reply,
        string[] Rows, string? User, string[] Seen, string? Tip, object[]? TipArgs = null)
    {
        /// <summary>
        /// Shown by the test runner as the name of the case instead of the record's full contents.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly Action<PlatformTolvarinMgr> Nothing = _ => { };

    /// <summary>
    /// Registration runs the callback before the event, login the event before the callback. Codes
    /// 3, 4, 7 and 11 have a tip of their own, while 9 and 13 share one that takes the number. A
    /// phone binding stores the number typed, 139, not the 000 in the reply. A password change for
    /// a name not in the list alters no row, yet still reports success.
    /// </summary>
    public static TheoryData<Case> Replies => new()
    {
        new("registration", Nothing, (p, cb) => p.RegisterHandle(cb), new KvloginRegister_S2C_200_1 { user_info = Info("g1", "t1") },
            ["g1|||t1||"], "g1", ["callback:True", "event:SDK_LOGIN_SUCCESS"], null),
        new("registration without a token", Nothing, (p, cb) => p.RegisterHandle(cb), new KvloginRegister_S2C_200_1 { user_info = Info("g1", "") },
            [], null, ["callback:False"], null),
        new("login by name", Nothing, (p, cb) => p.LoginHandle("ann", "pw", cb),
            new KvloginLogin_S2C_200_2 { user_info = Info("u1", "t", "ann", "138", "Li"), passWord = "pw" },
            ["u1|ann|pw|t|138|Li"], "u1", ["event:SDK_LOGIN_SUCCESS", "callback:True"], null),
        new("login without an id", Nothing, (p, cb) => p.LoginHandle("ann", "pw", cb), new KvloginLogin_S2C_200_2 { user_info = Info("", "t") },
            [], null, ["callback:False"], null),
        new("wrong password", Nothing, (p, cb) => p.LoginHandle("ann", "x", cb), new KvloginLogin_S2C_200_2 { code = 3 },
            [], null, ["callback:False"], "PlatformTolvarin.wrongcode3"),
        new("status 9", Nothing, (p, cb) => p.LoginHandle("ann", "x", cb), new KvloginLogin_S2C_200_2 { code = 9 },
            [], null, ["callback:False"], "PlatformTolvarin.wrongcodeno", [9]),
        new("status 13", Nothing, (p, cb) => p.LoginHandle("ann", "x", cb), new KvloginLogin_S2C_200_2 { code = 13 },
            [], null, ["callback:False"], "PlatformTolvarin.wrongcodeno", [13]),
        new("naming the guest", m => m.AddUser("g1", ""), (p, _) => p.SetAccount("ann", "pw", null),
            new KvloginSetAccount_S2C_200_3 { userName = "ann", passWord = "pw" }, ["g1|ann|pw|||"], "g1", [], null),
        new("naming refused", m => m.AddUser("g1", ""), (p, _) => p.SetAccount("ann", "pw", null),
            new KvloginSetAccount_S2C_200_3 { code = 4 }, ["g1|||||"], "g1", [], "PlatformTolvarin.wrongcode4"),
        new("password change", m => m.UpdateUser("u1", "ann", "", "old", "138", ""), (p, _) => p.ChangePassWord("ann", "old", "new"),
            new KvloginChangePassWord_S2C_200_4 { userName = "ann", newPassWord = "new" }, ["u1|ann|new||138|"], "u1",
            ["event:SDK_LOGIN_SUCCESS"], "PlatformTolvarin.changesuccess"),
        new("password change of an unlisted name", m => m.UpdateUser("u1", "ann", "", "old", "", ""), (p, _) => p.ChangePassWord("bob", "a", "b"),
            new KvloginChangePassWord_S2C_200_4 { userName = "bob", newPassWord = "b" }, ["u1|ann|old|||"], "u1",
            ["event:SDK_LOGIN_SUCCESS"], "PlatformTolvarin.changesuccess"),
        new("password reset", m => m.UpdateUser("u1", "ann", "", "old", "", ""), (p, _) => p.ResetPassWord("ann", "new", "138", "1234"),
            new KvloginResetPassword_S2C_200_7 { userName = "ann", passWord = "new" }, ["u1|ann|new|||"], "u1",
            ["event:SDK_LOGIN_SUCCESS"], "PlatformTolvarin.changesuccess"),
        new("phone binding keeps the typed number", m => m.UpdateUser("u1", "ann", "", "pw", "", ""), (p, _) => p.BindPhone("139", "1234"),
            new KvloginSetPhone_S2C_200_5 { phoneNum = "000" }, ["u1|ann|pw||139|"], "u1", ["event:BIND_SUCCESS"], "PlatformTolvarin.phonesuccess"),
        new("wrong code", m => m.UpdateUser("u1", "ann", "", "pw", "", ""), (p, _) => p.BindPhone("139", "1"),
            new KvloginSetPhone_S2C_200_5 { code = 7 }, ["u1|ann|pw|||"], "u1", [], "PlatformTolvarin.wrongcode7"),
        new("identity binding", m => m.UpdateUser("u1", "ann", "", "pw", "", ""), (p, _) => p.BindID("Li Lei", "110"),
            new KvloginSetId_S2C_200_6 { identityName = "Li Lei", identityCard = "110" }, ["u1|ann|pw|||Li Lei"], "u1",
            ["event:BIND_SUCCESS"], "PlatformTolvarin.namesuccess"),
        new("identity refused", m => m.UpdateUser("u1", "ann", "", "pw", "", ""), (p, _) => p.BindID("x", "1"),
            new KvloginSetId_S2C_200_6 { code = 11 }, ["u1|ann|pw|||"], "u1", [], "PlatformTolvarin.wrongcode11"),
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_reply_updates_the_list_and_tells_the_screens(Case c)
    {
        // The list is filled first because Start picks up the remembered account, which the
        // naming, password and binding cases act on.
        c.Before(PlatformTolvarinMgr.Instance);
        var platform = Start();
        c.Act(platform, Callback);
        Answer(c.Reply);

        Assert.Equal(c.Rows, PlatformTolvarinMgr.Instance.GetList().Select(Row));
        Assert.Equal(c.User, platform.user?.userID);
        // Compares order as well as content, so swapping the callback and the event fails a login
        // or registration case.
        Assert.Equal(c.Seen, _seen);
        if (c.Tip is null)
        {
            Assert.Empty(Tips);
        }
        else
        {
            string word = LanguageManager.GetWord(c.Tip, c.TipArgs ?? []);
            // A key without a word would give an empty text that could match an empty tip; this
            // rules that out.
            Assert.NotEqual("", word);
            Assert.Equal([word], Tips);
        }
    }

    [Fact]
    public void Requests_carry_the_current_account_and_naming_calls_its_own_callback()
    {
        PlatformTolvarinMgr.Instance.UpdateUser("u1", "ann", "tok", "pw", "", "");
        var platform = Start();
        // An account listed before Start is current afterwards but not logged in, so the token the
        // requests should carry is set again.
        PlatformTolvarinMgr.Instance.UpdateUser("u1", "ann", "tok", "pw", "", ""); // this run's token
        int named = 0;
        platform.SetAccount("bob", "pw2", () => named++);
        var request = Assert.IsType<KvloginSetAccount_C2S_200_3>(Answer(new KvloginSetAccount_S2C_200_3 { userName = "bob", passWord = "pw2" }));
        Assert.Equal(("u1", "bob", "pw2", "tok"), (request.userID, request.userName, request.passWord, request.token));
        // SetAccount's own callback ran once, for its own reply.
        Assert.Equal(1, named);

        // No answer is needed, since the request alone is checked. It carries the name bob, so the
        // reply to the naming has already changed the current account.
        platform.BindID("Li", "110");
        _f.Step();
        var bind = Assert.IsType<KvloginSetId_C2S_200_6>(Assert.Single(_service.Drain()));
        Assert.Equal(("bob", "tok", "Li", "110"), (bind.userName, bind.token, bind.identityName, bind.identityCard));
    }

    [Fact]
    public void Login_registers_a_guest_without_an_account_and_logs_the_current_one_in_with_the_stored_callback()
    {
        var platform = Start();
        Assert.False(platform.IsLogin());
        // With no account in the list, Login sends a registration instead of a login.
        platform.Login(Callback);
        Assert.IsType<KvloginRegister_C2S_200_1>(Answer(new KvloginRegister_S2C_200_1 { user_info = Info("g1", "t1") }));
        Assert.True(platform.IsLogin());
        Assert.Equal(("g1", "t1", 999), (platform.GetID(), platform.GetToken(), platform.GetPlatformType()));

        // This overload takes no callback; the one passed to the first Login is still held and
        // runs again, which gives the second callback:True below.
        platform.Login(PlatformTolvarinMgr.Instance.GetUser("g1")!);
        var again = Assert.IsType<KvloginLogin_C2S_200_2>(Answer(new KvloginLogin_S2C_200_2 { user_info = Info("g1", "t2"), passWord = "" }));
        // The guest has no account name, so the id is what identifies it in the request.
        Assert.Equal("g1", again.userID);
        // The first pair comes from the registration, callback then event; the second from the
        // login, event then callback.
        Assert.Equal(["callback:True", "event:SDK_LOGIN_SUCCESS", "event:SDK_LOGIN_SUCCESS", "callback:True"], _seen);
        Assert.Equal("t2", platform.GetToken());
    }

    [Fact]
    public void A_remembered_account_is_current_after_a_restart_but_not_logged_in()
    {
        // Stored before Start, so the platform meets this account as one remembered from an
        // earlier run.
        PlatformTolvarinMgr.Instance.UpdateUser("u1", "ann", "tok", "pw", "", "");
        var platform = Start();
        Assert.Equal("u1", platform.GetID());
        Assert.Equal("ann", platform.GetUserName());
        Assert.False(platform.IsLogin());

        platform.Login(Callback);
        var request = Assert.IsType<KvloginLogin_C2S_200_2>(Answer(new KvloginLogin_S2C_200_2 { user_info = Info("u1", "t9", "ann"), passWord = "pw" }));
        // A current account is logged in with its stored name and password; the caller supplies
        // just the callback.
        Assert.Equal(("u1", "ann", "pw"), (request.userID, request.userName, request.passWord));
        Assert.True(platform.IsLogin());
    }

    [Fact]
    public void Binding_requests_connect_first_like_the_others()
    {
        var platform = Start();
        platform.BindPhone("139", "1234");
        // The call itself neither connects nor sends. Both happen in the next frame, so the
        // request is held until then and not lost.
        Assert.Empty(_service.Drain());
        Assert.False(TolvarinSDKManager.Instance.isConnect);
        _f.Step();
        var request = Assert.IsType<KvloginSetPhone_C2S_200_5>(Assert.Single(_service.Drain()));
        Assert.Equal(("139", "1234"), (request.phoneNum, request.verif));
    }

    [Fact]
    public void Without_a_server_address_nothing_is_sent_and_the_login_fails_with_the_tip()
    {
        // Clears the address of the server the constructor selected, before the platform starts.
        ServerManager.Instance.currServer!.ip = "";
        var platform = Start();
        platform.LoginHandle("ann", "pw", Callback);
        _f.Step();

        Assert.Empty(_service.Drain());
        // No transport was created either, so the attempt ended before a connection was tried.
        Assert.Empty(_service.Transports);
        Assert.Equal(["callback:False"], _seen);
        Assert.Equal([LanguageManager.GetWord("LoginPanel.noconnect")], Tips);
        Assert.True(_f.host.log.Contains("has no address", LogLevel.Error));
    }

    [Fact]
    public void A_silent_service_times_out_once_and_its_late_reply_still_logs_in()
    {
        var platform = Start();
        platform.LoginHandle("ann", "pw", Callback);
        _f.Step();
        // The request is taken and left unanswered, which starts the wait.
        _service.Drain();
        // After 14 seconds nothing has been reported. Another 1.1 seconds brings the total past 15
        // and the failure comes, and the 20 seconds after that show that it is not reported again.
        _f.Step(14f);
        Assert.Empty(_seen);
        _f.Step(1.1f);
        _f.Step(20f);
        Assert.Equal(["callback:False"], _seen);
        Assert.Equal([LanguageManager.GetWord("LoginPanel.noconnect")], Tips);

        // The time-out does not drop the callback: a late reply is handled like any other and
        // calls it a second time, now with True.
        _service.Reply(new KvloginLogin_S2C_200_2 { user_info = Info("u1", "t", "ann"), passWord = "pw" });
        _f.Step();
        Assert.Equal(["callback:False", "event:SDK_LOGIN_SUCCESS", "callback:True"], _seen);
        Assert.True(platform.IsLogin());
    }

    [Fact]
    public void A_refused_connection_fails_a_registration_at_once()
    {
        // With the service gone the connection cannot be made, and a single frame is enough for
        // the failure, with no wait for the time-out.
        _service.Dispose();
        var platform = Start();
        platform.RegisterHandle(Callback);
        _f.Step();
        Assert.Equal(["callback:False"], _seen);
        Assert.Single(Tips);
    }

    [Fact]
    public void On_the_desktop_a_code_counts_as_sent_at_once_and_an_sms_error_shows_its_tip()
    {
        var platform = Start();
        int sent = 0;
        CommonDispatcher.Instance.addEventListener(CommonEnum.GET_CODE_SUCCESS, _ => sent++);
        platform.GetCode("13800000000", "6340437");
        // Counted before any frame is stepped, so the event is raised inside GetCode itself.
        Assert.Equal(1, sent);
        Assert.IsType<NullSmsVerifier>(platform.smsVerifier);

        platform.onError(1, null);
        Assert.Equal([LanguageManager.GetWord("PlatformTolvarin.wrongcode")], Tips);
        // Completion reported by the SMS side does not raise the event again, so sent stays at 1.
        platform.onComplete(2, null);
        Assert.Equal(1, sent);
    }

    [Fact]
    public void Exit_asks_first_and_only_OK_quits()
    {
        var platform = Start();
        platform.Exit();
        var dialog = _f.ui.FindView<ConfirmPanel>()!;
        Assert.True(dialog.isOpen);
        // The label is found by its path in the template, where the child's name is an English
        // sentence; the text shown comes from the language table.
        Assert.Equal(LanguageManager.GetWord("PlatformAndroid.exit"), dialog.transform.Find("content/YOU WILL LOSE YOUR SHIP!")!.gameObject.GetComponent<Sortie.Framework.UI.UILabel>()!.text);
        dialog.CancelHandle();
        Assert.False(_f.host.run.application.quitRequested);

        // The dialog found earlier is used again, so it must be the same instance that opens for
        // the second Exit.
        platform.Exit();
        dialog.OKHandle();
        Assert.True(_f.host.run.application.quitRequested);
    }

    /// <summary>
    /// Hands out one prepared page and records the paths asked for, so a test can check both the
    /// request and the page's visibility.
    /// </summary>
    private sealed class PageSource(GameObject page) : IEffectSource
    {
        public List<string> asked = new();

        public GameObject? GetEffect(string path)
        {
            asked.Add(path);
            return page;
        }
    }

    [Fact]
    public void The_service_page_shows_after_a_second_of_real_time_behind_the_busy_panel()
    {
        var platform = Start();
        var page = new GameObject("Kefu");
        var source = new PageSource(page);
        platform.Effects = source;
        // Stops scaled game time, so the page can appear only if its delay runs on real time.
        Time.timeScale = 0;
        platform.Kefu();
        Assert.Equal(["Web/Kefu"], source.asked);
        Assert.True(_f.ui.IsOpen<WorkingPanel>());
        Assert.False(page.activeSelf);
        // 0.9 seconds falls short of the one-second delay; 0.2 more makes 1.1 and passes it.
        _f.host.RunSeconds(0.9f);
        Assert.False(page.activeSelf);
        _f.host.RunSeconds(0.2f);
        Assert.True(page.activeSelf);
        Assert.False(_f.ui.IsOpen<WorkingPanel>());
    }

    [Fact]
    public void By_default_the_service_page_is_the_effect_pool_s_copy_of_its_template()
    {
        var platform = Start();
        platform.Kefu();
        _f.host.RunSeconds(1.1f);
        // Effects was left at its default, so the page is looked up by component; the active check
        // skips a copy that exists but is hidden.
        Assert.NotNull(Objects.FindObjectsOfType<KefuPage>().FirstOrDefault(p => p.gameObject.activeInHierarchy));
        Assert.False(_f.ui.IsOpen<WorkingPanel>());
    }

    [Fact]
    public void Logout_goes_through_the_scene_logout()
    {
        var platform = Start();
        var logout = new CountingLogout();
        // Replaces the real scene logout, so the test sees the call without a change of scene.
        platform.SceneLogout = logout;
        platform.Logout();
        Assert.Equal(1, logout.calls);
    }

    private sealed class CountingLogout : ISceneLogout
    {
        public int calls;

        public void Logout() => calls++;
    }
}
