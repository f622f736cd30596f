using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Menus;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Platform;
using Sortie.Protocol.Messages.Requests;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// The account dialogs against the built-in account service with its test code: a guest names its
/// account, binds a phone and an identity from the settings' account panel, logs out, resets its
/// password from the login panel's account list and logs in again with the new one, by name and
/// from the list.
/// </summary>
public sealed class AccountTests
{
    private const string TestCode = "246810";
    private const int MenuScene = 1000;

    private static T View<T>() where T : PanelBase => UIManager.Instance.FindView<T>()!;

    private static void Press(GameRun game, PanelBase panel, string path) =>
        LoginTests.Tap(game, panel.FindInChild<UIWidget>(path) ?? throw new InvalidOperationException($"{panel.GetType().Name} has no widget \"{path}\""), path);

    private static void Fill(PanelBase panel, params (string Row, string Value)[] fields)
    {
        foreach (var (row, value) in fields) panel.FindInChild<UIInput>(row + "/input")!.value = value;
    }

    private static void UntilOpen<T>(GameRun game) where T : PanelBase =>
        game.Until(() => UIManager.Instance.FindView<T>() is { isOpen: true, isClosing: false }, typeof(T).Name + " open", realTime: true);

    private static void UntilClosed<T>(GameRun game) where T : PanelBase =>
        game.Until(() => UIManager.Instance.FindView<T>() is { isOpen: false } p && !p.gameObject.activeSelf, typeof(T).Name + " closed", realTime: true);

    private static void UntilInMenu(GameRun game, string what) =>
        game.Until(() => SceneControl.Instance._currentSceneID == MenuScene && !ResourcesManager.isLoading && UIManager.Instance.IsOpen<MenuPanel>()
            && !UIManager.Instance.IsOpen<LoginPanel>(), what, realTime: true,
            state: () => $"scene {SceneControl.Instance._currentSceneID}, login panel {UIManager.Instance.IsOpen<LoginPanel>()}");

    [Fact]
    public void A_guest_secures_its_account_resets_the_password_from_the_list_and_logs_in_by_name_and_by_row()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        UntilInMenu(game, "the menu after the guest's login");
        var list = PlatformTolvarinMgr.Instance;
        string guest = list.GetCurrentUser()!.userID;

        // The settings' account button opens the account panel with the guest's id.
        UIManager.Instance.OpenView<SettingPanel>(true);
        UntilOpen<SettingPanel>(game);
        Press(game, View<SettingPanel>(), "bt_account");
        UntilOpen<AccountPanel>(game);
        var account = View<AccountPanel>();
        Assert.Equal(LanguageManager.GetWord("TOLVARIN_SDK.lan25") + guest + LanguageManager.GetWord("AccountChangePanel.desc1"), account._accountLabel!.text);
        Assert.Equal("ID:" + NetContext.Current.Player.id, account._idLabel!.text);

        // Naming the guest.
        Press(game, account, "tolvarin/bt_setAccount");
        UntilOpen<AccountSetPanel>(game);
        Fill(View<AccountSetPanel>(), ("name", "pilot_ann"), ("password", "first-pw"), ("confirm", "first-pw"));
        Press(game, View<AccountSetPanel>(), "bt_ok");
        UntilClosed<AccountSetPanel>(game);
        Assert.Equal("pilot_ann", list.GetCurrentUser()!.userAccount);
        Assert.False(account._setAccount!.activeSelf);

        // Binding a phone: the code is asked for, the button counts down, the test code binds it.
        Press(game, account, "tolvarin/bt_phone");
        UntilOpen<AccountSetPhonePanel>(game);
        var phone = View<AccountSetPhonePanel>();
        Fill(phone, ("phone", "13800138000"));
        Press(game, phone, "bt_get");
        game.Until(() => phone._getLabel!.text == "59", "the countdown", realTime: true);
        Assert.False(phone._getBtn!.isEnabled);
        Fill(phone, ("code", TestCode));
        Press(game, phone, "bt_ok");
        UntilClosed<AccountSetPhonePanel>(game);
        Assert.Equal("13800138000", list.GetCurrentUser()!.phone);
        Assert.False(account._phoneBtn!.activeSelf);

        // Binding an identity.
        Press(game, account, "tolvarin/bt_identity");
        UntilOpen<AccountSetIdentityPanel>(game);
        Fill(View<AccountSetIdentityPanel>(), ("name", "Li Lei"), ("id", "11010519491231002X"));
        Press(game, View<AccountSetIdentityPanel>(), "bt_ok");
        UntilClosed<AccountSetIdentityPanel>(game);
        Assert.Equal("Li Lei", list.GetCurrentUser()!.identityName);
        Assert.False(account._idBtn!.activeSelf);

