/*
 * Exercises the store panel from listing to purchase, with the clock stepped by hand. Tests open a
 * page through Store, read the filled rows with Listed, press a row's BuyClick and deliver the
 * reply themselves. Player money, owned goods and bonuses sit in the fixture's network state, so
 * they must be set before the page that should reflect them is built. Further tests cover entrance
 * timing, the toggles, the money guard and the slider game.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The store over the shipped template and store table, on a manual clock.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// Pages count from 0 and the store rows' types from 1, so page 0 lists type 1. The call goes
    /// through the seam that other screens use.
    /// </summary>
    private static StorePanel Store(ShopFixture f, int page)
    {
        ClientSeams.Current.Inventory.StorePanel.OpenAndShowByType(page);
        var panel = f.panels.FindView<StorePanel>()!;
        Assert.True(panel.isOpen);
        return panel;
    }

    /// <summary>
    /// Row objects are kept and reused, so a shorter page leaves spare ones behind. Those have no
    /// store row and are filtered out here.
    /// </summary>
    private static List<StoreItem> Listed(StorePanel panel) => panel.items.Where(i => i.storeData is not null).ToList();

    /// <summary>
    /// Counts players still sounding, so a test compares against an earlier count and must not let
    /// time run in between.
    /// </summary>
    private static int TabSounds() => SoundManager.Instance.Players.Count(p => p.SounID == CommonEnum.MUSIC_TAB && p.IsPlaying);

    /// <summary>
    /// Ownership hides a row only when it cannot be bought again, as rows two and four show. A
    /// wrong page type, a closed row or one that needs ads is hidden whatever the rest says.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, int, bool> Listing => new()
    {
        // isOpen, isNeedAds, can_repeat, owned, page type → listed
        { true, false, true, false, 1, true },
        { true, false, true, true, 1, true },
        { true, false, false, false, 1, true },
        { true, false, false, true, 1, false },
        { true, false, true, false, 2, false },
        { false, false, true, false, 1, false },
        { true, true, true, false, 1, false },
        { true, true, false, false, 1, false },
    };

    [Theory]
    [MemberData(nameof(Listing))]
    public void The_listing_rule(bool isOpen, bool isNeedAds, bool canRepeat, bool owned, int type, bool listed)
    {
        using var f = new ShopFixture();
        // The goods id matches the first number of the row's value, which is what makes the row
        // count as owned.
        if (owned) f.net.Player.goods.Add(new PGoods { goodsID = 10008, num = 1 });
        var row = new SysStoreData { id = 50, type = 1, isOpen = isOpen, isNeedAds = isNeedAds, can_repeat = canRepeat, value = [10008, 1] };
        Assert.Equal(listed, StorePanel.CanShow(row, type));
    }

    /// <summary>
    /// can_repeat is left at its default, false, so owning the skin is enough to hide the row.
    /// Skins are found in the fighters' skin lists and not among the goods.
    /// </summary>
    [Fact]
    public void A_one_time_skin_row_is_hidden_once_the_skin_is_owned()
    {
        using var f = new ShopFixture();
        var row = new SysStoreData { id = 51, type = 2, isOpen = true, value = [31012, 1] };
        Assert.True(StorePanel.CanShow(row, 2));
        f.net.Player.fighters.Add(new PFighter { fighterID = 1, skinList = [new PSkin { fighterID = 1, skin = 2, isOwn = true }] });
        Assert.False(StorePanel.CanShow(row, 2));
    }

    /// <summary>
    /// Bonuses are keyed by store row id and given in percent of the normal amount. For row 3, 120
    /// gives +20%, and 1000 gold earns 200 more. Row 11 has the same 120 but sells a skin, so it
    /// must show neither badge nor extra count.
    /// </summary>
    [Fact]
    public void A_bonus_shows_a_badge_and_the_bonus_count_on_type_one_rows_only()
    {
        using var f = new ShopFixture();
        f.net.Store.allBenefit = 100;
        f.net.Store.listBenefit = [new PKv { key = 3, val = 120 }, new PKv { key = 11, val = 120 }];
        var page1 = Store(f, 0);
        var gold = Listed(page1).Single(i => i.storeData!.id == 3);
        Assert.True(gold.bonus!.activeSelf);
        Assert.Equal("+20%", gold.bonusLabel!.text);
        Assert.Equal(LanguageManager.GetWord("StoreItem.gold", "1000") + "\n+" + LanguageManager.GetWord("StoreItem.gold", "200"), gold.text!.text);
        var plain = Listed(page1).Single(i => i.storeData!.id == 2);
        Assert.False(plain.bonus!.activeSelf);
        Assert.Equal(LanguageManager.GetWord("StoreItem.cube", "10"), plain.text!.text);
        // Prices: every price shows its currency's icon beside the amount (the gold pack costs cubes).
        AssertPrice(plain, "icon_gold", "500");
        AssertPrice(gold, "icon_cube", "10");
        // Rows stand in one column, 105 apart.
        Assert.Equal([192f, 87f, -18f], Listed(page1).Select(i => i.gameObject!.transform.localPosition.Y));
        Assert.All(Listed(page1), i => Assert.Equal(-25f, i.gameObject!.transform.localPosition.X));

        page1.ShowInfo(1, false);
        var skin = Listed(page1).Single(i => i.storeData!.id == 11);
        Assert.False(skin.bonus!.activeSelf);
        Assert.Equal(LanguageManager.GetWord("StoreItem.skin"), skin.text!.text);
        Assert.Empty(f.Problems);
    }

    // The currency icon shows beside the amount, and the amount stands on one line inside the button.
    private static void AssertPrice(StoreItem row, string icon, string amount)
    {
        var mark = row.goldIcon!;
        Assert.True(mark.activeSelf);
        Assert.Equal(icon, mark.GetComponent<UISprite>()!.spriteName);
        var label = row.priceLabel!;
        Assert.Equal(amount, label.text);
        Assert.Equal((28f, -1f), (label.transform.localPosition.X, label.transform.localPosition.Y));
        // A long amount could pass the text check and still wrap, shrink or overflow. One line, an
        // unreduced font size and a printed width within the label rule out each of these.
        Assert.True(label.lineCount == 1 && label.finalFontSize == label.fontSize && label.printedSize.X <= label.width, $"\"{label.text}\" does not fit");
    }

    /// <summary>Each currency's price, on the page that sells for it, in every language; the rune page's rows included.</summary>
    [Theory]
    [InlineData("ZH")]
    [InlineData("EN")]
    [InlineData("JP")]
    public void Each_price_shows_its_currency(string table)
    {
        // The language is chosen before the store opens, so its rows are built with that table's
        // words and font needs.
        using var f = new ShopFixture();
        LanguageManager.SetUp(table);
        var page = Store(f, 0);
        AssertPrice(Listed(page).Single(i => i.storeData!.id == 1), "icon_gold", "200");
        AssertPrice(Listed(page).Single(i => i.storeData!.id == 3), "icon_cube", "10");
        page.ShowInfo(1, false);
        AssertPrice(Listed(page).Single(i => i.storeData!.id == 11), "icon_rune", "300");
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// The third case shows the rounding: 1.05 in single precision is slightly less, so taking 1
    /// away and multiplying by 100 leaves about 4.9999952, and seven digits of that are 4.999995.
    /// In the first case the error falls beyond the seventh digit and 20 comes out whole.
    /// </summary>
    [Theory]
    [InlineData(1.2f, "20", "200")]
    [InlineData(1.5f, "50", "500")]
    [InlineData(1.05f, "4.999995", "49.99995")]
    public void Bonus_numbers_are_single_precision_with_seven_significant_digits(float ratio, string percent, string count)
    {
        Assert.Equal(percent, StoreItem.G7((ratio - 1f) * 100f));
        Assert.Equal(count, StoreItem.G7((ratio - 1f) * 1000));
    }

    /// <summary>
    /// Walks one store through a locked second tap, a purchase after the reply, a gold shortfall
    /// and a rune shortfall. The count of requests stays at two from the second purchase on.
    /// </summary>
    [Fact]
    public void Buying_sends_once_until_the_reply_and_a_short_gold_price_offers_the_first_page()
    {
        using var f = new ShopFixture();
        f.net.Player.gold = 500;
        f.net.Player.rune = 10;
        var panel = Store(f, 0);
        var cube = Listed(panel).Single(i => i.storeData!.id == 2); // 500 gold
        cube.BuyClick(null);
        // This tap comes before the reply and must add no request.
        cube.BuyClick(null);
        Assert.Equal([2u], f.Sent<StoreTaskInfo_C2S_7_1>().Select(r => r.id));
        f.Deliver(new StoreTaskInfo_S2C_7_1 { code = 0, id = 2 });
        Listed(panel).Single(i => i.storeData!.id == 1).BuyClick(null);
        Assert.Equal([2u, 1u], f.Sent<StoreTaskInfo_C2S_7_1>().Select(r => r.id));
        f.Deliver(new StoreTaskInfo_S2C_7_1 { code = 0, id = 1 });

        f.net.Player.gold = 100;
        // The row object from the start is still valid, because a purchase does not rebuild the
        // first page. Its price is 500 and 100 gold are left, so the confirm panel opens instead
        // of a request.
        cube.BuyClick(null);
        var confirm = f.panels.FindView<ConfirmPanel>()!;
        Assert.True(confirm.isOpen);
        Assert.Equal(LanguageManager.GetWord("MoneyUtil.tobuygold"), confirm.FindInChild<UILabel>("content/YOU WILL LOSE YOUR SHIP!")!.text);
        // The store is moved to the second page first, so that accepting the offer has a visible
        // effect: it returns to page 0.
        panel.ShowInfo(1, false);
        confirm.OKHandle();
        Assert.Equal(0, panel.preIndex);
        Assert.Equal(2, f.Sent<StoreTaskInfo_C2S_7_1>().Count());

        panel.ShowInfo(1, false);
        // Gives the confirm panel time to close, so that the check below can tell whether the rune
        // purchase opened it again.
        f.ui.Step(0.5f);
        Listed(panel).Single(i => i.storeData!.id == 11).BuyClick(null); // 300 rune coins, 10 held: nothing at all
        Assert.False(confirm.isOpen);
        Assert.Equal(2, f.Sent<StoreTaskInfo_C2S_7_1>().Count());
    }

    /// <summary>
    /// Both halves change the player's state by hand and then deliver a successful reply. The
    /// second page drops the skin now owned, while the first keeps its rows as drawn.
    /// </summary>
    [Fact]
    public void A_purchase_rebuilds_the_second_page_but_not_the_first()
    {
        using var f = new ShopFixture();
        f.net.Player.rune = 1000;
        var panel = Store(f, 1);
        Assert.Equal([11u, 12u, 15u, 16u], Listed(panel).Select(i => i.storeData!.id));
        Listed(panel)[0].BuyClick(null);
        // The skin must be in the player's list before the reply arrives, since the rebuild reads
        // ownership at that moment.
        f.net.Player.fighters.Add(new PFighter { fighterID = 1, skinList = [new PSkin { fighterID = 1, skin = 2, isOwn = true }] });
        f.Deliver(new StoreTaskInfo_S2C_7_1 { code = 0, id = 11 });
        Assert.Equal([12u, 15u, 16u], Listed(panel).Select(i => i.storeData!.id));

        panel.ShowInfo(0, false);
        f.net.Store.listBenefit = [new PKv { key = 3, val = 150 }];
        f.Deliver(new StoreTaskInfo_S2C_7_1 { code = 0, id = 1 });
        Assert.False(Listed(panel).Single(i => i.storeData!.id == 3).bonus!.activeSelf); // drawn before the bonus: unchanged
    }

    [Fact]
    public void Rows_enter_at_0_15_0_2_and_0_25_seconds_of_real_time_while_the_game_is_paused()
    {
        using var f = new ShopFixture();
        // Stopped game time proves that the entrance runs on unscaled time.
        Time.timeScale = 0f;
        // The first fetch opens the store on type 0 (nothing); then page 0 builds while open and enters.
        var panel = Store(f, 0);
        var rows = Listed(panel);
        Assert.Equal(3, rows.Count);
        Assert.All(rows, r => Assert.False(r.gameObject!.activeSelf));
        var entered = new List<float>();
        float start = Time.unscaledTime;
        int shown = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            f.ui.Step(0.01f);
            int now = rows.Count(r => r.gameObject!.activeSelf);
            // Adds one entry for each newly visible row, so rows that appear in the same step are
            // all timed.
            for (; shown < now; shown++) entered.Add(Time.unscaledTime - start);
        }
        Assert.Equal(3, entered.Count);
        float[] due = [0.15f, 0.2f, 0.25f];
        // The lower margin covers float error. The upper one allows for a step of 0.01 s landing
        // after the due time.
        for (int i = 0; i < 3; i++) Assert.InRange(entered[i], due[i] - 0.001f, due[i] + 0.0151f);
        Assert.All(rows, r => Assert.True(r.gameObject!.GetComponent<Sortie.Framework.Animation.Animator>()!
            .GetCurrentAnimatorStateInfo(0).IsName(StoreItem.OpenState)));
        f.Run(0.3f);
        Assert.All(rows, r => Assert.Equal(1f, r.gameObject!.GetComponent<UIWidget>()!.alpha, 3));
    }

    /// <summary>
    /// Rows are inactive right after opening and appear later, so each page is checked twice: once
    /// for its contents and once, half a second on, for its entrance.
    /// </summary>
    [Fact]
    public void A_closed_store_opened_on_another_page_builds_it_twice_and_enters_on_the_second_build()
    {
        using var f = new ShopFixture();
        var panel = Store(f, 0);
        f.Run(1f);
        f.panels.CloseView<StorePanel>(true, null);
        // The rows start their close state in the same call, before any time has run.
        foreach (var row in Listed(panel))
            Assert.True(row.gameObject!.GetComponent<Sortie.Framework.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(StoreItem.CloseState));
        Assert.True(panel.gameObject.activeSelf); // the close clip runs first
        f.Run(1f);
        Assert.False(panel.gameObject.activeSelf);

        ClientSeams.Current.Inventory.StorePanel.OpenAndShowByType(1);
        Assert.True(panel.isOpen);
        Assert.Equal([11u, 12u, 15u, 16u], Listed(panel).Select(i => i.storeData!.id));
        Assert.All(Listed(panel), r => Assert.False(r.gameObject!.activeSelf));
        f.Run(0.5f);
        Assert.All(Listed(panel), r => Assert.True(r.gameObject!.activeSelf));
        // Back on the first page, a row shorter: the spare row, without a store row now, never enters.
        panel.ShowInfo(0, false);
        // The second page filled four row objects and the first needs three. The fourth keeps its
        // object but loses its store row, and it must stay hidden even after the entrance time has
        // passed.
        Assert.Equal(3, Listed(panel).Count);
        Assert.False(panel.items[3].gameObject!.activeSelf);
        f.Run(0.5f);
        Assert.All(Listed(panel), r => Assert.True(r.gameObject!.activeSelf));
        Assert.False(panel.items[3].gameObject!.activeSelf);
    }

    /// <summary>
    /// No time runs here, so sounds already started are still playing and the counts add up.
    /// Showing a page must add exactly one, which means that just one toggle gave notice.
    /// </summary>
    [Fact]
    public void Showing_a_page_sets_the_toggles_quietly_then_the_chosen_one_with_notice_which_only_plays_the_tab_sound()
    {
        using var f = new ShopFixture();
        var panel = Store(f, 0);
        Assert.Equal([true, false], panel.toggles.Select(t => t.value));
        int before = TabSounds();
        panel.ShowInfo(1, false);
        Assert.Equal([false, true], panel.toggles.Select(t => t.value));
        Assert.Equal(before + 1, TabSounds());
        Assert.Equal(1, panel.preIndex);

        // Choosing the page already shown plays the sound and leaves its rows as they are.
        panel.ClickLevelButton(panel.toggles[1].gameObject, true); // the page already shown
        Assert.Equal(before + 2, TabSounds());
        Assert.Equal(1, panel.preIndex);
        Assert.Equal([11u, 12u, 15u, 16u], Listed(panel).Select(i => i.storeData!.id));

        // Setting the toggle with notice takes the same path as a tap, so the page must change
        // without a call to ShowInfo.
        panel.toggles[0].Set(true); // a tap on the other page
        Assert.Equal(0, panel.preIndex);
        Assert.Equal(3, Listed(panel).Count);
        Assert.Equal(LanguageManager.GetWord("MoneyType1"), panel.FindInChild<UILabel>("toggle1/label")!.text);
        Assert.Equal(LanguageManager.GetWord("StorePanel.other"), panel.FindInChild<UILabel>("toggle2/label")!.text);
        // The third tab is hidden but its label is still filled.
        Assert.False(panel.FindChild("group3")!.activeSelf);
        Assert.Equal(LanguageManager.GetWord("StorePanel.gold"), panel.FindInChild<UILabel>("group3/label")!.text);
    }

    /// <summary>
    /// The price is 100 and the player holds 10, so the payment callback must not run; it throws to
    /// make that visible. No store is open beforehand, so accepting the offer has to open one.
    /// </summary>
    [Fact]
    public void The_money_guard_short_of_gold_opens_the_first_page()
    {
        using var f = new ShopFixture();
        f.net.Player.gold = 10;
        MoneyUtil.OkFunc(1, 100, () => throw new InvalidOperationException("paid without the money"));
        var confirm = f.panels.FindView<ConfirmPanel>()!;
        Assert.True(confirm.isOpen);
        confirm.OKHandle();
        var panel = f.panels.FindView<StorePanel>()!;
        Assert.True(panel.isOpen);
        Assert.Equal(0, panel.preIndex);
        Assert.Equal(3, Listed(panel).Count);
    }

    /// <summary>
    /// Both settings must be in place before the store opens. Pressing starts a sweep between 0 and
    /// 1, and releasing stops it where it stands and compares that point with the target.
    /// </summary>
    [Fact]
    public void The_slider_game_swings_while_held_and_release_kills_the_sweep_and_logs_the_distance()
    {
        using var f = new ShopFixture();
        Settings.SetInt(DeveloperMode.Setting, 1);
        Settings.SetInt(StorePanel.SweepstakeSetting, 1);
        var panel = Store(f, 0);
        var view = panel.sweepstake!;
        Assert.True(panel.FindChild("sweepstake")!.activeSelf);
        Assert.Equal(18, view.items.Count);
        f.Run(1.1f);
        float target = view.target!.value;
        Assert.InRange(target, 0.1f, 0.9f);

        view.slider!.value = 0.5f;
        view.PressHandle(null, true);
        var values = new List<float>();
        // 140 frames are about 2.3 s, enough for one full rise and fall.
        for (int frame = 0; frame < 140; frame++)
        {
            f.ui.Step(1f / 60f);
            values.Add(view.slider.value);
        }
        int top = values.FindIndex(v => v >= 0.999f);
        Assert.InRange(top, 50, 62); // one second up to 1
        // The search begins at the top, so low values from the start of the sweep cannot be taken
        // for its end.
        int bottom = values.FindIndex(top, v => v <= 0.001f);
        Assert.InRange(bottom - top, 55, 66); // then about one second down to 0
        Assert.True(view.sweeping);
        // Moves the slider away from the turning point, so that the held value is one in the
        // middle of a sweep.
        f.Run(0.3f);
        float held = view.slider.value;
        view.PressHandle(null, false);
        Assert.False(view.sweeping);
        Assert.Equal(MathF.Abs(held - target), view.lastDistance, 4);
        Assert.Contains(f.ui.host.log.Entries, e => e.Message.StartsWith("abs  = ", StringComparison.Ordinal));
        f.Run(0.5f);
        // Half a second after release the value is unchanged, so the sweep was stopped and not
        // merely flagged as over.
        Assert.Equal(held, view.slider.value);
        Assert.Empty(f.Sent<StoreTaskInfo_C2S_7_1>());
    }
}
