/*
 * Covers how PlatformManager picks a platform and what its facade does with each choice, together
 * with the advertisement manager and the logo panel. Tests set TolvarinFactory before Init when
 * they want a FakePlatform in place of the publisher's, because Init makes the choice and later
 * calls do not change it. The managers are singletons, so each test works inside its own fixture.
 * The keychain test uses two fixtures in turn on one data folder to imitate a restart.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Foundation;
using Sortie.Game.Platform;
using Sortie.Game.Tests.Foundation;

namespace Sortie.Game.Tests.Platform;

public class PlatformTests
{
    /// <summary>
    /// The debug flag wins: with both flags true the result is still TRIAL.
    /// </summary>
    [Theory]
    [InlineData(true, false, EPlatformType.TRIAL)]
    [InlineData(true, true, EPlatformType.TRIAL)]
    [InlineData(false, true, EPlatformType.TOLVARIN)]
    public void Init_chooses_one_platform_once(bool isDebug, bool isTolvarin, int type)
    {
        using var f = new GameFixture(startTimers: false);
        var manager = PlatformManager.Instance;
        var publisher = new FakePlatform();
        manager.TolvarinFactory = _ => publisher;
        manager.Init(isDebug, isTolvarin);
        Assert.Equal(type, manager.GetPlatformType());
        Assert.NotNull(GameObject.Find("sdk"));
        // With both flags false a first Init would leave no platform, so an unchanged type shows
        // that the second call was ignored.
        manager.Init(false, false);
        Assert.Equal(type, manager.GetPlatformType());
        // The publisher is initialised once despite two Init calls, and not at all when the trial
        // platform was chosen.
        Assert.Equal(type == EPlatformType.TOLVARIN ? 1 : 0, publisher.inits);
    }

    [Fact]
    public void Without_a_platform_the_facade_gives_its_defaults()
    {
        using var f = new GameFixture(startTimers: false);
        var manager = PlatformManager.Instance;
        manager.Init(false, false);
        Assert.Null(manager.platform);
        // Having no platform counts as type 1, which API.IsTest accepts, and as logged in, so
        // callers of the facade need no null check.
        Assert.Equal(1, manager.GetPlatformType());
        Assert.True(API.IsTest());
        Assert.False(API.IsTolvarin());
        Assert.True(manager.IsLogin());
        Assert.Equal("", manager.GetID());
        Assert.Equal("", manager.GetToken());
        bool called = false;
        manager.Login(_ => called = true);
        // Login without a platform drops the callback, so code that waits for an answer would wait
        // for good.
        Assert.False(called);
        Assert.False(manager.CanShowAd());
    }

    [Fact]
    public void The_test_platform_keeps_its_id_in_the_keychain_and_never_calls_back()
    {
        // The GUID gives each run its own folder, so ids left by another run cannot make the test
        // pass.
        string data = Path.Combine(Path.GetTempPath(), "sortie-kc-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new GameFixture(new HeadlessOptions { DataPath = data }, startTimers: false))
            {
                var manager = PlatformManager.Instance;
                manager.Init(true, false);
                Assert.False(manager.IsLogin());
                manager.SetTestID("pilot-7");
                Assert.True(manager.IsLogin());
                bool called = false;
                manager.Login(_ => called = true);
                Assert.False(called);
                Assert.Equal(manager.GetDeviceID(), manager.GetDeviceID());
            }
            // The first fixture is disposed by now, so the id can only come from what was saved
            // under the shared data folder.
            using (var g = new GameFixture(new HeadlessOptions { DataPath = data }, startTimers: false))
            {
                PlatformManager.Instance.Init(true, false);
                Assert.Equal("pilot-7", PlatformManager.Instance.GetID());
                Assert.Equal(Keychain.GetString("UserUUID"), PlatformManager.Instance.GetDeviceID());
            }
        }
        finally
        {
            // Runs after both using blocks have ended, so the fixtures are disposed before their
            // folder is deleted, even when an assertion fails.
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void SetTestID_on_another_platform_has_no_effect()
    {
        using var f = new GameFixture(startTimers: false);
        var manager = PlatformManager.Instance;
        manager.TolvarinFactory = _ => new FakePlatform();
        manager.Init(false, true);
        manager.SetTestID("x");
        Assert.Equal("fake", manager.GetID());
        // Checks the keychain as well, because a stored TestID could turn up later on the test
        // platform.
        Assert.Equal("", Keychain.GetString("TestID"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_advertisement_is_ever_needed_so_rewards_run_at_once(bool ownsGoods)
    {
        using var f = new GameFixture(startTimers: false);
        var ads = AdsManager.Instance;
        ads.HasGoods = _ => ownsGoods;
        Assert.False(ads.NeedSeeAwardAds());
        Assert.False(ads.NeedSeeALiveAds());
        int ran = 0;
        ads.ShowRewardAdsHandle(() => ran++);
        // The reward has run by the time the call returns, without a step or a timer, whether or
        // not the goods are owned.
        Assert.Equal(1, ran);
        ads.SetNeedShowAds();
        ads.ShowAliveAdsHandle();
        ads.PreLoadAliveAds();
        ads.PreLoadCollectAds();
        Assert.True(ads.directShow);
        Assert.False(ReplaykitManager.Instance.APIAvailable || ReplaykitManager.Instance.isRecording);
    }

    /// <summary>
    /// Types 27 and 114 start on the channel logo, while 999 goes straight to the game's own.
    /// </summary>
    [Theory]
    [InlineData(27, true)]
    [InlineData(114, true)]
    [InlineData(999, false)]
    public void The_logo_panel_shows_a_channel_logo_first_only_for_its_channels(int type, bool channelFirst)
    {
        using var f = new UiFixture();
        var platform = new FakePlatform(type);
        PlatformManager.Instance.TolvarinFactory = _ => platform;
        PlatformManager.Instance.Init(false, true);
        var panel = f.ui.GetView<PlatformLogoPanel>()!;
        var channel = panel.FindChild("platformLogo")!;
        var own = panel.FindChild("myLogo")!;
        Assert.Equal(channelFirst, channel.activeSelf);
        Assert.Equal(!channelFirst, own.activeSelf);
        // The channel's image fails to load here, for example UI/PlatformLogo/logo27 for type 27.
        // That is logged as an error but does not stop the panel from moving on.
        if (channelFirst) Assert.True(f.host.log.Contains("UI/PlatformLogo/logo" + type, LogLevel.Error));
        // One second is enough for the channel logo to give way; for type 999 the same end state
        // simply has to hold.
        f.host.RunSeconds(1f);
        Assert.False(channel.activeSelf);
        Assert.True(own.activeSelf);
    }

    [Fact]
    public void The_default_flags_build_the_publisher_platform_on_the_sdk_object()
    {
        using var f = new GameFixture(startTimers: false);
        var manager = PlatformManager.Instance;
        manager.Init(false, true);
        Assert.Equal(EPlatformType.TOLVARIN, manager.GetPlatformType());
        Assert.True(API.IsTolvarin());
        // Looked up on the scene object rather than through the manager, to show that the
        // component sits on sdk and is the same instance the manager exposes.
        var publisher = GameObject.Find("sdk")!.GetComponent<PlatformTolvarin>();
        Assert.NotNull(publisher);
        Assert.Same(publisher, manager.platformTolvarin);
        Assert.False(manager.IsLogin()); // nobody is logged in after a start
        Assert.Equal("", manager.GetUserName());
    }

    [Fact]
    public void Publisher_operations_do_nothing_on_the_test_platform()
    {
        using var f = new GameFixture(startTimers: false);
        var manager = PlatformManager.Instance;
        // Debug wins over the publisher flag, so the publisher operations below have no publisher
        // to go to.
        manager.Init(true, true);
        int calls = 0;
        manager.Login("ann", "pw", _ => calls++);
        manager.RegisterHandle(_ => calls++);
        manager.SetAccount("ann", "pw", () => calls++);
        manager.Login(new TolvarinUser { userID = "u1" });
        manager.BindPhone("1", "2");
        manager.BindID("a", "b");
        manager.ChangePassWord("a", "b", "c");
        manager.ResetPassWord("a", "b", "c", "d");
        manager.GetCode("1", "2");
        manager.Kefu();
        Assert.Equal(0, calls);
        Assert.Null(manager.platformTolvarin);
        Assert.Equal("", manager.GetUserName());
        // None of the calls above created the SDK manager.
        Assert.False(TolvarinSDKManager.HasInstance);
    }
}
