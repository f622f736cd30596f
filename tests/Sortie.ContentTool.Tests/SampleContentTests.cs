/*
 * Builds the repository's content folder once into a scratch folder and checks the output by
 * decoding it with the client's own readers. The Built fixture runs the build in its constructor,
 * and the tests read tables, words, atlas, font and pictures from its Output. One test builds
 * again into that same folder and relies on the first build being complete and unchanged. The last
 * two tests work on small content folders of their own, to check which files a build removes and
 * which it leaves alone.
 */
using System.Text.Json;
using Sortie.Data;
using Sortie.Data.Records;

namespace Sortie.ContentTool.Tests;

/// <summary>Builds the repository's own content folder and checks what the client will find in it.</summary>
public class SampleContentTests : IClassFixture<SampleContentTests.Built>
{
    /// <summary>
    /// xUnit creates one instance for the whole class and disposes it after the last test, so the
    /// build runs once and its output is shared. A test that changed a file in Output would disturb
    /// the others.
    /// </summary>
    public sealed class Built : IDisposable
    {
        public Built()
        {
            ContentBuilder.Build(Repo.Content, Output.Path, TextWriter.Null);
        }

        /// <summary>
        /// Set by its initializer before the constructor body runs, so the build already has a
        /// folder to write to.
        /// </summary>
        public TempDir Output { get; } = new();

        public byte[] Bytes(string relative) => File.ReadAllBytes(System.IO.Path.Combine(Output.Path, relative));

        public void Dispose() => Output.Dispose();
    }

    private readonly Built _built;

    public SampleContentTests(Built built) => _built = built;

    /// <summary>
    /// The name of T serves as both table name and file name, so T must be the record class the
    /// table is named after. A missing file throws in Bytes.
    /// </summary>
    private Dictionary<uint, T> Table<T>() where T : class =>
        TableDecoder.DecodeTable<T>("Config/Data/" + typeof(T).Name, _built.Bytes($"Config/Data/{typeof(T).Name}.bytes"))!;

    [Fact]
    public void The_sample_rows_are_there()
    {
        var scenes = Table<SysSceneData>();
        Assert.Equal(0u, scenes[1000].type);
        // The new player's road starts with the tutorial; a sector's battle is sector × 100 + 1.
        Assert.Equal(2u, scenes[2101].type);
        var battle = scenes[1101];
        Assert.Equal(1u, battle.type);
        // Index 0 is left out of the draw, so a list with a single picture would leave nothing to
        // choose.
        Assert.True(battle.loading.Count >= 2, "a battle draws its loading picture from index 1 on");
        Assert.Contains(999u, scenes.Keys);
        // Checks the pictures of all scenes, not just the battle above; a name in a row must match
        // a png under UI/Loading.
        foreach (var picture in scenes.Values.SelectMany(s => s.loading))
            Assert.True(File.Exists(System.IO.Path.Combine(_built.Output.Path, "UI", "Loading", picture + ".png")), $"no loading picture {picture}");

        var panels = Table<SysPanelData>().Values.Select(p => p.panel).ToHashSet();
        // The first set is the required part and the second the actual one, so further panels in
        // the table are fine.
        Assert.Superset(new HashSet<string> { "ConfirmPanel", "WorkingPanel", "MaskPanel", "LoadingPanel", "RulePanel", "WarningPanel" }, panels);

        var goods = Table<SysGoodsData>();
        Assert.Equal(["icon_gold", "icon_diamond", "icon_rune", "icon_cube", "icon_revive", "icon_chips"],
            new[] { 10000u, 10001u, 10003u, 10004u, 10008u, 10013u }.Select(id => goods[id].resourceID));
        // The currencies the client prices things in are money rows.
        Assert.All(new[] { 10000u, 10001u, 10003u, 10004u, 10013u }, id => Assert.Equal(1u, goods[id].type));
        Assert.NotEmpty(Table<SysTipsData>());
        // Decoding is the check here: bytes of another kind make DecodeCurves throw, but a table
        // without curves would pass. The barrage table below must hold at least one list.
        Assert.NotNull(TableDecoder.DecodeCurves("Config/CurveData", _built.Bytes("Config/CurveData.bytes")));
        Assert.NotEmpty(TableDecoder.DecodeBarrages("Config/BarrageData", _built.Bytes("Config/BarrageData.bytes"))!);
    }

