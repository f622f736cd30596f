/*
 * Checks the account dialogs from typed input to the request the account service receives, and
 * from the service's reply back to what the player sees. The constructor points the platform
 * singleton at an in-memory service; a dialog test then fills the stored accounts, starts the
 * platform, opens a panel and steps frames by hand, since nothing moves between steps. Sent
 * collects the requests that arrived and Answer pushes a reply back, both with a few frames for
 * delivery. The platform singletons and the time scale are static state, so Dispose winds them
 * down. The phone and identity number checks are called directly, without a dialog.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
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

/// <summary>The account dialogs with the shipped templates on the publisher's platform, against an account service on the in-memory network.</summary>
public sealed class AccountDialogTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the UI fixture and the network
    /// context exist by the time the constructor sets up the singletons.
    /// </summary>
    private readonly UiFixture _f = new();
    private readonly NetTestRun _net = new();
    private readonly AccountServiceDouble _service;

    public AccountDialogTests()
    {
        _service = new AccountServiceDouble(new MemoryNetwork());
        // Has to be in place before a test starts the platform: the account connection takes its
        // carrier from this factory, and NewTransport hands out one on the same in-memory network
        // the service listens on.
        TolvarinSDKManager.Instance.TransportFactory = _service.NewTransport;
        var servers = ServerManager.Instance;
        // The list holds a single note, which guarantees that list[0] exists for SetCurrent on the
        // next line.
        servers.Init("<root><note><name>Local</name><port>1</port><ip>127.0.0.1</ip><ipvalue></ipvalue><status>0</status><content></content></note></root>");
        servers.SetCurrent(servers.list[0]);
    }

    public void Dispose()
    {
        // Time.timeScale is static, so a test that set it to 0, such as the countdown test, would
        // otherwise leave game time stopped for whatever runs next.
        Time.timeScale = 1f;
        // Teardown goes from the client inwards: the SDK connection ends while the service is
        // still there, and the UI fixture goes last because it was built first.
        TolvarinSDKManager.Instance.Shutdown();
        _service.Dispose();
        _f.Dispose();
    }

    private List<string> Tips => _net.Shell.Tips;

    /// <summary>The publisher's platform with the current account "u1" named <paramref name="account"/>.</summary>
    private void StartPlatform(string account = "ann", string phone = "", string identity = "")
    {
        // The account is stored before Init, so the platform finds a current user when it starts.
        // An empty account name makes that user a guest, which the naming test relies on.
        PlatformTolvarinMgr.Instance.UpdateUser("u1", account, "", "pw", phone, identity);
        PlatformManager.Instance.Init(false, true);
        _f.Step();
    }

    private void Run(float seconds)
    {
        // Twenty frames to the second, used to let open and close animations finish. The loop adds
        // up floats, so the number of frames can be off by one; code that depends on exact seconds
        // uses Seconds instead.
        for (float t = 0; t < seconds; t += 0.05f) _f.Step(0.05f);
    }

    /// <summary>Real time in frames of a tenth of a second.</summary>
    private void Seconds(int seconds)
    {
        // Counts whole frames instead of adding up floats, so Seconds(10) is exactly 100 steps of
        // 0.1 and the countdown can be compared with exact numbers.
        for (int i = 0; i < seconds * 10; i++) _f.Step(0.1f);
    }

    private T Open<T>() where T : PanelBase
    {
        // Half a second of frames lets the opening finish before the panel is looked up. FindView
        // returns the existing instance, so a reference kept from an earlier opening stays usable
        // after a close and a reopening.
        _f.ui.OpenView<T>(true);
        Run(0.5f);
        var panel = _f.ui.FindView<T>()!;
        Assert.True(panel.isOpen);
        return panel;
    }

    /// <summary>Runs frames until the account connection is up and what was sent has arrived.</summary>
    private List<IProtocolMessage> Sent()
    {
        // Drain hands a message out once, so the result holds what arrived since the last call to
        // Sent or Answer. That is why a second call straight after can be used to prove that
        // nothing more was sent.
        for (int i = 0; i < 5; i++) _f.Step();
        return _service.Drain();
    }

    private void Answer(IProtocolMessage reply)
    {
        // Reply drains the service first and answers on the connection last heard from; it throws
        // when nobody has connected. Collect requests with Sent before calling this, or they go
        // only to the service's Received list. The frames afterwards let the client read and
        // handle the reply.
        _service.Reply(reply);
        for (int i = 0; i < 3; i++) _f.Step();
    }

    /// <summary>
    /// Turns a request into one comparable line: the message number, then the fields joined with
    /// bars. An empty field stays visible, as in "200_2 |a n|p w", where no user id was sent. Other
    /// types give their type name, so a failed comparison shows what came instead.
    /// </summary>
    private static string Describe(IProtocolMessage m) => m switch
    {
        KvloginLogin_C2S_200_2 r => $"200_2 {r.userID}|{r.userName}|{r.passWord}",
        KvloginSetAccount_C2S_200_3 r => $"200_3 {r.userID}|{r.userName}|{r.passWord}",
        KvloginChangePassWord_C2S_200_4 r => $"200_4 {r.userName}|{r.passWord}|{r.newPassWord}",
        KvloginSetPhone_C2S_200_5 r => $"200_5 {r.userName}|{r.phoneNum}|{r.verif}",
        KvloginSetId_C2S_200_6 r => $"200_6 {r.userName}|{r.identityName}|{r.identityCard}",
        KvloginResetPassword_C2S_200_7 r => $"200_7 {r.userName}|{r.passWord}|{r.phone}|{r.code}",
        _ => m.GetType().Name,
    };

    /// <summary>
    /// Row is the child of the dialog that holds an "input" object, and rows left out stay empty.
    /// Expected is either "tip " plus a word table key, or the request in the form Describe writes.
    /// </summary>
    public sealed record FormCase(string Name, Type Panel, (string Row, string Value)[] Fields, string Expected)
    {
        /// <summary>
        /// The test runner shows this text for a theory row, which keeps the row readable in place
        /// of a dump of the record.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A number whose check character is right: the weighted sum of its first 17 digits is 167, 167
    /// modulo 11 is 2, and remainder 2 is written as X. The same number ending in 1 serves as the
    /// wrong one.
    /// </summary>
    private const string Id = "11010519491231002X";

    /// <summary>Each dialog's inputs and the first failing check's tip key, or the request the form sends.</summary>
    public static TheoryData<FormCase> Forms => new()
    {
        new("login: no name", typeof(AccountLoginPanel), [("password", "pw")], "tip AccountLoginPanel.input"),
        new("login: name, no password", typeof(AccountLoginPanel), [("name", "ann")], "tip AccountLoginPanel.password"),
        new("login: both", typeof(AccountLoginPanel), [("name", "a n"), ("password", "p w")], "200_2 |a n|p w"),
        new("name: nothing", typeof(AccountSetPanel), [], "tip AccountLoginPanel.input"),
        new("name: no password", typeof(AccountSetPanel), [("name", "bob"), ("confirm", "x")], "tip AccountLoginPanel.password"),
        new("name: passwords differ", typeof(AccountSetPanel), [("name", "bob"), ("password", "pw1"), ("confirm", "pw2")], "tip AccountChangePasswordPanel.nosame"),
        new("name: case differs", typeof(AccountSetPanel), [("name", "bob"), ("password", "Pw"), ("confirm", "pw")], "tip AccountChangePasswordPanel.nosame"),
        new("name: any non-empty pair", typeof(AccountSetPanel), [("name", "b"), ("password", "1"), ("confirm", "1")], "200_3 u1|b|1"),
        new("phone: empty", typeof(AccountSetPhonePanel), [("code", "1")], "tip AccountResetPasswordPanel.phone"),
        new("phone: wrong", typeof(AccountSetPhonePanel), [("phone", "12800138000"), ("code", "1")], "tip AccountResetPasswordPanel.rightphone"),
        new("phone: no code", typeof(AccountSetPhonePanel), [("phone", "13800138000")], "tip AccountResetPasswordPanel.code"),
        new("phone: 16 passes here", typeof(AccountSetPhonePanel), [("phone", "16800138000"), ("code", "246810")], "200_5 ann|16800138000|246810"),
        new("identity: nothing", typeof(AccountSetIdentityPanel), [], "tip AccountSetIdentityPanel.inputName"),
        new("identity: right number, no name", typeof(AccountSetIdentityPanel), [("id", Id)], "tip AccountSetIdentityPanel.inputName"),
        new("identity: no number", typeof(AccountSetIdentityPanel), [("name", "Li Lei")], "tip AccountSetIdentityPanel.id"),
        new("identity: wrong number", typeof(AccountSetIdentityPanel), [("name", "Li Lei"), ("id", "110105194912310021")], "tip AccountSetIdentityPanel.rightid"),
        new("identity: right", typeof(AccountSetIdentityPanel), [("name", "Li Lei"), ("id", Id)], "200_6 ann|Li Lei|" + Id),
        new("change: name missing", typeof(AccountChangePasswordPanel), [("old", "a"), ("new", "b"), ("new2", "b")], "tip AccountChangePasswordPanel.input"),
        new("change: old missing", typeof(AccountChangePasswordPanel), [("name", "ann"), ("new", "b"), ("new2", "c")], "tip AccountChangePasswordPanel.input"),
        new("change: new missing", typeof(AccountChangePasswordPanel), [("name", "ann"), ("old", "a"), ("new2", "b")], "tip AccountChangePasswordPanel.input"),
        new("change: repeat missing", typeof(AccountChangePasswordPanel), [("name", "ann"), ("old", "a"), ("new", "b")], "tip AccountChangePasswordPanel.input"),
        new("change: differ", typeof(AccountChangePasswordPanel), [("name", "ann"), ("old", "a"), ("new", "b"), ("new2", "c")], "tip AccountChangePasswordPanel.nosame"),
        new("change: right", typeof(AccountChangePasswordPanel), [("name", "ann"), ("old", "a"), ("new", "b"), ("new2", "b")], "200_4 ann|a|b"),
        new("reset: code missing", typeof(AccountResetPasswordPanel), [("name", "ann"), ("new", "b"), ("new2", "b"), ("phone", "13800138000")], "tip AccountChangePasswordPanel.input"),
        new("reset: differ", typeof(AccountResetPasswordPanel), [("name", "ann"), ("new", "b"), ("new2", "c"), ("phone", "1"), ("code", "1")], "tip AccountChangePasswordPanel.nosame"),
        new("reset: a 16 phone is sent", typeof(AccountResetPasswordPanel),
            [("name", "ann"), ("new", "b"), ("new2", "b"), ("phone", "16800138000"), ("code", "246810")], "200_7 ann|b|16800138000|246810"),
    };

    /// <summary>
    /// A row such as "name: passwords differ" fills name, password and confirm, presses the button
    /// and expects one tip and an empty wire. A row with valid input expects the reverse: one
    /// request and no tip.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_form_shows_its_first_failing_check_or_sends_its_request(FormCase c)
    {
        StartPlatform();
        // The panel type is only known at run time here, so the generic Open helper cannot be used
        // and the instance is looked up under the UI root by its exact type.
        _f.ui.OpenView(c.Panel, true);
        Run(0.5f);
        var panel = (AccountDialog)_f.root.GetComponentsInChildren<PanelBase>(true).First(p => p.GetType() == c.Panel);
        foreach (var (row, value) in c.Fields) panel.FindInChild<UIInput>(row + "/input")!.value = value;
        // A dialog added to Forms needs a case here as well. Without one no button is pressed,
        // nothing is sent and no tip appears, so its rows fail on the asserts below.
        switch (panel)
        {
            case AccountLoginPanel p: p.LoginHandle(); break;
            case AccountSetPanel p: p.LoginHandle(); break;
            case AccountSetPhonePanel p: p.LoginHandle(); break;
            case AccountSetIdentityPanel p: p.LoginHandle(); break;
            case AccountChangePasswordPanel p: p.LoginHandle(); break;
            case AccountResetPasswordPanel p: p.LoginHandle(); break;
        }
        // Collected for the tip rows too, because the frames it runs would bring out a request
        // that was sent despite the failed check.
        var sent = Sent();
        if (c.Expected.StartsWith("tip ", StringComparison.Ordinal))
        {
            Assert.Empty(sent);
            // The slice drops the four characters of "tip ", leaving the word table key. Comparing
            // the whole list also proves that checking stopped at the first failure, as a second
            // tip would make it longer.
            Assert.Equal([LanguageManager.GetWord(c.Expected[4..])], Tips);
            // the input stays as typed
            foreach (var (row, value) in c.Fields) Assert.Equal(value, panel.FindInChild<UIInput>(row + "/input")!.value);
        }
        else
        {
            // Single fails on none and on two requests, so the row covers a doubled send as well
            // as wrong contents.
            Assert.Equal(c.Expected, Describe(Assert.Single(sent)));
            Assert.Empty(Tips);
        }
    }

    /// <summary>
    /// The two dialogs accept different prefixes: a number starting with 16 may be bound but not
    /// used for a reset, while 12 and 19 are refused by both. The full-width and Arabic digits
    /// guard against a pattern using \d, which in .NET matches digits of other scripts, and the row
    /// ending in a line feed guards against $, which also matches just before a final line feed.
    /// </summary>
    [Theory]
    [InlineData("13812345678", true, true)]
    [InlineData("14812345678", true, true)]
    [InlineData("16812345678", true, false)]
    [InlineData("19812345678", false, false)]
    [InlineData("12812345678", false, false)]
    [InlineData("1381234567", false, false)]
    [InlineData("138123456789", false, false)]
    [InlineData("138 1234567", false, false)]
    [InlineData(" 13812345678", false, false)]
    [InlineData("１３８１２３４５６７８", false, false)]
    [InlineData("13٨١٢٣٤٥٦٧٨", false, false)]
    [InlineData("13812345678\n", false, false)]
    [InlineData("", false, false)]
    public void The_phone_patterns_take_eleven_ascii_digits_to_the_very_end(string phone, bool binding, bool reset)
    {
        Assert.Equal(binding, AccountSetPhonePanel.isMobilesNumber(phone));
        Assert.Equal(reset, AccountResetPasswordPanel.isMobilesNumber(phone));
    }

    /// <summary>
    /// The two rows for 29 February both end in the right check character: their weighted sums are
    /// 192 and 280, each leaving 5 modulo 11, which is written as 7. Only the year tells them
    /// apart, so the 1999 row can fail on nothing but the date.
    /// </summary>
    [Theory]
    [InlineData("11010519491231002X", true)]
    [InlineData("11010519491231002x", true)]
    [InlineData("440301200002291237", true)]   // a leap day
    [InlineData("440301199902291237", false)]  // no 29 February in 1999
    [InlineData("010105194912310021", false)]  // first digit 0
    [InlineData("100105194912310021", false)]  // no province 10
    [InlineData("110105194912310021", false)]  // wrong check character
    [InlineData("440301200002301233", false)]  // 30 February
    [InlineData("11010519491231002", false)]   // 17 characters
    [InlineData("11010519491231002X1", false)] // 19 characters
    [InlineData("1101051949123A002X", false)]  // a letter among the first 17
    [InlineData("+1010519491231002X", false)]
    [InlineData("110105194912310X2X", false)]
    public void The_identity_number_check_follows_its_six_steps(string id, bool valid) =>
        Assert.Equal(valid, AccountSetIdentityPanel.CheckIDCard18(id));

    /// <summary>
    /// Follows one countdown from 59 to its end through a stopped game clock, a repeated success
    /// report and a close with a reopening. The steps build on each other, so a changed duration
    /// shifts the numbers after it.
    /// </summary>
    [Fact]
    public void The_resend_countdown_runs_at_time_scale_zero_outlives_the_dialog_and_keeps_one_timer()
    {
        StartPlatform();
        var panel = Open<AccountResetPasswordPanel>();
        var label = panel._getLabel!;
        Assert.Equal(LanguageManager.GetWord("TOLVARIN_SDK.lan30"), label.text);
        panel.FindInChild<UIInput>("phone/input")!.value = "16800138000";
        // A 16 number fails this dialog's phone pattern, so the button gives a tip and must not
        // start the wait.
        panel.GetHandle();
        Assert.Equal([LanguageManager.GetWord("AccountResetPasswordPanel.rightphone")], Tips);
        Assert.False(panel._countdown!.isCounting);

        // With game time stopped, the countdown can only advance if it runs on real time.
        Time.timeScale = 0f;
        panel.FindInChild<UIInput>("phone/input")!.value = "13800138000";
        panel.GetHandle(); // off a phone the code counts as sent at once
        Assert.False(panel._getBtn!.isEnabled);
        _f.Step();
        // One ordinary frame after the start the label already reads 59, which is the base for the
        // sums below.
        Assert.Equal("59", label.text);
        // a late second report restarts the countdown with one timer
        panel.GetCodeSuccess();
        _f.Step();
        Assert.Equal("59", label.text);
        // From 59, ten seconds lead to 49. Had the second report left the first timer running
        // beside the new one, the label would have dropped twice as fast, to 39.
        Seconds(10);
        Assert.Equal("49", label.text);

        _f.ui.CloseView<AccountResetPasswordPanel>(true, null);
        Run(0.5f);
        // The dialog is closed for this stretch, yet the time must keep counting: 49 less 0.5 for
        // closing, 20 here and 0.5 for the reopening gives 28.
        Seconds(20);
        Open<AccountResetPasswordPanel>();
        // half a second each for the close and the opening
        Assert.Equal(28, panel._countdown.time);
        Assert.False(panel._getBtn.isEnabled);
        // Reaching 0 does not free the button yet. The label shows 0 for one more second, and only
        // then do the button and the resend text come back.
        Seconds(28);
        Assert.False(panel._getBtn.isEnabled);
        Assert.Equal("0", label.text);
        Seconds(1);
        Assert.True(panel._getBtn.isEnabled);
        Assert.Equal(LanguageManager.GetWord("TOLVARIN_SDK.lan44"), label.text);
        Assert.False(panel._countdown.isCounting);
        // Checks that the finished timer no longer writes to the label, which would replace the
        // resend text with a number.
        Seconds(3);
        Assert.Equal(LanguageManager.GetWord("TOLVARIN_SDK.lan44"), label.text);
    }

    /// <summary>
    /// Two halves: the event for a sent code reaches a form that has been closed and must change
    /// nothing, then a successful binding arrives while two forms are open and must close both.
    /// </summary>
    [Fact]
    public void A_closed_form_ignores_the_events_and_an_open_one_closes_on_its_success()
    {
        StartPlatform();
        var phone = Open<AccountSetPhonePanel>();
        _f.ui.CloseView<AccountSetPhonePanel>(true, null);
        Run(0.5f);
        // Were the closed form still listening, this would start its countdown and disable its
        // button, and the next opening would show a wait for a code nobody asked for.
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.GET_CODE_SUCCESS);
        Assert.False(phone._countdown!.isCounting);
        Assert.True(phone._getBtn!.isEnabled);

        var identity = Open<AccountSetIdentityPanel>();
        // Reopens the form closed above, so the variable phone refers to an open panel again when
        // the event is dispatched.
        Open<AccountSetPhonePanel>();
        LoginController.Instance.dispatchEvent(LoginController.BIND_SUCCESS);
        Run(0.5f);
        Assert.False(identity.isOpen);
        Assert.False(phone.isOpen);
        Assert.False(phone._countdown.isCounting);
    }

    /// <summary>
    /// The form locks once its request is on the way and unlocks on the reply. A success closes it,
    /// while a refusal keeps it open for another try.
    /// </summary>
    [Fact]
    public void A_second_tap_while_the_request_waits_sends_nothing_and_a_refusal_lets_it_send_again()
    {
        StartPlatform();
        var panel = Open<AccountChangePasswordPanel>();
        foreach (var (row, value) in new[] { ("name", "ann"), ("old", "a"), ("new", "b"), ("new2", "b") })
            panel.FindInChild<UIInput>(row + "/input")!.value = value;
        panel.LoginHandle();
        // Comes in the same frame as the first tap, before any frame has run to bring the
        // connection up, so a request still waiting for its connection must count as pending too.
        panel.LoginHandle();
        Assert.Single(Sent());
        // By now the first request has reached the service but has no answer, and the lock must
        // still hold.
        panel.LoginHandle();
        Assert.Empty(Sent());
        // A code other than 0 is a refusal: the panel stays open and the next tap sends again. The
        // later reply leaves code unset, which is 0 and means success.
        Answer(new KvloginChangePassWord_S2C_200_4 { code = 3, userName = "ann", newPassWord = "b" });
        Assert.True(panel.isOpen);
        panel.LoginHandle();
        Assert.Single(Sent());
        Answer(new KvloginChangePassWord_S2C_200_4 { userName = "ann", newPassWord = "b" });
        Run(0.5f);
        Assert.False(panel.isOpen);
        // The stored password is replaced only through the accepted reply, so later logins from
        // the stored record use the new one.
        Assert.Equal("b", PlatformTolvarinMgr.Instance.GetUserByName("ann")!.userPassWord);
    }

    /// <summary>
    /// Starts as a guest, names the account through the form opened from the account panel, and
    /// expects the panel underneath to change without being reopened.
    /// </summary>
    [Fact]
    public void Naming_the_account_tips_redraws_the_account_panel_and_closes()
    {
        StartPlatform(account: "");
        _net.Context.Player.id = 7;
        var account = Open<AccountPanel>();
        Assert.True(account._setAccount!.activeSelf);
        account.OpenSetAccount();
        Run(0.5f);
        var form = _f.ui.FindView<AccountSetPanel>()!;
        foreach (var (row, value) in new[] { ("name", "ann"), ("password", "secret"), ("confirm", "secret") })
            form.FindInChild<UIInput>(row + "/input")!.value = value;
        form.LoginHandle();
        // The request carries the guest's id u1, which ties the new name to the existing account.
        Assert.Equal("200_3 u1|ann|secret", Describe(Assert.Single(Sent())));
        Answer(new KvloginSetAccount_S2C_200_3 { userName = "ann", passWord = "secret" });
        Run(0.5f);
        Assert.False(form.isOpen);
        Assert.Equal([LanguageManager.GetWord("AccountSetPanel.success")], Tips);
        // Once named, the account no longer offers naming but offers the phone binding, since no
        // phone is stored.
        Assert.False(account._setAccount.activeSelf);
        Assert.True(account._phoneBtn!.activeSelf);
        Assert.Equal(LanguageManager.GetWord("TOLVARIN_SDK.lan25") + "ann", account._accountLabel!.text);
        // opening again clears the form
        Open<AccountSetPanel>();
        // The form is the instance that was filled in above, so this proves that opening resets
        // the inputs and the password does not linger.
        Assert.All(form.GetComponentsInChildren<UIInput>(true), i => Assert.Equal("", i.value));
    }

    /// <summary>
    /// The first six values describe the account and the platform; the last four are the buttons
    /// expected to show for it.
    /// </summary>
    public sealed record PanelCase(string Name, bool Tolvarin, string Account, string Phone, string Identity, string Nickname,
        bool SetAccount, bool PhoneBtn, bool IdBtn, bool SetName)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// A missing account name brings up the naming button and hides the two binding buttons. With a
    /// name, the phone and identity buttons each show while their own value is empty. The nickname
    /// button depends on the nickname alone, so it also shows on the other platform.
    /// </summary>
    public static TheoryData<PanelCase> Visibility => new()
    {
        new("guest without a nickname", true, "", "", "", "", true, false, false, true),
        new("named, no phone", true, "ann", "", "", "Ace", false, true, true, false),
        new("named with phone, no identity", true, "ann", "138", "", "Ace", false, false, true, false),
        new("all set", true, "ann", "138", "Li", "Ace", false, false, false, false),
        new("another platform", false, "ann", "", "", "", false, false, false, true),
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void The_account_panel_shows_what_applies_to_the_account(PanelCase c)
    {
        PlatformTolvarinMgr.Instance.UpdateUser("g1", c.Account, "", "pw", c.Phone, c.Identity);
        // The two flags are opposites, so a row runs either the publisher's platform or the debug
        // one.
        PlatformManager.Instance.Init(isDebug: !c.Tolvarin, isTolvarin: c.Tolvarin);
        _f.Step();
        _net.Context.Player.id = 42;
        _net.Context.Player.name = c.Nickname;
        var panel = Open<AccountPanel>();
        Assert.Equal("ID:42", panel._idLabel!.text);
        Assert.Equal(LanguageManager.GetWord("AccountPanel.name", c.Nickname.Length > 0 ? c.Nickname : LanguageManager.GetWord("AccountPanel.noname")), panel._nameLabel!.text);
        Assert.Equal(c.Tolvarin, panel.FindChild("tolvarin")!.activeSelf);
        Assert.Equal(c.Tolvarin, panel.FindChild("bt_logout")!.activeSelf);
        Assert.Equal(c.Tolvarin, panel.FindChild("bt_kefu")!.activeSelf);
        Assert.False(panel.FindChild("tolvarin/bt_bind")!.activeSelf);
        // Off the publisher's platform the first three count as hidden without reading the
        // buttons' own flags, because the rows expect false there. The nickname button is read on
        // both platforms.
        Assert.Equal((c.SetAccount, c.PhoneBtn, c.IdBtn, c.SetName),
            (c.Tolvarin && panel._setAccount!.activeSelf, c.Tolvarin && panel._phoneBtn!.activeSelf, c.Tolvarin && panel._idBtn!.activeSelf, panel._setNameBtn!.activeSelf));
        if (c.Tolvarin)
        {
            // A guest has no name to show, so the label falls back to the user id with a suffix,
            // here "g1" and the word for desc1.
            string shown = c.Account.Length > 0 ? c.Account : "g1" + LanguageManager.GetWord("AccountChangePanel.desc1");
            Assert.Equal(LanguageManager.GetWord("TOLVARIN_SDK.lan25") + shown, panel._accountLabel!.text);
        }
    }

    /// <summary>
    /// Changes the data first and then raises the event, so a changed button proves that the panel
    /// reads the record again when the event comes.
    /// </summary>
    [Fact]
    public void The_account_panel_redraws_on_a_binding_and_a_nickname_and_not_once_closed()
    {
        StartPlatform(account: "ann");
        _net.Context.Player.name = "";
        var panel = Open<AccountPanel>();
        Assert.True(panel._phoneBtn!.activeSelf);
        var user = PlatformTolvarinMgr.Instance.GetCurrentUser()!;
        user.phone = "13800138000";
        LoginController.Instance.dispatchEvent(LoginController.BIND_SUCCESS);
        Assert.False(panel._phoneBtn.activeSelf);

        // the set-nickname button opens the nickname dialog over the panel
        panel.SetName();
        Run(0.5f);
        Assert.True(_f.ui.IsOpen<SetNamePanel>());
        // Code 0 accepts the name. It arrives over the game connection, not the account service,
        // and updates the panel under the dialog.
        _net.Link.Deliver(new LoginRegisterName_S2C_1_10 { code = 0, name = "Ace" });
        Assert.False(panel._setNameBtn!.activeSelf);
        Assert.Equal(LanguageManager.GetWord("AccountPanel.name", "Ace"), panel._nameLabel!.text);

        _f.ui.CloseView<AccountPanel>(true, null);
        Run(0.5f);
        // An empty phone would bring the button back if the closed panel were still listening;
        // that it stays hidden shows the panel let go of the event.
        user.phone = "";
        LoginController.Instance.dispatchEvent(LoginController.BIND_SUCCESS);
        Assert.False(panel._phoneBtn.activeSelf);
    }

    /// <summary>
    /// Three accounts cover the row variants: a guest, a named account with a phone but no
    /// identity, and one with both. Only the last gets the desc2 status.
    /// </summary>
    [Fact]
    public void The_account_list_places_a_row_per_account_and_a_row_logs_in_with_its_record()
    {
        var list = PlatformTolvarinMgr.Instance;
        list.AddUser("g1", "");
        list.UpdateUser("u2", "bob", "", "bobpw", "138", "");
        list.UpdateUser("u3", "cat", "", "catpw", "139", "Li");
        PlatformManager.Instance.Init(false, true);
        _f.Step();
        var panel = Open<AccountChangePanel>();
        var rows = panel._list;
        Assert.Equal(3, rows.Count);
        var expected = new (string Account, string Status)[]
        {
            ("g1" + LanguageManager.GetWord("AccountChangePanel.desc1"), "AccountChangePanel.desc3"),
            ("bob", "AccountChangePanel.desc3"),
            ("cat", "AccountChangePanel.desc2"),
        };
        for (int i = 0; i < 3; i++)
        {
            Assert.True(rows[i].gameObject!.activeSelf);
            // Rows sit 40 units apart from -85 downwards: -85, -125 and -165.
            Assert.Equal(new System.Numerics.Vector3(-10, -85 - 40 * i, 0), rows[i].gameObject!.transform.localPosition);
            Assert.Equal(expected[i].Account, rows[i]._account!.text);
            Assert.Equal(LanguageManager.GetWord(expected[i].Status), rows[i]._status!.text);
        }

        // a tap on the second row logs in with that record
        var widget = rows[1].gameObject!.GetComponent<UIWidget>()!;
        // The tap goes through screen coordinates, so the row must really be hit at the place
        // where it was laid out.
        _f.host.Tap(widget.screenRect.center);
        // Unlike the login form, which sends an empty user id, a row sends the id, name and
        // password of its stored record.
        Assert.Equal("200_2 u2|bob|bobpw", Describe(Assert.Single(Sent())));
        Answer(new KvloginLogin_S2C_200_2 { passWord = "bobpw", user_info = new UserInfo { uid = "u2", account = "bob", token = "t2", phone = "138" } });
        Run(0.5f);
        Assert.False(panel.isOpen);
        Assert.Equal("u2", PlatformManager.Instance.GetID());
    }

    /// <summary>
    /// No account is stored before Init. The assertion on the rows holds both for an empty list and
    /// for hidden rows, and the template itself must be hidden too.
    /// </summary>
    [Fact]
    public void An_empty_account_list_shows_no_row()
    {
        PlatformManager.Instance.Init(false, true);
        _f.Step();
        var panel = Open<AccountChangePanel>();
        Assert.All(panel._list, row => Assert.False(row.gameObject!.activeSelf));
        Assert.False(panel.FindChild(AccountChangePanel.ItemPath)!.activeSelf);
        // the register button still registers a guest
        panel.LoginHandle();
        Assert.IsType<KvloginRegister_C2S_200_1>(Assert.Single(Sent()));
    }

    /// <summary>
    /// The reset dialog is opened by a tap on the login dialog, so both are open when the reply
    /// comes and both must close, with a single tip.
    /// </summary>
    [Fact]
    public void A_reset_closes_the_reset_dialog_and_the_login_dialog_under_it()
    {
        StartPlatform(account: "ann", phone: "13800138000");
        var login = Open<AccountLoginPanel>();
        Assert.Equal("", login._nickName!.value);
        _f.host.Tap(login.FindInChild<UIWidget>("bt_reset")!.screenRect.center);
        Run(0.5f);
        var reset = _f.ui.FindView<AccountResetPasswordPanel>()!;
        Assert.True(reset.isOpen);
        foreach (var (row, value) in new[] { ("name", "ann"), ("new", "fresh1"), ("new2", "fresh1"), ("phone", "13800138000"), ("code", "246810") })
            reset.FindInChild<UIInput>(row + "/input")!.value = value;
        reset.LoginHandle();
        Assert.Equal("200_7 ann|fresh1|13800138000|246810", Describe(Assert.Single(Sent())));
        Answer(new KvloginResetPassword_S2C_200_7 { userName = "ann", passWord = "fresh1" });
        Run(0.5f);
        Assert.False(reset.isOpen);
        Assert.False(login.isOpen);
        Assert.Equal([LanguageManager.GetWord("PlatformTolvarin.changesuccess")], Tips);
    }

    [Fact]
    public void A_typed_password_shows_masked_and_no_form_input_reaches_the_log()
    {
        StartPlatform();
        var form = Open<AccountSetIdentityPanel>();
        var change = Open<AccountChangePasswordPanel>();
        var old = change.FindInChild<UIInput>("old/input")!;
        // The tap gives the input the focus, without which the typed text would not reach it.
        // Typing is used here instead of setting the value so the mask is checked on the path a
        // player takes.
        _f.host.Tap(old.gameObject.GetComponent<UIWidget>()!.screenRect.center);
        _f.host.input.Type("Hunter22");
        _f.Step();
        Assert.Equal("Hunter22", old.value);
        // Eight characters give eight asterisks on the label, while value keeps the plain text for
        // the request.
        Assert.Equal("********", old.label!.text);
        foreach (var (row, value) in new[] { ("name", "ann"), ("new", "Zebra99"), ("new2", "Zebra99") })
            change.FindInChild<UIInput>(row + "/input")!.value = value;
        change.LoginHandle();
        Assert.Single(Sent());
        form.FindInChild<UIInput>("name/input")!.value = "Wang Fang";
        form.FindInChild<UIInput>("id/input")!.value = Id;
        form.LoginHandle();
        Assert.Single(Sent());
        // Read only after both requests have gone out, so that entries written while sending are
        // searched as well as those from typing.
        string log = string.Join("\n", _f.host.log.Entries.Select(e => e.ToString()));
        foreach (string secret in new[] { "Hunter22", "Zebra99", "Wang Fang", Id })
            Assert.DoesNotContain(secret, log);
    }
}
