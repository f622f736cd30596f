/*
 * Exercises label layout, overflow, markup and link lookup by reading back both the label's own
 * measurements and the pieces of text the host drew. A test makes the host, then the root, then
 * its labels, and steps the host before reading results, so a property changed later needs another
 * step. Most labels come from one helper whose font gives round metrics, which lets the expected
 * sizes be worked out by hand. Screen positions rely on one UI unit being one pixel, with the
 * root's centre at (288, 512).
 */
using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UILabelTests
{
    /// <summary>
    /// Width and height are only the starting box, since the resizing overflow modes replace one or
    /// both. The font size of 20 is what the numbers in the test cases are built on, so changing it
    /// breaks them.
    /// </summary>
    private static UILabel Label(UIRoot root, string text, int width, int height, UILabelOverflow overflow, UIPivot pivot = UIPivot.TopLeft)
    {
        var l = UITestKit.Add<UILabel>(root.transform, "label", width, height, Vector2.Zero);
        l.font = UITestKit.MakeFont();
        l.fontSize = 20;
        l.pivot = pivot;
        l.overflowMethod = overflow;
        l.text = text;
        return l;
    }

    /// <summary>
    /// "aaaa bbbb" is 90 wide, so it fits in 100 but not in 85, and the space at a break is
    /// dropped. The ideograph cases fit a width of 20 each: "go 中" fills exactly 50, while a third
    /// ideograph on a line would need 60. A "\r\n" pair counts as one break and a lone "\r" also
    /// breaks.
    /// </summary>
    [Theory]
    // Characters are 10 wide and lines 20 tall at size 20.
    [InlineData("aaaa bbbb cccc", 100, new[] { "aaaa bbbb", "cccc" })]
    [InlineData("aaaa bbbb cccc", 85, new[] { "aaaa", "bbbb", "cccc" })]
    [InlineData("abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" })] // a word longer than the line breaks anywhere
    [InlineData("ab\ncd\n\nef", 100, new[] { "ab", "cd", "", "ef" })]
    [InlineData("ab\r\ncd\ref", 100, new[] { "ab", "cd", "ef" })]
    [InlineData("中中中中中中", 45, new[] { "中中", "中中", "中中" })] // ideographs break between any two
    [InlineData("go 中中中中", 50, new[] { "go 中", "中中", "中" })]
    public void WrapsAtTheWidthAndMeasuresTheHeight(string text, int width, string[] lines)
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var label = Label(root, text, width, 10, UILabelOverflow.ResizeHeight);
        host.Step();
        Assert.Equal(lines.Length, label.lineCount);
        Assert.Equal(lines.Length * 20, label.printedSize.Y, 3);
        Assert.Equal(lines.Length * 20, label.height);
        var drawn = UITestKit.Texts(host).Select(c => c.text).ToArray();
        // An empty line adds to the count and the height but draws no piece, so it is filtered out
        // before the comparison.
        Assert.Equal(lines.Where(s => s.Length > 0).ToArray(), drawn);
    }

    [Fact]
    public void OverflowModesShrinkClampAndGrow()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var shrink = Label(root, "aaaa bbbb cccc dddd", 100, 30, UILabelOverflow.ShrinkContent);
        var clamp = Label(root, "aaaa bbbb cccc dddd", 100, 40, UILabelOverflow.ClampContent);
        var free = Label(root, "aaaa bbbb\nccc", 10, 10, UILabelOverflow.ResizeFreely);
        host.Step();
        // Two lines of nine characters need 2 × size ≤ 30: size 15.
        Assert.Equal(15, shrink.finalFontSize);
        // At size 15 a character is 7.5 wide, so nine take 67.5 and two lines take 30. A third
        // word would need 14 × 7.5 = 105, so the text still wraps into two lines.
        Assert.Equal(new Vector2(67.5f, 30), shrink.printedSize);
        Assert.Equal(20, clamp.finalFontSize);
        Assert.Equal(2, clamp.lineCount);
        // Growing freely ignores the 10 × 10 box and breaks only at the newline: nine characters
        // give 90, two lines give 40.
        Assert.Equal(new Vector2(90, 40), free.printedSize);
        Assert.Equal(90, free.width);
        Assert.Equal(40, free.height);
    }

    /// <summary>
    /// At width 100 "aaaa bbbb cccc" wraps into two lines and needs a height of 40. A growing box
    /// does not guarantee a fit, because a line limit of 1 still drops "cccc"; a limit of 0 means
    /// no limit.
    /// </summary>
    [Theory]
    // Characters are 10 wide and lines 20 tall at size 20.
    [InlineData("abc", 100, 20, UILabelOverflow.ClampContent, 0, true)]
    [InlineData("aaaa bbbb cccc", 100, 20, UILabelOverflow.ClampContent, 0, false)] // the second line is dropped
    [InlineData("aaaa bbbb cccc", 100, 40, UILabelOverflow.ClampContent, 0, true)]
    [InlineData("abc", 100, 10, UILabelOverflow.ClampContent, 0, false)] // not even one line has room
    [InlineData("aaaa bbbb cccc", 100, 20, UILabelOverflow.ShrinkContent, 0, true)] // shrunk until it fits
    [InlineData("aaaa bbbb cccc", 100, 10, UILabelOverflow.ResizeHeight, 1, false)] // the line limit drops a line
    [InlineData("aaaa bbbb cccc", 100, 10, UILabelOverflow.ResizeHeight, 0, true)]
    [InlineData("aaaa bbbb cccc", 20, 10, UILabelOverflow.ResizeFreely, 0, true)]
    public void TextFitsSaysWhetherAllOfTheShownTextLiesInTheBox(string text, int width, int height, UILabelOverflow overflow, int maxLines, bool fits)
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var label = Label(root, text, width, height, overflow);
        label.maxLineCount = maxLines;
        host.Step();
        Assert.Equal(fits, label.textFits);
    }

    /// <summary>
    /// "abc" is 30 × 20 in a box of 100 × 60. Centred, it leaves (100 - 30) / 2 = 35 on the left,
    /// and its top lies 20 + 20 = 40 above the box's bottom.
    /// </summary>
    [Theory]
    [InlineData(UIPivot.Center, 35, 40)]
    [InlineData(UIPivot.TopLeft, 0, 60)]
    [InlineData(UIPivot.BottomRight, 70, 20)]
    public void PrintedRectIsWhereTheTextBlockLiesInTheBox(UIPivot pivot, float fromLeft, float fromBottomToTop)
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var label = Label(root, "abc", 100, 60, UILabelOverflow.ClampContent, pivot);
        host.Step();
        var box = label.localRect;
        var printed = label.printedRect;
        Assert.Equal((30f, 20f), (printed.width, printed.height));
        // Offsets are measured from the box's edges, so the expected numbers hold wherever the
        // pivot puts the local origin.
        Assert.Equal(fromLeft, printed.xMin - box.xMin, 3);
        Assert.Equal(fromBottomToTop, printed.yMax - box.yMin, 3);
        var onScreen = label.printedScreenRect;
        Assert.Equal(label.screenRect.xMin + fromLeft, onScreen.xMin, 3);
        Assert.Equal(30f, onScreen.width, 3);
    }

    /// <summary>
    /// An opening tag counts only if its closing tag follows; otherwise it stays as text. Colours
    /// nest, so the first [-] in the green and blue case returns to green. "[[]" yields a literal
    /// bracket, while "[[x]" is not that escape and is left alone.
    /// </summary>
    public static TheoryData<string, string, string, int> MarkupCases => new()
    {
        // input, shown text, runs as "text:colour:u:url|..." (one per drawn piece, line by line), width
        { "plain", "plain", "plain:-:-:-", 1000 },
        { "a[ff0000]red[-]b", "aredb", "a:-:-:-|red:FF0000:-:-|b:-:-:-", 1000 },
        { "[00ff00]g[0000ff]b[-]g[-]", "gbg", "g:00FF00:-:-|b:0000FF:-:-|g:00FF00:-:-", 1000 },
        { "[u]under[/u]", "under", "under:-:u:-", 1000 },
        { "[url=mail/7]open[/url] it", "open it", "open:-:-:mail/7| it:-:-:-", 1000 },
        { "[url=x][u]link[/u][/url]", "link", "link:-:u:x", 1000 },
        { "[ff0000]unclosed", "[ff0000]unclosed", "[ff0000]unclosed:-:-:-", 1000 },
        { "stray[-] close[/u]", "stray[-] close[/u]", "stray[-] close[/u]:-:-:-", 1000 },
        { "[zz0000]bad[-]", "[zz0000]bad[-]", "[zz0000]bad[-]:-:-:-", 1000 },
        { "[ff00]short[-]", "[ff00]short[-]", "[ff00]short[-]:-:-:-", 1000 },
        { "[url=a]no end", "[url=a]no end", "[url=a]no end:-:-:-", 1000 },
        { "[b]bold[/b]", "[b]bold[/b]", "[b]bold[/b]:-:-:-", 1000 },
        { "[u][ff0000]x[/u]", "[ff0000]x", "[ff0000]x:-:u:-", 1000 },
        { "[[]ff0000]esc", "[ff0000]esc", "[ff0000]esc:-:-:-", 1000 },
        { "[", "[", "[:-:-:-", 1000 },
        { "a[[b[c", "a[[b[c", "a[[b[c:-:-:-", 1000 },
        { "[[x] [u]y[/u]", "[[x] y", "[[x] :-:-:-|y:-:u:-", 1000 },
        // wrapping across a coloured run: the colour carries over the line break
        { "aaaa [ff0000]bbbb cccc[-] dddd", "aaaa bbbb cccc dddd", "aaaa :-:-:-|bbbb:FF0000:-:-|cccc:FF0000:-:-| dddd:-:-:-", 100 },
        // CJK inside a colour, on one line and broken between ideographs
        { "[ff0000]维护通知[-]", "维护通知", "维护通知:FF0000:-:-", 1000 },
        { "go [00ff00]中中中[-]中", "go 中中中中", "go :-:-:-|中:00FF00:-:-|中中:00FF00:-:-|中:-:-:-", 50 },
    };

    [Theory]
    [MemberData(nameof(MarkupCases))]
    public void MarkupParsesOnlyWellFormedClosedTags(string input, string shown, string runs, int width)
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var label = Label(root, input, width, 10, UILabelOverflow.ResizeHeight);
        // The measured size is that of the shown text: tags take no room.
        var twin = Label(root, shown, width, 10, UILabelOverflow.ResizeHeight);
        // The shown text may itself contain brackets, as in "[ff0000]esc", so the twin must take
        // it literally.
        twin.supportMarkup = false;
        // Moves the twin 400 units down, so its pieces fall below the Y > 200 filter that collects
        // the label's pieces.
        twin.transform.localPosition = new Vector3(0, -400, 0);
        host.Step();
        Assert.Equal(shown, label.processedText);
        // The static stripping must agree with what the label itself shows for the same input.
        Assert.Equal(shown, UILabel.StripMarkup(input));
        Assert.Equal(twin.printedSize, label.printedSize);
        Assert.Equal(twin.lineCount, label.lineCount);
        var parts = new List<string>();
        foreach (var c in UITestKit.Texts(host).Where(c => c.origin.Y > 200))
        {
            // White is the untagged colour here, so a case with a white tag could not be told from
            // plain text.
            string color = c.color == Color.white ? "-" : c.color.ToHexRGB();
            // One unit right of a piece's origin lies inside its first character, so the link
            // found there belongs to that piece.
            int index = label.GetCharacterIndexAtPosition(new Vector3(c.origin.X + 1, c.origin.Y, 0));
            string url = label.GetUrlAtCharacterIndex(index) ?? "-";
            parts.Add($"{c.text}:{color}:{(c.underline ? "u" : "-")}:{url}");
        }
        Assert.Equal(runs, string.Join("|", parts));
    }

    /// <summary>
    /// These inputs hold valid tags, a ready-made escape and an unclosed tag; escaping must bring
    /// all of them through unchanged.
    /// </summary>
    [Theory]
    [InlineData("[ff0000]Boss[-]")]
    [InlineData("[url=http://x]click[/url]")]
    [InlineData("a[[]b] [u]")]
    [InlineData("no brackets")]
    public void EscapedOutsideTextShowsAsTyped(string outside)
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        // The green prefix is real markup, which shows that escaping the appended text does not
        // disturb tags before it.
        var label = Label(root, "[00ff00]From:[-] " + UILabel.EscapeMarkup(outside), 2000, 40, UILabelOverflow.ResizeFreely);
        host.Step();
        Assert.Equal("From: " + outside, label.processedText);
        var texts = UITestKit.Texts(host);
        // One piece is the green "From:" and the other is everything after it, in white. A colour
        // tag taking effect in the outside text would change the pieces or their colour.
        Assert.Equal(2, texts.Count);
        Assert.Equal(" " + outside, texts[1].text);
        Assert.Equal(Color.white, texts[1].color);

        // Turning markup off must process the same text again on the next step, and the tags and
        // escapes then show as typed.
        label.supportMarkup = false;
        host.Step();
        Assert.Equal(label.text, label.processedText);
    }

    [Fact]
    public void LinksAreFoundByPositionAndTheTextIsPlacedByPivotAndAlignment()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var label = Label(root, "see [url=terms]terms[/url]", 200, 20, UILabelOverflow.ClampContent, UIPivot.Center);
        label.alignment = UILabelAlignment.Left;
        host.Step();
        // The widget spans x 188..388 on screen; "see " is 40 wide, the link 50.
        Assert.Equal("terms", label.GetUrlAtPosition(new Vector3(188 + 45, 512, 0)));
        // 20 units in is still within "see ", which covers the first 40, so there is no link.
        Assert.Null(label.GetUrlAtPosition(new Vector3(188 + 20, 512, 0)));
        // Y grows upwards and the widget's top is at 522, so 540 misses the link although its X
        // would hit.
        Assert.Null(label.GetUrlAtPosition(new Vector3(188 + 45, 540, 0)));
        var first = UITestKit.Texts(host)[0];
        // Ascent 16 below the top of a line centred in the widget.
        Assert.Equal(new Vector2(188, 522 - 16), first.origin);
        Assert.Equal(20, first.fontSize);

        label.alignment = UILabelAlignment.Right;
        host.Step();
        // The whole line is 40 + 50 = 90 wide and ends at the right edge, 388, so its first piece
        // starts at 298.
        Assert.Equal(388 - 90, UITestKit.Texts(host)[0].origin.X, 3);
    }

    [Fact]
    public void ALabelWithoutAFontDrawsNothingAndSaysSoOnce()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var bad = UITestKit.Add<UILabel>(root.transform, "nofont", 100, 20, Vector2.Zero);
        bad.text = "hello";
        var good = Label(root, "fine", 100, 20, UILabelOverflow.ClampContent);
        // Several frames are run so that a message logged on each frame would show up as more than
        // one entry.
        host.RunFrames(3);
        // The one drawn piece comes from the good label, so a label without a font must not stop
        // others from drawing.
        Assert.Single(UITestKit.Texts(host));
        Assert.Equal("fine", UITestKit.Texts(host)[0].text);
        Assert.Single(host.log.Entries, e => e.Message.Contains("nofont") && e.Message.Contains("no font"));
    }
}
