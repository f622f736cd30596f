/*
 * Taps a markup label at three points through the headless host and collects what its click
 * handler receives. Links at both ends with plain text between them give a hit, a miss and a hit,
 * so the list proves both the ids and their order. A last call covers an object that carries the
 * click component but no label.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Platform;
using Sortie.Game.Tests.Foundation;
using Xunit;

namespace Sortie.Game.Tests.Menus;

/// <summary>The link label passes the link under a tap to its handler, and nothing else.</summary>
public sealed class LinkLabelTests
{
    [Fact]
    public void A_tap_reports_the_link_under_it_and_plain_text_or_no_label_reports_nothing()
    {
        using var f = new UiFixture();
        var go = new GameObject("desc");
        go.transform.SetParent(f.root.transform, false);
        var label = go.AddComponent<UILabel>();
        label.font = Resources.Load<Font>("Font/Lucida Grande");
        label.fontSize = 24;
        label.width = 560;
        label.height = 40;
        label.supportMarkup = true;
        label.overflowMethod = UILabelOverflow.ResizeFreely;
        label.raycastTarget = true;
        label.text = "[url=1001][u]AAAA[/u][/url] plain text [url=10005000][u]BBBB[/u][/url]";
        var links = new List<string>();
        go.AddComponent<OpenUrlTextOnClick>().m_click = (content, _) => links.Add(content);
        f.Step();
        f.Step();
        // The label resizes freely to its text, so its rectangle is read only after the two steps
        // have run.
        var rect = label.screenRect;
        float y = rect.center.Y;
        f.host.Tap(new Vector2(rect.xMin + 6, y));
        f.host.Tap(new Vector2(rect.center.X - 20, y));
        f.host.Tap(new Vector2(rect.xMax - 6, y));
        Assert.Equal(["1001", "10005000"], links);

        var bare = new GameObject("bare").AddComponent<OpenUrlTextOnClick>();
        bare.m_click = (content, _) => links.Add(content);
        bare.OnClick();
        Assert.Equal(2, links.Count);
    }
}
