/*
 * Drives a popup list through taps and checks the value, data, label and callback that result. The
 * list is filled and given a first value in code, then opened by a tap on the chooser and closed
 * by a tap on an item or elsewhere. Drawn texts are read back to see whether the items are
 * showing.
 */
using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UIPopupListTests
{
    [Fact]
    public void ItemsOpenOnTapAndTheChosenOneIsReportedWithItsData()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        // Inside a clipping panel that the opened list must not be cut by.
        var clipGo = new GameObject("clip");
        clipGo.transform.SetParent(root.transform, false);
        var clip = clipGo.AddComponent<UIPanel>();
        clip.clipping = UIClipping.Clip;
        // The region reaches only 30 units below the centre, while the opened items start at 20
        // below and run to 116.
        clip.baseClipRegion = new Vector4(0, 0, 300, 60);
        var box = UITestKit.Add<UISprite>(clipGo.transform, "server", 200, 40, Vector2.Zero);
        var label = UITestKit.Add<UILabel>(box.transform, "label", 180, 30, Vector2.Zero);
        label.font = UITestKit.MakeFont();
        label.fontSize = 20;
        var popup = box.gameObject.AddComponent<UIPopupList>();
        popup.label = label;
        popup.atlas = UITestKit.MakeAtlas();
        popup.backgroundSprite = "frame";
        popup.fontSize = 20;
        var chosen = new List<(string, object?)>();
        // The current list is read inside the callback, so it must be set while the callback runs.
        popup.onChange = v => chosen.Add((v, UIPopupList.current!.data));
        popup.AddItem("Alpha", 1);
        popup.AddItem("Beta", 2);
        popup.AddItem("Gamma", 3);
        // Setting a value in code also reports it, at once and without a step.
        popup.Set("Alpha");
        Assert.Equal([("Alpha", (object?)1)], chosen);
        host.Step();

        host.Tap(new Vector2(288, 512));
        Assert.True(popup.isOpen);
        var texts = UITestKit.Texts(host).Select(t => t.text).ToList();
        Assert.Contains("Gamma", texts);
        // Items are 32 units tall (20 + padding) from the chooser's bottom edge at y 492.
        host.Tap(new Vector2(200, 492 - 32 - 16));
        Assert.False(popup.isOpen);
        // The tap was 48 units below the chooser, past Alpha's 32 and in the middle of Beta.
        Assert.Equal("Beta", popup.value);
        Assert.Equal(2, popup.data);
        Assert.Equal("Beta", label.text);
        Assert.Equal(("Beta", (object?)2), chosen[^1]);

        // A tap elsewhere closes it without choosing.
        host.Tap(new Vector2(288, 512));
        Assert.True(popup.isOpen);
        host.Tap(new Vector2(20, 20));
        Assert.False(popup.isOpen);
        // The two entries are the first Set and the tap on Beta; closing without a choice adds
        // none.
        Assert.Equal(2, chosen.Count);
        host.Step();
        Assert.DoesNotContain(UITestKit.Texts(host), t => t.text == "Gamma");
    }
}
