/*
 * Holds the shipped assets and tables against what the screens rely on, without playing through
 * them. Templates are instantiated and searched for missing sprites and animator states, the menu
 * chest is inspected inside a running menu, and word keys gathered from the tables are looked up
 * in each language. A failure names the asset or key at fault.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Menus;

namespace Sortie.Game.Tests.Inventory;

/// <summary>
/// The shipped rune, supply and affix content: every sprite in its atlas, the animator states the
/// code plays, and a word in every language for each rune's name and bonuses and each affix.
/// </summary>
public sealed class RuneContentTests
{
    private static readonly string[] Languages = ["ZH", "TW", "EN", "KR", "JP"];

    /// <summary>
    /// Each panel is paired with the animator states it must have. An empty list, as for
    /// AffixInfoPanel, skips the state checks, so such a template may do without an animator.
    /// </summary>
    public static TheoryData<string, string[]> Templates => new()
    {
        { "RunePanel", ["RunePanel_open", "RunePanel_close"] },
        { "RuneBagPanel", ["RuneBagPanel_open", "RuneBagPanel_close"] },
        { "SupplyPanel", ["SupplyPanel_open", "SupplyPanel_close", "SupplyPanel_kaixiang"] },
        { "SupplyBuyPanel", ["SupplyBuyPanel_open", "SupplyBuyPanel_close"] },
        { "AffixPanel", ["AffixPanel_open", "AffixPanel_close"] },
        { "AffixInfoPanel", [] },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Each_template_draws_every_sprite_and_has_the_states_the_code_plays(string panel, string[] states)
    {
        using var f = new ShopFixture();
        var go = Objects.Instantiate(Resources.Load<GameObject>("UI/" + panel)!);
        // The argument true takes in inactive children, so parts that start hidden are checked as
        // well.
        foreach (var sprite in go.GetComponentsInChildren<UISprite>(true))
            Assert.True(sprite.atlas?.GetSprite(sprite.spriteName) is not null, $"{panel}: sprite '{sprite.spriteName}' of '{sprite.gameObject.name}' is not in its atlas");
        // Stays null when the template has no animator, which is fine as long as its list of
        // states is empty.
        var controller = go.GetComponent<Animator>()?.runtimeAnimatorController;
        foreach (string state in states)
        {
            // A negative index means the state is missing. It is checked before the index is used,
            // so the failure names the state and is not an index error.
            int index = controller!.FindState(state);
            Assert.True(index >= 0, $"{panel} has no state {state}");
            Assert.True(controller.states[index].clip!.length >= 0.15f, $"{panel}: {state} is too short");
        }
        if (panel == "RunePanel")
            foreach (string view in new[] { "RuneEquip/change", "RuneEquip/bag" })
            {
                var c = go.transform.Find(view)!.gameObject.GetComponent<Animator>()!.runtimeAnimatorController!;
                Assert.True(c.FindState("Open") >= 0 && c.states[c.FindState("Close")].clip!.length >= 0.15f, view);
            }
        // Apart from its content, the template must also be known to the UI manager under the same
        // name.
        Assert.NotNull(UIManager.Instance.GetPanelData(panel));
    }

    [Fact]
    public void The_menu_chest_has_its_parts_and_states_of_real_length()
    {
        using var f = new MenuFixture();
        var chest = Sortie.Game.Inventory.Supply.instance!;
        var box = chest.supplyBox1!;
        // A chest opening shows five rewards, so the box needs a cell for each.
        Assert.Equal(5, box.cells.Count);
        Assert.NotNull(box.box);
        Assert.NotNull(box.yz);
        Assert.NotNull(box.yan);
        var controller = box.animator!.runtimeAnimatorController!;
        foreach (string state in new[] { "effect_baoxiang_buy1", "effect_baoxiang_stand", "effect_baoxiang_open", "effect_baoxiang_close", "effect_baoxiang_close2" })
            Assert.True(controller.FindState(state) >= 0 && controller.states[controller.FindState(state)].clip!.length >= 0.3f, state);
        Assert.DoesNotContain(f.Errors, e => e.Contains("Supply", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_rune_and_affix_is_worded_in_every_language_and_each_rune_icon_is_drawn()
    {
        using var f = new ShopFixture();
        var runes = DataCenter.Instance.getDicByType<SysRuneData>()!.Values.ToList();
        var affixes = DataCenter.Instance.getDicByType<SysAffixData>()!.Values.ToList();
        Assert.Contains(runes, r => r.level == 5);
        // Sorted and without repeats, the types must be exactly 1, 2 and 3, so an unknown type
        // fails just as a missing one does.
        Assert.Equal([1, 2, 3], runes.Select(r => r.type).Distinct().Order());
        var atlas = Resources.Load<SpriteAtlas>("UI/Atlas/ui_fuwen")!;
        var keys = new List<string>();
        foreach (var rune in runes)
        {
            Assert.True(atlas.GetSprite(rune.resourceID) is not null, $"rune {rune.id}: no icon {rune.resourceID}");
            keys.Add(rune.name);
            // Properties alternate id and value, hence the step of two. A list of [0, 50] adds the
            // key Property0 and passes over the 50.
            for (int i = 0; i < rune.property.Count; i += 2) keys.Add("Property" + (int)rune.property[i]);
        }
        keys.AddRange(affixes.Select(a => a.desc));
        foreach (var role in DataCenter.Instance.getDicByType<SysRoleData>()!.Values) keys.Add(role.name);
        foreach (string language in Languages)
        {
            // The language is switched before its words are fetched, so each pass looks the same
            // keys up in that language alone.
            LanguageManager.SetUp(language);
            var words = LanguageManager.GetWords();
            // A key with an empty text counts as missing too. The keys are collected first and
            // reported together, so one run shows all the gaps of a language.
            var missing = keys.Distinct().Where(k => !words.TryGetValue(k, out var w) || w.Length == 0).ToList();
            Assert.True(missing.Count == 0, $"{language} has no word for: {string.Join(", ", missing)}");
        }
        foreach (string effect in new[] { "UI/shuaxin_ylcc", "UI/yuanlicichang_gao" })
            Assert.NotNull(Resources.Load<GameObject>(effect));
    }
}
