/*
 * Checks how FrameDrawOrder merges 3D cameras with the runs of UI commands between camera marks,
 * and where a UIModelCamera projects a model placed under the UI. The order tests set up a scene
 * with TwoUILayers and Camera3D, run the host for a frame or more, and then let Steps build the
 * order and spell it as words that can be compared with one string. The host must run between a
 * change to the scene and the call to Steps, because Steps only reads the run's camera registry
 * and UI draw list. The last class works without the draw order: it compares a projected point
 * with the widget's place on the screen.
 */
using System.Numerics;
using Sortie.Framework.Hosting;
using Sortie.Framework.ImmediateUI;
using Sortie.Framework.Tests.ImmediateUI;
using Sortie.Framework.Tests.UI;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.Rendering;

/// <summary>3D cameras and UI cameras drawn in one depth order, from the UI draw list's camera marks.</summary>
public class FrameDrawOrderTests
{
    /// <summary>
    /// Bit positions for the masks, used as 1 &lt;&lt; layer. They must differ, so that each UI
    /// camera takes just one widget and the scene camera can leave both out.
    /// </summary>
    private const int LowLayer = 16, HighLayer = 18, ModelLayer = 11;

    /// <summary>A panel widget on the low layer, a tip on the high one, each seen by its UI camera.</summary>
    private static (UISprite panel, UISprite tip) TwoUILayers(HeadlessHost host, float lowDepth = 0, float highDepth = 2)
    {
        // With the default depths the panel is drawn at 0 and the tip at 2, which leaves room for
        // a 3D camera before, between or after them. Expected strings such as "ui(0:quads)" rest
        // on each widget giving one Quads command, so another widget on these layers may change
        // the words.
        var root = UITestKit.Root();
        var atlas = UITestKit.MakeAtlas();
        var panel = UITestKit.Add<UISprite>(root.transform, "panel", 300, 300, Vector2.Zero);
        panel.atlas = atlas;
        panel.spriteName = "white";
        panel.gameObject.layer = LowLayer;
        var tip = UITestKit.Add<UISprite>(root.transform, "tip", 100, 40, new Vector2(0, 200));
        tip.atlas = atlas;
        tip.spriteName = "frame";
        tip.gameObject.layer = HighLayer;
        var low = new GameObject("LowCamera").AddComponent<UICamera>();
        low.cullingMask = 1 << LowLayer;
        low.depth = lowDepth;
        var high = new GameObject("TopCamera").AddComponent<UICamera>();
        high.cullingMask = 1 << HighLayer;
        high.depth = highDepth;
        return (panel, tip);
    }

    private static Camera Camera3D(string name, float depth, int mask = -1)
    {
        // The default mask of -1 has every bit set and so names all layers. Tests that compare
        // equal depths rely on the order in which this method is called.
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.depth = depth;
        camera.cullingMask = mask;
        return camera;
    }

    /// <summary>The steps as words: a camera by its object's name, a UI run by the names of the widgets its quads belong to.</summary>
    private static List<string> Steps(HeadlessHost host, FrameDrawOrder order)
    {
        // Build takes the cameras and the draw list of the same run. The steps hold positions in
        // that list, not commands, so the list must not be rebuilt before the loop below has
        // sliced it.
        var list = host.run.Service<UIDrawList>();
        order.Build(host.run.Service<RenderRegistry>().cameras, list);
        var words = new List<string>();
        foreach (var step in order.steps)
        {
            // A step with a camera is a 3D camera's turn; one without is a run of UI commands,
            // given by its first index and its count.
            if (step.camera is { } c)
            {
                words.Add(c.gameObject.name);
                continue;
            }
            var kinds = new List<string>();
            foreach (var cmd in list.commands.Slice(step.firstCommand, step.commandCount))
            {
                // Camera marks only divide the list into runs. One inside a slice would mean that
                // a run starts too early or reaches into the next camera's commands.
                Assert.NotEqual(UIDrawKind.CameraStart, cmd.kind);
                kinds.Add(cmd.kind == UIDrawKind.Quads ? (cmd.texture is null ? "untextured" : "quads") : cmd.kind.ToString());
            }
            // The invariant culture keeps the depth's text the same on every machine, so that a
            // depth of 2 reads "2" and an unbounded one reads "Infinity", as the expected strings
            // have it.
            words.Add("ui(" + step.depth.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + string.Join(",", kinds) + ")");
        }
        return words;
    }

    [Theory]
    // A model camera between the two UI cameras draws over the panel and under the tip.
    [InlineData(1f, "scene,ui(0:quads),model,ui(2:quads)")]
    // At the depth of a UI camera the 3D camera goes first: the UI lies over it.
    [InlineData(0f, "scene,model,ui(0:quads),ui(2:quads)")]
    [InlineData(2f, "scene,ui(0:quads),model,ui(2:quads)")]
    // Above every UI camera it draws over the whole UI.
    [InlineData(5f, "scene,ui(0:quads),ui(2:quads),model")]
    public void AModelCameraTakesItsPlaceAmongTheUICamerasByDepth(float modelDepth, string expected)
    {
        using var host = UITestKit.Host();
        TwoUILayers(host);
        // The inverted mask takes every layer but the two of the UI. At depth -1 this camera comes
        // before the UI cameras at 0 and 2 in all four cases.
        Camera3D("scene", -1, ~((1 << LowLayer) | (1 << HighLayer)));
        Camera3D("model", modelDepth, 1 << ModelLayer);
        host.Step();
        Assert.Equal(expected, string.Join(",", Steps(host, new FrameDrawOrder())));
    }

