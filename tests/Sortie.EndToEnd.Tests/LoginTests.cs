using Sortie.Desktop;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Platform;
using Sortie.LocalServer;
using Sortie.Protocol;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// The real login, headless over loopback against the in-process local server: the login panel's
/// button on the publisher's account platform (guest registration or account login over the
/// account connection), then the game connection, the version check and the login request. The
/// tests read what the server received.
/// </summary>
public sealed class LoginTests
{
    private static LoginPanel Panel => UIManager.Instance.FindView<LoginPanel>()!;

    private static void OpenLoginPanel(GameRun game)
    {
        game.Start();
        game.Until(() => UIManager.Instance.IsOpen<LoginPanel>() && ServerManager.Instance.currServer is not null, "the login panel with its server");
        Tap(game, Panel.FindInChild<UIWidget>("loginBtn")!, "the login button");
    }

    /// <summary>Waits until the widget is drawn and on top at its centre, then taps it.</summary>
    internal static void Tap(GameRun game, UIWidget widget, string what)
    {
        game.Until(() => widget.finalAlpha >= 0.99f, what + " fully shown", realTime: true);
        game.Until(() => UICamera.Raycast(widget.screenRect.center) == widget.gameObject,
            what + " on top (found: " + (UICamera.Raycast(widget.screenRect.center)?.name ?? "nothing") + ")", realTime: true);
        game.host.Tap(widget.screenRect.center);
    }

    /// <summary>Only waits for the panel; the test presses when it is ready.</summary>
    internal static void StartToPanel(GameRun game)
    {
        game.Start();
        game.Until(() => UIManager.Instance.IsOpen<LoginPanel>() && ServerManager.Instance.currServer is not null, "the login panel with its server");
    }

    internal static void PressLogin(GameRun game) => Tap(game, Panel.FindInChild<UIWidget>("loginBtn")!, "the login button");

    internal static void UntilInGame(GameRun game) =>
        game.Until(() => SceneControl.Instance._currentSceneID != 0 && NetContext.Current.Player.id != 0, "entering the game after the login", realTime: true,
            state: () => $"connected {NetworkManager.Instance.isConnect}, player {NetContext.Current.Player.id}");

    private static int Count<T>(GameRun game) where T : Sortie.Protocol.Messages.IProtocolMessage => game.server.Received.Of<T>().Count;

    private static ConfirmPanel Dialog => UIManager.Instance.FindView<ConfirmPanel>()!;

    /// <summary>The dialog's OK: of the two-button row when it shows, else of the one-button row.</summary>
    private static UIWidget DialogOk =>
        Dialog.FindChild("okAndCancel") is { activeSelf: true } ? Dialog.FindInChild<UIWidget>("okAndCancel/bt_OK")! : Dialog.FindInChild<UIWidget>("ok/bt_OK")!;

    /// <summary>Whether a label under the UI root shows the text (the tips open there).</summary>
    private static bool Shown(string text)
    {
        foreach (var label in API.UIRoot!.GetComponentsInChildren<UILabel>())
            if (label.text == text && label.gameObject.activeInHierarchy) return true;
        return false;
    }

