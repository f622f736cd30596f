/*
 * Loads the shipped resources and tables through ShopFixture and checks that the names used by
 * code and data resolve. One theory instantiates each listed panel template and checks its child
 * paths, animator states, sprites and sounds. Two facts go through the goods, store and sign-in
 * rows and match them against atlases, language words and the expected row shapes. Each test
 * creates its fixture before it touches Resources, DataCenter or UIManager, which are reached
 * through static members.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;

namespace Sortie.Game.Tests.Inventory;

/// <summary>
/// The shipped templates, atlases, sounds, tables and words hold every name the inventory screens
/// look up, so none of them draws an empty widget, plays nothing or shows an empty text.
/// </summary>
public sealed class InventoryContentTests
{
    private static readonly string[] Languages = ["ZH", "TW", "EN", "KR", "JP"];

    /// <summary>
    /// Each entry holds a panel name, child paths relative to the panel's root, and row states
    /// written as "path:state". An empty third array skips the row check. A path is only checked if
    /// it is listed here, so a new lookup in a screen needs a new entry.
    /// </summary>
    public static TheoryData<string, string[], string[]> Templates => new()
    {
        { "AwardsPanel", ["title", "info/awardInfo/awardItem", "info/awardInfo/awardItem2", "ok/bt_OK", "ok/bt_OK/OK"], [] },
        { "SigninPanel", ["Scroll", "Scroll/taskItem", "Scroll/taskItem/award", "Scroll/taskItem/day", "Scroll/taskItem/unactive", "Scroll/taskItem/today",
            "btn_default", "btn_default/ok", "btn_default/notok"], ["Scroll/taskItem:" + SigninItem.OpenState, "Scroll/taskItem:" + SigninItem.CloseState] },
        { "MailPanel", ["title", "title/weidu", "bt_close", "bt_close/label", "Scroll", "Scroll/Item", "Scroll/Item/bt", "Scroll/Item/bt/title11", "Scroll/Item/title"],
            ["Scroll/Item:" + MailItem.OpenState, "Scroll/Item:" + MailItem.CloseState] },
        { "MailContentPanel", ["title", "time", "scroll", "scroll/content", "goods", "goods/item1/item", "goods/item2/item", "goods/item3/item",
            "bt_queding", "bt_queding/label", "bt_queding/active", "bt_close", "bt_close/label"], [] },
        { "BagPanel", ["title", "toggle1", "toggle2", "toggle3", "toggle4", "Scroll", "Scroll/Item", "Scroll/Item/icon", "Scroll/Item/num"], [] },
        { "StorePanel", ["title", "toggle1", "toggle1/label", "toggle2", "toggle2/label", "group3", "group3/label", "bt_close", "bt_close/label", "Scroll",
            "Scroll/Item", "Scroll/Item/bt_buy", "Scroll/Item/bt_buy/price", "Scroll/Item/bt_buy/gold", "Scroll/Item/text", "Scroll/Item/goods",
            "Scroll/Item/bonus", "Scroll/Item/bonus/label", "sweepstake/slider", "sweepstake/target", "sweepstake/bt_press", "sweepstake/items/item18"],
            ["Scroll/Item:" + StoreItem.OpenState, "Scroll/Item:" + StoreItem.CloseState] },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Each_template_has_the_children_states_sprites_and_sounds_the_code_looks_up(string panel, string[] paths, string[] rowStates)
    {
        using var f = new ShopFixture();
        var template = Resources.Load<GameObject>("UI/" + panel);
        Assert.NotNull(template);
        var go = Objects.Instantiate(template!);
        foreach (string path in paths) Assert.True(go.transform.Find(path) is not null, $"{panel} has no \"{path}\"");
        var controller = go.GetComponent<Animator>()!.runtimeAnimatorController!;
        // State names derive from the panel name, so MailPanel needs MailPanel_open and
        // MailPanel_close. FindState answers with an index, and a negative one means the state is
        // missing.
        Assert.True(controller.FindState(panel + "_open") >= 0 && controller.FindState(panel + "_close") >= 0);
        // The idle state is exempt; any other state must have a clip, and one of at least 0.15
        // seconds.
        foreach (var state in controller.states.Where(s => s.name != "idle")) Assert.True(state.clip!.length >= 0.15f, $"{panel}: {state.name} is too short");
        foreach (string entry in rowStates)
        {
            // Splits at the first colon, so a child path must not contain one itself.
            var (path, state) = (entry[..entry.IndexOf(':')], entry[(entry.IndexOf(':') + 1)..]);
            // The row carries an Animator of its own, separate from the panel's, and its states
            // may be shorter: 0.1 seconds is enough.
            var rowController = go.transform.Find(path)!.gameObject.GetComponent<Animator>()!.runtimeAnimatorController!;
            int index = rowController.FindState(state);
            Assert.True(index >= 0, $"{panel}/{path} has no state {state}");
            Assert.True(rowController.states[index].clip!.length >= 0.1f);
        }
        // A sprite with no atlas fails here too, because the null-conditional call gives the same
        // null as a name the atlas lacks.
        foreach (var sprite in go.GetComponentsInChildren<UISprite>(true))
            Assert.True(sprite.atlas?.GetSprite(sprite.spriteName) is not null, $"{panel}: sprite '{sprite.spriteName}' of '{sprite.gameObject.name}' is not in its atlas");
        // The open and close sounds come from the panel's table row, so a panel without a row
        // fails before any sound is loaded.
        var row = UIManager.Instance.GetPanelData(panel);
        Assert.NotNull(row);
        foreach (string sound in new[] { row!.open_music, row.close_music, CommonEnum.MUSIC_TAB })
            Assert.NotNull(Resources.Load<AudioClip>(sound));
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void Every_goods_icon_is_in_the_atlas_of_its_type_and_in_the_bag_s_atlas()
    {
        using var f = new ShopFixture();
        var shared = Resources.Load<SpriteAtlas>("UI/Atlas/ui_gongyong")!;
        foreach (var goods in DataCenter.Instance.getDicByType<SysGoodsData>()!.Values)
        {
            // The same resourceID must resolve twice: in the atlas chosen by the goods type and in
            // the shared one.
            var atlas = Resources.Load<SpriteAtlas>("UI/Atlas/" + GoodsIcons.AtlasName(goods.type))!;
            Assert.True(atlas.GetSprite(goods.resourceID) is not null, $"goods {goods.id}: {goods.resourceID} is not in {GoodsIcons.AtlasName(goods.type)}");
            Assert.True(shared.GetSprite(goods.resourceID) is not null, $"goods {goods.id}: {goods.resourceID} is not in the bag's atlas");
        }
        // The registry template names every atlas.
        var registry = Resources.Load<GameObject>("UI/Atlas")!;
        foreach (string name in new[] { "ui_gongyong", "ui_bujian_suipian", "mecha1", "ui_wuqi_icon" })
            Assert.True(registry.transform.Find(name) is not null, $"UI/Atlas has no child {name}");
    }

    [Fact]
    public void Table_rows_name_words_every_language_has_and_keep_their_shapes()
    {
        using var f = new ShopFixture();
        // Collects the word keys of store and goods rows first, so that one pass per language
        // covers both tables.
        var keys = new List<string>();
        foreach (var row in DataCenter.Instance.getDicByType<SysStoreData>()!.Values)
        {
            keys.Add(row.content);
            Assert.Equal(2, row.price.Count);
            Assert.Equal(2, row.value.Count);
        }
        foreach (var goods in DataCenter.Instance.getDicByType<SysGoodsData>()!.Values) keys.Add(goods.lan);
        var signin = DataCenter.Instance.getDicByType<SysSigninData>()!.Values.ToList();
        // Nothing is sorted before comparing: three rows must read 1000, 1001, 1002 in table
        // order, so a gap or a swapped pair fails.
        Assert.Equal(signin.Select((_, i) => 1000u + (uint)i), signin.Select(r => r.id)); // ascending: cell i is row 1000 + i
        // Taking the last element as the highest id relies on the order asserted just above.
        Assert.Equal(5u, DataCenter.Instance.getSysVoByID<SysGoodsData>(signin[^1].goods[0])!.type);
        foreach (string language in Languages)
        {
            // GetWords takes no language and reads the current one, so SetUp has to run first in
            // each pass.
            LanguageManager.SetUp(language);
            var words = LanguageManager.GetWords();
            // A key that is present but has an empty text fails as well.
            foreach (string key in keys) Assert.True(words.ContainsKey(key) && words[key].Length > 0, $"{language} lacks {key}");
        }
    }
}
