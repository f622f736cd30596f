/*
 * Checks what the client does as it starts: the server list address, the crash reporter id, the
 * language with its font, and the film script that leads to the main scene. Settings are written
 * before the code that reads them runs, and Step then lets the start-up work happen. The platform
 * is chosen through the host options, so phone and desktop rules can be tested on one machine.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class StartupConformanceTests
{
    /// <summary>
    /// The first two rows differ in the trailing slash of the host, and both must give a single
    /// slash in the address. The phone platforms ask for server_release.txt, the desktop ones for
    /// server_debug.txt.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "https://files.example/", "https://files.example/1_14/server_release.txt?")]
    [InlineData(RuntimePlatform.IPhonePlayer, "https://files.example", "https://files.example/1_14/server_release.txt?")]
    [InlineData(RuntimePlatform.WindowsPlayer, "https://files.example", "https://files.example/1_14/server_debug.txt?")]
    [InlineData(RuntimePlatform.LinuxPlayer, "https://files.example", "https://files.example/1_14/server_debug.txt?")]
    [InlineData(RuntimePlatform.OSXPlayer, "https://files.example", "https://files.example/1_14/server_debug.txt?")]
    public void The_server_list_address_names_the_platform_list_and_a_random_number(RuntimePlatform platform, string host, string prefix)
    {
        using var h = new HeadlessHost(new HeadlessOptions { Platform = platform });
        Settings.SetString(Main.ServerListHostSetting, host);
        var numbers = new HashSet<int>();
        for (int i = 0; i < 20; i++)
        {
            string url = Main.ServerListUrl();
            Assert.StartsWith(prefix, url);
            // The prefix ends with the question mark, so what remains must be the number alone,
            // without a sign or a name.
            string tail = url[prefix.Length..];
            Assert.Matches("^[0-9]+$", tail);
            int n = int.Parse(tail, NumberStyles.None, CultureInfo.InvariantCulture);
            Assert.InRange(n, 1, 999999998);
            numbers.Add(n);
        }
        // Single draws may repeat, so the test asks only that twenty calls do not all give the
        // same number.
        Assert.True(numbers.Count > 1); // a fresh number defeats caches between tries
    }

    /// <summary>
    /// An id counts only with exactly ten characters, all of them hexadecimal digits in either
    /// case. On the phone anything else, even an empty id, leaves the reporter unconfigured and
    /// logs a warning that names the setting. On Linux a valid id is neither used nor warned about.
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

    /// <summary>
    /// Index 2 selects EN, 4 JP and 0 ZH. After 2, an index of 7 or -1 has no entry, so EN stays.
    /// </summary>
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
        // Cleared so that the final check proves the second InitLan loaded a font, even when it
        // rejected the index.
        API.font = null;
        main.InitLan(then);
        Assert.Equal(expected, main.LanguageType);
        Assert.IsType<Font>(API.font);
    }
    /// <summary>
    /// The scene must move on to main whether the film has a name, has none, or is not to be played
    /// at all. Only the log differs: a warning for the empty name, the file name when it would
    /// play, and no movieFileName warning when playOnStart is false.
    /// </summary>
    [Theory]
    [InlineData("", true, "movieFileName is undefined")]
    [InlineData("intro.mp4", true, "intro.mp4")]
    [InlineData("intro.mp4", false, null)]
    public void The_film_script_hides_its_text_and_loads_main_one_frame_later(string file, bool playOnStart, string? logged)
    {
        var scenes = new MemoryResourceSource().Add("Scenes/main.scene.json", """{ "name": "main", "objects": [ { "name": "Stage" } ] }""");
        using var f = new GameFixture(new HeadlessOptions { Resources = scenes }, startTimers: false);
        GameTypes.Register();
        var go = new GameObject("Film");
        var text = new GameObject("Text").AddComponent<Sortie.Framework.UI.UILabel>();
        var player = go.AddComponent<MobileMoviePlayer>();
        player.movieFileName = file;
        player.playOnStart = playOnStart;
        player.messsage = text;
        // After one step the text is already hidden but the scene has not changed. This fixes the
        // order, with the load coming on a later frame.
        f.Step();
        Assert.False(text.enabled);
        Assert.NotEqual("main", Scenes.active.name);
        Assert.True(f.host.RunUntil(() => Scenes.active.name == "main", 5));
        if (logged is null) Assert.False(f.host.log.Contains("movieFileName", LogLevel.Warning));
        else Assert.Contains(f.host.log.Entries, e => e.ToString().Contains(logged));
    }
}
