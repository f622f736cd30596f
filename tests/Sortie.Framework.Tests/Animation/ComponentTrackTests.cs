/*
 * Plays animation clips whose tracks drive float and colour members of components, and compares
 * the results with hand-worked values. The JSON tests build a small tree through Panel, whose
 * animator plays the first state listed without a Play call. They then advance time with the host
 * or with Animator.Update and read the members back. The host is created before any game object,
 * and its log holds the warnings about tracks that could not be bound. The last test builds its
 * clip in code and measures allocation.
 */
using Sortie.Testing;
using Sortie.Framework.Animation;
using Sortie.Framework.Hosting;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.Animation;

public class ComponentTrackTests
{
    // Panels play states named after their class; the open clip fades the panel and its background.
    private const string PanelController = """
        { "name": "LoginPanel",
          "states": [
            { "name": "LoginPanel_open", "clip": { "length": 0.5, "curves": [
                { "component": "UIPanel", "property": "alpha", "keys": [[0, 0], [0.5, 1]] },
                { "path": "Bg", "component": "UIWidget", "property": "alpha", "keys": [[0, 0.5], [0.5, 1]] } ] } },
            { "name": "LoginPanel_close", "clip": { "length": 0.25, "curves": [
                { "component": "UIPanel", "property": "alpha", "keys": [[0, 1], [0.25, 0]] } ] } }
          ] }
        """;

    /// <summary>
    /// Needs a running host. The child Plain gets no component, so it can stand for a target whose
    /// component is missing. The tree is complete before the controller is assigned, so that tracks
    /// can find their paths and components.
    /// </summary>
    private static (Animator animator, UIPanel panel, UIWidget bg) Panel(string controller)
    {
        var go = new GameObject("LoginPanel");
        var panel = go.AddComponent<UIPanel>();
        var bg = new GameObject("Bg");
        bg.transform.SetParent(go.transform, false);
        var widget = bg.AddComponent<UIWidget>();
        new GameObject("Plain").transform.SetParent(go.transform, false);
        var animator = go.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.runtimeAnimatorController = AnimationLoaders.ParseController(controller, "test.controller.json", null);
        return (animator, panel, widget);
    }

    [Fact]
    public void APanelFadesInAndOutInUnscaledTimeWhileTheGameIsPaused()
    {
        using var host = new HeadlessHost();
        // The scaled clock now stands still, so movement can come only from the animator's
        // UnscaledTime mode.
        Time.timeScale = 0;
        var (animator, panel, bg) = Panel(PanelController);
        // A step of zero length applies the clip at time 0 without moving it on, which shows the
        // first keys.
        host.Step(0f);
        Assert.Equal(0f, panel.alpha);
        Assert.Equal(0.5f, bg.alpha);

        // 0.3 s of a 0.5 s clip is 0.6 of the way: the panel is at 0.6 and Bg at 0.5 + 0.5 × 0.6 =
        // 0.8.
        host.RunFrames(3, 0.1f);
        Assert.Equal(0f, Time.time);
        Assert.Equal(0.6f, panel.alpha, 4);
        Assert.Equal(0.8f, bg.alpha, 4);
        Assert.Equal(0.48f, bg.finalAlpha, 3); // what the UI draws this frame: the widget's alpha × the panel's

        // Now 0.6 s have run, past the clip's 0.5 s. The clip does not loop, so the last keys
        // hold, while normalizedTime reaches at least 1 and tells that the fade is over.
        host.RunFrames(3, 0.1f);
        Assert.Equal(1f, panel.alpha);
        Assert.Equal(1f, bg.alpha);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f);

