/*
 * Checks how colour names, codes and material looks are resolved, and how a purchase is allowed or
 * refused. The colour tests call ColorUtil directly and read back strings or renderer materials.
 * The money tests go through MoneyRun, which joins a UI fixture, a player whose gold and diamond
 * the test sets, and a fake inventory that records the store pages opened. A purchase either runs
 * its callback or opens a ConfirmPanel, and confirming a shortage leads to a store page.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Tests.Net;

namespace Sortie.Game.Tests.Foundation;

public class ColorAndMoneyTests
{
    /// <summary>
    /// Names match in lower case only. Any other spelling, an empty string and null all give NONE
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("red", ColorType.RED)]
    [InlineData("purple", ColorType.PURPLE)]
    [InlineData("Red", ColorType.NONE)]
    [InlineData("", ColorType.NONE)]
    [InlineData(null, ColorType.NONE)]
    public void Colour_names(string? name, ColorType type) => Assert.Equal(type, ColorUtil.GetColorType(name));

    [Fact]
    public void Colour_words_codes_and_markup()
    {
        using var f = new UiFixture();
        Assert.Equal("", ColorUtil.GetColorString(ColorType.NONE));
        Assert.Equal("", ColorUtil.GetColorString(0));
        Assert.Equal("shui", ColorUtil.GetColorString(3));
        // Codes without a colour, here 0 and 6, fall back to white.
        Assert.Equal(Color.white, ColorUtil.GetProperColor(0));
        Assert.Equal(Color.white, ColorUtil.GetProperColor(6));
        Assert.Equal(new Color(0xCE / 255f, 0xBD / 255f, 0x5B / 255f, 1f), ColorUtil.GetProperColor(1));
        Assert.Equal("[34B57F]x[-]", ColorUtil.GetProperColorStr("x", 2));
        // A code without a colour leaves the text bare, with no markup around it.
        Assert.Equal("x", ColorUtil.GetProperColorStr("x", 9));
        Assert.Equal("[456DFF]" + LanguageManager.GetWord("ColorType3") + "[-]", ColorUtil.GetProperColorStr(3));
        Assert.Equal("[url=5][u]go[/u][/url]", ColorUtil.GetUrlStr(5, "go"));
        Assert.Equal("[60E5FF]7[-]", ColorUtil.GetBlueStr(7));
        Assert.Equal(Sortie.Framework.UI.UILabel.EscapeMarkup("[FF0000]evil[-]"), ColorUtil.Plain("[FF0000]evil[-]"));
        // Without this check the line above would also pass if escaping did nothing. Plain has to
        // change text that contains a tag, so that player text can't colour itself.
        Assert.NotEqual("[FF0000]evil[-]", ColorUtil.Plain("[FF0000]evil[-]"));
    }

    [Fact]
    public void A_colour_look_sets_the_instance_material_and_a_missing_swap_keeps_the_old_material()
    {
        using var f = new UiFixture();
        var go = new GameObject("hull");
        var renderer = go.AddComponent<MeshRenderer>();
        var original = new Material();
        renderer.sharedMaterial = original;
        // Albedo holds 0 to 255 channels: 255 becomes 1, 0 stays 0 and 51 / 255 becomes 0.2. Alpha
        // is 1 when the list has only three entries.
        ColorUtil.SetColorByData(renderer, new SysColorData { color_propertyname = "_EmissionColor", albedo = [255, 0, 51], metallic = 0.5f, smoothness = 0.25f });
        var instance = renderer.material;
        Assert.Equal(new Color(1, 0, 0.2f, 1), instance.GetColor("_EmissionColor"));
        Assert.Equal(0.5f, instance.GetFloat(ColorUtil.MAT_METALLIC));
        Assert.NotEqual(new Color(1, 0, 0.2f, 1), original.GetColor("_EmissionColor")); // the shared material is untouched

        var before = renderer.sharedMaterial;
        int completes = 0;
        var missing = new SysColorData { id = 4, change_mat = true, mat_path = "Materials/none" };
        ColorUtil.SetColorByData(renderer, missing);
        Assert.Same(before, renderer.sharedMaterial);
        // The tween variant calls its callback at once when the material can't be loaded: the
        // count is 1 before any frame has run.
        ColorUtil.SetTweenColorByData(renderer, missing, () => completes++);
        Assert.Same(before, renderer.sharedMaterial);
        Assert.Equal(1, completes);

        ColorUtil.SetTweenColorByData(renderer, new SysColorData { color_propertyname = "_Color", albedo = [0, 255, 0] }, () => completes++, 0.5f);
        // 0.6 seconds outlasts the 0.5 second tween, so the callback has run once more and the
        // colour has reached its end value.
        f.host.RunSeconds(0.6f);
        Assert.Equal(2, completes);
        Assert.Equal(new Color(0, 1, 0, 1), renderer.material.GetColor("_Color"));
    }

    [Fact]
    public void A_colour_look_that_swaps_the_material_swaps_it_at_once_and_never_completes()
    {
        // The source stores the path with its .mat extension, while the look and GetRes name it
        // without one.
        using var f = new UiFixture(new Sortie.Framework.MemoryResourceSource().Add("Materials/gold.mat", "{}"));
        var renderer = new GameObject("hull").AddComponent<MeshRenderer>();
        var look = new SysColorData { change_mat = true, mat_path = "Materials/gold", color_propertyname = "_Color", albedo = [255, 0, 0] };
        ColorUtil.SetColorByData(renderer, look);
        var swapped = renderer.sharedMaterial;
        Assert.Same(ResourcesManager.GetRes("Materials/gold"), swapped);

        // A fresh material undoes the first swap, so that the tween call has something to replace.
        renderer.sharedMaterial = new Material();
        int completes = 0;
        ColorUtil.SetTweenColorByData(renderer, look, () => completes++, 0.2f);
        Assert.Same(swapped, renderer.sharedMaterial);
        // The wait is longer than the 0.2 second duration, so a late callback would be caught.
        // Code that must go on after a look can't rely on the callback when the swap succeeds.
        f.host.RunSeconds(0.5f);
        Assert.Equal(0, completes);
        Assert.NotEqual(new Color(1, 0, 0, 1), swapped!.GetColor("_Color")); // no colour is set on a swap
    }

    /// <summary>
    /// Field initialisers run from top to bottom, so ui must stay above net: the fixture has to
    /// exist when GameShell.Current is read. The constructor body runs last and puts the fake store
    /// into the current seams.
    /// </summary>
    private sealed class MoneyRun : IDisposable
    {
        public readonly UiFixture ui = new();
        public readonly NetContext net = NetContext.Init(new FakeLink(), GameShell.Current);
        private readonly FakeSeams _store = new();

        public MoneyRun() => ClientSeams.Current.Inventory = _store;

        /// <summary>The store pages opened, in order.</summary>
        public List<int> pages => _store.Of<Seam.OpenStore>().Select(o => o.Type).ToList();

        /// <summary>
        /// Null when no panel exists and also when one exists but is closed, so a dismissed dialog
        /// doesn't count.
        /// </summary>
        public ConfirmPanel? Dialog => UIManager.Instance.FindView<ConfirmPanel>() is { isOpen: true } d ? d : null;

        /// <summary>
        /// The label is found by its object path, whose last part is a node name and not the text
        /// on display. Check that a dialog is open first, as this throws without one.
        /// </summary>
        public string DialogText => Dialog!.FindInChild<Sortie.Framework.UI.UILabel>("content/YOU WILL LOSE YOUR SHIP!")!.text;

        public void Dispose() => ui.Dispose();
    }

    /// <summary>
    /// A page of -1 means no dialog, 0 the gold page and 1 the diamond page. An amount equal to the
    /// price is enough: 100 gold pays 100, 99 doesn't. Type 3 neither runs the callback nor opens a
    /// dialog, however much the player holds.
    /// </summary>
    [Theory]
    [InlineData(1u, 100u, 100u, 0u, true, -1)]
    [InlineData(1u, 99u, 100u, 0u, false, 0)]
    [InlineData(2u, 0u, 5u, 5u, true, -1)]
    [InlineData(2u, 0u, 6u, 5u, false, 1)]
    [InlineData(3u, 1000u, 1u, 1000u, false, -1)]
    public void The_currency_check(uint type, uint gold, uint price, uint diamond, bool runs, int page)
    {
        using var m = new MoneyRun();
        m.net.Player.gold = gold;
        m.net.Player.diamond = diamond;
        bool ran = false;
        MoneyUtil.OkFunc(type, price, () => ran = true);
        Assert.Equal(runs, ran);
        if (page < 0)
        {
            Assert.Null(m.Dialog);
            return;
        }
        Assert.Equal(LanguageManager.GetWord(page == 0 ? "MoneyUtil.tobuygold" : "MoneyUtil.tobuydiamonmd"), m.DialogText);
        m.Dialog!.OKHandle();
        Assert.Equal([page], m.pages);
    }

    [Fact]
    public void CostMoney_asks_first_and_the_shortage_dialog_follows_the_price_dialog()
    {
        using var m = new MoneyRun();
        m.net.Player.gold = 10;
        bool ran = false;
        MoneyUtil.CostMoney("Pay {0} gold? {stray} {1}", 1, 50, () => ran = true);
        // Only {0} is replaced by the price. Other braces stay as they are, where string.Format
        // would throw on {stray}.
        Assert.Equal("Pay 50 gold? {stray} {1}", m.DialogText);
        // Confirming the price only starts the currency check. With 10 gold against 50 it fails,
        // so the callback is held back and the shortage dialog takes the place of the price
        // dialog.
        m.Dialog!.OKHandle();
        Assert.False(ran);
        Assert.Equal(LanguageManager.GetWord("MoneyUtil.tobuygold"), m.DialogText);
    }

    [Fact]
    public void A_price_list_stops_at_the_first_goods_that_is_short()
    {
        using var m = new MoneyRun();
        m.net.Player.gold = 100;
        bool ran = false;
        // The list is flat pairs of goods id and amount. 10000 is paid from the player's gold, so
        // 50 of 100 passes, and the check stops at 10008, of which the player has none.
        MoneyUtil.OkFunc([10000, 50, 10008, 2], () => ran = true);
        Assert.False(ran);
        Assert.Equal(LanguageManager.GetWord("MoneyUtil.noGoods", LanguageManager.GetWord("Goods.10008")), m.DialogText);
        m.Dialog!.OKHandle();
        Assert.Equal([1], m.pages);

        m.net.Player.gold = 10;
        MoneyUtil.OkFunc([10000, 50, 10008, 2], () => ran = true);
        Assert.Equal(LanguageManager.GetWord("MoneyUtil.noGoods", LanguageManager.GetWord("Goods.10000")), m.DialogText);
        m.Dialog!.OKHandle();
        // The recorded pages add up over the test: 1 from the missing goods, then 0 from the
        // missing gold.
        Assert.Equal([1, 0], m.pages);

        // An empty list costs nothing, so the callback runs at once.
        MoneyUtil.OkFunc([], () => ran = true);
        Assert.True(ran);
        ran = false;
        // A trailing id without an amount makes no pair and is ignored, so this list also counts
        // as paid.
        MoneyUtil.OkFunc([10008], () => ran = true);
        Assert.True(ran);
    }
}