    [Fact]
    public void Every_language_has_every_word_the_sample_rows_and_dialogs_use()
    {
        var used = new HashSet<string>
        {
            "ConfirmPanel.OK", "ConfirmPanel.cancel", "ConfirmPanel.go", "ConfirmPanel.no", "ConfirmPanel.try",
            "LoadingPanel.desc", "LoadingPanel.desc2", "LoadingPanel.desc3", "LoadingPanel.desc4",
            "LoginPanel.noconnect", "RulePanel.content1", "RulePanel.content2",
            "MoneyUtil.noGoods", "MoneyUtil.tobuygold", "MoneyUtil.tobuydiamonmd",
        };
        // Adds ColorType1 to ColorType5.
        for (int i = 1; i <= 5; i++) used.Add("ColorType" + i);
        // The rows add their own keys, so a new scene, goods or tips row needs its word in all
        // five languages before this test passes.
        foreach (var s in Table<SysSceneData>().Values) used.Add(s.loading_content);
        foreach (var g in Table<SysGoodsData>().Values) used.Add(g.lan);
        foreach (var t in Table<SysTipsData>().Values) used.Add(t.desc);

        var english = TableDecoder.DecodeWords("Config/Lan/EN", _built.Bytes("Config/Lan/EN.bytes"))!;
        foreach (var language in new[] { "ZH", "TW", "EN", "KR", "JP" })
        {
            var words = TableDecoder.DecodeWords("Config/Lan/" + language, _built.Bytes($"Config/Lan/{language}.bytes"))!;
            // GetValueOrDefault gives null for a missing key, so a missing word and a blank one
            // fail alike, with the language and key in the message.
            foreach (var key in used)
                Assert.False(string.IsNullOrEmpty(words.GetValueOrDefault(key)), $"{language} lacks {key}");
            // One phrase that must differ from the English shows up a language file that is merely
            // a copy of it.
            if (language != "EN")
                Assert.NotEqual(english["LoginPanel.noconnect"], words["LoginPanel.noconnect"]);
        }
    }

    [Fact]
    public void The_filter_list_is_plain_text_split_by_the_ideographic_comma()
    {
        string text = System.Text.Encoding.UTF8.GetString(_built.Bytes("Config/filters_zh.bytes"));
        var words = text.Split('、');
        Assert.Contains("作弊", words);
        // Split keeps empty entries, so a doubled, leading or trailing comma yields an empty word
        // and fails here.
        Assert.All(words, w => Assert.False(string.IsNullOrEmpty(w)));
    }

    [Fact]
    public void The_ui_atlas_describes_every_sprite_inside_its_texture()
    {
        using var json = JsonDocument.Parse(_built.Bytes("UI/Atlas/ui_gongyong.atlas.json"));
        var root = json.RootElement;
        Assert.Equal("ui_gongyong.png", root.GetProperty("texture").GetString());
        // The size is taken from the decoded picture, so a description that no longer fits its png
        // is caught before the sprites are measured against it.
        var (width, height, _) = PngDecoder.Decode(_built.Bytes("UI/Atlas/ui_gongyong.png"));
        Assert.Equal(root.GetProperty("width").GetInt32(), width);
        Assert.Equal(root.GetProperty("height").GetInt32(), height);
        var rects = new List<(int X, int Y, int W, int H)>();
        var names = new HashSet<string>();
        foreach (var s in root.GetProperty("sprites").EnumerateArray())
        {
            names.Add(s.GetProperty("name").GetString()!);
            var r = (s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());
            // A sprite may touch the edge of the texture: x 90 with width 10 fits a texture 100
            // wide.
            Assert.True(r.Item1 >= 0 && r.Item2 >= 0 && r.Item1 + r.Item3 <= width && r.Item2 + r.Item4 <= height);
            var b = s.GetProperty("border").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            // Borders 0 and 2 share the width, 1 and 3 the height. The comparison is strict: on a
            // sprite 10 wide, borders of 5 and 5 fail, while 4 and 5 leave one pixel.
            Assert.True(b[0] + b[2] < r.Item3 && b[1] + b[3] < r.Item4, "nine-slice borders leave a centre");
            // Two rectangles overlap when each begins before the other ends on both axes. Strict
            // signs let neighbours share an edge, as with x 0, width 10 beside x 10. Comparing
            // with the earlier sprites only still covers each pair once.
            foreach (var o in rects)
                Assert.False(r.Item1 < o.X + o.W && o.X < r.Item1 + r.Item3 && r.Item2 < o.Y + o.H && o.Y < r.Item2 + r.Item4, "sprites overlap");
            rects.Add(r);
        }
        // Every goods row's icon is drawn into the atlas.
        Assert.Superset(Table<SysGoodsData>().Values.Select(g => g.resourceID).ToHashSet(), names);
        Assert.Superset(new HashSet<string> { "icon_gold", "icon_diamond", "icon_revive", "icon_rune", "icon_cube", "icon_chips" }, names);
        Assert.Superset(new HashSet<string> { "white", "panel_bg", "btn_fill", "btn_fill_pressed", "btn_fill_disabled", "btn_line", "progress_bg", "progress_fill", "logo" }, names);
    }

