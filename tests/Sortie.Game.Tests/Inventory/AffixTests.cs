/*
 * Checks the affix panel, where a set is created and dealt again, and the affix list that only
 * shows it. A test makes a ShopFixture, replaces the affix table through Affixes, puts a set into
 * the player's affixList and opens the view, which draws from that state. It then reads the view's
 * widgets, or counts the requests that handlers called directly have sent. A set is one flat list:
 * the difficulty first, then the affix ids. Rows unfold on timers, so those tests move the clock
 * by hand.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages.Requests;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The affix panel and the affix list over the shipped templates, with an affix table of the test's own.</summary>
public sealed class AffixTests
{
    /// <summary>
    /// Replaces the whole affix table in the shared DataCenter, so call it after the fixture is
    /// made and before a panel reads rewards. Ids must differ, since ToDictionary throws on a
    /// repeated key.
    /// </summary>
    private static void Affixes(params (uint Id, uint Reward)[] rows) =>
        DataCenter.Instance.SetTable(rows.ToDictionary(r => r.Id, r => new SysAffixData { unikey = r.Id, id = r.Id, desc = "AffixDesc1", reward = r.Reward }));

    /// <summary>
    /// The set is stored before the view opens, because opening draws the labels and rows from it.
    /// Passing no numbers leaves the list empty, which stands for a player without a set.
    /// </summary>
    private static AffixPanel Open(ShopFixture f, params uint[] set)
    {
        RuneWorld.Menu(f);
        f.net.Player.affixList = [.. set];
        f.panels.OpenView<AffixPanel>(true);
        return f.panels.FindView<AffixPanel>()!;
    }

    private static bool EffectOn(EffectItem? e) => e?.go is { } go && go.activeSelf;

    [Fact]
    public void A_set_for_difficulty_2_worth_280_shows_blue_and_the_field_and_greys_create()
    {
        using var f = new ShopFixture();
        // The two rewards add up to 30 + 40 = 70, and at difficulty 2 the panel shows four times
        // that, 280%.
        Affixes((1, 30), (2, 40));
        var panel = Open(f, 2, 1, 2);
        Assert.Equal(LanguageManager.GetWord("SectorInfoPanel.diff2"), panel._mode!.text);
        Assert.Equal(LanguageManager.GetWord("AffixPanel.reward", "[60E5FF]280%[-]"), panel._reward!.text);
        Assert.True(EffectOn(panel._effect));
        Assert.True(AffixPanel.IsGreyed(panel._create));
        Assert.False(AffixPanel.IsGreyed(panel._refresh));
        // Grey is a look only: the button stays enabled and its handler answers the tap.
        Assert.True(panel._create!.isEnabled);
        Assert.True(panel._modeBg!.activeSelf);
    }

    [Fact]
    public void A_set_for_difficulty_0_names_diff10_and_no_set_empties_the_labels()
    {
        using var f = new ShopFixture();
        // A reward of 30 at difficulty 0 shows as 60%, twice the sum, in plain text without the
        // colour tag and with the effect off.
        Affixes((1, 30));
        var panel = Open(f, 0, 1);
        Assert.Equal(LanguageManager.GetWord("SectorInfoPanel.diff10"), panel._mode!.text);
        Assert.Equal(LanguageManager.GetWord("AffixPanel.reward", "60%"), panel._reward!.text);
        Assert.False(EffectOn(panel._effect));
        f.net.Player.affixList = [];
        // The list was changed directly, without a server message, so the test asks for the redraw
        // itself.
        panel.RefreshInfo(null);
        Assert.Equal(("", ""), (panel._mode.text, panel._reward.text));
        Assert.False(panel._modeBg!.activeSelf);
        Assert.True(AffixPanel.IsGreyed(panel._refresh));
    }

    [Fact]
    public void Without_a_set_the_empty_list_says_how_to_get_one_and_a_dealt_set_puts_the_hint_away()
    {
        using var f = new ShopFixture();
        Affixes((1, 30));
        var panel = Open(f);
        var hint = panel.FindInChild<Sortie.Framework.UI.UILabel>("list/empty");
        Assert.NotNull(hint);
        Assert.True(hint!.gameObject.activeInHierarchy);
        Assert.Equal(LanguageManager.GetWord("AffixPanel.empty"), hint.text);
        // If the word were missing and the lookup answered with its key, the comparison above
        // could still pass; this rules that out.
        Assert.NotEqual("AffixPanel.empty", hint.text);
        // The set the server deals replaces the hint with its rows.
        f.Deliver(new Sortie.Protocol.Messages.AffixInfo_S2C_14_1 { createNum = 0, refreshNum = 3, affix = [2, 1] });
        Assert.False(hint.gameObject.activeInHierarchy);
        // The row unfolds with its sparkle, whose fades find the sprites they fade.
        f.Run(0.8f);
        Assert.DoesNotContain(f.ui.host.log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("shuaxin_ylcc", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows sit on both sides of each price: creating sends at 100 gold and offers the store at
    /// 99, re-dealing sends at 50 and offers the store at 49. A free count of 1 sends even with 0
    /// gold. Whether a set is dealt decides first which of the two taps is refused.
    /// </summary>
    public static TheoryData<bool, uint, uint, string> Routes => new()
    {
        // a set dealt, free count, gold → what a tap on create does / what a tap on re-deal does
        { true, 1, 500, "tip create|14_3" },
        { false, 1, 0, "14_2|tip refresh" },
        { false, 0, 100, "14_2|tip refresh" },
        { false, 0, 99, "store|tip refresh" },
        { true, 0, 50, "tip create|14_3" },
        { true, 0, 49, "tip create|store" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Create_and_re_deal_are_free_while_counts_last_then_cost_gold_or_offer_the_store(bool dealt, uint free, uint gold, string expected)
    {
        using var f = new ShopFixture();
        Affixes((1, 30));
        var panel = Open(f, dealt ? [2u, 1u] : []);
        // Both counts and the gold are set after opening, so the handlers must read them at the
        // tap and not keep what the panel saw when it opened.
        f.net.Player.affixCreateNum = free;
        f.net.Player.affixRefreshNum = free;
        f.net.Player.gold = gold;
        // The third argument names the refusal expected from this tap, or is null where a refusal
        // would be an error. With a set dealt only create may be refused, without one only
        // re-deal.
        string create = Route(f, () => panel.CreateHandle(null), dealt ? "AffixPanel.has" : null);
        string deal = Route(f, () => panel.RefreahHandle(null), dealt ? null : "AffixPanel.cannotupdate");
        Assert.Equal(expected, create + "|" + deal);
    }

    [Fact]
    public void A_second_re_deal_tap_before_the_reply_sends_nothing()
    {
        using var f = new ShopFixture();
        Affixes((1, 30));
        var panel = Open(f, 2, 1);
        f.net.Player.affixRefreshNum = 3;
        panel.RefreahHandle(null);
        panel.RefreahHandle(null);
        Assert.Single(f.Sent<AffixRefreshAffix_C2S_14_3>());
        // The reply ends the wait, so the third tap sends again and the total becomes two.
        f.Deliver(new Sortie.Protocol.Messages.AffixRefreshAffix_S2C_14_3 { code = 0 });
        panel.RefreahHandle(null);
        Assert.Equal(2, f.Sent<AffixRefreshAffix_C2S_14_3>().Count());
    }

    /// <summary>What one tap did: sent 14_2 or 14_3, opened the store offer, or showed the refusal tip.</summary>
    private static string Route(ShopFixture f, Action tap, string? refusal)
    {
        // Sent covers earlier taps too, so the counts before the tap are kept and only a rise is
        // credited to it.
        int creates = f.Sent<AffixCreateAffix_C2S_14_2>().Count(), deals = f.Sent<AffixRefreshAffix_C2S_14_3>().Count();
        tap();
        if (f.Sent<AffixCreateAffix_C2S_14_2>().Count() > creates) return "14_2";
        if (f.Sent<AffixRefreshAffix_C2S_14_3>().Count() > deals) return "14_3";
        if (f.panels.FindView<ConfirmPanel>() is { isOpen: true } confirm && RuneBagTests.Dialog(f) == LanguageManager.GetWord("MoneyUtil.tobuygold"))
        {
            // The offer is closed here, or the next Route call on the same fixture would find it
            // open and report the store for its own tap.
            confirm.CancelHandle();
            return "store";
        }
        // Reached when nothing was sent and no store offer is open. A null refusal fails here,
        // because that caller expected a request or the offer.
        Assert.NotNull(refusal);
        return refusal == "AffixPanel.has" ? "tip create" : "tip refresh";
    }

    [Fact]
    public void Rows_unfold_one_every_0_12_seconds_40_units_apart_under_their_sparkle()
    {
        using var f = new ShopFixture();
        Affixes((1, 5), (2, 5), (3, 5));
        var panel = Open(f, 2, 1, 2, 3);
        var rows = panel._rows!.items;
        Assert.Equal([90f, 50f, 10f], rows.Select(r => r.gameObject!.transform.localPosition.Y));
        int Shown() => rows.Count(r => r.gameObject!.activeSelf);
        // The steps add up to 0.01, 0.11, 0.14 and 0.26 seconds. Row two is due at 0.12 and row
        // three at 0.24, so the counts read 1, 1, 2 and 3.
        f.ui.Step(0.01f);
        Assert.Equal(1, Shown());
        Assert.InRange(rows[0]._item!.localScale.Y, 0f, 0.2f);
        f.ui.Step(0.1f);
        Assert.Equal(1, Shown());
        f.ui.Step(0.03f);
        Assert.Equal(2, Shown());
        f.ui.Step(0.12f);
        Assert.Equal(3, Shown());
        f.Run(0.4f);
        Assert.Equal(1f, rows[0]._item!.localScale.Y, 3);
        Assert.True(rows[0].effect?.go is { } spark && spark.transform.parent == rows[0].gameObject!.transform);
        // A redraw keeps each row's sparkle and replaces the timer.
        var kept = rows[0].effect;
        int timer = panel._timer;
        panel.RefreshInfo(null);
        Assert.NotEqual(timer, panel._timer);
        f.Run(0.5f);
        Assert.Same(kept, rows[0].effect);
    }

    [Fact]
    public void The_affix_list_runs_on_real_time_shows_nothing_for_another_difficulty_and_gives_the_return_back()
    {
        using var f = new ShopFixture();
        Affixes((1, 30), (2, 40));
        var menu = RuneWorld.Menu(f);
        Action beneath = () => { };
        // Puts a known callback on the return button, so the test can tell when the list takes the
        // button over and when it hands it back.
        menu.ShowReturn(true, beneath, false);
        f.net.Player.affixList = [2, 1, 2];
        GameInfoModel.Instance.SelectDiff = 2;
        // With game time stopped, the rows can only appear in the 0.3 seconds below if their timer
        // follows real time.
        Time.timeScale = 0;
        try
        {
            f.panels.OpenView<AffixInfoPanel>(true);
            var info = f.panels.FindView<AffixInfoPanel>()!;
            Assert.Equal(LanguageManager.GetWord("SectorInfoPanel.diff2"), info._mode!.text);
            f.Run(0.3f);
            Assert.Equal(2, info._rows!.items.Count(r => r.gameObject!.activeSelf));
            Assert.Equal(1f, info._rows.items[0]._item!.localScale.Y, 3);
            Assert.True(info._reward!.gameObject.activeSelf);
            Assert.True(EffectOn(info._effect));
            Assert.Equal(295f, info._effect!.go!.transform.localPosition.Y);
            Assert.NotSame(beneath, menu.returnCallback);
            menu.returnCallback!();
            Assert.False(info.isOpen);
            Assert.Same(beneath, menu.returnCallback);

            // The set is still the one for difficulty 2, so choosing 0 no longer matches its first
            // number, and the group and reward stay hidden.
            GameInfoModel.Instance.SelectDiff = 0;
            f.panels.OpenView<AffixInfoPanel>(true);
            f.Run(0.3f);
            Assert.False(info._group!.activeSelf);
            Assert.False(info._reward.gameObject.activeSelf);
        }
        finally
        {
            // The time scale is static and outlives the fixture; left at 0 it would freeze game
            // time for tests that run later.
            Time.timeScale = 1;
        }
    }
}