    [Fact]
    public void EqualDepthsKeepTheOrderCamerasWereEnabledInAndDisabledOnesAreLeftOut()
    {
        using var host = UITestKit.Host();
        TwoUILayers(host);
        // "b" is made before "a", so an order sorted by name, or an unstable sort that swaps equal
        // depths, would not give the expected "b,a".
        var b = Camera3D("b", 1);
        Camera3D("a", 1);
        var off = Camera3D("off", 1);
        off.enabled = false;
        host.Step();
        var order = new FrameDrawOrder();
        Assert.Equal("ui(0:quads),b,a,ui(2:quads)", string.Join(",", Steps(host, order)));
        // Deactivating the object must drop its camera just as clearing enabled did for "off". The
        // same FrameDrawOrder is built again, so this also shows that no step of the first build
        // is left over.
        b.gameObject.SetActive(false);
        host.Step();
        Assert.Equal("ui(0:quads),a,ui(2:quads)", string.Join(",", Steps(host, order)));
    }

    [Fact]
    public void WithoutUICamerasTheWholeListDrawsOverEveryCamera()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var panel = UITestKit.Add<UISprite>(root.transform, "panel", 300, 300, Vector2.Zero);
        panel.atlas = UITestKit.MakeAtlas();
        panel.spriteName = "white";
        // The higher camera is made first, so "low,high" can only come from sorting by depth. With
        // no UI camera there is no mark to give the list a depth, and its single run goes to
        // Infinity, after the camera at 10.
        Camera3D("high", 10);
        Camera3D("low", -3);
        host.Step();
        Assert.Equal("low,high,ui(Infinity:quads)", string.Join(",", Steps(host, new FrameDrawOrder())));
        Assert.Equal(0, host.run.Service<UIDrawList>().cameraMarks);
    }

    [Fact]
    public void ImmediateModeControlsStayOverAModelCameraAboveTheUI()
    {
        using var host = UITestKit.Host();
        Gui.skin.font = UITestKit.MakeFont();
        TwoUILayers(host);
        // Depth 5 lies above both UI cameras, so the model comes after all widgets. Only the
        // controls' own run, at Infinity, may follow it, which is why the last two steps are
        // checked.
        Camera3D("model", 5, 1 << ModelLayer);
        new GameObject("probe").AddComponent<GuiProbe>().draw = () => Gui.Box(new Rect(0, 0, 50, 50), "");
        host.RunFrames(3);
        var steps = Steps(host, new FrameDrawOrder());
        Assert.Equal("model", steps[^2]);
        Assert.StartsWith("ui(Infinity:", steps[^1]);
        // A second pass over the same list (no UI frame between) replaces the controls' mark, not adds one.
        int marks = host.run.Service<UIDrawList>().cameraMarks;
        // Runs the immediate-mode pass by hand, outside a host step, so the draw list still holds
        // the controls of the last frame when they are written again.
        host.run.Service<GuiContext>().Frame(host.run);
        Assert.Equal(marks, host.run.Service<UIDrawList>().cameraMarks);
    }

    [Fact]
    public void BuildingTheOrderAgainAllocatesNothing()
    {
        using var host = UITestKit.Host();
        TwoUILayers(host);
        Camera3D("scene", -1);
        Camera3D("model", 1);
        host.Step();
        var order = new FrameDrawOrder();
        var cameras = host.run.Service<RenderRegistry>().cameras;
        var list = host.run.Service<UIDrawList>();
        // This first build is left out of the measure, since it may have to make room for the
        // steps. The delegate below then repeats it with the same cameras and list, where nothing
        // has to grow.
        order.Build(cameras, list);
        long bytes = Sortie.Testing.Allocation.LeastPerRound(() =>
        {
            for (int i = 0; i < 100; i++) order.Build(cameras, list);
        });
        Assert.Equal(0, bytes);
    }
}

/// <summary>A camera beside <see cref="UIModelCamera"/> sees UI world space: a model under the root lands where its widget is.</summary>
public class UIModelCameraTests
{
    /// <summary>
    /// Both sizes have the same 9:16 shape, the second at 0.4 of the first, so the two cases differ
    /// in scale and not in layout.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(432, 768)]
    public void AModelUnderTheRootProjectsOntoItsHolderWidget(int width, int height)
    {
        using var host = UITestKit.Host(width, height);
        var root = UITestKit.Root();
        var holder = UITestKit.Add<UIWidget>(root.transform, "holder", 100, 100, new Vector2(120, -200));
        holder.gameObject.layer = 17;
        var ui = new GameObject("NormalCamera").AddComponent<UICamera>();
        ui.cullingMask = 1 << 17;
        ui.depth = 1;
        var go = new GameObject("modelCamera");
        var view = go.AddComponent<UIModelCamera>();
        view.drawOver = holder.gameObject;
        var model = new GameObject("model");
        model.transform.SetParent(holder.transform, false);
        // The offset is in the holder's units: 30 across, 40 up and 60 along negative Z. The first
        // two must show on the screen, multiplied by the root's pixelScale; the third must only
        // stay between the clip planes.
        model.transform.localPosition = new Vector3(30, 40, -60);
        host.Step();
        var camera = view.modelCamera!;
        Assert.True(camera.orthographic);
        // The UI camera that sees the holder's layer has depth 1, and the model camera is expected
        // half a step above it, so it draws over that UI but under a UI camera at 2.
        Assert.Equal(1.5f, camera.depth);
        var seen = camera.WorldToScreenPoint(model.transform.position);
        var widget = holder.screenRect.center;
        float scale = root.pixelScale;
        Assert.Equal(widget.X + 30 * scale, seen.X, 1);
        Assert.Equal(widget.Y + 40 * scale, seen.Y, 1);
        Assert.InRange(seen.Z, camera.nearClipPlane, camera.farClipPlane);
    }
}
