/*
 * Drives the menu's top bar through a menu fixture and checks its positions, texts and callbacks.
 * Each test builds its own MenuFixture without a scene and gets the bar from OpenBar, then calls
 * it or changes the player data behind it. Sliding and counting take several frames, so the time
 * run between a call and its assert is part of what is checked. The last test enters from the
 * inventory side through InventoryHooks and must end at the same bar.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Xunit;

namespace Sortie.Game.Tests.Menus;

/// <summary>The top bar: its return button forms, the gold count-up, stamina warning and resource groups.</summary>
public sealed class TopBarTests
{
    /// <summary>
    /// The step gives the opened panel one frame before it is fetched. The fixture has to outlive
    /// the returned panel, so callers hold it in a using.
    /// </summary>
    private static MenuPanel OpenBar(MenuFixture f)
    {
        f.ui.OpenView<MenuPanel>(true);
        f.Step();
        return f.Panel<MenuPanel>();
    }

    private static Vector3 Back(MenuPanel bar) => bar._bt_back!.transform.localPosition;

    [Theory]
    // form (1 = with callback and tween flag, 2 = state only), tween, shown before, show -> slides, ends shown
    [InlineData(1, true, false, true, true)]
    [InlineData(1, true, true, true, false)]
    [InlineData(1, false, false, true, false)]
    [InlineData(1, true, true, false, true)]
    [InlineData(2, true, false, true, true)]
    [InlineData(2, true, true, true, false)]
    [InlineData(2, true, false, false, false)]
    public void ShowReturn_slides_only_on_a_change_and_the_first_form_otherwise_places_at_once(int form, bool tween, bool before, bool show, bool slides)
    {
        using var f = new MenuFixture(loadScene: false);
        var bar = OpenBar(f);
        // With tween false this settles the stored state at once, so the call under test is either
        // a real change (before differs from show) or a repeat of the same state.
        bar.ShowReturn(before, () => { }, false);
        // Reopening puts the button at its hidden place without changing the stored state.
        bar._bt_back!.transform.localPosition = new Vector3(500, 500, 0);
        if (form == 1) bar.ShowReturn(show, () => { }, tween);
        else bar.ShowReturn(show);
        var target = show ? bar.showPos : bar.hidePos;
        f.Step();
        f.Step();
        if (slides)
        {
            // Two steps are too short for the slide to finish, so a button already at its target
            // would mean it jumped. Another 0.2 seconds must be enough to arrive.
            Assert.NotEqual(target, Back(bar));
            f.Run(0.2f);
        }
        if (form == 1 || slides) Assert.Equal(target, Back(bar));
        else Assert.Equal(new Vector3(500, 500, 0), Back(bar)); // the second form moves nothing without a change
        Assert.Equal(show, bar._showReturn);
    }

    [Fact]
    public void Hiding_the_return_button_clears_its_callback_and_a_null_callback_only_clicks()
    {
        using var f = new MenuFixture(loadScene: false);
        var bar = OpenBar(f);
        int runs = 0;
        bar.ShowReturn(true, () => runs++, false);
        // Hiding through the short form, which takes no callback, must also drop the one stored a
        // line earlier.
        bar.ShowReturn(false);
        Assert.Null(bar.GetRetrunCallback());
        bar.ShowLeftBtn(true, () => runs++, "Galaxy", false);
        Assert.Equal("Galaxy", bar.GetLeftString());
        bar.ShowLeftBtn(false);
        Assert.Null(bar.GetLeftCallback());
        // Only the callback goes when the left button is hidden; its label text stays readable.
        Assert.Equal("Galaxy", bar.GetLeftString());
        Assert.Equal(0, runs);
    }

    [Fact]
    public void Gold_counts_up_while_open_even_at_time_scale_0_and_is_set_at_once_while_closed()
    {
        using var f = new MenuFixture(loadScene: false);
        var bar = OpenBar(f);
        var gold = bar._gold!;
        Assert.Equal("500", gold.text);
        f.Net.Player.gold = 1500;
        // With time scale 0 scaled time stands still, so the count can only advance on unscaled
        // time.
        Time.timeScale = 0f;
        CommonDispatcher.Instance.dispatchEvent("MONEY_CHANGE");
        f.Run(0.1f);
        int shown = int.Parse(gold.text);
        // Both ends are left out: 500 would mean the count has not started, 1500 that it jumped
        // straight to the new value.
        Assert.InRange(shown, 501, 1499);
        f.Run(0.5f);
        Assert.Equal("1500", gold.text);
        Time.timeScale = 1f;
        f.ui.CloseView<MenuPanel>(false, null);
        f.Net.Player.gold = 20;
        CommonDispatcher.Instance.dispatchEvent("MONEY_CHANGE");
        // No frame runs after the dispatch, so the closed bar must still be listening and must
        // write the text within the event itself.
        Assert.Equal("20", gold.text);
    }

    /// <summary>
    /// 50 and 51 stand on either side of the limit, which itself still warns.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(51, false)]
    public void Stamina_at_50_or_less_warns(int stamina, bool warns)
    {
        using var f = new MenuFixture(loadScene: false);
        f.Net.Player.stamina = stamina;
        var bar = OpenBar(f);
        bar.RefreshInfo(null);
        Assert.Equal(stamina + "%", bar._staminaValue!.text);
        Assert.Equal(warns, bar.staminaWarning);
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(3u)]
    public void ShowInfo_brings_only_the_named_group_into_view(uint type)
    {
        using var f = new MenuFixture(loadScene: false);
        var bar = OpenBar(f);
        bar.ShowInfo(type);
        f.Run(0.6f);
        // Types count from 1 and the array from 0: type 2 expects _infos[1] at (1, 1, 1) and the
        // other two at (0, 200, 0). Type 0 matches no index, so all three groups must be out of
        // view.
        for (int i = 0; i < 3; i++)
            Assert.Equal(i + 1 == type ? new Vector3(1, 1, 1) : new Vector3(0, 200, 0), bar._infos[i]!.transform.localPosition);
    }

    [Fact]
    public void The_inventory_screens_reach_the_bar_and_the_atlas_registry_through_the_real_menu()
    {
        using var f = new MenuFixture(loadScene: false);
        var bar = OpenBar(f);
        int backs = 0;
        var menu = Sortie.Game.Inventory.InventoryHooks.Current.Menu;
        Assert.IsType<Sortie.Game.Inventory.InventoryMenu>(menu);
        menu.ShowReturn(true, () => backs++, false);
        Assert.Equal(bar.showPos, Back(bar));
        // Calling the delegate read back from the bar shows that the menu handed over the caller's
        // own callback.
        bar.GetRetrunCallback()!();
        Assert.Equal(1, backs);
        menu.ShowReturn(false, null, false);
        Assert.Equal(bar.hidePos, Back(bar));
        Assert.Null(bar.GetRetrunCallback());

        var icon = new GameObject("icon").AddComponent<UISprite>();
        // The goods type selects the atlas and resourceID becomes the sprite name, so type 4 with
        // rune_1 needs ui_fuwen to be found in the registry.
        Sortie.Game.Inventory.GoodsIcons.Set(icon, new Sortie.Data.Records.SysGoodsData { type = 4, resourceID = "rune_1" });
        Assert.Equal("ui_fuwen", icon.atlas?.name);
        Assert.Equal("rune_1", icon.spriteName);
    }
}
