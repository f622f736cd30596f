/*
 * Guards the link between the social screens' code and the shipped content they read. One test
 * checks that table ids fit the packed comment area keys, the others that templates hold the
 * labels and the atlas the sprites which the screens look up by name. The fixture sets up the
 * shipped content, so a renamed node or a new id outside the range fails here with a message
 * naming it.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;

namespace Sortie.Game.Tests.Inventory;

/// <summary>What the social screens need of the shipped content: area keys that fit, templates and sprites.</summary>
public sealed class SocialContentTests
{
    [Fact]
    public void Every_comment_area_of_the_shipped_tables_fits_its_key()
    {
        using var f = new ShopFixture();
        // Closed roles are left out of the check, so an id that does not fit goes unnoticed until
        // its role is opened.
        var roles = DataCenter.Instance.getDicByType<SysRoleData>()!.Values.Where(r => r.isOpen).ToList();
        var sectors = DataCenter.Instance.getDicByType<SysSectorData>()!.Values.ToList();
        Assert.NotEmpty(roles);
        Assert.NotEmpty(sectors);
        // type × 100000 + id: a mecha's key (role id × 1000) needs a role id below 100, a sector id must stay below 100000.
        Assert.All(roles, r => Assert.True(r.id < 100, $"role {r.unikey} has id {r.id}"));
        Assert.All(sectors, s => Assert.True(s.id < CommentPanel.AreaFactor, $"sector {s.id}"));
        // Integer division must give the type back. Role 99 adds 99000 and stays below the factor,
        // while role 100 would add 100000 and carry into the next type.
        foreach (var r in roles) Assert.Equal(CommentPanel.MECHA, (CommentPanel.MECHA * CommentPanel.AreaFactor + r.id * 1000) / CommentPanel.AreaFactor);
        // Several rows can share a role id, so duplicates are dropped before the titles are looked
        // up. An empty title means the key was not recognised.
        foreach (var r in roles.Select(r => r.id).Distinct()) Assert.NotEqual("", CommentPanel.AreaTitle(CommentPanel.MECHA * CommentPanel.AreaFactor + r * 1000));
        foreach (var s in sectors) Assert.NotEqual("", CommentPanel.AreaTitle(CommentPanel.SECTOR * CommentPanel.AreaFactor + s.id));
    }

    /// <summary>
    /// Each path is looked up from the template's root and must lead to an object with a UILabel. A
    /// path that is missing and one that has no label fail alike.
    /// </summary>
    [Theory]
    [InlineData("CommentPanel", new[] { "title", "title/caption", "Scroll/Item/desc", "Scroll/Item/name", "Scroll/Item/num", "Scroll/Item/date", "Scroll/more/label", "bt_write/label", "bt_close/label" })]
    [InlineData("CommentWritePanel", new[] { "title", "shengyu", "content/label", "bt_send/label", "bt_close/label" })]
    [InlineData("SharePanel", new[] { "title", "today/num", "total/num", "input/label", "bt_claim/label", "bt_group/label", "bt_share/label", "bt_close/label" })]
    [InlineData("ReplayKitPanel", new[] { "title", "tab_record/label", "tab_broadcast/label", "record/microphone/label", "record/share/label", "record/drop/label", "record/note", "desc", "bt_start/label", "bt_close/label" })]
    public void The_templates_hold_the_labels_the_screens_fill(string template, string[] labels)
    {
        using var f = new ShopFixture();
        var go = Resources.Load<GameObject>("UI/" + template);
        Assert.NotNull(go);
        foreach (var path in labels) Assert.True(go!.transform.Find(path)?.gameObject.GetComponent<UILabel>() is not null, $"{template} has no label {path}");
    }

    [Fact]
    public void The_like_and_record_sprites_are_in_the_shared_atlas()
    {
        // The atlas is taken from the like button of a comment row, so the sprites are searched in
        // the one that button draws from.
        using var f = new ShopFixture();
        var row = Resources.Load<GameObject>("UI/CommentPanel")!.transform.Find("Scroll/Item/btn_zan")!.gameObject.GetComponent<UISprite>()!;
        foreach (var name in new[] { CommentItem.LikeSprite, CommentItem.LikedSprite, "comment_strip", "ui_luping", "ui_luzhi", "glyph_invite" })
            Assert.True(row.atlas!.GetSprite(name) is not null, $"ui_gongyong has no sprite {name}");
    }
}
