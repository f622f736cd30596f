using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UIRootTests
{
    [Theory]
    [InlineData(1080, 1920, 1024)] // exactly 9:16: fits the height
    [InlineData(1080, 2160, 1152)] // narrower: fits the width of 576
    [InlineData(1080, 2400, 1280)]
    [InlineData(1920, 1080, 1024)] // landscape: fits the height
    [InlineData(576, 1024, 1024)]
    public void RootFitsTheDesignSize(int width, int height, int expectedHeight)
    {
        using var host = UITestKit.Host(width, height);
        var root = UITestKit.Root();
        host.Step();
        Assert.Equal(expectedHeight, root.activeHeight);
        Assert.Equal((float)height / expectedHeight, root.pixelScale, 4);
        // A widget as wide as the design width fits the screen whenever the width is what is fitted.
        var screenUnits = root.screenSize;
        Assert.True(screenUnits.X >= 576 - 0.01f, $"screen is {screenUnits.X} units wide");
        Assert.True(screenUnits.Y >= 1024 - 0.01f);
    }

    [Fact]
    public void AnchorsFollowAResizeAndTheResizeIsAnnouncedOnce()
    {
        using var host = UITestKit.Host(1080, 1920);
        var root = UITestKit.Root();
        var corner = UITestKit.Add<UIWidget>(root.transform, "corner", 40, 40, Vector2.Zero);
        var a = corner.gameObject.AddComponent<UIAnchor>();
        a.side = UIAnchorSide.TopRight;
        a.pixelOffset = new Vector2(-20, -20);
        var top = UITestKit.Add<UIWidget>(root.transform, "top", 40, 40, Vector2.Zero);
        var b = top.gameObject.AddComponent<UIAnchor>();
        b.side = UIAnchorSide.Top;
        b.relativeOffset = new Vector2(0, -0.033f);
        int notices = 0;
        UIRoot.onScreenResize += () => notices++;
        host.Step();

        // 1080 × 1920: 1.875 px per unit; the corner sits 20 units in from the top right.
        Assert.Equal(1080 - 37.5f, corner.transform.position.X, 3);
        Assert.Equal(1920 - 37.5f, corner.transform.position.Y, 3);
        Assert.Equal(1920 * (1 - 0.033f), top.transform.position.Y, 2);

        host.run.screen.SetSize(1080, 2400);
        host.Step();
        Assert.Equal(1, notices);
        Assert.Equal(1280, root.activeHeight);
        Assert.Equal(1080 - 20 * 1.875f, corner.transform.position.X, 3);
        Assert.Equal(2400 - 20 * 1.875f, corner.transform.position.Y, 3);
        Assert.Equal(2400 * (1 - 0.033f), top.transform.position.Y, 2);
        // In UI units under the root, the corner is now further from the centre vertically.
        Assert.Equal(640 - 20, corner.transform.localPosition.Y, 3);
        host.Step();
        Assert.Equal(1, notices);
    }

    [Fact]
    public void StretchedAnchorCoversTheScreen()
    {
        using var host = UITestKit.Host(1080, 2400);
        var root = UITestKit.Root();
        var mask = UITestKit.Add<UIWidget>(root.transform, "mask", 10, 10, Vector2.Zero);
        var a = mask.gameObject.AddComponent<UIAnchor>();
        a.side = UIAnchorSide.Center;
        a.stretch = UIAnchorStretch.Both;
        host.Step();
        Assert.Equal(576, mask.width);
        Assert.Equal(1280, mask.height);
        Assert.Equal(new Rect(0, 0, 1080, 2400), mask.screenRect);
    }

    [Theory]
    [InlineData(false)] // the child is a sibling of its container
    [InlineData(true)]  // the child sits inside its container
    public void AnAnchorOnAContainerAnchoredLaterIsPlacedInTheSameFrame(bool nested)
    {
        using var host = UITestKit.Host(1080, 1920);
        var root = UITestKit.Root();
        var bar = UITestKit.Add<UIWidget>(root.transform, "bar", 100, 80, Vector2.Zero);
        var badge = UITestKit.Add<UIWidget>(nested ? bar.transform : root.transform, "badge", 20, 20, Vector2.Zero);
        // The child's anchor becomes active first, so a plain run in that order reads the bar's old place.
        var toBar = badge.gameObject.AddComponent<UIAnchor>();
        toBar.container = bar.gameObject;
        toBar.side = UIAnchorSide.TopRight;
        toBar.pixelOffset = new Vector2(-10, -10);
        var toScreen = bar.gameObject.AddComponent<UIAnchor>();
        toScreen.side = UIAnchorSide.Top;
        toScreen.stretch = UIAnchorStretch.Horizontal;
        toScreen.pixelOffset = new Vector2(0, -40);

        foreach (var (w, h) in new[] { (1080, 1920), (1080, 2400), (2048, 1024) })
        {
            host.run.screen.SetSize(w, h);
            host.Step();
            float unit = root.pixelScale;
            Assert.Equal(new Rect(0, h - 80 * unit, w, 80 * unit), Rounded(bar.screenRect));
            Assert.Equal(w - 10 * unit, badge.transform.position.X, 2);
            Assert.Equal(h - 10 * unit, badge.transform.position.Y, 2);
        }
    }

    private static Rect Rounded(Rect r) =>
        new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
}
