/*
 * Checks the immediate-mode GUI by running whole frames of a headless host and reading back the
 * draw commands they leave. To draw, a test attaches a GuiProbe whose OnGUI runs a closure; values
 * that controls edit, such as a scroll offset or a text, live in locals that the closure passes in
 * and stores again. Input set on host.input is handled when a frame runs, so a step lies between
 * an input and the check of its effect. Rectangles count y down from the top of the screen, while
 * input positions, clips and text origins count it up, hence the many "ScreenH - y" values.
 */
using System.Numerics;
using Sortie.Framework.Hosting;
using Sortie.Framework.ImmediateUI;
using Sortie.Framework.Tests.UI;
using Sortie.Framework.UI;
using Sortie.Testing;

namespace Sortie.Framework.Tests.ImmediateUI;

/// <summary>A behaviour whose OnGUI runs what the test gives it.</summary>
internal sealed class GuiProbe : Behaviour
{
    /// <summary>
    /// Probe sets this only after AddComponent has returned, so it can be null; OnGUI then draws
    /// nothing.
    /// </summary>
    public Action? draw;
    public int calls;

    protected internal override void OnGUI()
    {
        calls++;
        draw?.Invoke();
    }
}

public class GuiTests
{
    /// <summary>
    /// Has to match the height of the host's screen: At and the expected draw positions flip y with
    /// it, so a mismatch would move the presses as well as the expected results.
    /// </summary>
    private const int ScreenH = 1024;

    /// <summary>A host with the metrics-only font at size 20 (10 px a character, 20 px a line).</summary>
    private static HeadlessHost Host()
    {
        var host = UITestKit.Host();
        Gui.skin.font = UITestKit.MakeFont();
        // The expected widths, line breaks and baselines below are worked out from this size and
        // would shift with another.
        Gui.skin.fontSize = 20;
        return host;
    }

    private static GuiProbe Probe(Action draw)
    {
        var probe = new GameObject("probe").AddComponent<GuiProbe>();
        probe.draw = draw;
        return probe;
    }

    /// <summary>A point given from the top left, as GUI rectangles are, in input coordinates.</summary>
    private static Vector2 At(float x, float y) => new(x, ScreenH - y);

    private static List<UIDrawCommand> Texts(HeadlessHost host) => UITestKit.Texts(host);

    /// <summary>
    /// Single throws on no match and on several, so this also checks that the text was drawn
    /// exactly once.
    /// </summary>
    private static UIDrawCommand TextRun(HeadlessHost host, string text) => Texts(host).Single(t => t.text == text);

