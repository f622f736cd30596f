/*
 * Runs the client's start-up on a headless host and checks what it leaves behind: scenes, panels,
 * words, font, blur, back key, crash reporter and server list address. A typical test builds a
 * StartupFixture, puts settings or managers in place, loads a scene and steps frames until a
 * condition holds. Settings and the platform factory are set before the scene loads, so that
 * start-up finds them. The managers, API and Time are reached through static members, while the
 * host behind them belongs to the test and is disposed at its end. Two tests do without the
 * fixture: one chooses the list host itself, the other supplies its own scene.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Platform;
using Sortie.Game.Tests.Platform;

namespace Sortie.Game.Tests.Foundation;

public class StartupTests
{
    [Fact]
    public void The_start_up_road_reaches_the_login_scene_and_its_panel()
    {
        using var f = new StartupFixture();
        f.LoadMain();
        Assert.True(f.RunUntil(() => UIManager.Instance.IsOpen<LoginPanel>()));
        Assert.Equal("login", Scenes.active.name);
        Assert.True(ServerManager.Instance.isInit);
        Assert.True(API.main.Exists());
        Assert.True(API.UIRoot.Exists());
        Assert.NotNull(API.font);
        // Comparing with the shared font also catches a font that loads but does not reach the
        // panel's labels.
        Assert.Equal(API.font, UIManager.Instance.FindView<LoginPanel>()!.GetComponentInChildren<UILabel>()!.font);
        Assert.NotNull(GameObject.Find("Other"));
        Assert.NotNull(GameObject.Find("UI Root (3D)"));
        Assert.False(UIManager.Instance.IsOpen<PlatformLogoPanel>());
        Assert.Equal(EPlatformType.TOLVARIN, PlatformManager.Instance.GetPlatformType());
        Assert.NotNull(GameObject.Find("sdk")!.GetComponent<PlatformTolvarin>());
        Assert.NotNull(GameObject.Find("sdk"));
        Assert.Same(SceneControl.Instance, API.SceneControl);
        Assert.Same(SceneManager.Instance, API.SceneManager);
        Assert.True(ConfigManager.Instance.isTolvarin);
        Assert.Contains(Log.ALL, Log.levelList);
        // The fixture stores no language, so this also pins the words that start-up picks by
        // default.
        Assert.Equal("确定", LanguageManager.GetWord("ConfirmPanel.OK"));
        var login = UIManager.Instance.FindView<LoginPanel>()!;
        var labels = login.gameObject.GetComponentsInChildren<UILabel>();
        Assert.Contains(labels, l => l.text == "ver:" + Main.VERSION);
        // The server's name comes from the file host: shown as text, its markup escaped.
        Assert.Contains(labels, l => l.text == UILabel.EscapeMarkup("Local [FF0000]one[-]"));
    }

    [Fact]
    public void The_start_up_wires_the_real_menu_for_the_mecha_and_inventory_screens()
    {
        using var f = new StartupFixture();
        f.LoadMain();
        Assert.True(f.RunUntil(() => UIManager.Instance.IsOpen<LoginPanel>()));
        // IsType demands the exact class, so a default or a subclass left in either hook would
        // fail.
        Assert.IsType<Sortie.Game.MechaScreens.MechaMenu>(Sortie.Game.MechaScreens.MechaHooks.Current.Menu);
        Assert.IsType<Sortie.Game.Inventory.InventoryMenu>(Sortie.Game.Inventory.InventoryHooks.Current.Menu);
    }

    [Fact]
    public void The_logo_scene_plays_its_animation_then_loads_main_which_reaches_login()
    {
        using var f = new StartupFixture();
        f.host.run.scenes.LoadNow("logo");
        f.host.Step();
        Assert.Equal(60, Application.targetFrameRate);
        f.host.RunSeconds(1.5f);
        Assert.Equal("logo", Scenes.active.name); // the logo animation lasts 2 s
        // The waits are separate so that a login panel reached without passing through main fails
        // at the first one.
        Assert.True(f.RunUntil(() => Scenes.active.name == "main"));
        Assert.True(f.RunUntil(() => UIManager.Instance.IsOpen<LoginPanel>()));
    }

    [Fact]
    public void The_login_scene_never_activates_before_2_seconds_after_the_logo_starts_it()
    {
        using var f = new StartupFixture();
        // The list arrived during the logo scene: the logo fades in and out in 1.6 s, the 2 s still hold the scene back.
        ServerManager.Instance.Init("<root><note><name>Early</name><port>1</port><ip>127.0.0.1</ip><ipvalue></ipvalue><status>1</status><content></content></note></root>");
        // The flag is set by hand along with the list, since together they stand for a fetch that
        // has already finished; start-up then has no reason to wait for the files.
        ServerManager.Instance.isInit = true;
        f.LoadMain();
        // The host's own RunUntil is enough here, because the list is in place and this wait does
        // not depend on the worker thread that reads it.
        Assert.True(f.host.RunUntil(() => UIManager.Instance.IsOpen<PlatformLogoPanel>(), 10));
        // The two seconds are measured in game time from the frame in which the logo panel is
        // first seen open.
        float asked = Time.time;
        Assert.True(f.host.RunUntil(() => API.main!.ShowLogoScene, 600));
        // Shows that the logo was done early. Without this check the last assertion could pass
        // merely because the fades were slow, and would prove nothing about the hold.
        Assert.True(Time.time - asked < 2f);
        Assert.Equal("main", Scenes.active.name);
        Assert.True(f.RunUntil(() => Scenes.active.name == "login"));
        Assert.True(Time.time - asked >= 2f);
    }

    [Fact]
    public void A_late_server_list_keeps_the_logo_until_it_arrives_after_the_retry_dialog()
    {
        // The folder exists but holds no list file, so the first fetch fails and brings up the
        // retry dialog.
        using var f = new StartupFixture(serverListReady: false);
        f.LoadMain();
        Assert.True(f.RunUntil(() => UIManager.Instance.IsOpen<ConfirmPanel>()));
        // Five more seconds with the dialog unanswered show that the client neither moves on
        // without a list nor drops the logo.
        f.host.RunSeconds(5);
        Assert.False(ServerManager.Instance.isInit);
        Assert.True(UIManager.Instance.IsOpen<PlatformLogoPanel>());
        Assert.Equal("main", Scenes.active.name);

        // The files must be there before OK is pressed, because the press starts the new fetch at
        // once and an empty folder would fail it again.
        f.PublishServerList();
        UIManager.Instance.FindView<ConfirmPanel>()!.OKHandle(); // raises TRYLOAD_SERVER: fetched again
        Assert.True(f.RunUntil(() => UIManager.Instance.IsOpen<LoginPanel>()));
        Assert.True(ServerManager.Instance.isInit);
    }

    [Fact]
    public void A_list_that_arrived_during_the_logo_scene_is_not_fetched_again()
    {
        // The fixture publishes a list too, under another server name, so the name found at the
        // end tells which of the two filled the manager.
        using var f = new StartupFixture();
        ServerManager.Instance.Init("<root><note><name>Early</name><port>1</port><ip>127.0.0.1</ip><ipvalue></ipvalue><status>1</status><content></content></note></root>");
        ServerManager.Instance.isInit = true;
        f.LoadMain();
        f.host.RunFrames(3);
        Assert.Equal("Early", Assert.Single(ServerManager.Instance.list).name);
    }

    [Fact]
    public void UPDATE_TIME_is_raised_once_a_second_and_not_at_time_scale_0()
    {
        using var f = new StartupFixture();
        f.LoadMain();
        f.host.Step(); // Main.Init runs before the first frame of the script
        var times = new List<float>();
        CommonDispatcher.Instance.addEventListener(CommonEnum.UPDATE_TIME, _ => times.Add(Time.time));
        float start = Time.time;
        // The extra 0.05 s lets the third event fall inside the run despite frame rounding, while
        // the fourth, due near 4 s, stays well outside.
        f.host.RunSeconds(3.05f);
        Assert.Equal(3, times.Count);
        Assert.InRange(times[0] - start, 0.95f, 1.05f);
        // At scale 0 game time stands still, so two more seconds of frames must leave the count at
        // 3.
        Time.timeScale = 0f;
        f.host.RunSeconds(2f);
        Assert.Equal(3, times.Count);
    }

    /// <summary>
    /// Exit is expected in every row but one: a running battle (type 1 at scale 1) is paused by the
    /// first press, and the row with scale 0 shows that a press during the pause exits.
    /// </summary>
    [Theory]
    [InlineData(0u, 1f, true)]   // main menu
    [InlineData(4u, 1f, true)]   // login
    [InlineData(2u, 1f, true)]   // tutorial battle
    [InlineData(1u, 1f, false)]  // battle: pause
    [InlineData(1u, 0f, true)]   // battle already paused
    public void The_back_key(uint sceneType, float timeScale, bool exits)
    {
        using var f = new StartupFixture();
        var platform = new FakePlatform();
        // The factory is replaced before main loads, so that start-up creates this fake and the
        // exits can be counted on it.
        PlatformManager.Instance.TolvarinFactory = _ => platform;
        f.LoadMain();
        f.host.Step();
        SceneControl.Instance.sceneData = new SysSceneData { type = sceneType };
        Time.timeScale = timeScale;
        f.host.TapKey(KeyCode.Escape);
        Assert.Equal(exits ? 1 : 0, platform.exits);
        // The press that does not exit must have stopped the clock instead.
        if (!exits) Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// A stored 2 selects English, while 7 and -1 lie outside the table and fall back to Chinese,
    /// the language in place at start-up.
    /// </summary>
    [Theory]
    [InlineData(7, LanguageType.ZH)]
    [InlineData(2, LanguageType.EN)]
    [InlineData(-1, LanguageType.ZH)]
    public void The_stored_language_sets_the_language_and_loads_its_words(int stored, LanguageType expected)
    {
        using var f = new StartupFixture();
        Settings.SetInt("Language", stored);
        f.LoadMain();
        f.host.Step();
        Assert.Equal(expected, API.main!.LanguageType);
        Assert.Equal(expected == LanguageType.EN, API.IsLongLan());
        Assert.NotEqual("", LanguageManager.GetWord("ConfirmPanel.OK"));
    }

    [Fact]
    public void The_blur_looks_play_on_the_ui_root()
    {
        using var f = new StartupFixture();
        f.LoadMain();
        f.host.Step();
        // The blur object sits in the top layer and stays inactive until a look starts, so both
        // its active flag and the draw list are checked around each look.
        var mohu = API.UIRoot!.transform.Find("Layer/TopLayerContainer/Mohu")!.gameObject;
        var blur = mohu.GetComponent<UIBlur>()!;
        Assert.False(mohu.activeSelf);
        Assert.Empty(Blurs(f));

        // The first look eases the blur in over 0.3 s, over the whole screen.
        API.main!.StartMohu1();
        // 0.15 s is half of the 0.3 s ease, and the further 0.2 s below brings the total to 0.35
        // s, just past its end. The radius is compared between the two moments rather than with
        // fixed values.
        f.host.RunSeconds(0.15f);
        Assert.True(mohu.activeSelf);
        float half = blur.radius;
        Assert.True(half > 0, $"radius {half} half way in");
        f.host.RunSeconds(0.2f);
        float first = blur.radius;
        Assert.True(first > half, $"radius {first} at the end, {half} half way");
        var cmd = Assert.Single(Blurs(f));
        Assert.Equal(new Rect(0, 0, Screen.width, Screen.height), cmd.rect);
        Assert.True(cmd.radius > 0);

        API.main.EndMohu();
        // The draw list is looked at after a frame has run, so that it reflects the ended look.
        f.host.Step();
        Assert.False(mohu.activeSelf);
        Assert.Equal(0f, blur.radius);
        Assert.Empty(Blurs(f));

        // The look of the fight launch blurs further.
        API.main.StartMohu2();
        f.host.RunSeconds(0.7f);
        Assert.True(blur.radius > first, $"radius {blur.radius} of the second look, {first} of the first");
        Assert.Single(Blurs(f));
        API.main.EndMohu();
        f.host.Step();
        Assert.Equal(0f, blur.radius);
        Assert.Empty(Blurs(f));
    }

    /// <summary>
    /// Collects the blur commands now in the host's draw list into a new list. The result is a
    /// snapshot: call it again after stepping, as an earlier one does not follow the frames.
    /// </summary>
    private static List<UIDrawCommand> Blurs(StartupFixture f)
    {
        var result = new List<UIDrawCommand>();
        foreach (var c in f.host.run.Service<UIDrawList>().commands)
            if (c.kind == UIDrawKind.Blur) result.Add(c);
        return result;
    }

    /// <summary>
    /// The phone platforms get the release list and the desktop ones the debug list. The first
    /// row's host ends in a slash and the others do not, yet the expected address has a single
    /// slash in each case.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "https://files.example/", "https://files.example/1_14/server_release.txt?")]
    [InlineData(RuntimePlatform.IPhonePlayer, "https://files.example", "https://files.example/1_14/server_release.txt?")]
    [InlineData(RuntimePlatform.WindowsPlayer, "https://files.example", "https://files.example/1_14/server_debug.txt?")]
    [InlineData(RuntimePlatform.LinuxPlayer, "https://files.example", "https://files.example/1_14/server_debug.txt?")]
    [InlineData(RuntimePlatform.OSXPlayer, "https://files.example", "https://files.example/1_14/server_debug.txt?")]
    public void The_server_list_address_names_the_platform_list_and_a_random_number(RuntimePlatform platform, string host, string prefix)
    {
        // A bare host is used because StartupFixture would store its own folder as the list host.
        using var h = new HeadlessHost(new HeadlessOptions { Platform = platform });
        Settings.SetString(Main.ServerListHostSetting, host);
        var numbers = new HashSet<int>();
        for (int i = 0; i < 20; i++)
        {
            string url = Main.ServerListUrl();
            Assert.StartsWith(prefix, url);
            string tail = url[prefix.Length..];
            Assert.Matches("^[0-9]+$", tail);
            int n = int.Parse(tail, NumberStyles.None, CultureInfo.InvariantCulture);
            // The upper bound fits an int, so the parse above cannot overflow for a number within
            // the range.
            Assert.InRange(n, 1, 999999998);
            numbers.Add(n);
        }
        Assert.True(numbers.Count > 1); // a fresh number defeats caches between tries
    }

    /// <summary>
    /// A warning is expected just where the platform wants an id and the stored one is refused. The
    /// Linux row has a well-formed id and still ends neither configured nor warned, so the platform
    /// is decided before the id matters.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, "0123456789", true, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, "abcDEF0123", true, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, "ZZZZZZZZZZ", false, true)]  // ten characters, not hexadecimal
    [InlineData(RuntimePlatform.IPhonePlayer, "01234 6789", false, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, "12345", false, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, "", false, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, "0123456789", false, false)] // only the phone build reports crashes to the service
    public void The_crash_reporter_takes_only_a_ten_digit_hexadecimal_id_on_the_phone(RuntimePlatform platform, string id, bool configured, bool warned)
    {
        using var f = new StartupFixture(platform: platform);
        Settings.SetString(Main.CrashReporterIdSetting, id);
        f.LoadMain();
        f.host.Step();
        Assert.Same(API.main, GameObject.Find("Main")?.GetComponent<Main>());
        Assert.Equal(configured, CrashReporter.Current!.configured);
        Assert.Equal(warned, f.host.log.Contains(Main.CrashReporterIdSetting, LogLevel.Warning));
    }

    [Theory]
    [InlineData(2, 7, LanguageType.EN)]  // an unknown index keeps the language already chosen
    [InlineData(2, -1, LanguageType.EN)]
    [InlineData(2, 4, LanguageType.JP)]
    [InlineData(3, 0, LanguageType.ZH)]
    public void A_language_index_outside_the_table_keeps_the_current_language_and_still_loads_the_font(int first, int then, LanguageType expected)
    {
        using var f = new StartupFixture();
        f.LoadMain();
        f.host.Step();
        var main = API.main!;
        main.InitLan(first);
        // Clearing the font first means that the one found below must come from the second InitLan
        // call, even when its index is refused.
        API.font = null;
        main.InitLan(then);
        Assert.Equal(expected, main.LanguageType);
        Assert.IsType<Font>(API.font);
    }

    [Theory]
    [InlineData("", true, "movieFileName is undefined")]
    [InlineData("intro.mp4", true, "intro.mp4")]
    [InlineData("intro.mp4", false, null)]
    public void The_film_script_hides_its_text_and_loads_main_one_frame_later(string file, bool playOnStart, string? logged)
    {
        // This main scene holds one plain object and no Main script, so loading it does not set
        // off the whole start-up.
        var scenes = new MemoryResourceSource().Add("Scenes/main.scene.json", """{ "name": "main", "objects": [ { "name": "Stage" } ] }""");
        using var f = new GameFixture(new HeadlessOptions { Resources = scenes }, startTimers: false);
        GameTypes.Register();
        var go = new GameObject("Film");
        var text = new GameObject("Text").AddComponent<Sortie.Framework.UI.UILabel>();
        var player = go.AddComponent<MobileMoviePlayer>();
        // The fields are filled after AddComponent but before the first step, the frame in which
        // the script acts on them.
        player.movieFileName = file;
        player.playOnStart = playOnStart;
        player.messsage = text;
        f.Step();
        Assert.False(text.enabled);
        Assert.NotEqual("main", Scenes.active.name);
        Assert.True(f.host.RunUntil(() => Scenes.active.name == "main", 5));
        // With playOnStart off the film name goes unused, so no warning about it may appear; the
        // scene change above is expected in all three rows.
        if (logged is null) Assert.False(f.host.log.Contains("movieFileName", LogLevel.Warning));
        else Assert.Contains(f.host.log.Entries, e => e.ToString().Contains(logged));
    }
}
