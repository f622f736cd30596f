/*
 * Runs the channel platform and the game-centre platform against fakes, so no real SDK is needed.
 * The Android helper puts a PlatformAndroid on a GameObject, hands it a FakeChannel and a
 * CountingLogout, and then calls Init. The tests play the SDK's part by calling the platform's
 * callbacks themselves, then compare the platform's state with what the fakes recorded. The
 * game-centre test works the same way: its fake holds the authentication callback until the test
 * fires it. Each test creates its GameFixture first, before it touches a manager or builds a
 * platform.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Platform;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;

namespace Sortie.Game.Tests.Platform;

/// <summary>The channel-SDK and game-centre platforms over fakes of their SDKs.</summary>
public sealed class ChannelPlatformTests
{
    /// <summary>
    /// Commands are noted in call order and get no reply, so a login stays open until the test
    /// calls a callback on the platform.
    /// </summary>
    private sealed class FakeChannel(bool hasExitDialog = false) : IChannelSdk
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Holds strings copied out at the moment of the report, so a later change to the same
        /// GameRoleInfo object cannot alter an earlier entry.
        /// </summary>
        public readonly List<(string Kind, string Name, string Id, string Server, string Created)> roles = new();
        public IChannelListener? listener;

        public void SetListener(IChannelListener l) => listener = l;
        public void Login() => calls.Add("login");
        public void Logout() => calls.Add("logout");
        public void Exit() => calls.Add("exit");
        public void ExitGame() => calls.Add("exitGame");
        public bool HasExitDialog => hasExitDialog;
        /// <summary>
        /// The callback test expects this same number from GetPlatformType, which ties the
        /// platform's type to the SDK's answer.
        /// </summary>
        public int ChannelType => 27;
        public void SubmitRoleCreated(GameRoleInfo r) => roles.Add(("created", r.gameRoleName, r.gameRoleID, r.serverName, r.roleCreateTime));
        public void SubmitEnterGame(GameRoleInfo r) => roles.Add(("entered", r.gameRoleName, r.gameRoleID, r.serverName, r.roleCreateTime));
    }

    private sealed class CountingLogout : ISceneLogout
    {
        public int calls;
        public void Logout() => calls++;
    }

    /// <summary>
    /// Assigns Sdk and SceneLogout before Init, so both are in place when the platform starts. When
    /// it returns, the platform is already registered as the SDK's listener.
    /// </summary>
    private static (PlatformAndroid Platform, FakeChannel Sdk, CountingLogout Logout) Android(bool hasExitDialog = false)
    {
        var sdk = new FakeChannel(hasExitDialog);
        var platform = new GameObject("sdk").AddComponent<PlatformAndroid>();
        var logout = new CountingLogout();
        platform.Sdk = sdk;
        platform.SceneLogout = logout;
        platform.Init();
        return (platform, sdk, logout);
    }

    [Fact]
    public void The_sdk_callbacks_log_in_switch_and_log_out()
    {
        using var f = new GameFixture(startTimers: false);
        var (platform, sdk, logout) = Android();
        Assert.Same(platform, sdk.listener);
        var answers = new List<bool>();
        platform.Login(answers.Add);
        Assert.Equal(["login"], sdk.calls);
        Assert.False(platform.IsLogin());
        Assert.Equal("", platform.GetToken());

        // A failure answers false but does not use up the login callback: the success that follows
        // reaches the same callback, giving false and then true.
        platform.onLoginFailed("no network");
        platform.onLoginSuccess(new ChannelUserInfo { uid = "c1", token = "tk" });
        Assert.Equal([false, true], answers);
        Assert.Equal(("c1", "tk", 27), (platform.GetID(), platform.GetToken(), platform.GetPlatformType()));

        // Switching accounts replaces the id and keeps the user logged in, yet leaves the scene
        // once. The logout below leaves it a second time, so the counter goes from 1 to 2.
        platform.onSwitchAccountSuccess(new ChannelUserInfo { uid = "c2" });
        Assert.Equal(("c2", true, 1), (platform.GetID(), platform.IsLogin(), logout.calls));
        platform.onLogoutSuccess();
        Assert.Equal((false, 2), (platform.IsLogin(), logout.calls));
        platform.onExitSuccess();
        Assert.Equal("exitGame", sdk.calls[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Exit_uses_the_channel_dialog_when_it_has_one_else_asks_first(bool hasExitDialog)
    {
        using var f = new GameFixture(startTimers: false);
        // Exit looks its prompt up under this key, so a known word is planted to compare with the
        // text that was asked.
        LanguageManager.SetUpWords(new Dictionary<string, string> { ["PlatformAndroid.exit"] = "Quit?" });
        var (platform, sdk, _) = Android(hasExitDialog);
        var asked = new List<(string Text, Action Ok)>();
        // Stores the OK action instead of running it, so the test can look at the state between
        // the question and the answer.
        platform.AskConfirm = (text, ok) => asked.Add((text, ok));

        platform.Exit();

        if (hasExitDialog)
        {
            Assert.Empty(asked);
            Assert.Equal(["exit"], sdk.calls);
        }
        else
        {
            Assert.Empty(sdk.calls); // Cancel would leave it so
            Assert.Equal("Quit?", Assert.Single(asked).Text);
            asked[0].Ok();
            Assert.Equal(["exit"], sdk.calls);
        }
    }

    [Fact]
    public void The_role_record_is_filled_before_each_report()
    {
        using var f = new GameFixture(startTimers: false);
        var net = new NetTestRun();
        var servers = ServerManager.Instance;
        servers.Init("<root><note><name>Alpha</name><port>1</port><ip>127.0.0.1</ip><ipvalue></ipvalue><status>0</status><content></content></note></root>");
        servers.SetCurrent(servers.list[0]);
        // The expected seconds come from the same TimeUtil conversion, so the result does not
        // depend on the machine's time zone.
        var created = new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Local);
        net.Context.Player.id = 42;
        net.Context.Player.name = "Ace";
        net.Context.Player.regist_time = created.Ticks;
        var (platform, sdk, _) = Android();

        platform.CreateRole();
        // Renaming the player between the two reports shows that the record is filled again: the
        // first entry keeps Ace, the second has Ace2.
        net.Context.Player.name = "Ace2";
        platform.EnterRole();

        string seconds = ((long)TimeUtil.ConvertDateTimeInt(created)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal([("created", "Ace", "42", "Alpha", seconds), ("entered", "Ace2", "42", "Alpha", seconds)], sdk.roles);
        var r = platform.gameRoleInfo;
        Assert.Equal(("1", "0", "1", "1", "男", "无", ""), (r.serverID, r.gameRoleBalance, r.vipLevel, r.gameRoleLevel, r.gameRoleGender, r.friendlist, r.partyName));
    }

    [Fact]
    public void The_channel_parameter_is_a_setting()
    {
        using var f = new GameFixture(startTimers: false);
        var (platform, _, _) = Android();
        Assert.Equal(32, platform.GetPlatInfoParam().Length);
        // Set after Init has run and still returned by the next call, so the parameter is read
        // when asked for and not kept from start-up.
        Settings.SetString(PlatformAndroid.PlatInfoParamSetting, "12345678901234567890123456789012");
        Assert.Equal("12345678901234567890123456789012", platform.GetPlatInfoParam());
    }

    /// <summary>
    /// A null name means that no platform is built. Android without an SDK factory and Linux with
    /// one both end that way, so the two conditions are needed together.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true, "PlatformAndroid")]
    [InlineData(RuntimePlatform.Android, false, null)]
    [InlineData(RuntimePlatform.LinuxPlayer, true, null)]
    public void The_channel_platform_is_built_only_on_android_with_an_sdk(RuntimePlatform runtime, bool withSdk, string? built)
    {
        using var f = new GameFixture(new HeadlessOptions { Platform = runtime }, startTimers: false);
        var manager = PlatformManager.Instance;
        // The factory has to be in place before Init, which is where the platform is chosen.
        if (withSdk) manager.ChannelSdkFactory = () => new FakeChannel();
        manager.Init(false, false);
        Assert.Equal(built, manager.platform?.GetType().Name);
    }

    private sealed class FakeGameCenter : IGameCenter
    {
        /// <summary>
        /// Kept so that the test decides when authentication ends; until then the login has no
        /// answer.
        /// </summary>
        public Action<bool, string>? pending;
        public void Authenticate(Action<bool, string> done) => pending = done;
        public bool isAuthenticated { get; set; }
        public string playerID => "G:7";
    }

    [Fact]
    public void The_game_centre_platform_turns_from_type_1_to_2_when_authenticated()
    {
        using var f = new GameFixture(startTimers: false);
        var center = new FakeGameCenter();
        var platform = new PlatformIOS(center);
        var answers = new List<bool>();
        platform.Login(answers.Add);
        Assert.Equal((1, "", false), (platform.GetPlatformType(), platform.GetID(), platform.IsLogin()));

        // The flag is raised before the callback runs, so the platform sees an authenticated
        // player whether it reads the flag during the callback or later.
        center.isAuthenticated = true;
        center.pending!(true, "");
        Assert.Equal([true], answers);
        Assert.Equal((2, "G:7", true), (platform.GetPlatformType(), platform.GetID(), platform.IsLogin()));
    }
}
