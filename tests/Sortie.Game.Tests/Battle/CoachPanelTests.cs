/*
 * Opens the tutorial overlay in a headless UI and checks what it draws and when it lets the player
 * go on. Box shows a hole with a label and counts accepted taps in _taps; Seconds runs frames so
 * that fades and gate timers advance; MaskQuads reads the dimming back from the draw list. xUnit
 * builds the class anew for each test, so every test starts with a fresh UI, panel and tap count,
 * and Dispose takes the UI down again.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Foundation;

namespace Sortie.Game.Tests.Battle;

/// <summary>The tutorial overlay on the shipped template: the hole, the tap gate, the lifted object.</summary>
public sealed class CoachPanelTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly CoachPanel _panel;
    private int _taps;

    public CoachPanelTests()
    {
        _panel = _ui.ui.GetView<CoachPanel>()!;
        Assert.NotNull(_panel);
    }

    private void Seconds(float s)
    {
        // The small margin keeps rounding in the summed frame times from adding a frame when the
        // time is a whole number of frames.
        for (float t = 0; t < s - 1e-4f; t += 1f / 60) _ui.Step();
    }

    /// <summary>
    /// The label sits at the given spot plus (110, 10) and the hole's centre at the spot plus (45,
    /// 0), so a spot of (100, 900) gives a label at (210, 910) and a hole at (145, 900).
    /// </summary>
    private void Box(float showTime, Vector3 at, Vector3 size) =>
        _panel.ShowMaskCollider(showTime, "box", at, new Vector3(110, 10, 0), new Vector3(45, 0, 0), () => _taps++, size);

    /// <summary>The screen rectangles of the dimming layer's quads this frame.</summary>
    private List<Rect> MaskQuads()
    {
        var list = _ui.host.run.Service<UIDrawList>();
        var texture = _panel.maskLayer!.mainTexture;
        var rects = new List<Rect>();
        var v = list.vertices;
        foreach (var c in list.commands)
        {
            if (c.kind != UIDrawKind.Quads || c.texture != texture) continue;
            // Each quad has four vertices, of which the first and the third are opposite corners.
            for (int i = c.firstVertex; i < c.firstVertex + c.vertexCount; i += 4)
            {
                // Only the dimming layer's pieces: black at 70 % (the blocker is black too, but all but clear).
                if (v[i].color.r > 0.1f || v[i].color.a < 0.5f) continue;
                rects.Add(Rect.MinMax(v[i].position.X, v[i].position.Y, v[i + 2].position.X, v[i + 2].position.Y));
            }
        }
        return rects;
    }

    [Fact]
    public void ThePanelDimsWithItsOwnMaterialAndLeavesTheBoxUndimmed()
    {
        var template = Resources.Load<Material>("UI/Coach/coach_mask")!;
        Assert.NotSame(template, _panel.maskMaterial);
        Assert.Equal(Vector4.One, _panel.maskMaterial!.GetVector(UITexture.ClipRangeProperty));
        Assert.Equal(LayerManager.TopUILayer, _panel.GetLayer());

        _panel.ShowMaskBg();
        _panel.ShowMaskCollider(true);
        // The hit-point bar's anchor at screen (100, 900): the box goes 45 right of the label's spot.
        Box(2f, new Vector3(100, 900, 0), new Vector3(120, 40, 0));
        // The panel has to write to its own material; a change to the loaded template would carry
        // over to whoever loads it next.
        Assert.Equal(new Vector4(1, 1, 1, 1), template.GetVector(UITexture.ClipRangeProperty));
        Seconds(0.6f);

        // The hole: centre (145, 900) on a 576 × 1024 screen, i.e. (−143, 388) from the layer's centre, 60 × 20 half sizes.
        var clip = _panel.maskMaterial.GetVector(UITexture.ClipRangeProperty);
        // The four numbers map a point to hole units: (x + 143) / 60 and (y - 388) / 20 are both 0
        // at the hole's centre and reach 1 or -1 at its edges.
        Assert.Equal(143f / 60, clip.X, 3);
        Assert.Equal(-388f / 20, clip.Y, 3);
        Assert.Equal((1f / 60, 1f / 20), (clip.Z, clip.W));
        Assert.Equal(0.7f, _panel.maskLayer!.alpha, 3);
        Assert.Equal(template.GetVector(UITexture.ClipRangeProperty), Vector4.One);

        var quads = MaskQuads();
        // The hole spans x 85 to 205 and y 880 to 920, and the four quads lie around it. So (90,
        // 885) is just inside a corner, while (80, 900) and (145, 925) are 5 pixels outside.
        Assert.Equal(4, quads.Count);
        bool Covered(Vector2 p) => quads.Exists(r => p.X > r.xMin && p.X < r.xMax && p.Y > r.yMin && p.Y < r.yMax);
        Assert.False(Covered(new Vector2(145, 900)));
        Assert.False(Covered(new Vector2(90, 885)));
        Assert.True(Covered(new Vector2(80, 900)));
        Assert.True(Covered(new Vector2(145, 925)));
        Assert.True(Covered(new Vector2(300, 500)));

        // The frame effect sits on the box, scaled from its 121 × 225 size: 0.99 × 0.18.
        var frame = _panel.frameEffect!;
        Assert.True(frame.activeSelf);
        Assert.Equal(new Vector3(145, 900, 0), frame.transform.position);
        Assert.Equal(0.99f, frame.transform.localScale.X, 2);
        Assert.Equal(0.18f, frame.transform.localScale.Y, 2);
        // The label stands beside the hole.
        Assert.Equal(new Vector3(210, 910, 0), _panel.content2!.transform.position);
        Assert.Equal("box", _panel.content2.text);
    }

    [Fact]
    public void ATapBeforeTheShowTimeDoesNothingAndTheGateRunsOnRealTime()
    {
        _panel.ShowMaskCollider(true);
        Box(2f, new Vector3(288, 512, 0), new Vector3(120, 40, 0));
        Time.timeScale = 0; // a paused game: the gate still opens
        Seconds(1.5f);
        _ui.host.Tap(new Vector2(10, 10));
        Assert.Equal(0, _taps);
        Assert.False(_panel.prompt!.gameObject.activeSelf);
        Seconds(0.6f);
        Assert.True(_panel.canNext);
        Assert.True(_panel.prompt.gameObject.activeSelf);
        Assert.Equal(LanguageManager.GetWord("CoachPanel.next"), _panel.prompt.text);
        _ui.host.Tap(new Vector2(10, 10));
        _ui.host.Tap(new Vector2(10, 10));
        // The first tap closes the gate again, so a double tap cannot skip the box that follows.
        Assert.Equal(1, _taps);
        Assert.False(_panel.prompt.gameObject.activeSelf);

        // The fade-out's close waits for game time.
        _panel.HideMask();
        // Time still stands still here, so a full second of frames leaves the panel open; once
        // time runs, 0.6 s is enough to close it.
        Seconds(1f);
        Assert.True(_panel.isOpen);
        Time.timeScale = 1;
        Seconds(0.6f);
        Assert.False(_panel.isOpen);
    }

    /// <summary>
    /// The second box appears at 1 s and may open its gate at 4 s. The check at 3.2 s falls after
    /// the first timer's end, and the one at 4.2 s after the second's.
    /// </summary>
    [Fact]
    public void AGateTimerOfAnEarlierBoxCannotOpenTheNextOneEarly()
    {
        _panel.ShowMaskCollider(true);
        Box(3f, new Vector3(288, 512, 0), new Vector3(120, 40, 0));
        Seconds(1f);
        Box(3f, new Vector3(288, 600, 0), new Vector3(120, 40, 0));
        Seconds(2.2f); // the first box's 3 s have passed
        Assert.False(_panel.canNext);
        Seconds(1f);
        Assert.True(_panel.canNext);
    }

    /// <summary>
    /// Lifting changes the parent and the layer of the object and its children, but not where it
    /// appears on screen. Everything must be restored afterwards, or the button would stay above
    /// later windows.
    /// </summary>
    [Fact]
    public void ALiftedObjectGoesAboveTheDimmingAndBackWithItsLayer()
    {
        _panel.RecoverTarget(); // nothing lifted: nothing happens
        var hud = UiFixture.Child(_ui.root, "hud");
        var button = UiFixture.Child(hud, "weapon");
        var child = UiFixture.Child(button, "icon");
        button.layer = child.layer = LayerManager.NormalUILayer;
        button.transform.position = new Vector3(500, 200, 0);
        _panel.SetToMask(button);
        Assert.Same(_panel.blocker!.transform.parent, button.transform.parent);
        Assert.Equal((LayerManager.TopUILayer, LayerManager.TopUILayer), (button.layer, child.layer));
        Assert.Equal(new Vector3(500, 200, 0), button.transform.position);
        _panel.RecoverTarget();
        Assert.Same(hud.transform, button.transform.parent);
        Assert.Equal((LayerManager.NormalUILayer, LayerManager.NormalUILayer), (button.layer, child.layer));
        Assert.Null(_panel.liftedTarget);
    }

    [Fact]
    public void TheTutorialsFixedTextsHaveTheirGlyphsAskedForWhenThePanelIsMade()
    {
        var glyphs = _ui.host.run.Service<GlyphRequests>().codePoints;
        foreach (var text in new[] { "这里显示技能", "这里显示爆能", CoachAssist.Text5 })
            foreach (char c in text)
                if (c >= 0x20) Assert.Contains((int)c, glyphs);
    }

    public void Dispose() => _ui.Dispose();
}