        animator.Play("LoginPanel_close", 0, 0f);
        // 0.2 s of 0.25 s is 0.8 of the way, so alpha is 1 - 0.8 = 0.2. The next step passes the
        // end and holds 0.
        host.RunFrames(2, 0.1f);
        Assert.Equal(0.2f, panel.alpha, 4);
        Assert.Equal(1f, bg.alpha); // not in the close clip: left as it is
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f);
        host.Step(0.1f);
        Assert.Equal(0f, panel.alpha);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("LoginPanel_close") && info.normalizedTime >= 1f);
    }

    [Fact]
    public void ColourTracksTintWidgetsAndRegisteredComponentsAndBlendBackToTheirRestValue()
    {
        ComponentTypes.Register(typeof(Glow));
        using var host = new HeadlessHost();
        var (animator, _, bg) = Panel("""
            { "states": [
                { "name": "tint", "clip": { "length": 1, "curves": [
                    { "path": "Bg", "component": "UIWidget", "property": "color", "keys": [[0, "#FF000000"], { "time": 1, "value": [0, 0, 1, 1] }] },
                    { "path": "Plain", "component": "Glow", "property": "tint", "keys": [[0, [0, 1, 0]], [1, "#00FF0080"]] },
                    { "path": "Plain", "component": "Glow", "property": "intensity", "keys": [[0, 0], [1, 4]] } ] } },
                { "name": "rest", "clip": { "length": 1, "curves": [] } }
              ] }
            """);
        // The glow arrives after the animator bound: its tracks were skipped, a rebind finds them.
        var glow = animator.transform.Find("Plain")!.gameObject.AddComponent<Glow>();
        // The rest value is taken when the animator binds, so this is set before Rebind; the fade
        // below returns to this 1, not to the field's default 0.
        glow.intensity = 1;
        animator.Rebind();

        // The first tint key has no alpha and counts as 1; the second has 0x80 / 255, about 0.502.
        // The middle is about 0.751, so the tint is compared to two digits.
        animator.Update(0.5f);
        AssertColour(new Color(0.5f, 0, 0.5f, 0.5f), bg.color);
        AssertColour(new Color(0, 1, 0, 0.75f), glow.tint, 2);
        Assert.Equal(2f, glow.intensity, 4);
        Assert.Equal(0.5f, bg.alpha, 4); // alpha is the colour's alpha

        // Halfway through a fade to a state without these tracks, each value is half the clip's, half its rest value.
        animator.CrossFadeInFixedTime("rest", 1f);
        // The tint clip runs on during the fade and reaches its end at 1 s: blue mixed evenly with
        // the white rest colour gives (0.5, 0.5, 1, 1).
        animator.Update(0.5f);
        AssertColour(new Color(0.5f, 0.5f, 1, 1), bg.color);
        Assert.Equal(0.5f * 4 + 0.5f * 1, glow.intensity, 4);
        animator.Update(0.5f);
        AssertColour(Color.white, bg.color);
        Assert.Equal(1f, glow.intensity, 4);
        var warnings = host.log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(2, warnings.Count); // before the rebind: one line per track, none after it
        Assert.All(warnings, w => Assert.Contains("'Plain' has no Glow", w));
    }

    [Theory]
    [InlineData("""{ "path": "Bg", "component": "UIWidgt", "property": "alpha", "keys": [[0, 1]] }""", "track 'Bg' UIWidgt.alpha: unknown component type 'UIWidgt'")]
    [InlineData("""{ "path": "Bg", "component": "String", "property": "Length", "keys": [[0, 1]] }""", "unknown component type 'String'")]
    [InlineData("""{ "path": "Bg", "component": "UIWidget", "property": "alfa", "keys": [[0, 1]] }""", "UIWidget has no public field or property 'alfa'")]
    [InlineData("""{ "path": "Bg", "component": "UIWidget", "property": "width", "keys": [[0, 1]] }""", "UIWidget.width is int; only float and Color")]
    [InlineData("""{ "path": "Bg", "component": "UIWidget", "property": "finalAlpha", "keys": [[0, 1]] }""", "UIWidget.finalAlpha cannot be both read and set")]
    [InlineData("""{ "path": "Bg", "component": "UIWidget", "property": "alpha", "keys": [[0, "#FFFFFF"]] }""", "UIWidget.alpha is a float; its keys must be numbers")]
    [InlineData("""{ "path": "Bg", "component": "UIWidget", "property": "color", "keys": [[0, 1]] }""", "UIWidget.color is a Color; its keys must be colours")]
    [InlineData("""{ "path": "Nope", "component": "UIWidget", "property": "alpha", "keys": [[0, 1]] }""", "track 'Nope' UIWidget.alpha: missing child path 'Nope'")]
    [InlineData("""{ "path": "Plain", "component": "UIWidget", "property": "color", "keys": [[0, "#FFFFFF"]] }""", "'Plain' has no UIWidget")]
    public void ABadTrackIsLoggedOnceWithItsClipAndTheRestOfTheClipPlays(string track, string expected)
    {
        using var host = new HeadlessHost();
        // The faulty track sits between two good ones, so the tracks before and after it must both
        // survive. Doubled braces insert the row's JSON; single braces stay literal.
        var (animator, panel, bg) = Panel($$"""
            { "states": [ { "name": "open", "clip": { "length": 1, "curves": [
                { "component": "UIPanel", "property": "alpha", "keys": [[0, 0], [1, 1]] },
                {{track}},
                { "path": "Bg", "property": "localPosition.x", "keys": [[0, 0], [1, 10]] } ] } } ] }
            """);
        host.Step(0f);
        host.RunFrames(3, 0.25f);
        Assert.Equal(0.75f, panel.alpha, 4);
        Assert.Equal(7.5f, bg.transform.localPosition.X, 4);
        var lines = host.log.Entries.Where(e => e.Message.Contains(expected)).ToList();
        // Several frames have run by now, so Single also shows that the warning is not repeated
        // per frame.
        var line = Assert.Single(lines);
        Assert.Contains("clip 'open', track ", line.Message);
        Assert.Equal(LogLevel.Warning, line.Level);
    }

    [Fact]
    public void ATrackBuiltInCodeStepsWithoutAllocating()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Panel");
        var panel = go.AddComponent<UIPanel>();
        var bg = new GameObject("Bg");
        bg.transform.SetParent(go.transform, false);
        var widget = bg.AddComponent<UIWidget>();
        var clip = new AnimationClip { name = "pulse", length = 1, loop = true };
        clip.AddChannel(ClipChannel.ForComponent("", "UIPanel", "alpha", ClipProperty.ComponentFloat, AnimationCurve.Linear(0, 0, 1, 1)));
        clip.AddChannel(ClipChannel.ForComponent("Bg", "UIWidget", "color", ClipProperty.ComponentColorG, AnimationCurve.Linear(0, 1, 1, 0)));
        var controller = new AnimatorController();
        controller.AddState("pulse", clip);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        // Work done on the first update stays out of the measurement; this also puts the clip at
        // 0.01 s.
        animator.Update(0.01f);
        // Five measured rounds after two warming ones: 700 steps of 2.5 ms each, so the clip wraps once.
        long allocated = Allocation.LeastPerRound(() =>
        {
            for (int i = 0; i < 100; i++) animator.Update(0.0025f);
        });
        Assert.Equal(0, allocated);
        // 0.01 + 700 × 0.0025 = 1.76 s, which wraps to 0.76 in the looping clip of 1 s. Green
        // falls from 1 to 0, so it stands at 1 - 0.76 = 0.24.
        Assert.Equal(0.76f, panel.alpha, 3);
        AssertColour(new Color(1, 0.24f, 1, 1), widget.color, 3); // only green is animated
    }

    private static void AssertColour(Color expected, Color actual, int digits = 4)
    {
        Assert.Equal(expected.r, actual.r, digits);
        Assert.Equal(expected.g, actual.g, digits);
        Assert.Equal(expected.b, actual.b, digits);
        Assert.Equal(expected.a, actual.a, digits);
    }
}