    [Fact]
    public void A_fresh_device_agrees_to_the_terms_registers_a_guest_and_logs_it_in_with_one_login_request()
    {
        using var game = new GameRun();
        StartToPanel(game);
        Assert.True(Panel.gree!.value, "the terms toggle starts on");
        Panel.gree.value = false;
        PressLogin(game);

        // Nothing goes out before the terms are agreed to.
        game.Until(() => UIManager.Instance.IsOpen<ConfirmPanel>(), "the terms dialog", realTime: true);
        string terms = LanguageManager.GetWord("ConfirmPanel.yhfwxy");
        var content = Dialog.FindInChild<UILabel>("content/YOU WILL LOSE YOUR SHIP!")!;
        Assert.Contains("[url=yhfwxy]", content.text);
        Assert.Contains(terms, content.text);
        Assert.Empty(game.server.Received.All);
        // A tap on the link opens the terms page of the file host in the browser.
        Tap(game, content, "the terms link");
        game.Until(() => game.host.run.application.openedUrls.Count == 1, "the terms page opened", maxFrames: 10);
        Assert.Equal(game.server.FileHostUrl + "/yhfwxy", game.host.run.application.openedUrls[0]);

        Tap(game, Dialog.FindInChild<UIWidget>("okAndCancel/bt_OK")!, "the terms' OK");
        UntilInGame(game);
        bool loadingOnEntry = UIManager.Instance.IsOpen<LoadingPanel>();
        Assert.True(Panel.gree.value);

        var received = game.server.Received;
        // The account port of this run's built-in service, handed over for the run only.
        Assert.Equal(game.server.AccountPort, TolvarinSDKManager.Port);
        Assert.Equal(AccountServiceDefaults.Port, Settings.GetInt(TolvarinSDKManager.PortSetting, AccountServiceDefaults.Port));
        Assert.Single(received.Of<KvloginRegister_C2S_200_1>());
        Assert.Empty(received.Of<KvloginLogin_C2S_200_2>());
        // The double report of the platform login (callback and event) starts one game login only.
        game.Until(() => NetContext.Current.Player.fighters.Count > 0, "the records after the login", realTime: true);
        Assert.Single(received.Of<LoginVersion_C2S_1_12>());
        var login = Assert.Single(received.Of<LoginLogin_C2S_1_1>());
        var platform = PlatformManager.Instance;
        Assert.Equal((999u, platform.GetID(), platform.GetToken(), Keychain.GetDeviceID()), (login.platformID, login.uid, login.token, login.deviceID));
        Assert.StartsWith("g", login.uid);
        Assert.NotEmpty(login.token);
        Assert.Equal(login.uid, NetContext.Current.Player.platformUid);
        Assert.Equal(UILabel.EscapeMarkup(login.uid + LanguageManager.GetWord("AccountChangePanel.desc1")), Panel.account!.text);
        Assert.Equal(Panel.account.text, Settings.GetString("accname", ""));
        // The guest's token never reaches the list on disk.
        string list = File.ReadAllText(Path.Combine(Application.persistentDataPath, "Save", "userlist.sav"));
        Assert.DoesNotContain(login.token, list);

        // The new player's records.
        Assert.True(NetworkManager.Instance.isConnect);
        Assert.Equal("127.0.0.1", ServerManager.Instance.currServer!.ip);
        var player = NetContext.Current.Player;
        Assert.NotEmpty(player.sectors);
        Assert.Equal(500u, player.gold);
        // From the player info on, a crash report names the build and the player by number only.
        var reporter = CrashReporter.Current!;
        Assert.Equal((999u, Main.VERSION, player.id), (reporter.platformType, reporter.version, reporter.userId));
        // A new player has not passed the first sector: straight to the loading screen of its first battle.
        Assert.Equal(LoginController.FirstSector * 100 + 1, SceneControl.Instance._currentSceneID);
        Assert.True(loadingOnEntry);
        // The first heartbeat reply sets the server clock; it may come a few frames after the entry.
        game.Until(() => ServerTime.Instance.GetServerTime() != 0, "the server clock set by the heartbeat", realTime: true);
    }

    [Fact]
    public void A_refused_login_shows_the_word_of_its_code_and_enters_nothing()
    {
        using var game = new GameRun();
        game.server.Switches.LoginErrorCode = 1;
        OpenLoginPanel(game);
        string word = LanguageManager.GetWord("Ecode.1");
        Assert.False(string.IsNullOrEmpty(word));
        game.Until(() => UIManager.Instance.IsOpen<LoginPanel>() && Shown(word), "the tip of the refusal", realTime: true);
        Assert.Single(game.server.Received.Of<LoginVersion_C2S_1_12>());
        Assert.False(Panel.islogining);
        Assert.Equal(0u, NetContext.Current.Player.id);
        Assert.Equal(0u, SceneControl.Instance._currentSceneID);
    }