        // Logout returns to the login panel.
        Press(game, account, "bt_logout");
        game.Until(() => UIManager.Instance.IsOpen<LoginPanel>(), "the login panel after the logout", realTime: true);
        Assert.Single(game.server.Received.Of<LoginLogout_C2S_1_60>());


        // The account list shows the secured account; its reset closes the reset dialog and the list,
        // and the login panel, hearing the success while the platform is logged in, goes on into the game.
        int logins = game.server.Received.Of<LoginLogin_C2S_1_1>().Count;
        Press(game, View<LoginPanel>(), "accountGo/registerBtn");
        UntilOpen<AccountChangePanel>(game);
        var change = View<AccountChangePanel>();
        var row = Assert.Single(change._list, r => r.gameObject!.activeSelf);
        Assert.Equal(("pilot_ann", LanguageManager.GetWord("AccountChangePanel.desc2")), (row._account!.text, row._status!.text));
        Press(game, change, "bt_reset");
        UntilOpen<AccountResetPasswordPanel>(game);
        var reset = View<AccountResetPasswordPanel>();
        Fill(reset, ("name", "pilot_ann"), ("new", "second-pw"), ("new2", "second-pw"), ("phone", "13800138000"), ("code", TestCode));
        Press(game, reset, "bt_ok");
        UntilClosed<AccountResetPasswordPanel>(game);
        UntilClosed<AccountChangePanel>(game);
        Assert.Single(game.server.Received.Of<KvloginResetPassword_C2S_200_7>());
        game.Until(() => game.server.Received.Of<LoginLogin_C2S_1_1>().Count > logins, "the game login after the reset", realTime: true);
        UntilInMenu(game, "the menu after the reset");

        // Out again, and in by name with the new password.
        UIManager.Instance.OpenView<SettingPanel>(true);
        UntilOpen<SettingPanel>(game);
        Press(game, View<SettingPanel>(), "bt_account");
        UntilOpen<AccountPanel>(game);
        Press(game, View<AccountPanel>(), "bt_logout");
        game.Until(() => UIManager.Instance.IsOpen<LoginPanel>(), "the login panel after the second logout", realTime: true);
        logins = game.server.Received.Of<LoginLogin_C2S_1_1>().Count;
        Press(game, View<LoginPanel>(), "accountLoginBtn");
        UntilOpen<AccountLoginPanel>(game);
        Fill(View<AccountLoginPanel>(), ("name", "pilot_ann"), ("password", "second-pw"));
        Press(game, View<AccountLoginPanel>(), "bt_login");
        UntilClosed<AccountLoginPanel>(game);
        game.Until(() => game.server.Received.Of<LoginLogin_C2S_1_1>().Count > logins, "the game login with the new password", realTime: true);
        var byName = game.server.Received.Of<KvloginLogin_C2S_200_2>()[^1];
        Assert.Equal(("pilot_ann", "second-pw"), (byName.userName, byName.passWord));
        Assert.Equal(guest, PlatformManager.Instance.GetID());
        UntilInMenu(game, "the menu after the login by name");

        // Out a third time; a tap on the remembered account's row logs it in with its stored password.
        UIManager.Instance.OpenView<SettingPanel>(true);
        UntilOpen<SettingPanel>(game);
        Press(game, View<SettingPanel>(), "bt_account");
        UntilOpen<AccountPanel>(game);
        Press(game, View<AccountPanel>(), "bt_logout");
        game.Until(() => UIManager.Instance.IsOpen<LoginPanel>(), "the login panel after the third logout", realTime: true);
        logins = game.server.Received.Of<LoginLogin_C2S_1_1>().Count;
        Press(game, View<LoginPanel>(), "accountGo/registerBtn");
        UntilOpen<AccountChangePanel>(game);
        LoginTests.Tap(game, change._list[0].gameObject!.GetComponent<UIWidget>()!, "the account's row");
        UntilClosed<AccountChangePanel>(game);
        game.Until(() => game.server.Received.Of<LoginLogin_C2S_1_1>().Count > logins, "the game login from the list", realTime: true);
        var byRow = game.server.Received.Of<KvloginLogin_C2S_200_2>()[^1];
        Assert.Equal((guest, "pilot_ann", "second-pw"), (byRow.userID, byRow.userName, byRow.passWord));
        UntilInMenu(game, "the menu after the login from the list");
        // Nothing typed in the forms reached the log.
        string log = game.Diagnostics();
        foreach (string secret in new[] { "first-pw", "second-pw", "13800138000", "11010519491231002X", TestCode })
            Assert.DoesNotContain(secret, log);
    }
}
