/*
 * Checks the way from resource files to a working interface: atlas and template JSON is loaded,
 * instantiated, stepped, and then tapped, dragged and typed at. Each test fills a
 * MemoryResourceSource and passes it to Host, which adds a font file and its loader before
 * anything is loaded. Resources.Load finds a file by its path without the extension, and failures
 * are read from the host's log. Small templates written here cover good and broken input, while
 * the gallery tests read content files from disk through ContentFolder. Results are taken from the
 * draw list, the texts and the state of the components.
 */
using System.Numerics;
using Sortie.Framework.Hosting;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UITemplateTests
{
    /// <summary>Fonts for templates: every ".font.json" is the test font (the real loader belongs to the drawing backend).</summary>
    private sealed class TestFontLoader : IAssetLoader
    {
        public Type AssetType => typeof(Font);
        /// <summary>
        /// The extension is matched in both its parts, so atlas and template files, which also end
        /// in ".json", are not claimed by this loader.
        /// </summary>
        public bool Accepts(string extension) => extension == ".font.json";
        /// <summary>
        /// The file's content is never read, which is why Host can register the font as an empty
        /// JSON object.
        /// </summary>
        public object Load(ResourceFile file, ResourceService resources) => UITestKit.MakeFont();
    }

    /// <summary>
    /// Builds the host on the given files and changes that source by adding the font. The loader
    /// has to be registered before a test loads a template, because labels name their font by
    /// resource path. The default size of 576 × 1024 puts the centre at (288, 512), where one unit
    /// is one pixel.
    /// </summary>
    private static HeadlessHost Host(MemoryResourceSource files, int width = 576, int height = 1024)
    {
        files.Add("Font/Lucida Grande.font.json", "{}");
        var host = UITestKit.Host(width, height, files);
        host.run.resources.AddLoader(new TestFontLoader());
        return host;
    }

    /// <summary>
    /// Makes only the first 33 bytes of a PNG, with the width at byte 16 and the height at byte 20,
    /// both big-endian as the format requires. There is no image data and the bytes after the
    /// height stay zero, so it suits code that needs the size of the texture but not its pixels.
    /// </summary>
    private static byte[] Png(int w, int h)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        return bytes;
    }

    /// <summary>
    /// One 32 × 32 sprite at the picture's origin. The same text is used with a 64 × 64 and a 64 ×
    /// 128 picture, so its UVs depend on the texture beside it.
    /// </summary>
    private const string Atlas = """{ "texture": "Main.png", "sprites": [ { "name": "box", "x": 0, "y": 0, "w": 32, "h": 32, "border": [4, 4, 4, 4] } ] }""";

    /// <summary>
    /// The panel has one of each case the test needs. Only "bg" is sliced, "icon" names a sprite
    /// the atlas lacks, and only "bt_OK" has a click sound. The tween on "bt_CANCEL" starts
    /// disabled so that the scale stays at 1 until the click handler plays it. The input's "ref" is
    /// written as a path from the panel's root, although the label is a child of the input's own
    /// object. Changing a position or size here shifts the tap points in the test.
    /// </summary>
    private const string Panel = """
    {
      "name": "ConfirmPanel",
      "components": [ { "type": "UIPanel", "depth": 3 } ],
      "children": [
        { "name": "bg", "components": [ { "type": "UISprite", "atlas": { "res": "UI/Main" }, "spriteName": "box", "spriteType": "Sliced",
                                          "width": 400, "height": 300, "raycastTarget": true } ] },
        { "name": "content", "position": [0, 60, 0], "components": [
            { "type": "UILabel", "font": { "res": "Font/Lucida Grande" }, "text": "Quit?", "width": 360, "height": 40, "depth": 2 } ] },
        { "name": "icon", "position": [0, 120, 0], "components": [
            { "type": "UISprite", "atlas": { "res": "UI/Main" }, "spriteName": "missing", "width": 20, "height": 20 } ] },
        { "name": "name", "position": [0, 0, 0], "components": [
            { "type": "UISprite", "atlas": { "res": "UI/Main" }, "spriteName": "box", "width": 300, "height": 40, "depth": 1 },
            { "type": "UIInput", "label": { "ref": "name/label" }, "characterLimit": 8 } ],
          "children": [ { "name": "label", "components": [ { "type": "UILabel", "font": { "res": "Font/Lucida Grande" }, "width": 280, "height": 30, "depth": 2 } ] } ] },
        { "name": "bt_OK", "position": [-100, -100, 0], "components": [
            { "type": "UISprite", "atlas": { "res": "UI/Main" }, "spriteName": "box", "width": 150, "height": 50, "depth": 1 },
            { "type": "UIButton", "clickSound": "Music/Effect/ok" } ] },
        { "name": "bt_CANCEL", "position": [100, -100, 0], "components": [
            { "type": "UISprite", "atlas": { "res": "UI/Main" }, "spriteName": "box", "width": 150, "height": 50, "depth": 1 },
            { "type": "UIButton" }, { "type": "TweenScale", "enabled": false, "from": [1, 1, 1], "to": [0.5, 0.5, 1], "duration": 0.2 } ] }
      ]
    }
    """;

    [Fact]
    public void APanelFromATemplateOpensIsDrivenByScriptedInputAndCloses()
    {
        var files = new MemoryResourceSource()
            .Add("UI/Main.atlas.json", Atlas).Add("UI/Main.png", Png(64, 64))
            .Add("UI/ConfirmPanel.template.json", Panel);
        using var host = Host(files);
        var root = UITestKit.Root();
        var sounds = new List<string>();
        // The handler collects the paths, so the test can check which sounds were asked for
        // without playing audio.
        UISystem.Current.clickSoundHandler = (_, path) => sounds.Add(path);

        var template = Resources.Load<GameObject>("UI/ConfirmPanel");
        Assert.NotNull(template);
        // What was loaded serves as the pattern; the test works on this copy, and handlers are set
        // on the copy's own buttons.
        var panel = Objects.Instantiate(template!, root.transform);
        var clicks = new List<string>();
        panel.transform.Find("bt_OK")!.GetComponent<UIButton>()!.onClick = go => clicks.Add(go.name);
        var cancel = panel.transform.Find("bt_CANCEL")!;
        cancel.GetComponent<UIButton>()!.onClick = go =>
        {
            clicks.Add(go.name);
            go.GetComponent<TweenScale>()!.PlayForward();
        };
        host.Step();
        var drawn = UITestKit.QuadCount(host);
        Assert.Equal(9 + 1 + 1 + 1, drawn); // the sliced background, three boxes; the missing icon draws nothing
        Assert.Contains(UITestKit.Texts(host), t => t.text == "Quit?");
        // The missing icon is reported once and does not keep the rest of the panel from being
        // drawn.
        Assert.Single(host.log.Entries, e => e.Message.Contains("'missing'"));

        // The buttons lie 100 units left and right of the centre and 100 below it, so the taps
        // land at (188, 412) and (388, 412).
        host.Tap(new Vector2(288 - 100, 512 - 100));
        host.Tap(new Vector2(288 + 100, 512 - 100));
        Assert.Equal(["bt_OK", "bt_CANCEL"], clicks);
        // Both buttons were clicked, but the one without a clickSound asks for nothing.
        Assert.Equal(["Music/Effect/ok"], sounds);
        // Longer than the tween's 0.2 seconds, so the scale is read at its end value.
        host.RunSeconds(0.3f);
        Assert.Equal(0.5f, cancel.localScale.X, 3);

        // The name field takes typing after a tap.
        host.Tap(new Vector2(288, 512));
        host.input.Type("Ace Pilot 7");
        host.Step();
        // Eleven characters were typed and characterLimit is 8, so the text is cut after "Ace
        // Pilo".
        Assert.Equal("Ace Pilo", panel.transform.Find("name")!.GetComponent<UIInput>()!.value);

        // The background blocks taps to what lies behind it; outside it nothing is hit.
        Assert.Equal("bg", UICamera.Raycast(new Vector2(288 + 190, 512 + 140))!.name);
        Assert.Null(UICamera.Raycast(new Vector2(20, 20)));

        // An inactive panel must vanish from both drawing and hit testing, so the same tap that
        // worked before leaves the count at 2.
        panel.SetActive(false);
        host.Step();
        Assert.Equal(0, host.run.Service<UIDrawList>().commandCount);
        host.Tap(new Vector2(288 - 100, 512 - 100));
        Assert.Equal(2, clicks.Count);
        panel.SetActive(true);
        // The handler set before the panel was hidden is still there, and the count goes on to 3.
        host.Tap(new Vector2(288 - 100, 512 - 100));
        Assert.Equal(3, clicks.Count);
        // A destroyed panel goes at the end of the frame; the next frame draws nothing of it.
        Objects.Destroy(panel);
        host.RunFrames(2);
        Assert.False(panel.Exists());
        Assert.Equal(0, host.run.Service<UIDrawList>().commandCount);
    }

    /// <summary>
    /// Breaks one reference each in "a" and "b" and leaves "c" whole. The template must still load,
    /// with the failed parts left empty.
    /// </summary>
    [Fact]
    public void AMissingAtlasOrFontIsNamedAndTheRestOfThePanelWorks()
    {
        var files = new MemoryResourceSource()
            .Add("UI/Main.atlas.json", Atlas).Add("UI/Main.png", Png(64, 64))
            .Add("UI/Broken.template.json", """
            { "name": "Broken", "children": [
                { "name": "a", "components": [ { "type": "UISprite", "atlas": { "res": "UI/Nowhere" }, "spriteName": "box" } ] },
                { "name": "b", "components": [ { "type": "UILabel", "font": { "res": "Font/Nowhere" }, "text": "x" } ] },
                { "name": "c", "components": [ { "type": "UISprite", "atlas": { "res": "UI/Main" }, "spriteName": "box" }, { "type": "UIButton" } ] } ] }
            """);
        using var host = Host(files);
        var root = UITestKit.Root();
        var panel = Objects.Instantiate(Resources.Load<GameObject>("UI/Broken")!, root.transform);
        int clicked = 0;
        panel.transform.Find("c")!.GetComponent<UIButton>()!.onClick = _ => clicked++;
        // All three children sit at the root's centre since none has a position, and only "c" has
        // a button to take the tap.
        host.Tap(new Vector2(288, 512));
        Assert.Equal(1, clicked);
        // The one quad is the simple sprite of "c"; the other two draw nothing.
        Assert.Equal(1, UITestKit.QuadCount(host));
        // Each fault is reported from two sides: the load names the resource path that was not
        // found, and the widget names its place in the hierarchy, once each.
        Assert.Contains(host.log.Entries, e => e.Message.Contains("UI/Nowhere"));
        Assert.Contains(host.log.Entries, e => e.Message.Contains("Font/Nowhere"));
        Assert.Single(host.log.Entries, e => e.Message.Contains("Broken/a") && e.Message.Contains("no atlas"));
        Assert.Single(host.log.Entries, e => e.Message.Contains("Broken/b") && e.Message.Contains("no font"));
    }

    /// <summary>
    /// Each row has a single flaw and the part of the message that must name it. In the first, 40 +
    /// 32 = 72 runs past the texture's 64. The last is JSON that breaks off in the middle. Main.png
    /// is always supplied, so only the row that asks for Gone.png fails for want of a picture.
    /// </summary>
    [Theory]
    [InlineData("""{ "texture": "Main.png", "sprites": [ { "name": "a", "x": 40, "y": 40, "w": 32, "h": 32 } ] }""", "outside the 64x64 texture")]
    [InlineData("""{ "texture": "Gone.png", "sprites": [] }""", "'Gone.png' not found")]
    [InlineData("""{ "texture": "../Main.png", "sprites": [] }""", "file name beside the atlas")]
    [InlineData("""{ "texture": "Main.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 8, "h": 8, "border": [1, 2] } ] }""", "border")]
    [InlineData("""{ "texture": "Main.png", "sprites": [ { "x": 0, "y": 0, "w": 8, "h": 8 } ] }""", "needs a \"name\"")]
    [InlineData("""{ "texture": "Main.png", "sprites": [ {"name": "a", "x": 0, "y": 0, "w": 8, "h": 8}, {"name": "a", "x": 0, "y": 0, "w": 8, "h": 8} ] }""", "appears twice")]
    [InlineData("""{ "texture": "Main.png", "sprites": [ """, "malformed atlas")]
    public void ABadAtlasFileLoadsNothingAndSaysWhy(string json, string message)
    {
        var files = new MemoryResourceSource().Add("UI/Bad.atlas.json", json).Add("UI/Main.png", Png(64, 64));
        using var host = Host(files);
        // A bad file gives null and a log entry instead of an exception, so one broken atlas does
        // not stop the caller.
        Assert.Null(Resources.Load<SpriteAtlas>("UI/Bad"));
        // The entry must be an error and hold both the file's path and the reason, which together
        // lead to the place to correct.
        Assert.Contains(host.log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("UI/Bad.atlas.json") && e.Message.Contains(message));
    }

    [Fact]
    public void AnAtlasLoadsItsSpritesWithUVsAndBorders()
    {
        var files = new MemoryResourceSource().Add("UI/Main.atlas.json", Atlas).Add("UI/Main.png", Png(64, 128));
        using var host = Host(files);
        var atlas = Resources.Load<SpriteAtlas>("UI/Main")!;
        var box = atlas.GetSprite("box")!;
        Assert.Equal(new Vector4(4, 4, 4, 4), box.border);
        // The file counts y from the top and UVs count from the bottom. On the 64 × 128 texture
        // the box is 32 / 64 = 0.5 wide and 32 / 128 = 0.25 high, so its lower edge is at 1 - 0.25
        // = 0.75.
        Assert.Equal(new Rect(0, 0.75f, 0.5f, 0.25f), box.uvRect);
        // Loading the picture by its own path gives the same object the atlas holds, so the
        // texture exists once.
        Assert.Same(atlas.texture, Resources.Load<Texture>("UI/Main"));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries towards the drive's root and returns the first
    /// "content/UI" that holds the gallery template. Testing for the file, not just the folder,
    /// passes over a "content" folder without it. If none is found it throws, so the gallery tests
    /// fail with a reason and are not silently skipped.
    /// </summary>
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "UI");
            if (File.Exists(Path.Combine(candidate, "Gallery.template.json"))) return candidate;
        }
        throw new InvalidOperationException("content/UI not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The gallery's template and atlas description from the content; its picture is drawn by the
    /// content tool at build time, so a plain texture of the same size stands in for it here.
    /// </summary>
    private static MemoryResourceSource GalleryFiles(string folder)
    {
        var files = new MemoryResourceSource();
        foreach (var name in new[] { "Gallery.template.json", "Gallery.atlas.json" })
            files.Add("UI/" + name, File.ReadAllBytes(Path.Combine(folder, name)));
        // Four bytes per pixel, all 255, make opaque white.
        var white = new byte[128 * 128 * 4];
        Array.Fill(white, (byte)255);
        return files.Add("UI/Gallery.png", PngEncoder.Encode(128, 128, white));
    }

    [Fact]
    public void TheGalleryShowsEveryWidgetAndWorks()
    {
        string folder = ContentFolder();
        var files = GalleryFiles(folder);
        // A phone-sized screen 1080 wide instead of 576, so this also covers a scale other than
        // one: 1080 / 576 = 1.875.
        using var host = Host(files, 1080, 2400);
        // No parent is passed and no root is built beforehand, so the template has to bring its
        // own.
        var gallery = Objects.Instantiate(Resources.Load<GameObject>("UI/Gallery")!);
        host.RunFrames(3);
        // Checked before any input, so a warning here comes from loading, layout or drawing.
        Assert.DoesNotContain(host.log.Entries, e => e.Level >= LogLevel.Warning);

        // Every kind of widget and control is in it, and each visible widget draws something.
        Assert.NotEmpty(gallery.GetComponentsInChildren<UILabel>());
        Assert.Contains(gallery.GetComponentsInChildren<UISprite>(), s => s.type == UISpriteType.Sliced);
        Assert.Contains(gallery.GetComponentsInChildren<UISprite>(), s => s.type == UISpriteType.Filled && s.fillDirection == UIFillDirection.Radial360);
        Assert.Contains(gallery.GetComponentsInChildren<UISprite>(), s => s.type == UISpriteType.Filled && s.fillDirection == UIFillDirection.Vertical);
        Assert.NotNull(gallery.GetComponentInChildren<UITexture>()?.mainTexture);
        Assert.Equal(3, gallery.GetComponentsInChildren<UIButton>().Count);
        Assert.Equal(2, gallery.GetComponentsInChildren<UIToggle>().Count);
        Assert.NotNull(gallery.GetComponentInChildren<UIInput>());
        Assert.NotNull(gallery.GetComponentInChildren<UISlider>());
        Assert.Equal("Server 1", gallery.GetComponentInChildren<UIPopupList>()!.label!.text);
        Assert.NotNull(gallery.GetComponentInChildren<UIScrollView>());
        Assert.NotNull(gallery.GetComponentInChildren<UIGrid>());
        Assert.NotNull(gallery.GetComponentInChildren<UITable>());
        Assert.NotNull(gallery.GetComponentInChildren<TweenAlpha>());
        Assert.NotNull(gallery.GetComponentInChildren<TweenRotation>());
        Assert.NotNull(gallery.GetComponentInChildren<TweenColor>());
        Assert.True(gallery.GetComponentInChildren<UIBlur>()?.radius > 0);
        Assert.True(UITestKit.QuadCount(host) > 40);
        Assert.Contains(UITestKit.Texts(host), t => t.text == "UI Gallery");
        // Each sprite name must be found in the atlas description, so renaming an entry in one
        // content file and not in the other fails here.
        foreach (var s in gallery.GetComponentsInChildren<UISprite>()) Assert.NotNull(s.sprite);

        // Drive it: tap a toggle, type in the field, drag the list.
        var toggleB = gallery.transform.Find("Content/Toggles/ToggleB")!.GetComponent<UIToggle>()!;
        var toggleA = gallery.transform.Find("Content/Toggles/ToggleA")!.GetComponent<UIToggle>()!;
        // A has to be on first, or finding it off after the tap on B would prove nothing.
        Assert.True(toggleA.value);
        // Tap points are taken from the widgets' places on screen, so the test keeps working when
        // the gallery's layout is rearranged.
        host.Tap(UITestKit.Center(toggleB.GetComponent<UIWidget>()!));
        Assert.True(toggleB.value);
        Assert.False(toggleA.value);

        var popup = gallery.GetComponentInChildren<UIPopupList>()!;
        host.Tap(UITestKit.Center(popup.GetComponent<UIWidget>()!));
        Assert.True(popup.isOpen);
        Assert.Contains(UITestKit.Texts(host), t => t.text == "Server 3");
        // A tap away from the open list closes it, which also clears the way for the taps that
        // follow.
        host.Tap(new Vector2(20, 20));
        Assert.False(popup.isOpen);

        var input = gallery.GetComponentInChildren<UIInput>()!;
        host.Tap(UITestKit.Center(input.GetComponent<UIWidget>()!));
        host.input.Type("Nova");
        host.Step();
        Assert.Equal("Nova", input.value);

        var scroll = gallery.GetComponentInChildren<UIScrollView>()!;
        var row = gallery.transform.Find("Content/Scroll/Grid/row1")!.GetComponent<UIWidget>()!;
        var start = UITestKit.Center(row);
        // The resting offset need not be 0, so the checks below are relative to it.
        float before = scroll.transform.localPosition.Y;
        UITestKit.Drag(host, start, start + new Vector2(0, 120));
        // 120 pixels are 64 units at 1.875 pixels per unit; the frame of the release adds some momentum.
        Assert.InRange(scroll.transform.localPosition.Y - before, 64, 90);
        host.RunSeconds(2);
        // Momentum carries it on to the end of the list: 320 units of rows in a 150 unit region.
        Assert.Equal(before + 168, scroll.transform.localPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.ConstrainOffset());

        // The background covers the whole screen.
        var bg = gallery.transform.Find("Background")!.GetComponent<UIWidget>()!;
        Assert.Equal(new Rect(0, 0, 1080, 2400), bg.screenRect);
    }

    /// <summary>
    /// Guards the frame loop against garbage: once the gallery has settled, running it must not
    /// allocate a single byte.
    /// </summary>
    [Fact]
    public void LayoutDrawingAndInputRoutingAllocateNothingInSteadyState()
    {
        string folder = ContentFolder();
        var files = GalleryFiles(folder);
        using var host = Host(files, 1080, 2400);
        Objects.Instantiate(Resources.Load<GameObject>("UI/Gallery")!);
        // The pointer is put at the middle of the screen, so input routing has something under it
        // to look up while the allocation is measured.
        host.input.SetMousePosition(new Vector2(540, 1200));
        // Warm-up: work done once, such as filling caches and growing buffers, is over before the
        // measurement begins.
        host.RunFrames(10);
        long allocated = UITestKit.SteadyStateAllocation(host);
        Assert.Equal(0, allocated);
        // Without this, a gallery that draws nothing would pass the check for zero bytes.
        Assert.True(UITestKit.QuadCount(host) > 40);
    }
}