    [Fact]
    public void The_next_start_logs_the_same_account_in_with_one_press_and_a_wrong_password_shows_its_word()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sortie-e2e-device-" + Guid.NewGuid().ToString("N"));
        try
        {
            string uid;
            uint player;
            using (var first = new GameRun(dataPath: folder))
            {
                OpenLoginPanel(first);
                UntilInGame(first);
                uid = PlatformManager.Instance.GetID();
                player = NetContext.Current.Player.id;
            }
            using (var second = new GameRun(dataPath: folder))
            {
                OpenLoginPanel(second);
                UntilInGame(second);
                var byId = Assert.Single(second.server.Received.Of<KvloginLogin_C2S_200_2>());
                Assert.Equal((uid, ""), (byId.userID, byId.userName));
                Assert.Empty(second.server.Received.Of<KvloginRegister_C2S_200_1>());
                Assert.Single(second.server.Received.Of<LoginLogin_C2S_1_1>());
                Assert.Equal(player, NetContext.Current.Player.id);

                // Name the guest, then keep a wrong password in the list for the next start.
                bool named = false;
                PlatformManager.Instance.SetAccount("ace_pilot", "secret1", () => named = true);
                second.Until(() => named, "the account named", realTime: true);
                var list = PlatformTolvarinMgr.Instance;
                var user = list.GetCurrentUser()!;
                Assert.Equal("ace_pilot", user.userAccount);
                list.UpdateUser(user.userID, user.userAccount, user.token, "not-it", user.phone, user.identityName);
            }
            using (var third = new GameRun(dataPath: folder))
            {
                OpenLoginPanel(third);
                string word = LanguageManager.GetWord("PlatformTolvarin.wrongcode3");
                third.Until(() => Shown(word), "the wrong password's word", realTime: true);
                third.Until(() => !UIManager.Instance.IsOpen<WorkingPanel>(), "the busy panel closed", realTime: true);
                var byName = Assert.Single(third.server.Received.Of<KvloginLogin_C2S_200_2>());
                Assert.Equal("ace_pilot", byName.userName);
                Assert.Empty(third.server.Received.Of<LoginVersion_C2S_1_12>());
                Assert.True(UIManager.Instance.IsOpen<LoginPanel>());
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_dropped_connection_logs_in_again_with_the_same_device_id_and_a_logout_reopens_the_panel()
    {
        using var game = new GameRun();
        OpenLoginPanel(game);
        UntilInGame(game);
        game.Until(() => !ResourcesManager.isLoading, "the end of the first scene switch", realTime: true);

        game.server.DropConnections();
        string word = LanguageManager.GetWord("NetworkManager.errorNetwork");
        game.Until(() => UIManager.Instance.IsOpen<ConfirmPanel>() && Shown(word), "the retry dialog", realTime: true);
        Tap(game, DialogOk, "the retry");
        game.Until(() => game.server.Received.Of<LoginContinueLogin_C2S_1_3>().Count == 1 && NetworkManager.Instance.isConnect, "the re-login", realTime: true);
        var relogin = game.server.Received.Of<LoginContinueLogin_C2S_1_3>()[0];
        var login = Assert.Single(game.server.Received.Of<LoginLogin_C2S_1_1>());
        Assert.Equal((999u, login.deviceID, login.uid), (relogin.platformID, relogin.deviceID, relogin.accname));
        game.Until(() => game.server.Received.All.Count(r => r.Key == LoginContinueLogin_C2S_1_3.Key) == 1, "one re-login", maxFrames: 5);

        // A logout goes back to the login scene, whose handler opens the panel again, and the idle
        // game connection is closed rather than left to the server's login time-out.
        PlatformManager.Instance.Logout();
        game.Until(() => SceneControl.Instance._currentSceneID == 999 && UIManager.Instance.IsOpen<LoginPanel>(), "the login panel after the logout", realTime: true);
        Assert.False(NetworkManager.Instance.isConnect);
        Assert.False(Panel.islogining);
        Assert.Single(game.server.Received.Of<LoginLogout_C2S_1_60>());
    }

    [Fact]
    public void A_silent_account_service_times_out_with_the_no_connection_tip_and_the_button_works_again()
    {
        using var game = new GameRun();
        game.host.run.settings.SetFloat(TolvarinSDKManager.TimeoutSetting, 1.5f);
        game.server.Switches.Withhold(51201);
        OpenLoginPanel(game);
        string word = LanguageManager.GetWord("LoginPanel.noconnect");
        // The time-out runs on the game's clock from the press; a loaded machine may take longer
        // than that to connect, so the clock holds until the request is out and withheld.
        game.Until(() => game.server.Received.Of<KvloginRegister_C2S_200_1>().Count > 0, "the registration at the server", realTime: true, step: 0);
        Assert.False(Shown(word), "the tip before any game time passed");
        game.Until(() => Shown(word), "the no-connection tip", realTime: true);
        Assert.Single(game.server.Received.Of<KvloginRegister_C2S_200_1>());
        Assert.Empty(game.server.Received.Of<LoginVersion_C2S_1_12>());

        // The second try is about the button, not the time-out: the usual wait, so a slow answer is not taken for none.
        game.host.run.settings.SetFloat(TolvarinSDKManager.TimeoutSetting, TolvarinSDKManager.DefaultTimeout);
        game.server.Switches.Clear();
        PressLogin(game);
        UntilInGame(game);
    }

    public static TheoryData<uint, string, string> Statuses => new()
    {
        { 1u, "", "LoginPanel.servermaintain" },
        { 2u, "", "LoginPanel.serverclose" },
        { 3u, "Opens at [b]noon[/b]", "" },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void A_server_in_maintenance_closed_or_not_open_shows_its_notice_and_sends_no_game_login(uint status, string content, string key)
    {
        using var game = new GameRun(configure: o =>
        {
            o.ServerStatus = status;
            o.ServerStatusContent = content;
        });
        OpenLoginPanel(game);
        string text = key.Length > 0 ? LanguageManager.GetWord(key) : UILabel.EscapeMarkup(content);
        game.Until(() => UIManager.Instance.IsOpen<ConfirmPanel>() && Shown(text), "the server's notice", realTime: true);
        // The platform login came first; the game server heard nothing.
        Assert.Single(game.server.Received.Of<KvloginRegister_C2S_200_1>());
        Assert.DoesNotContain(game.server.Received.All, r => r.Service == "game");
    }

    [Fact]
    public void A_typed_address_is_connected_to_with_the_listed_servers_port()
    {
        // The address field is a developer's: the run's settings turn developer mode on.
        using var game = new GameRun(beforeLaunch: h => h.run.settings.SetInt(DeveloperMode.Setting, 1));
        StartToPanel(game);
        var typed = Panel.FindInChild<UIInput>("ip/ipInput")!;
        Assert.True(typed.gameObject.activeInHierarchy, "the address field shows in developer mode");
        typed.value = "localhost";
        PressLogin(game);
        UntilInGame(game);
        Assert.Single(game.server.Received.Of<LoginLogin_C2S_1_1>());
        // The account connection still goes to the listed server only.
        Assert.Equal("127.0.0.1", TolvarinSDKManager.Instance.ip);
    }

    [Fact]
    public void A_stale_or_foreign_token_is_refused_with_code_1_and_the_button_works_again()
    {
        using var game = new GameRun();
        StartToPanel(game);
        var platform = PlatformManager.Instance;
        bool registered = false;
        platform.RegisterHandle(ok => registered = ok);
        game.Until(() => registered, "a guest registered", realTime: true);
        string stale = platform.GetToken();
        // The login by id reports to the callback of the registration.
        registered = false;
        platform.Login(PlatformTolvarinMgr.Instance.GetCurrentUser()!);
        game.Until(() => registered && platform.GetToken() != stale, "a second login by id", realTime: true);

        string refused = LanguageManager.GetWord("Ecode.1");
        foreach (string token in new[] { stale, new string('0', 48) })
        {
            PlatformTolvarinMgr.Instance.GetCurrentUser()!.token = token;
            int before = Count<LoginLogin_C2S_1_1>(game);
            PressLogin(game);
            game.Until(() => Count<LoginLogin_C2S_1_1>(game) == before + 1 && !Panel.islogining && Shown(refused), "the refusal of token " + (token == stale ? "stale" : "foreign"), realTime: true);
            Assert.Equal(0u, NetContext.Current.Player.id);
        }
    }

    [Fact]
    public void A_test_platform_login_is_refused_unless_the_server_allows_it()
    {
        using var game = new GameRun(beforeLaunch: h => h.run.Service<ConfigManager>().isDebug = true, configure: o => o.AcceptTestPlatform = false);
        StartToPanel(game);
        Panel.testZhanghao!.value = "pilot-typed";
        PressLogin(game);
        game.Until(() => Count<LoginLogin_C2S_1_1>(game) == 1 && !Panel.islogining, "the refused test login", realTime: true);
        var login = game.server.Received.Of<LoginLogin_C2S_1_1>()[0];
        Assert.Equal((1u, "pilot-typed"), (login.platformID, login.uid));
        game.Until(() => Shown(LanguageManager.GetWord("Ecode.1")), "the refusal's tip", realTime: true);
        Assert.Equal(0u, NetContext.Current.Player.id);
    }

    [Fact]
    public void Announcements_that_fail_to_load_offer_a_retry_then_open_from_their_button_and_Escape_asks_before_quitting()
    {
        using var game = new GameRun();
        game.server.Switches.WithholdAnnouncements = true;
        StartToPanel(game);
        string noConnection = LanguageManager.GetWord("LoginPanel.noconnect");
        game.Until(() => UIManager.Instance.IsOpen<ConfirmPanel>() && Shown(noConnection), "the retry dialog of the announcements", realTime: true);
        Assert.False(AnnouncementModel.Instance.isInit);

        game.server.Switches.WithholdAnnouncements = false;
        Tap(game, DialogOk, "the retry");
        game.Until(() => AnnouncementModel.Instance.isInit, "the announcements after the retry", realTime: true);
        Assert.Equal(3, AnnouncementModel.Instance.list.Count);
        var icon = Panel.FindInChild<UISprite>("gonggao")!;
        Assert.Equal("main_icon1", icon.spriteName);

        Tap(game, icon, "the announcements button");
        game.Until(() => UIManager.Instance.IsOpen<AnnouncementPanel>(), "the announcement list", realTime: true);
        Assert.Equal(3, UIManager.Instance.FindView<AnnouncementPanel>()!.items.Count);
        Assert.Equal("main_icon2", icon.spriteName);
        UIManager.Instance.CloseView<AnnouncementPanel>(false, null);

        // The terms label beside the toggle opens the terms page too.
        Tap(game, Panel.FindInChild<UIWidget>("gree/label")!, "the terms label");
        game.Until(() => game.host.run.application.openedUrls.Count == 1, "the terms page opened", maxFrames: 10);
        Assert.EndsWith("/yhfwxy", game.host.run.application.openedUrls[0]);
        Assert.True(Panel.gree!.value, "a tap on the label leaves the toggle as it was");

        game.host.TapKey(KeyCode.Escape);
        string exit = LanguageManager.GetWord("PlatformAndroid.exit");
        game.Until(() => UIManager.Instance.IsOpen<ConfirmPanel>() && Shown(exit), "the question before quitting", realTime: true);
        Assert.False(game.host.run.application.hasQuit);
        Assert.DoesNotContain(game.server.Received.All, r => r.Service == "sdk");
    }

    [Fact]
    public void A_kick_shows_its_dialog_and_OK_ends_the_game()
    {
        using var game = new GameRun();
        OpenLoginPanel(game);
        UntilInGame(game);
        // Let the switch into the first battle end first: what it shows when it ends must not land on the kick dialog.
        game.Until(() => !ResourcesManager.isLoading, "the end of the first scene switch", realTime: true);
        game.server.KickAll();
        string word = LanguageManager.GetWord("LoginController.kick");
        game.Until(() => UIManager.Instance.IsOpen<ConfirmPanel>() && Shown(word), "the kick dialog", realTime: true);
        game.Until(() => !NetworkManager.Instance.isConnect, "the closed connection", realTime: true);
        Tap(game, Dialog.FindInChild<UIWidget>("ok/bt_OK")!, "OK");
        game.Until(() => game.host.run.application.hasQuit, "the game's end after OK", maxFrames: 60);
    }
}
