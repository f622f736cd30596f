/*
 * Checks what sprites put in the draw list and how bars, sliders and toggles turn input into
 * values. Sprite builds a sprite on the test atlas, a host step fills the UIDrawList, and Quads
 * reads that list back as screen and texture rectangles. The list reflects the latest frame, so a
 * changed property shows in the quads only after another step. The radial test reads raw vertices
 * instead, because its pieces need not be rectangles. The control tests look at values and widget
 * properties after taps and drags.
 */
using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UISpriteTests
{
    /// <summary>
    /// Gives a position and a UV rectangle for each quad, in drawing order. Vertices come in fours,
    /// with v[i] the bottom left corner and v[i + 2] the opposite one, so two corners describe an
    /// upright quad. Commands of other kinds are passed over.
    /// </summary>
    private static List<(Rect pos, Rect uv)> Quads(Hosting.HeadlessHost host)
    {
        var list = host.run.Service<UIDrawList>();
        var v = list.vertices;
        var result = new List<(Rect, Rect)>();
        foreach (var c in list.commands)
        {
            if (c.kind != UIDrawKind.Quads) continue;
            for (int i = c.firstVertex; i < c.firstVertex + c.vertexCount; i += 4)
                result.Add((Rect.MinMax(v[i].position.X, v[i].position.Y, v[i + 2].position.X, v[i + 2].position.Y),
                    Rect.MinMax(v[i].uv.X, v[i].uv.Y, v[i + 2].uv.X, v[i + 2].uv.Y)));
        }
        return result;
    }

    /// <summary>
    /// The name is used for both the object and the sprite looked up in the atlas. The bottom left
    /// pivot puts that corner on the root's centre, so the sprite covers (288, 512) to (288 + w,
    /// 512 + h). Tests that need it centred set the pivot again.
    /// </summary>
    private static UISprite Sprite(UIRoot root, string name, int w, int h, UISpriteType type)
    {
        var s = UITestKit.Add<UISprite>(root.transform, name, w, h, Vector2.Zero);
        s.pivot = UIPivot.BottomLeft;
        s.atlas = UITestKit.MakeAtlas();
        s.spriteName = name;
        s.type = type;
        return s;
    }

    [Fact]
    public void SlicedSpriteKeepsItsCornersAndStretchesTheMiddle()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        Sprite(root, "frame", 100, 60, UISpriteType.Sliced);
        host.Step();
        var quads = Quads(host);
        // Three columns by three rows: index 0 is the bottom left corner, 4 the middle and 8 the
        // top right corner.
        Assert.Equal(9, quads.Count);
        // Bottom left corner: 8 × 8 on screen from the root's centre, 8 texels of the 64 texture.
        Assert.Equal(new Rect(288, 512, 8, 8), quads[0].pos);
        Assert.Equal(32f / 64, quads[0].uv.xMin, 4);
        Assert.Equal(8f / 64, quads[0].uv.width, 4);
        // Middle: what is left between the borders.
        Assert.Equal(new Rect(296, 520, 84, 44), quads[4].pos);
        Assert.Equal(new Rect(380, 564, 8, 8), quads[8].pos);
    }

    [Fact]
    public void FilledSpritesShowTheirFillAmount()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var s = Sprite(root, "white", 100, 40, UISpriteType.Filled);
        s.fillAmount = 0.25f;
        host.Step();
        var q = Assert.Single(Quads(host));
        Assert.Equal(new Rect(288, 512, 25, 40), q.pos);
        // The texture is cut along with the shape, not squeezed into it: a quarter of the sprite's
        // 32 texels is 8 of 64, or 0.125.
        Assert.Equal(0.25f * 32 / 64, q.uv.width, 4);

        s.invert = true;
        s.fillDirection = UIFillDirection.Vertical;
        s.fillAmount = 0.5f;
        host.Step();
        // Inverted, the vertical fill keeps the top end: half of 40 is 20, so the quad starts at
        // 512 + 20 = 532.
        Assert.Equal(new Rect(288, 532, 100, 20), Assert.Single(Quads(host)).pos);

        s.fillAmount = 0;
        host.Step();
        Assert.Empty(Quads(host));
    }

    /// <summary>
    /// Each quarter that is touched costs one quad of four vertices, even if it is only partly
    /// filled: 0.6 of a turn is 2.4 quarters, hence 3.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 1)]
    [InlineData(0.25f, 1)]
    [InlineData(0.6f, 3)]
    [InlineData(1f, 4)]
    public void RadialFillSweepsClockwiseFromTheTop(float amount, int quarters)
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var s = Sprite(root, "white", 100, 100, UISpriteType.Filled);
        s.fillDirection = UIFillDirection.Radial360;
        s.fillAmount = amount;
        host.Step();
        var list = host.run.Service<UIDrawList>();
        var v = list.vertices;
        Assert.Equal(quarters * 4, list.vertexCount);
        // The first quarter starts at the centre, goes up, and sweeps to the right.
        Assert.Equal(new Vector2(338, 562), v[0].position);
        Assert.Equal(new Vector2(338, 612), v[1].position);
        // An eighth of a turn is 45 degrees, so the cut runs into the square's top right corner,
        // 50 right of and 50 above the centre. The comparer allows for rounding.
        if (amount == 0.125f) Assert.Equal(new Vector2(388, 612), v[2].position, new Vec2Comparer());
        // The area covered is the fill amount of the whole.
        float area = 0;
        for (int i = 0; i < list.vertexCount; i += 4) area += QuadArea(v[i].position, v[i + 1].position, v[i + 2].position, v[i + 3].position);
        // A whole quarter is 50 × 50 = 2500, and the one cut along its diagonal is 1250. For 0.6,
        // two whole quarters give 5000 and the third adds at most 2500.
        float expected = amount switch { 0.125f => 1250, 0.25f => 2500, 0.6f => 6000, _ => 10000 };
        if (amount != 0.6f) Assert.Equal(expected, area, 0);
        else Assert.InRange(area, 5000, 7500); // the cut through a quarter is by angle, not by area
    }

    /// <summary>
    /// Shoelace formula, for corners given in order around the outline. The absolute value makes
    /// both winding directions count alike, and a repeated corner adds nothing, so a triangle
    /// stored as a quad is measured correctly.
    /// </summary>
    private static float QuadArea(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        MathF.Abs((a.X * b.Y - b.X * a.Y) + (b.X * c.Y - c.X * b.Y) + (c.X * d.Y - d.X * c.Y) + (d.X * a.Y - a.X * d.Y)) / 2;

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Nearness has no matching hash, so one value for all keeps the rule that equal items have
        /// equal hash codes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void AMissingSpriteDrawsNothingIsLoggedOnceAndTheRestDraws()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var bad = Sprite(root, "nope", 10, 10, UISpriteType.Simple);
        var noAtlas = Sprite(root, "white", 10, 10, UISpriteType.Simple);
        // Renamed so that its log entry can be told from the working sprite, which is also created
        // as "white".
        noAtlas.gameObject.name = "noatlas";
        noAtlas.atlas = null;
        Sprite(root, "white", 10, 10, UISpriteType.Simple);
        // Several frames, because a message repeated on each frame would show up here as three
        // entries.
        host.RunFrames(3);
        Assert.Single(Quads(host));
        Assert.Single(host.log.Entries, e => e.Message.Contains("'nope' is not in atlas 'Test'") && e.Message.Contains("UI Root/nope"));
        Assert.Single(host.log.Entries, e => e.Message.Contains("noatlas") && e.Message.Contains("no atlas"));

        bad.spriteName = "white";
        host.Step();
        // The corrected sprite joins the working one, so the earlier failure does not stick; the
        // one without an atlas still draws nothing.
        Assert.Equal(2, Quads(host).Count);
    }

    [Fact]
    public void ProgressBarAndSliderShowAndTakeValues()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var bg = Sprite(root, "white", 200, 20, UISpriteType.Simple);
        bg.pivot = UIPivot.Center;
        var fill = Sprite(root, "white", 200, 20, UISpriteType.Sliced);
        fill.pivot = UIPivot.Center;
        fill.depth = 1;
        var slider = bg.gameObject.AddComponent<UISlider>();
        slider.foregroundWidget = fill;
        slider.backgroundWidget = bg;
        // Eleven steps count both ends, which sets them 0.1 apart.
        slider.numberOfSteps = 11;
        var values = new List<float>();
        slider.onChange = values.Add;
        slider.value = 0.27f; // snapped to a tenth
        Assert.Equal(0.3f, slider.value, 4);
        // A sliced foreground is shortened through drawRegion, while the filled one further down
        // is driven through fillAmount.
        Assert.Equal(new Vector4(0, 0, 0.3f, 1), fill.drawRegion);

        // The bar runs from 188 to 388. The tap at 338 is 150 / 200 = 0.75 along it, which snaps
        // to 0.8.
        host.Tap(new Vector2(288 + 50, 512));
        Assert.Equal(0.8f, slider.value, 4);
        // The drag ends at 100, left of the bar's start at 188, and the value is held at 0.
        UITestKit.Drag(host, new Vector2(288 + 50, 512), new Vector2(100, 512));
        Assert.Equal(0f, slider.value);
        // Only the first two reports are compared, since those of the drag depend on the positions
        // it passes through.
        Assert.Equal([0.3f, 0.8f], values.Take(2).Select(v => MathF.Round(v, 4)).ToArray());

        var filled = Sprite(root, "white", 100, 10, UISpriteType.Filled);
        var bar = filled.gameObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = filled;
        bar.fillDirection = UIProgressDirection.RightToLeft;
        bar.value = 0.4f;
        Assert.Equal(0.4f, filled.fillAmount);
        // Growing from the right is done by inverting the fill.
        Assert.True(filled.invert);
    }

    [Fact]
    public void TogglesOfAGroupAreExclusive()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var toggles = new List<UIToggle>();
        var marks = new List<UIWidget>();
        for (int i = 0; i < 3; i++)
        {
            var box = UITestKit.Add<UIWidget>(root.transform, "t" + i, 40, 40, new Vector2(-100 + 100 * i, 0));
            var mark = UITestKit.Add<UIWidget>(box.transform, "mark", 20, 20, Vector2.Zero);
            // The box stays inactive during the set-up, so that group, mark and startsActive are
            // in place before the toggle becomes active.
            box.gameObject.SetActive(false);
            var t = box.gameObject.AddComponent<UIToggle>();
            t.group = 4;
            t.activeSprite = mark;
            t.startsActive = i == 0;
            box.gameObject.SetActive(true);
            toggles.Add(t);
            marks.Add(mark);
        }
        var changes = new List<string>();
        // UIToggle.current is the toggle whose handler is running. The handlers are attached
        // before the first step, so the exact list checked below also shows that this step reports
        // no change.
        foreach (var t in toggles) t.onChange = v => changes.Add($"{UIToggle.current!.name}={v}");
        host.Step();
        Assert.Same(toggles[0], UIToggle.GetActiveToggle(4));

        // The boxes are centred at x = 188, 288 and 388, so this hits t2.
        host.Tap(new Vector2(388, 512));
        Assert.Equal([false, false, true], toggles.Select(t => t.value).ToArray());
        Assert.Equal([0f, 0f, 1f], marks.Select(m => m.alpha).ToArray());
        // The order matters: the toggle that goes off reports before the one that comes on.
        Assert.Equal(["t0=False", "t2=True"], changes);

        // The toggle that is on stays on when tapped again.
        host.Tap(new Vector2(388, 512));
        Assert.True(toggles[2].value);
    }
}
