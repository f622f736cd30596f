/*
 * Checks which widget receives a click, press or drag at a screen point, and that drawing and hit
 * testing follow the same depth, visibility, clip and camera rules. Where clicks matter, a test
 * taps through the headless host and compares, in order, the names that the handlers have added to
 * a list. Several tests start from TwoOverlapping, whose sprites share an area in which the depth
 * rules decide. With the default host the screen centre is (288, 512) and a design unit is one
 * pixel.
 */
using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UIHitTestTests
{
    /// <summary>
    /// The low sprite covers x 238 to 338 and the high one 258 to 358, both y 462 to 562. A tap at
    /// x 298 lies on both, one at 248 on the low one only. Each button adds its object's name to
    /// the returned list, which the test reads after tapping.
    /// </summary>
    private static (UISprite low, UISprite high, List<string> clicks) TwoOverlapping(UIRoot root)
    {
        var atlas = UITestKit.MakeAtlas();
        var clicks = new List<string>();
        var low = UITestKit.Add<UISprite>(root.transform, "low", 100, 100, Vector2.Zero, depth: 1);
        var high = UITestKit.Add<UISprite>(root.transform, "high", 100, 100, new Vector2(20, 0), depth: 2);
        foreach (var s in new[] { low, high })
        {
            s.atlas = atlas;
            s.spriteName = "white";
            s.gameObject.AddComponent<UIButton>().onClick = go => clicks.Add(go.name);
        }
        return (low, high, clicks);
    }

    [Fact]
    public void TheTopmostTargetByDepthTakesTheClick()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var (low, high, clicks) = TwoOverlapping(root);
        var overlap = new Vector2(288 + 10, 512);
        host.Tap(overlap);
        Assert.Equal(["high"], clicks);

        // The depth changes while the widgets are already on screen, so the order must be worked
        // out again: 5 now beats 2.
        low.depth = 5;
        host.Step();
        host.Tap(overlap);
        Assert.Equal(["high", "low"], clicks);

        // Only the low one covers its left part.
        host.Tap(new Vector2(288 - 40, 512));
        Assert.Equal(["high", "low", "low"], clicks);
    }

    /// <summary>
    /// The low sprite keeps its widget depth of 1 against 2, but it moves under a panel of depth
    /// 10, and the panel decides first.
    /// </summary>
    [Fact]
    public void PanelDepthComesBeforeWidgetDepth()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var (low, high, clicks) = TwoOverlapping(root);
        var front = new GameObject("front");
        front.transform.SetParent(root.transform, false);
        front.AddComponent<UIPanel>().depth = 10;
        low.transform.SetParent(front.transform, false);
        host.Step();
        host.Tap(new Vector2(298, 512));
        Assert.Equal(["low"], clicks);
    }

    /// <summary>
    /// Each case takes the high sprite out of play in a different way; the tap must then fall
    /// through to the low one instead of being swallowed.
    /// </summary>
    [Theory]
    [InlineData("inactive")]
    [InlineData("transparent")]
    [InlineData("disabled widget")]
    [InlineData("disabled button")]
    [InlineData("panel transparent")]
    public void WhatCannotBeSeenOrUsedIsNotHit(string how)
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var (_, high, clicks) = TwoOverlapping(root);
        switch (how)
        {
            case "inactive": high.gameObject.SetActive(false); break;
            case "transparent": high.alpha = 0; break;
            case "disabled widget": high.enabled = false; break;
            case "disabled button": high.GetComponent<UIButton>()!.isEnabled = false; break;
            // The new panel has depth 3, so the high sprite loses the tap because of the alpha of
            // 0 and not because of its place in the order.
            case "panel transparent":
                var p = high.gameObject.AddComponent<UIPanel>();
                p.depth = 3;
                p.alpha = 0;
                break;
        }
        host.Step();
        host.Tap(new Vector2(298, 512));
        Assert.Equal(["low"], clicks);
    }

    [Fact]
    public void DrawnWidgetsComeBottomFirstWithTheClipTheyWereCutTo()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var view = new GameObject("view");
        view.transform.SetParent(root.transform, false);
        var panel = view.AddComponent<UIPanel>();
        panel.depth = 5;
        panel.clipping = UIClipping.Clip;
        panel.baseClipRegion = new Vector4(0, 0, 200, 100);
        var row = UITestKit.Add<UISprite>(view.transform, "row", 100, 40, Vector2.Zero);
        // The widget depth of 9 does not bring this one above row, which belongs to the panel of
        // depth 5.
        var high = UITestKit.Add<UIWidget>(root.transform, "high", 50, 50, Vector2.Zero, depth: 9);
        var low = UITestKit.Add<UIWidget>(root.transform, "low", 50, 50, Vector2.Zero, depth: 1);
        var hidden = UITestKit.Add<UIWidget>(root.transform, "hidden", 50, 50, Vector2.Zero, depth: 3);
        hidden.alpha = 0;
        host.Step();

        var drawn = new List<UISystem.DrawnWidget>();
        UISystem.Current.GetDrawnWidgets(drawn);
        // Widgets without a panel first, by depth; then the panel's, cut to its clip; nothing invisible.
        Assert.Equal(["low", "high", "row"], drawn.Select(d => d.widget.gameObject.name));
        Assert.Equal([null, null, new Rect(188, 462, 200, 100)], drawn.Select(d => d.clip));
        Assert.Same(row, drawn[2].widget);
        Assert.Same(low, drawn[0].widget);
        Assert.Same(high, drawn[1].widget);
    }

    [Fact]
    public void AScrollViewClipsHitsToItsRegion()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var view = new GameObject("view");
        view.transform.SetParent(root.transform, false);
        var panel = view.AddComponent<UIPanel>();
        panel.clipping = UIClipping.Clip;
        panel.baseClipRegion = new Vector4(0, 0, 200, 100);
        view.AddComponent<UIScrollView>();
        var clicks = new List<string>();
        // The clip covers y 462 to 562. The inside row spans 512 to 562 and lies within it, the
        // outside row spans 412 to 462 and ends where the clip begins, and half spans 687 to 737,
        // where no tap is made.
        var inside = UITestKit.Add<UIWidget>(view.transform, "inside", 200, 50, new Vector2(0, 25));
        var outside = UITestKit.Add<UIWidget>(view.transform, "outside", 200, 50, new Vector2(0, -75));
        var half = UITestKit.Add<UIWidget>(view.transform, "half", 200, 50, new Vector2(0, 200));
        foreach (var w in new[] { inside, outside, half })
            UIEventListener.Get(w.gameObject).onClick = go => clicks.Add(go.name);
        // A target behind the list catches what the clipped rows let through.
        var back = UITestKit.Add<UIWidget>(root.transform, "back", 576, 1024, Vector2.Zero, depth: -1);
        UIEventListener.Get(back.gameObject).onClick = go => clicks.Add(go.name);

        // y 537 lies on the inside row. y 437 lies on the outside row but beyond the clip, so the
        // full-screen target behind takes that tap.
        host.Tap(new Vector2(288, 512 + 25));
        host.Tap(new Vector2(288, 512 - 75));
        Assert.Equal(["inside", "back"], clicks);

        // Clipped parts are not drawn either: the clip is pushed around the panel's widgets.
        var cmds = host.run.Service<UIDrawList>().commands;
        bool clipped = false;
        foreach (var c in cmds)
            if (c.kind == UIDrawKind.PushClip) clipped = c.clip == new Rect(188, 462, 200, 100);
        Assert.True(clipped);
    }

    [Fact]
    public void APressThatBecomesADragCancelsTheClickAndReportsDeltasInUIUnits()
    {
        using var host = UITestKit.Host(1080, 1920); // 1.875 pixels per unit
        var root = UITestKit.Root();
        var pad = UITestKit.Add<UIWidget>(root.transform, "pad", 400, 400, Vector2.Zero);
        var events = new List<string>();
        var total = Vector2.Zero;
        var l = UIEventListener.Get(pad.gameObject);
        l.onClick = _ => events.Add("click");
        l.onPress = (_, down) => events.Add(down ? "press" : "release");
        l.onDragStart = _ => events.Add("dragStart");
        l.onDrag = (_, d) => total += d;
        l.onDragEnd = _ => events.Add("dragEnd");

        var c = new Vector2(540, 960);
        // 75 pixels / 1.875 = 40 units. The deltas must add up to the full distance, so the
        // movement made before the press became a drag is counted as well.
        UITestKit.Drag(host, c, c + new Vector2(0, 75));
        Assert.Equal(["press", "dragStart", "release", "dragEnd"], events);
        Assert.Equal(0, total.X, 3);
        Assert.Equal(40, total.Y, 3);

        // A small wobble under the threshold still clicks.
        events.Clear();
        UITestKit.Drag(host, c, c + new Vector2(6, 0));
        Assert.Equal(["press", "release", "click"], events);
    }

    [Fact]
    public void CamerasSelectLayersAndTheHigherCameraIsHitFirst()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var (low, high, clicks) = TwoOverlapping(root);
        low.gameObject.layer = 8;
        high.gameObject.layer = 9;
        var lowCam = new GameObject("lowCam").AddComponent<UICamera>();
        // A culling mask has one bit for each layer, so each camera sees just one of the two
        // sprites. The low sprite wins although its widget depth is smaller, because its camera
        // has depth 5 against 1.
        lowCam.cullingMask = 1 << 8;
        lowCam.depth = 5;
        var highCam = new GameObject("highCam").AddComponent<UICamera>();
        highCam.cullingMask = 1 << 9;
        highCam.depth = 1;
        host.Tap(new Vector2(298, 512));
        Assert.Equal(["low"], clicks);
        Assert.Same(lowCam, UICamera.FindCameraForLayer(8));

        // A layer no camera sees is neither drawn nor hit.
        lowCam.cullingMask = 1 << 10;
        host.Step();
        Assert.Equal(1, UITestKit.QuadCount(host));
        // x 248 is covered by the low sprite only, so the unchanged list shows that this sprite is
        // not hit, and not that the other one took the tap.
        host.Tap(new Vector2(288 - 40, 512));
        Assert.Equal(["low"], clicks);
    }

    [Fact]
    public void HoverAndPressChangeAButtonsLook()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var (_, high, _) = TwoOverlapping(root);
        var button = high.GetComponent<UIButton>()!;
        button.pressedSprite = "frame";
        host.input.SetMousePosition(new Vector2(298 + 30, 512));
        host.Step();
        Assert.Equal(button.hover.r, high.color.r);
        host.input.PressMouse();
        host.Step();
        Assert.Equal("frame", high.spriteName);
        Assert.Equal(button.pressed.r, high.color.r);
        host.input.ReleaseMouse();
        host.Step();
        Assert.Equal("white", high.spriteName);
        // Disabling recolours the sprite at once; no step is needed before the colour is read.
        button.isEnabled = false;
        Assert.Equal(button.disabledColor.g, high.color.g);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillHearTheEvent()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var (_, high, clicks) = TwoOverlapping(root);
        // This handler replaces the one that recorded the click, so the list can gain a name only
        // from the listener on the same object.
        high.GetComponent<UIButton>()!.onClick = _ => throw new InvalidOperationException("boom");
        UIEventListener.Get(high.gameObject).onClick = go => clicks.Add("listener");
        host.Tap(new Vector2(298, 512));
        Assert.Equal(["listener"], clicks);
        Assert.Contains(host.log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom") && e.Message.Contains("'high'"));
        // A second tap shows that the exception did not remove the listener or leave the pointer
        // stuck in a press.
        host.Tap(new Vector2(298, 512));
        Assert.Equal(["listener", "listener"], clicks);
    }
}