    /// <summary>
    /// The button covers x 100 to 220 and y 100 to 140, so (150, 120) and (160, 125) lie inside it
    /// and (400, 400) outside.
    /// </summary>
    public static TheoryData<string, float, float, float, float, int> Presses => new()
    {
        // name, press x, y, release x, y, clicks
        { "released inside", 150, 120, 160, 125, 1 },
        { "dragged out", 150, 120, 400, 400, 0 },
        { "begun outside", 400, 400, 150, 120, 0 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_button_fires_once_when_a_press_begun_inside_is_released_inside(string name, float px, float py, float rx, float ry, int clicks)
    {
        using var host = Host();
        var fired = new List<int>();
        Probe(() => { if (Gui.Button(new Rect(100, 100, 120, 40), "OK")) fired.Add(Time.frameCount); });
        host.Step();
        host.input.PressMouse(At(px, py));
        host.Step();
        // Neither the press nor a move with the button held may fire; the click has to wait for
        // the frame that handles the release.
        Assert.Empty(fired);
        host.input.SetMousePosition(At(rx, ry));
        host.Step();
        Assert.Empty(fired);
        host.input.ReleaseMouse();
        host.Step();
        int releaseFrame = Time.frameCount;
        // A click reported again after its release frame would add entries to the list here.
        host.RunFrames(3);
        Assert.True(clicks == fired.Count, name);
        if (clicks == 1) Assert.Equal(releaseFrame, fired[0]);
        // The button is drawn: its text centred in its rectangle (3 characters of 10 on a 20 px line).
        var run = TextRun(host, "OK");
        // "OK" is 20 px wide, so x is 100 + 50 = 150. A 20 px line in a 40 px button leaves 10 px
        // above it and the baseline lies 16 px below the line's top, so y is 1024 - 126 = 898.
        Assert.Equal(new Vector2(100 + (120 - 20) / 2f, ScreenH - (100 + 10 + 16)), run.origin);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_shows_its_check()
    {
        using var host = Host();
        bool on = false;
        // The returned value goes back in as the state of the next frame; without the assignment a
        // click would be forgotten.
        Probe(() => on = Gui.Toggle(new Rect(10, 10, 200, 30), on, "Sound"));
        host.Step();
        // Counted while the toggle is off, so the check shows up later as exactly one quad more.
        int offQuads = UITestKit.QuadCount(host);
        host.Tap(At(120, 25)); // on the text, not only the box
        Assert.True(on);
        Assert.Equal(offQuads + 1, UITestKit.QuadCount(host));
        Assert.Contains(Texts(host), t => t.text == "Sound");
        host.Tap(At(15, 25));
        Assert.False(on);
        // The toggle ends at x = 210, so this tap misses it and the state stays as it was.
        host.Tap(At(300, 25));
        Assert.False(on);
    }

    /// <summary>Ten rows of 40 px in a view 100 px high at (50, 200).</summary>
    private static GuiProbe Rows(Func<Vector2> get, Action<Vector2> set, Action<int>? pressed = null)
    {
        return Probe(() =>
        {
            // 400 px of content in a 100 px view allow offsets from 0 to 300. The returned offset
            // has to be stored through set, or wheel and drag movement would be lost by the next
            // frame.
            var scroll = Gui.BeginScrollView(new Rect(50, 200, 200, 100), get(), new Rect(0, 0, 200, 400));
            set(scroll);
            for (int i = 0; i < 10; i++)
            {
                // Labels leave the press to the scroll view alone; buttons compete with it, which
                // the drag test needs.
                if (pressed is null) Gui.Label(new Rect(0, i * 40, 200, 40), RowNames[i]);
                else if (Gui.Button(new Rect(0, i * 40, 200, 40), RowNames[i])) pressed(i);
            }
            Gui.EndScrollView();
        });
    }

    /// <summary>
    /// Built once, because joining strings inside OnGUI would allocate in every frame and fail the
    /// steady-frame test.
    /// </summary>
    private static readonly string[] RowNames = Enumerable.Range(0, 10).Select(i => "row" + i).ToArray();

    [Fact]
    public void A_scroll_view_clips_its_content_and_scrolls_with_the_wheel_and_by_dragging()
    {
        using var host = Host();
        var scroll = Vector2.Zero;
        Rows(() => scroll, s => scroll = s);
        host.Step();
        var list = host.run.Service<UIDrawList>();
        // The view spans 200 to 300 from the top, so its lower edge, the clip's y, is at 1024 -
        // 300 = 724.
        Assert.Contains(list.commands.ToArray(), c => c.kind == UIDrawKind.PushClip && c.clip == new Rect(50, ScreenH - 300, 200, 100));
        // Rows 0 to 2 reach into the view; the rest are left out.
        Assert.Equal(["row0", "row1", "row2"], Texts(host).Select(t => t.text));
        Assert.Equal(ScreenH - (200 + 16), TextRun(host, "row0").origin.Y);

        host.input.SetMousePosition(At(100, 250));
        host.input.Scroll(new Vector2(0, -2)); // two notches down
        host.Step();
        // A notch is worth 40 px, so two give 80. Row 3 begins 120 px into the content and now
        // sits 40 px below the view's top, while row 0 (0 to 40) is wholly above it.
        Assert.Equal(80, scroll.Y);
        Assert.Equal(ScreenH - (200 + 120 - 80 + 16), TextRun(host, "row3").origin.Y);
        Assert.DoesNotContain(Texts(host), t => t.text == "row0");

        // Dragging up by 100 px moves the content with the pointer.
        UITestKit.Drag(host, At(100, 280), At(100, 180));
        // 80 from the wheel plus 100 from the drag. The pointer ends at 180, above the view's top
        // at 200, so a drag goes on after leaving the view.
        Assert.Equal(180, scroll.Y);
        // It stops at the end of the content: 400 px in a 100 px view.
        UITestKit.Drag(host, At(100, 290), At(100, 0), steps: 8);
        // 290 px of drag added to 180 would give 470, which is held to 400 - 100 = 300.
        Assert.Equal(300, scroll.Y);
        Assert.Contains(Texts(host), t => t.text == "row9");
        // The drag left the pointer at the top of the screen, so it must return to the view before
        // the wheel counts. Twenty notches up are 800 px, held to 0.
        host.input.SetMousePosition(At(100, 250));
        host.input.Scroll(new Vector2(0, 20));
        host.Step();
        Assert.Equal(0, scroll.Y);
        // The wheel outside the view does nothing.
        host.input.SetMousePosition(At(400, 250));
        host.input.Scroll(new Vector2(0, -2));
        host.Step();
        Assert.Equal(0, scroll.Y);
    }

    [Fact]
    public void A_drag_in_a_scroll_view_takes_the_press_from_the_button_under_it()
    {
        using var host = Host();
        var scroll = Vector2.Zero;
        var pressed = new List<int>();
        Rows(() => scroll, s => scroll = s, pressed.Add);
        host.Step();
        // The press lands on row 1 (240 to 280). After 20 px of scrolling that row spans 220 to
        // 260, so the release at 230 is on it too: it would fire if the drag had not taken the
        // press.
        UITestKit.Drag(host, At(100, 250), At(100, 230));
        Assert.Empty(pressed);
        Assert.Equal(20, scroll.Y);
        host.Tap(At(100, 250)); // row 1 is now at 200 + 40 - 20 .. 260
        Assert.Equal([1], pressed);
        // A row scrolled out of the view is not hit where it would be without the clip.
        host.Tap(At(100, 195));
        Assert.Equal([1], pressed);
    }

    [Fact]
    public void A_text_field_takes_typed_characters_while_it_has_the_keyboard()
    {
        using var host = Host();
        string text = "id";
        Probe(() => text = Gui.TextField(new Rect(20, 20, 200, 30), text, maxLength: 6));
        host.Step();
        // Nothing has given the field the keyboard yet, so these characters must not reach it.
        host.input.Type("zz");
        host.Step();
        Assert.Equal("id", text);

        host.Tap(At(100, 35));
        // The line feed is left out; the other three characters go in.
        host.input.Type("4中2\n");
        host.Step();
        Assert.Equal("id4中2", text);
        host.TapKey(KeyCode.Backspace);
        Assert.Equal("id4中", text);
        // Four characters are held already, so only "a" and "b" find room.
        host.input.Type("abcdef");
        host.Step();
        Assert.Equal("id4中ab", text); // at most six characters
        Assert.Contains(Texts(host), t => t.text == "id4中ab");

        // A tap outside the field takes the keyboard away from it.
        host.Tap(At(400, 400));
        host.input.Type("x");
        host.Step();
        Assert.Equal("id4中ab", text);
    }

    [Fact]
    public void Labels_break_at_the_width_and_take_their_colour()
    {
        using var host = Host();
        var red = new Color(1, 0, 0, 1);
        float height = 0;
        Probe(() =>
        {
            // "alpha beta" takes 100 of the 110 px and the whole text would take 160, so it needs
            // two lines of 20 px.
            height = Gui.LabelHeight("alpha beta gamma", 110);
            Gui.Label(new Rect(0, 0, 110, 100), "alpha beta gamma", red);
            // All of this would fit in 300 px; the line feed alone breaks it.
            Gui.Label(new Rect(0, 100, 300, 20), "one\ntwo");
        });
        host.Step();
        Assert.Equal(40, height);
        var texts = Texts(host);
        Assert.Equal(["alpha beta", "gamma", "one", "two"], texts.Select(t => t.text));
        Assert.Equal(red, texts[0].color);
        Assert.Equal(Gui.skin.textColor, texts[2].color);
        // Origins count upwards, so the lower line has the smaller y.
        Assert.Equal(texts[0].origin.Y - 20, texts[1].origin.Y);
    }

    [Fact]
    public void Characters_of_two_UTF16_units_stay_whole_in_broken_lines_and_at_a_field_limit()
    {
        using var host = Host();
        const string face = "\U0001F600"; // 10 px wide, as every glyph the font lacks
        string text = "ab";
        Probe(() =>
        {
            Gui.Label(new Rect(0, 0, 35, 100), face + face + face + face);
            // maxLength counts UTF-16 units, and the face takes two of them.
            text = Gui.TextField(new Rect(0, 200, 200, 30), text, maxLength: 3);
        });
        host.Step();
        // Three faces take 30 of the 35 px and a fourth would need 40. Take(2) leaves out the text
        // field's own text.
        Assert.Equal([face + face + face, face], Texts(host).Select(t => t.text).Take(2));

        host.Tap(At(100, 215));
        host.input.Type(face);
        host.Step();
        Assert.Equal("ab", text); // one unit of room: the character does not go in half
        // Backspace leaves "a"; the face then fills the second and third unit, and "c" is refused.
        host.TapKey(KeyCode.Backspace);
        host.input.Type(face + "c");
        host.Step();
        Assert.Equal("a" + face, text);
    }

    [Fact]
    public void Gui_draws_after_the_UI_and_the_colour_tints_it_until_the_next_OnGUI()
    {
        using var host = Host();
        var root = UITestKit.Root();
        var label = UITestKit.Add<UILabel>(root.transform, "title", 200, 40, Vector2.Zero);
        label.font = UITestKit.MakeFont();
        label.text = "retained";
        var half = new Color(1, 1, 1, 0.5f);
        Probe(() =>
        {
            Gui.Label(new Rect(0, 0, 100, 20), "plain");
            // Nothing in the closure sets this back, so the plain colour of "next" depends on the
            // reset before the second probe's OnGUI.
            Gui.color = half;
            Gui.Label(new Rect(0, 20, 100, 20), "tinted");
        });
        Probe(() => Gui.Label(new Rect(0, 40, 100, 20), "next"));
        host.RunFrames(3);
        var texts = Texts(host);
        Assert.Equal(["retained", "plain", "tinted", "next"], texts.Select(t => t.text));
        // The tint multiplies the skin's text colour, so the ratio of the two alphas is the 0.5
        // set above.
        Assert.Equal(0.5f, texts[2].color.a * 1f / Gui.skin.textColor.a, 3);
        Assert.Equal(Gui.skin.textColor, texts[3].color);
    }

    [Fact]
    public void Without_the_UI_toolkit_the_list_holds_only_this_frames_drawing_and_is_emptied_when_the_last_drawer_goes()
    {
        using var host = Host();
        var probe = Probe(() => Gui.Box(new Rect(0, 0, 50, 50), "b"));
        host.RunFrames(5);
        var list = host.run.Service<UIDrawList>();
        // Five frames have each drawn the box, so a list that was not cleared between frames would
        // hold five texts.
        Assert.Single(Texts(host));
        int quads = UITestKit.QuadCount(host);
        Assert.True(quads >= 1);
        probe.enabled = false;
        // No OnGUI is left to start a new list, so the old drawing has to be cleared without one;
        // the second step shows that it stays cleared.
        host.Step();
        Assert.Equal(0, list.commandCount);
        host.Step();
        Assert.Equal(0, list.commandCount);
    }

    /// <summary>
    /// The button takes x 10 to 109 and y 100 to 149, leaving out 110 and 150. Flipped to input
    /// coordinates that is y 875 to 924, so the upper bound belongs to the button and 874 goes to
    /// the widget beneath.
    /// </summary>
    [Theory]
    [InlineData(50, 125, 0, 1)]
    [InlineData(300, 500, 1, 0)]
    [InlineData(50, 100, 0, 1)] // the button's top pixel row
    [InlineData(50, 150, 1, 0)] // the row just below it
    [InlineData(10, 149, 0, 1)]
    [InlineData(110, 125, 1, 0)]
    public void A_press_on_a_control_does_not_reach_the_UI_beneath_it(float x, float y, int ui, int gui)
    {
        using var host = Host();
        var root = UITestKit.Root();
        var under = UITestKit.Add<UIWidget>(root.transform, "under", 576, 1024, Vector2.Zero);
        under.raycastTarget = true;
        int uiClicks = 0, guiClicks = 0;
        UIEventListener.Get(under.gameObject).onClick = _ => uiClicks++;
        Probe(() => { if (Gui.Button(new Rect(10, 100, 100, 50), "top")) guiClicks++; });
        host.Step();
        // Exactly one of the two takes a press, the button's edges included.
        host.Tap(At(x, y));
        Assert.Equal((ui, gui), (uiClicks, guiClicks));
    }

    [Fact]
    public void Calls_outside_OnGUI_draw_nothing_and_are_logged_once()
    {
        using var host = Host();
        host.Step();
        // Outside OnGUI a control hands back what it was given, or false for a button, so the
        // caller's state is unchanged.
        Assert.False(Gui.Button(new Rect(0, 0, 10, 10), "x"));
        Assert.Equal("abc", Gui.TextField(new Rect(0, 0, 10, 10), "abc"));
        Assert.True(Gui.Toggle(new Rect(0, 0, 10, 10), true, "t"));
        // Three misplaced calls were made, yet they leave a single entry.
        Assert.Equal(1, host.log.Entries.Count(e => e.ToString().Contains("only from OnGUI")));
        Assert.Equal(0, host.run.Service<UIDrawList>().commandCount);
    }

    [Fact]
    public void A_scroll_view_left_open_is_closed_before_the_next_behaviour_draws()
    {
        using var host = Host();
        Probe(() => Gui.BeginScrollView(new Rect(0, 0, 100, 100), Vector2.Zero, new Rect(0, 0, 100, 500)));
        // This lies outside the 100 px view above, so its text would be missing if that view's
        // clip were still in force.
        Probe(() => Gui.Label(new Rect(300, 300, 100, 20), "outside"));
        host.RunFrames(2);
        Assert.Contains(Texts(host), t => t.text == "outside");
        var kinds = host.run.Service<UIDrawList>().commands.ToArray().Select(c => c.kind).ToList();
        Assert.Equal(kinds.Count(k => k == UIDrawKind.PushClip), kinds.Count(k => k == UIDrawKind.PopClip));
        Assert.True(host.log.Contains("left a scroll view open", LogLevel.Warning));
    }

    [Fact]
    public void Steady_frames_allocate_nothing_without_OnGUI_and_nothing_once_warm_with_it()
    {
        using var host = Host();
        var run = host.run;
        host.RunFrames(3);
        // Calls run.Frame directly, so that work done by the host's own stepping is not measured.
        // It comes before the probe is made, which gives the figure without OnGUI.
        long without = Allocation.LeastPerRound(() => { for (int i = 0; i < 50; i++) run.Frame(); });
        Assert.Equal(0, without);

        var scroll = Vector2.Zero;
        bool on = true;
        string text = "field";
        Probe(() =>
        {
            Gui.Box(new Rect(0, 0, 300, 300), "box");
            scroll = Gui.BeginScrollView(new Rect(0, 0, 300, 200), scroll, new Rect(0, 0, 300, 600));
            for (int i = 0; i < 10; i++) Gui.Label(new Rect(0, i * 40, 300, 40), RowNames[i], Color.yellow);
            Gui.EndScrollView();
            on = Gui.Toggle(new Rect(0, 200, 100, 30), on, "on");
            text = Gui.TextField(new Rect(0, 240, 100, 30), text);
            Gui.Button(new Rect(100, 200, 100, 30), "go");
        });
        host.input.SetMousePosition(At(50, 50));
        // These frames let first-use allocations happen before the measured rounds begin.
        host.RunFrames(3);
        long with = Allocation.LeastPerRound(() => { for (int i = 0; i < 50; i++) run.Frame(); });
        Assert.Equal(0, with);
        // Shows that the frames really drew, so the zero above does not come from an idle GUI.
        Assert.True(UITestKit.QuadCount(host) > 10);
    }
}
