/*
 * Checks how a UIBlur turns into a draw command: its place among the other commands, its screen
 * rect, radius and colours, and the cases in which it adds none. Each test builds a small widget
 * tree under a headless host, steps it and reads the commands back from the UIDrawList service.
 * Changes made to a widget are followed by another step before the commands are read again.
 */
using System.Numerics;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UIBlurTests
{
    // 432 × 768 shows the 1024 design units of height at 0.75 pixels a unit.
    private const int Width = 432, Height = 768;
    /// <summary>
    /// 768 / 1024 = 0.75, and 432 / 0.75 = 576 design units of width, so a widget of 576 × 1024
    /// fills the screen.
    /// </summary>
    private const float Scale = 0.75f;

    /// <summary>
    /// Copies the draw list into a List, because the tests use FindAll, ConvertAll and indexes on
    /// it.
    /// </summary>
    private static List<UIDrawCommand> Commands(Hosting.HeadlessHost host)
    {
        var result = new List<UIDrawCommand>();
        foreach (var c in host.run.Service<UIDrawList>().commands) result.Add(c);
        return result;
    }

    private static List<UIDrawCommand> Blurs(Hosting.HeadlessHost host) => Commands(host).FindAll(c => c.kind == UIDrawKind.Blur);

    private static readonly SpriteAtlas s_atlas = UITestKit.MakeAtlas();

    /// <summary>
    /// Sets an atlas and a sprite name so that the sprite yields quads; the shared atlas lets
    /// neighbouring sprites merge into one command.
    /// </summary>
    private static UISprite Sprite(Transform parent, string name, int depth)
    {
        var s = UITestKit.Add<UISprite>(parent, name, 100, 100, Vector2.Zero, depth);
        s.atlas = s_atlas;
        s.spriteName = "white";
        return s;
    }

    /// <summary>
    /// The widgets are created in the order over, frost, under, so the expected order can come only
    /// from depth: under (0), frost (5), over (10), then the sprite of the higher panel.
    /// </summary>
    [Fact]
    public void ABlurIsDrawnInDepthOrderOverWhatLiesBeneathItWithItsScreenRectRadiusAndColours()
    {
        using var host = UITestKit.Host(Width, Height);
        var root = UITestKit.Root();
        Sprite(root.transform, "over", depth: 10);
        var blur = UITestKit.Add<UIBlur>(root.transform, "frost", 200, 100, new Vector2(40, -20), depth: 5);
        blur.radius = 20;
        blur.tint = new Color(0, 0, 1, 0.25f);
        blur.color = new Color(1, 0.5f, 1, 0.8f);
        Sprite(root.transform, "under", depth: 0);
        // A panel of higher depth draws after the blur whatever its widgets' depths.
        var top = new GameObject("top");
        top.transform.SetParent(root.transform, false);
        top.AddComponent<UIPanel>().depth = 1;
        Sprite(top.transform, "top", depth: -5);
        host.Step();

        var commands = Commands(host);
        Assert.Equal([UIDrawKind.Quads, UIDrawKind.Blur, UIDrawKind.Quads], commands.ConvertAll(c => c.kind));
        // The two sprites drawn after the blur share texture and blend: one command of two quads.
        Assert.Equal(8, commands[2].vertexCount);
        var cmd = commands[1];
        // x is 216 + 30 = 246 and y is 384 - 15 = 369; the half sizes are 200 * 0.75 / 2 = 75 and
        // 100 * 0.75 / 2 = 37.5.
        var center = new Vector2(Width / 2f + 40 * Scale, Height / 2f - 20 * Scale);
        Assert.Equal(Rect.MinMax(center.X - 75, center.Y - 37.5f, center.X + 75, center.Y + 37.5f), cmd.rect);
        Assert.Equal(blur.screenRect, cmd.rect);
        Assert.Equal(20 * Scale, cmd.radius, 4);
        Assert.Equal(new Color(1, 0.5f, 1, 0.8f), cmd.color);
        Assert.Equal(new Color(0, 0, 1, 0.25f), cmd.tint);

        // The drawn alpha of the group above fades the blur too.
        root.GetComponent<UIPanel>()!.alpha = 0.5f;
        host.Step();
        // The blur's own alpha of 0.8 times the panel's 0.5.
        Assert.Equal(0.4f, Assert.Single(Blurs(host)).color.a, 4);

        // A copy (as panels are made from templates) carries the radius and the tint.
        var copy = Objects.Instantiate(blur, root.transform);
        Assert.Equal((20f, blur.tint), (copy.radius, copy.tint));
        host.Step();
        Assert.Equal(2, Blurs(host).Count);
    }

    [Theory]
    [InlineData("radius 0")]
    [InlineData("negative radius")]
    [InlineData("inactive")]
    [InlineData("disabled")]
    [InlineData("transparent")]
    [InlineData("panel transparent")]
    [InlineData("no width")]
    public void ABlurThatCannotBeSeenAddsNothing(string how)
    {
        using var host = UITestKit.Host(Width, Height);
        var root = UITestKit.Root();
        Sprite(root.transform, "under", depth: 0);
        var blur = UITestKit.Add<UIBlur>(root.transform, "frost", 200, 100, Vector2.Zero, depth: 5);
        blur.radius = 12;
        // Draws the blur once first, so that an empty result afterwards comes from the case and
        // not from the setup.
        host.Step();
        Assert.Single(Blurs(host));

        switch (how)
        {
            case "radius 0": blur.radius = 0; break;
            case "negative radius": blur.radius = -3; break;
            case "inactive": blur.gameObject.SetActive(false); break;
            case "disabled": blur.enabled = false; break;
            case "transparent": blur.alpha = 0; break;
            case "panel transparent": root.GetComponent<UIPanel>()!.alpha = 0; break;
            case "no width": blur.width = 0; break;
        }
        host.Step();
        Assert.Empty(Blurs(host));
        // A radius set to -3 must read back as 0 or more: the component does not keep a negative
        // value.
        Assert.True(blur.radius >= 0);
        // The sprite beneath must still be drawn, except when the panel's alpha of 0 hides it
        // along with the blur.
        if (how != "panel transparent") Assert.Contains(Commands(host), c => c.kind == UIDrawKind.Quads);
    }

    /// <summary>
    /// The animator sits on the root and its curves name the child by path, so it can switch on a
    /// child that starts inactive.
    /// </summary>
    [Fact]
    public void AnAnimatorClipDrivesTheRadiusAndTintAndAnotherStateSetsThemBack()
    {
        using var host = UITestKit.Host(Width, Height);
        var root = UITestKit.Root();
        var frost = UITestKit.Add<UIBlur>(root.transform, "frost", 576, 1024, Vector2.Zero);
        frost.gameObject.SetActive(false);
        var animator = root.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimationLoaders.ParseController("""
            { "default": "plain",
              "states": [
                { "name": "plain", "clip": { "length": 0.1, "curves": [
                    { "path": "frost", "property": "active", "keys": [[0, 0], [0.1, 0]] },
                    { "path": "frost", "component": "UIBlur", "property": "radius", "keys": [[0, 0], [0.1, 0]] } ] } },
                { "name": "frosted", "clip": { "length": 1, "curves": [
                    { "path": "frost", "property": "active", "keys": [[0, 1], [1, 1]] },
                    { "path": "frost", "component": "UIBlur", "property": "radius", "keys": [[0, 0], [1, 30]] },
                    { "path": "frost", "component": "UIBlur", "property": "tint", "keys": [[0, "#00000000"], [1, "#10204080"]] } ] } }
              ] }
            """, "test.controller.json", null);
        host.Step(0.1f);
        Assert.Empty(Blurs(host));

        animator.Play("frosted", 0, 0f);
        // Five frames of 0.1 s reach the middle of the one second clip: radius 30 / 2 = 15, drawn
        // as 11.25 pixels, and a tint alpha of half of 0x80 / 255, about 0.251.
        host.RunFrames(5, 0.1f);
        Assert.True(frost.gameObject.activeSelf);
        Assert.Equal(15f, frost.radius, 3);
        var cmd = Assert.Single(Blurs(host));
        Assert.Equal(15f * Scale, cmd.radius, 3);
        Assert.Equal(new Rect(0, 0, Width, Height), cmd.rect);
        Assert.Equal(0.5f * 0x80 / 255f, cmd.tint.a, 3);
        host.RunFrames(6, 0.1f);
        Assert.Equal(30f, frost.radius, 3); // a state that has ended holds its last pose

        // The plain state has curves for the active flag and the radius only, and its zeros undo
        // what frosted left behind.
        animator.Play("plain", 0, 0f);
        host.Step(0.1f);
        Assert.False(frost.gameObject.activeSelf);
        Assert.Equal(0f, frost.radius);
        Assert.Empty(Blurs(host));
    }
}
