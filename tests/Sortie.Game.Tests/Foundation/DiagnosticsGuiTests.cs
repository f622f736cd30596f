/*
 * Drives the log console (Logger) and the FPS overlay in a headless game and judges them by the
 * commands in the UIDrawList. Tests find controls by their drawn words: Texts collects the text
 * commands, and TapText clicks where one of them was drawn and steps a frame. After a component is
 * added or a field is changed, a step must run before the new words can be read. The console and
 * overlay tests start from DeveloperRun, since both draw in developer mode only; the font test
 * needs no such setting.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

/// <summary>The console and the overlay as drawn: what their text runs say, in which colour, and what their controls do.</summary>
public class DiagnosticsGuiTests
{
    /// <summary>A run in developer mode, where the console and the overlay show (whatever the build's default).</summary>
    private static GameFixture DeveloperRun()
    {
        var f = new GameFixture(startTimers: false);
        Settings.SetInt(DeveloperMode.Setting, 1);
        return f;
    }

    /// <summary>
    /// Keeps the order of drawing, on which tests rely when they address texts by index: the
    /// console's messages come before the captions of its bar.
    /// </summary>
    private static List<UIDrawCommand> Texts(GameFixture f)
    {
        var list = new List<UIDrawCommand>();
        foreach (var c in f.host.run.Service<UIDrawList>().commands)
            if (c.kind == UIDrawKind.Text) list.Add(c);
        return list;
    }

    private static List<string> Words(GameFixture f) => Texts(f).Select(t => t.text!).ToList();

    /// <summary>
    /// Taps the control whose text this is, just above the start of its baseline, and runs one more
    /// frame: what a control's answer changes is drawn from the frame after it.
    /// </summary>
    private static void TapText(GameFixture f, string text)
    {
        // Single throws when the words are absent or drawn twice, so a caption can be tapped only
        // while it is unique on screen. The match is on the whole text: "关闭" does not find
        // "关闭FPS".
        var run = Texts(f).Single(t => t.text == text);
        f.host.Tap(run.origin + new Vector2(3, 4));
        f.Step();
    }

    /// <summary>
    /// Opens the panel before logging, because a closed console stores no messages, then logs one
    /// message of each kind and draws a frame.
    /// </summary>
    private static Logger Console(GameFixture f)
    {
        var console = new GameObject("console").AddComponent<Logger>();
        console.ShowDebugPanel(true);
        console.Log("started");
        console.Warning("low fuel");
        console.Error("no server");
        f.Step();
        return console;
    }

    [Fact]
    public void The_console_lists_messages_in_the_colour_of_their_kind_and_a_toggle_hides_a_kind()
    {
        using var f = DeveloperRun();
        var console = Console(f);
        var texts = Texts(f);
        Assert.Equal(["started", "low fuel", "no server", "Log", "Warning", "Error", "Clear", "Close"], texts.Select(t => t.text));
        Assert.Equal([Color.white, Color.yellow, Color.red], texts.Take(3).Select(t => t.color));
        // The list fills the screen above a 50 px bar; the bar's controls sit in that bar.
        var clip = f.host.run.Service<UIDrawList>().commands.ToArray().First(c => c.kind == UIDrawKind.PushClip).clip;
        // The list's clip starts at y = 50 and the bar's texts lie between 0 and 50, so y grows
        // upwards in these coordinates.
        Assert.Equal(new Rect(0, 50, 350, Screen.height - 50), clip);
        Assert.All(texts.Skip(3), t => Assert.InRange(t.origin.Y, 0, 50));

        TapText(f, "Warning");
        Assert.False(console.showWarning);
        Assert.Equal(["started", "no server"], Words(f).Take(2));
        Assert.DoesNotContain("low fuel", Words(f));
        // A message of a hidden kind is not stored, so the count stays at the helper's three.
        // Those stored earlier are kept while hidden, which is why "low fuel" comes back once
        // Warning is tapped again.
        console.Warning("ignored while hidden");
        Assert.Equal(3, console.m_listMsg.Count);

        TapText(f, "Log");
        Assert.Equal("no server", Words(f)[0]);
        TapText(f, "Warning");
        Assert.Equal(["low fuel", "no server", "Log"], Words(f).Take(3));
    }

    /// <summary>
    /// With a valid hex colour the tag is taken off and colours the text. "zz" is no colour, so the
    /// tag stays visible as plain text in white. The stored message keeps its tag in both cases.
    /// </summary>
    [Theory]
    [InlineData("46F08C", "ready", "ready", "#46F08C")]
    [InlineData("zz", "ready", "<color=#zz>ready</color>", "#FFFFFF")]
    public void A_coloured_log_line_shows_its_text_in_its_colour(string color, string msg, string shown, string expected)
    {
        using var f = DeveloperRun();
        var console = new GameObject("console").AddComponent<Logger>();
        console.ShowDebugPanel(true);
        console.LogColor(color, msg);
        f.Step();
        var run = Texts(f)[0];
        Assert.Equal(shown, run.text);
        Assert.True(Color.TryParseHex(expected, out var c));
        Assert.Equal(c, run.color);
        Assert.Equal("<color=#" + color + ">" + msg + "</color>", console.m_listMsg[0].strMsg);
    }

    [Fact]
    public void Clear_empties_the_console_and_Close_hides_it()
    {
        using var f = DeveloperRun();
        var console = Console(f);
        TapText(f, "Clear");
        Assert.Empty(console.m_listMsg);
        Assert.Equal(["Log", "Warning", "Error", "Clear", "Close"], Words(f));
        TapText(f, "Close");
        Assert.False(console.showPanel);
        Assert.Empty(Texts(f));
        console.Log("while closed");
        f.Step();
        Assert.Empty(console.m_listMsg);
    }

    [Fact]
    public void The_console_scrolls_a_long_list_and_breaks_long_messages()
    {
        using var f = DeveloperRun();
        var console = new GameObject("console").AddComponent<Logger>();
        console.ShowDebugPanel(true);
        // Thirty messages of two lines each are more than the list can show, so number 29 starts
        // out of view.
        for (int i = 0; i < 30; i++) console.Log("message number " + i + " with enough words to need a second line");
        f.Step();
        var words = Words(f);
        const string message0 = "message number 0 with enough words to need a second line";
        Assert.StartsWith(words[0] + " ", message0);
        // The message breaks at a space, which neither piece keeps: joining the first two text
        // runs with one space must give back the whole message.
        Assert.Equal(message0, words[0] + " " + words[1]);
        Assert.DoesNotContain(Words(f), w => w.StartsWith("message number 29 "));
        // The pointer is put over the list before the wheel turns. A negative wheel step moves
        // towards later messages, seen as a positive scrollPosition.Y.
        f.host.input.SetMousePosition(new Vector2(100, 500));
        f.host.input.Scroll(new Vector2(0, -100));
        f.Step();
        Assert.True(console.scrollPosition.Y > 0);
        Assert.Contains(Words(f), w => w.StartsWith("message number 29 "));
    }

    [Fact]
    public void The_overlay_opens_and_closes_and_shows_its_readings()
    {
        using var f = DeveloperRun();
        var fps = new GameObject("fps").AddComponent<FPS>();
        f.Step();
        Assert.Equal(["打开FPS"], Words(f));
        TapText(f, "打开FPS");
        Assert.True(fps.extendView);
        f.host.RunSeconds(1f, 1f / 30f);
        var words = Words(f);
        Assert.Equal("关闭FPS", words[0]);
        Assert.Equal(" FPS: " + fps.fpsNum.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), words[1]);
        // One second of frames 1/30 s long should read close to 30; the pattern accepts 29.90 to
        // 30.09.
        Assert.Matches(@"^ FPS: (29\.9\d|30\.0\d)$", words[1]);
        Assert.Matches(@"^\d+\.\d\d MB$", words[2]);
        Assert.Matches(@"^\d+\.\d\d MB$", words[3]);
        Assert.Equal("PING: 0", words[4]);
        Assert.Equal(5, words.Count); // no camera buttons while the tuning view is closed
        TapText(f, "关闭FPS");
        Assert.False(fps.extendView);
        Assert.Equal(["打开FPS"], Words(f));
    }

    /// <summary>
    /// A tap changes one value and leaves the other two at their starting 0: distance and x angle
    /// move by 0.5, the y angle by 10.
    /// </summary>
    public static TheoryData<string, float, float, float> Tunings => new()
    {
        // button, distance, x angle, y angle after one tap
        { "距离+", 0.5f, 0, 0 },
        { "距离-", -0.5f, 0, 0 },
        { "角度+", 0, 0.5f, 0 },
        { "角度-", 0, -0.5f, 0 },
        { "y角度+", 0, 0, 10 },
        { "y角度-", 0, 0, -10 },
    };

    [Theory]
    [MemberData(nameof(Tunings))]
    public void A_camera_tuning_button_changes_its_value_and_marks_the_camera_values_changed(string button, float dist, float angleX, float angleY)
    {
        using var f = DeveloperRun();
        var fps = new GameObject("fps").AddComponent<FPS>();
        fps.extendView = true;
        // Both flags matter here: extendView opens the overlay, and the tuning buttons also need
        // isGUIClose to be false.
        fps.isGUIClose = false;
        f.Step();
        Assert.False(fps.isCameraParamDirty);
        TapText(f, button);
        Assert.Equal((dist, angleX, angleY), (fps.dist2HeroBase, fps.eulerAngleX, fps.eulerAngleY));
        Assert.True(fps.isCameraParamDirty);
        // The changed value shows between its buttons.
        float changed = dist != 0 ? dist : angleX != 0 ? angleX : angleY;
        // Values are drawn with two decimals and a point in every culture, so 0.5 is looked up as
        // "0.50" and -10 as "-10.00".
        Assert.Contains(changed.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), Words(f));
    }

    [Fact]
    public void The_story_camera_view_locks_the_boss_shows_the_values_to_copy_and_closes()
    {
        using var f = DeveloperRun();
        var fps = new GameObject("fps").AddComponent<FPS>();
        fps.extendView = true;
        fps.isGUIClose = false;
        f.Step();
        // The button is drawn outside the story camera view too, so the tap finds it, but it must
        // have no effect there.
        TapText(f, "锁定boss");
        Assert.False(fps.lockBoss); // only in the story camera view
        Assert.DoesNotContain(Words(f), w => w.StartsWith('{'));

        fps.showCopyStoryCameraUI = true;
        // In the text to copy, the first number is the distance times ten (12.5 gives 125) and the
        // second the x angle times ten without a fraction (40.25 gives 402.5, shown as 402).
        fps.dist2HeroBase = 12.5f;
        fps.eulerAngleX = 40.25f;
        fps.eulerAngleY = 200f;
        fps.bossRotation = 10f;
        f.Step();
        Assert.Contains("{125,402,100}", Words(f));
        TapText(f, "锁定boss");
        Assert.True(fps.lockBoss);
        // Closes the tuning view only: its buttons go, while the overlay stays open and still
        // offers "关闭FPS".
        TapText(f, "关闭");
        Assert.True(fps.isGUIClose);
        Assert.DoesNotContain("距离+", Words(f));
        Assert.Contains("关闭FPS", Words(f));
    }

    [Fact]
    public void The_font_has_every_character_the_aids_show()
    {
        using var f = new GameFixture(startTimers: false);
        var font = Resources.Load<Font>("Font/Lucida Grande");
        Assert.NotNull(font);
        // The characters are listed by hand, so a new caption in the console or the overlay is
        // covered only once its characters are added here. Testing them one at a time lets the
        // failure name the missing glyph.
        foreach (char c in "打开FPS关闭FPS距离+-角度y锁定boss PING: MB{},LogWarningErrorClearClose0123456789.")
            Assert.True(font!.HasGlyph(c), $"no glyph for '{c}'");
    }
}
