/*
 * Loads a font, sounds, an atlas template and a sprite atlas through Resources on a headless host,
 * and checks what they hold. The host is made with the default options, so the built resources are
 * read and not an in-memory source.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;

namespace Sortie.Game.Tests.Foundation;

/// <summary>The built content loads through the engine's own loaders under the names the client uses.</summary>
public sealed class ShippedContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one has its own host and an
    /// empty log to begin with.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_ui_font_covers_latin_chinese_kana_and_hangul()
    {
        var font = Resources.Load<Font>("Font/Lucida Grande");
        Assert.NotNull(font);
        // Every character here fits in one UTF-16 unit, so looping over char visits whole
        // characters. One beyond that range would be split into two surrogates.
        foreach (char c in "Aa0中文漢字あアカ한국어")
            Assert.True(font!.HasGlyph(c), $"no glyph for U+{(int)c:X4}");
        Assert.True(font!.MeasureWidth("中", 22) > font.MeasureWidth("i", 22));
        Assert.EndsWith("wqy-microhei.ttf", font.fontFile);
    }

    [Fact]
    public void Every_synthesised_sound_the_sample_rows_name_loads_as_a_clip()
    {
        foreach (var path in new[] { "Music/Effect/sy_tishi1", "Music/Effect/dianji_beixuan_1", "Music/Effect/dianji_beixuan_2",
                     "Music/Effect/sy_tishi1_boss", "Music/BMG/zhujiemian_hjyx", "Music/BMG/ms_zhandou_1", "Music/BMG/ms_bosszhandou" })
        {
            var clip = Resources.Load<AudioClip>(path);
            Assert.True(clip is not null, path);
            // A clip object alone is not enough: a length of zero would mean that no audio was
            // read.
            Assert.True(clip!.length > 0, path);
        }
    }

    [Fact]
    public void The_atlas_template_holds_one_sprite_per_shipped_atlas()
    {
        var template = Resources.Load<GameObject>("UI/Atlas");
        Assert.NotNull(template);
        var sprites = template!.GetComponentsInChildren<Sortie.Framework.UI.UISprite>(true);
        Assert.Contains(sprites, s => s.atlas?.name == "ui_gongyong");
        // A load can return an object and still report a problem, so the log is checked too.
        Assert.DoesNotContain(_host.log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_shared_ui_atlas_holds_the_goods_icons_and_panel_skins()
    {
        var atlas = Resources.Load<SpriteAtlas>("UI/Atlas/ui_gongyong");
        Assert.NotNull(atlas);
        foreach (var name in new[] { "icon_gold", "icon_diamond", "icon_revive", "icon_rune", "icon_cube", "icon_chips", "panel_bg", "btn_fill", "white", "logo" })
            Assert.NotNull(atlas!.GetSprite(name));
        Assert.Equal(12f, atlas!.GetSprite("panel_bg")!.border.X);
        Assert.DoesNotContain(_host.log.Entries, e => e.Level == LogLevel.Error);
    }
}