    [Fact]
    public void The_font_ships_with_its_licence_and_metrics_that_cover_latin_and_cjk()
    {
        using var json = JsonDocument.Parse(_built.Bytes("Font/Lucida Grande.font.json"));
        string file = json.RootElement.GetProperty("file").GetString()!;
        Assert.True(File.Exists(System.IO.Path.Combine(_built.Output.Path, "Font", file)));
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, _built.Bytes("Font/" + file)[..4]); // a plain TrueType file, not a collection
        Assert.Contains("Apache License", File.ReadAllText(System.IO.Path.Combine(Repo.Content, "Font", "wqy-microhei.LICENSE.txt")));

        // The first face taken out of the collection is what the engine measures with.
        var metrics = Sortie.Framework.TrueTypeMetrics.Read(_built.Bytes("Font/" + file), "Font/" + file);
        Assert.True(metrics.unitsPerEm > 0 && metrics.ascent > 0 && metrics.descent > 0);
        // Samples the scripts of the five languages: Latin, simplified and traditional Chinese,
        // Korean and Japanese kana.
        foreach (char c in "Aa0!中文漢字한국어あアカ")
            Assert.True(metrics.HasGlyph(c), $"no glyph for U+{(int)c:X4}");
        Assert.True(metrics.Advance('中', 1000) > metrics.Advance('i', 1000), "CJK glyphs are wider than a narrow Latin letter");
    }

    [Fact]
    public void A_second_build_of_unchanged_content_rewrites_nothing()
    {
        var log = new StringWriter();
        // Builds into the fixture's folder, which already holds the complete output, so the count
        // of written files must be zero.
        ContentBuilder.Build(Repo.Content, _built.Output.Path, log);
        Assert.StartsWith("content: 0 file(s) written", log.ToString());
    }

    [Fact]
    public void Outputs_whose_source_is_gone_are_removed()
    {
        using var content = new TempDir();
        content.Write("Config/Data/SysTipsData.json", """[{ "unikey": 1, "desc": "Tips.1" }]""");
        content.Write("UI/Old.template.json", "{}");
        using var output = new TempDir();
        ContentBuilder.Build(content.Path, output.Path, TextWriter.Null);
        Assert.True(File.Exists(System.IO.Path.Combine(output.Path, "UI", "Old.template.json")));
        // Leaves an empty .built for the second build, which must still remove the stale template
        // and must keep .built itself, though no source stands behind it.
        File.WriteAllText(System.IO.Path.Combine(output.Path, ".built"), "");

        File.Delete(System.IO.Path.Combine(content.Path, "UI", "Old.template.json"));
        ContentBuilder.Build(content.Path, output.Path, TextWriter.Null);

        Assert.False(File.Exists(System.IO.Path.Combine(output.Path, "UI", "Old.template.json")));
        // The surviving source is a .json and its output a .bytes, so the clean-up has to match
        // them across the change of extension.
        Assert.True(File.Exists(System.IO.Path.Combine(output.Path, "Config", "Data", "SysTipsData.bytes")));
        Assert.True(File.Exists(System.IO.Path.Combine(output.Path, ".built")));
    }

    [Fact]
    public void A_folder_the_tool_did_not_make_keeps_its_other_files()
    {
        using var content = new TempDir();
        content.Write("UI/New.template.json", "{}");
        using var output = new TempDir();
        // Written before the first build and without a source in the content folder, so a clean-up
        // that deleted whatever it did not recognise would take it.
        string precious = output.Write("notes.txt", "mine");

        ContentBuilder.Build(content.Path, output.Path, TextWriter.Null);

        Assert.True(File.Exists(precious));
        Assert.True(File.Exists(System.IO.Path.Combine(output.Path, "UI", "New.template.json")));
    }
}
