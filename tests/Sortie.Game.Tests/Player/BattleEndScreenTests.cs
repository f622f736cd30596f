/*
 * Covers the screens around a battle's pauses and its end: the revive dialog, the pause menu and
 * overlay, the results, the fighter picker and the seam through which other code closes them.
 * Tests open panels through a HudFixture, which gives access to the player's data, the sent
 * requests and the battle director, then call the button handlers directly and deliver replies by
 * hand. Part of the state lives in shared places such as BattleModel, MechaFightTime and Time, so
 * a test sets the values it relies on before it opens a panel or presses a button.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Player;

/// <summary>
/// The dialog has two forms: ShowDiff6 offers a given fighter, ShowNormal makes the offer whose
/// refusal loses the battle. Both share the pending flag that holds back further presses until a
/// reply comes or the link drops.
/// </summary>
public sealed class ReviveDialogTests
{
    /// <summary>
    /// Gold and goods are filled in before the dialog is shown, since its text and icon depend on
    /// them. The caller receives the fixture along with the dialog and has to dispose it.
    /// </summary>
    private static (HudFixture f, AliveConfirmPanel dialog) Offer(uint gold, bool goods)
    {
        var f = new HudFixture();
        f.net.Player.gold = gold;
        if (goods) f.net.Player.goods.Add(new PGoods { goodsID = AliveConfirmPanel.REVIVE_GOODS, num = 1 });
        f.Hero();
        var fighter = new PFighter { fighterID = 7, skin = 1 };
        // Two revives, so a reply that wrongly used one up would show as a changed count.
        BattleModel.Instance.aliveNum = 2;
        var dialog = f.panels.GetView<AliveConfirmPanel>()!;
        dialog.ShowDiff6(fighter);
        return (f, dialog);
    }

    /// <summary>
    /// The goods item is used first, even with no gold at all. Without it the price is 100 gold:
    /// 100 is just enough, while 99 sends nothing and opens the confirm panel instead.
    /// </summary>
    [Theory]
    // gold, owns goods 10008 → revive type sent (null: none), button text, gold icon shown
    [InlineData(0u, true, 0u, "召回", false)]
    [InlineData(100u, false, 1u, "100", true)]
    [InlineData(99u, false, null, "100", true)]
    public void Revive_price_by_goods_and_gold(uint gold, bool goods, uint? sent, string text, bool icon)
    {
        var (f, dialog) = Offer(gold, goods);
        using var _ = f;
        Assert.Equal(text, dialog.okLabel!.text);
        Assert.Equal(icon, dialog.goldIcon!.activeSelf);
        Assert.False(dialog.adsButton!.activeSelf);
        // With the ads button hidden, the two remaining buttons sit evenly on both sides of the
        // centre.
        Assert.Equal(-100f, dialog.cancelButton!.transform.localPosition.X);
        Assert.Equal(100f, dialog.reviveButton!.transform.localPosition.X);
        dialog.OKHandle(null);
        var requests = f.Sent<LoginAlive_C2S_1_9>();
        if (sent is null)
        {
            Assert.Empty(requests);
            Assert.True(f.panels.IsOpen<ConfirmPanel>());
        }
        else Assert.Equal([(7u, sent.Value)], requests.Select(r => (r.fighterID, r.type)));
    }

    [Fact]
    public void One_request_at_a_time_decline_locked_until_the_reply_and_an_error_unlocks()
    {
        var (f, dialog) = Offer(500, false);
        using var _ = f;
        dialog.OKHandle(null);
        // The first press still waits for its reply, so this one and the decline after it must do
        // nothing.
        dialog.OKHandle(null);
        dialog.CancelHandle(null);
        Assert.Single(f.Sent<LoginAlive_C2S_1_9>());
        Assert.True(dialog.isOpen);
        f.Deliver(new LoginAlive_S2C_1_9 { code = 101, fighterID = 7 }); // refused by the server: not enough gold
        Assert.False(dialog.pending);
        Assert.True(dialog.isOpen);
        Assert.Equal(2, BattleModel.Instance.aliveNum); // nothing changed on the client
        // The refusal cleared the pending flag, so this press sends a second request.
        dialog.OKHandle(null);
        Assert.Equal(2, f.Sent<LoginAlive_C2S_1_9>().Count);
        // A dropped connection also unlocks.
        f.link.isConnect = false;
        Assert.False(dialog.pending);
    }

    [Fact]
    public void A_reply_nobody_waits_for_is_dropped()
    {
        using var f = new HudFixture();
        BattleModel.Instance.aliveNum = 2;
        // The code reports success, but no dialog has been shown in this fixture, so no revive may
        // be counted.
        f.Deliver(new LoginAlive_S2C_1_9 { code = 0, fighterID = 7 });
        Assert.Equal(2, BattleModel.Instance.aliveNum);
        // The dialog waits, but the battle is over.
        var (g, dialog) = Offer(500, false);
        using var __ = g;
        dialog.OKHandle(null);
        // The battle ends between request and reply. The dialog is still waiting, yet the reply
        // must neither use a revive nor close it.
        g.director.status = SceneControl.STATUS_FAIL;
        g.Deliver(new LoginAlive_S2C_1_9 { code = 0, fighterID = 7 });
        Assert.Equal(2, BattleModel.Instance.aliveNum);
        Assert.True(dialog.isOpen);
    }

    [Fact]
    public void Declining_the_normal_offer_loses_and_opens_the_results_declining_in_the_picker_only_closes()
    {
        var (f, dialog) = Offer(500, false);
        using var _ = f;
        // Offer showed the dialog through ShowDiff6, so declining only closes it and the battle
        // plays on.
        dialog.CancelHandle(null);
        Assert.False(dialog.isOpen);
        Assert.Equal(SceneControl.STATUS_PLAYING, f.director.status);
        Assert.False(f.panels.IsOpen<BattleDetailsPanel>());
        // Leaves time between the closing and showing the same dialog again in its other form.
        f.Run(0.5f);
        dialog.ShowNormal();
        Assert.Equal(0u, dialog.type);
        // The same handler as before, but with type 0 it loses the battle, opens the results and
        // stops the game clock.
        dialog.CancelHandle(null);
        Assert.Equal(SceneControl.STATUS_FAIL, f.director.status);
        Assert.True(f.panels.IsOpen<BattleDetailsPanel>());
        Assert.Equal(0f, Time.timeScale);
    }
}

public sealed class PauseTests
{
    [Fact]
    public void Leaving_loses_while_playing_and_shows_a_pass_after_the_pass()
    {
        using var f = new HudFixture();
        f.Hero();
        var pause = f.Open<GamePausePanel>();
        // The status is still playing, so leaving counts as a loss and the results say so.
        pause.ExitHandle(null);
        Assert.Equal(SceneControl.STATUS_FAIL, f.director.status);
        var results = f.panels.FindView<BattleDetailsPanel>()!;
        Assert.True(results.isOpen);
        Assert.Equal("任务失败", results.outcome!.text);

        using var g = new HudFixture();
        g.Hero();
        // Set before leaving: the pass is already won, and the exit must not turn it into a loss.
        g.director.status = SceneControl.STATUS_PASS; // inside the pass delay
        g.Open<GamePausePanel>().ExitHandle(null);
        Assert.Equal(SceneControl.STATUS_PASS, g.director.status);
        Assert.Equal("任务完成", g.panels.FindView<BattleDetailsPanel>()!.outcome!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Going_on_restores_the_clock_time_scale_with_or_without_a_mecha(bool mecha)
    {
        using var f = new HudFixture();
        if (mecha) f.Hero();
        MechaFightTime.Instance.timeScale = 0.4f; // slow motion
        // Only the engine's time scale is stopped, as during a pause. MechaFightTime keeps 0.4,
        // and going on must copy that value back instead of setting 1.
        Time.timeScale = 0;
        f.Open<GamePausePanel>().ReturnToGame(null);
        Assert.Equal(0.4f, Time.timeScale);
    }

    /// <summary>
    /// Each further talent moves the start 60 to the left: three start at −120, which centres a row
    /// with 120 between neighbours. Zero is a case of its own, as the same sum would give +60.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(2, -60f)]
    [InlineData(3, -120f)]
    [InlineData(4, -180f)]
    [InlineData(5, -240f)]
    [InlineData(6, -300f)]
    public void Talent_row_starts_centred(int count, float x) => Assert.Equal(x, BattleAbility.StartX(count));

    /// <summary>
    /// The colour starts above 200, not at it.
    /// </summary>
    [Theory]
    [InlineData(200u, "200%")]
    [InlineData(201u, "[60E5FF]201%[-]")]
    public void Affix_bonus_text(uint bonus, string text) => Assert.Equal(text, GamePausePanel.BonusText(bonus));

    [Fact]
    public void Affix_block_applies_only_to_its_difficulty_and_the_second_weapon_moves_the_first()
    {
        using var f = new HudFixture();
        f.Hero();
        f.net.Model.SelectDiff = 2;
        // The first entry is the difficulty the list belongs to, the rest are affixes. Difficulty
        // 3 does not match the selected 2, so the block shows none and keeps its base heights.
        f.net.Player.affixList = [3, 6];
        var pause = f.Open<GamePausePanel>();
        Assert.True(pause.transform.Find("affix/none")!.gameObject.activeSelf);
        Assert.False(pause.transform.Find("affix/affixinfo")!.gameObject.activeSelf);
        Assert.Equal(100, pause.transform.Find("affix/cc_beijing_2")!.gameObject.GetComponent<UISprite>()!.height);
        Assert.Equal(112, pause.transform.Find("affix/cc_xq_3")!.gameObject.GetComponent<UISprite>()!.height);
        Assert.Equal(0f, pause.weapons[0].gameObject.transform.localPosition.X);
        // Closed before the data changes, so that the next Open builds the block from the new
        // list.
        pause.CloseView(false, null);

        // Now the difficulty matches and two affixes follow. Each adds 26 to the background, so 2
        // × 26 + 100 = 152.
        f.net.Player.affixList = [2, 6, 11];
        // A second weapon makes the panel show its slot and shift the first one from 0 to −103.
        BattleModel.Instance.weapon2.weaponID = 10005000;
        pause = f.Open<GamePausePanel>();
        Assert.True(pause.transform.Find("affix/affixinfo")!.gameObject.activeSelf);
        Assert.Equal(2 * 26 + 100, pause.transform.Find("affix/cc_beijing_2")!.gameObject.GetComponent<UISprite>()!.height);
        Assert.Equal(-103f, pause.weapons[0].gameObject.transform.localPosition.X);
        Assert.True(pause.weapons[1].gameObject.activeSelf);
        // The rows are checked only after a short run, by which time both must be visible.
        f.Run(0.3f);
        Assert.All(pause.affixRows.Take(2), r => Assert.True(r.gameObject!.activeSelf));
    }

    [Fact]
    public void The_overlay_resumes_on_press_not_on_release()
    {
        using var f = new HudFixture();
        f.Hero();
        // The battle clock is at 1 while the game is stopped, so a time scale of 1 further down
        // can only come from resuming.
        MechaFightTime.Instance.timeScale = 1;
        Time.timeScale = 0;
        f.director.IsPause = true;
        var overlay = f.Open<PausePanel>();
        // False stands for the release, which must leave the game stopped; only the press resumes
        // it and clears the pause flag.
        overlay.OnPress(overlay.gameObject, false);
        Assert.Equal(0f, Time.timeScale);
        overlay.OnPress(overlay.gameObject, true);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.director.IsPause);
    }

    [Fact]
    public void The_guide_opens_from_the_pause_menu()
    {
        using var f = new HudFixture();
        f.Open<GamePausePanel>().OpenGuide(null);
        Assert.True(f.panels.IsOpen<GuidancePanel>());
    }
}

public sealed class ResultsTests
{
    /// <summary>
    /// Grey zeros fill up to three digits: 7 gets two, and 0 keeps its own digit in the normal
    /// colour. A longer number gets no zeros, but the empty colour tags stay.
    /// </summary>
    [Theory]
    [InlineData(0f, "[9F9F9F]00[-]0")]
    [InlineData(7f, "[9F9F9F]00[-]7")]
    [InlineData(1234f, "[9F9F9F][-]1234")]
    public void Numbers_pad_to_three_digits_in_grey(float value, string text) => Assert.Equal(text, BattleDetailInfo.GetValueString(value));

    /// <summary>
    /// These cases start from two rows. One is added for gold above zero, one in mode 0 for status
    /// 2 while the sector was not yet active, and one in mode 1 for a wave beyond the best. The
    /// first case makes 2 + 1 + 1 = 4; the fourth gains a row because 12 &gt; 10; in the fifth, 8
    /// is no record but the 5 gold add one.
    /// </summary>
    [Theory]
    // mode, status, sector active at start, gold, current wave, best wave at start → rows
    [InlineData(0u, 2, false, 30u, 12u, 0u, 4)]
    [InlineData(0u, 3, false, 0u, 12u, 0u, 2)]
    [InlineData(0u, 2, true, 0u, 12u, 0u, 2)]
    [InlineData(1u, 3, false, 0u, 12u, 10u, 3)]
    [InlineData(1u, 3, false, 5u, 8u, 10u, 3)]
    public void Row_count_reads_the_values_the_battle_began_with(uint mode, int status, bool active, uint gold, uint wave, uint best, int rows)
    {
        using var f = new HudFixture();
        f.net.Model.SelectMode = mode;
        f.net.Model.SelectDiff = 6; // past the record list: never read
        f.director.status = status;
        f.director.sectorActive = active;
        f.director.currentWave = wave;
        f.director.maxfloor = best;
        BattleDataManager.Instance._gold = gold;
        // A progress push during the battle changes the record, not the rows.
        f.net.Player.myDiffInfo.Clear();
        Assert.Equal(rows, BattleDetailsPanel.GetInfoLength());
    }

    [Fact]
    public void Rows_count_up_on_real_time_with_their_gold_and_affix_bonus()
    {
        using var f = new HudFixture();
        f.net.Model.SelectMode = 0;
        f.net.Model.StartFloor = 1;
        f.director.status = SceneControl.STATUS_FAIL;
        f.director.currentWave = 12;
        BattleModel.Instance.kill_boss = 2;
        // Game time stands still, so rows that appear below prove that the panel runs on real
        // time.
        Time.timeScale = 0;
        var results = f.Open<BattleDetailsPanel>();
        Assert.All(results.rows, r => Assert.False(r.gameObject.activeSelf));
        // The rows come one after another: at 0.45 seconds only the first is visible, at 0.65 the
        // second as well.
        f.Run(0.45f);
        Assert.True(results.rows[0].gameObject.activeSelf);
        Assert.False(results.rows[1].gameObject.activeSelf);
        f.Run(0.2f);
        Assert.True(results.rows[1].gameObject.activeSelf);
        // Gives the counting time to finish, so the final numbers can be read.
        f.Run(1f);
        // Five gold for each wave after the start floor: (12 − 1) × 5 = 55. The two bosses bring
        // 25 each, which makes the 50 in the next row.
        Assert.Equal(55u, results.rows[0].gold);
        Assert.Equal("[9F9F9F]0[-]55", results.rows[0].num!.text);
        Assert.Equal(50u, results.rows[1].gold);
        // A loss in mode 0 without collected gold has only two rows, so the third is never shown.
        Assert.False(results.rows[2].gameObject.activeSelf);
        Assert.True(results.exitButton!.activeSelf);
    }

    /// <summary>
    /// The battle pays 105, so 1894 + 105 = 1999 stays below the cap, while 1895 + 105 = 2000
    /// reaches it. Reaching the cap is enough; it need not be exceeded.
    /// </summary>
    [Theory]
    // gold already taken today → the day's cap marker (cap 2000 at rank 0; this battle pays 55 + 50)
    [InlineData(1894u, false)]
    [InlineData(1895u, true)]
    public void The_cap_marker_counts_waves_bosses_and_the_days_gold(uint today, bool capped)
    {
        using var f = new HudFixture();
        f.net.Model.StartFloor = 1;
        f.director.currentWave = 12;
        BattleModel.Instance.kill_boss = 2;
        f.net.Player.today_gold = today;
        Assert.Equal(capped, BattleDetailsPanel.IsMax());
    }

    [Fact]
    public void The_tutorial_hides_the_exit_button()
    {
        using var f = new HudFixture();
        // The results look at the scene data for the exit button, so the tutorial scene has to be
        // in place before they open.
        f.director.sceneData = new Sortie.Data.Records.SysSceneData { id = 2101, type = 2, sectorID = 21 };
        f.director.status = SceneControl.STATUS_PASS;
        var results = f.Open<BattleDetailsPanel>();
        Assert.False(results.exitButton!.activeSelf);
    }

    /// <summary>
    /// The set starts with the difficulty, here 0 to match SelectDiff, followed by affix 4, which
    /// is worth 40%: 25 × 0.4 = 10 is shown as a separate padded number behind the base gold. An
    /// empty set leaves that part out.
    /// </summary>
    [Theory]
    // affix set of the battle's fighter → the wave row's count (25 gold at wave 6 from 1)
    [InlineData(new uint[0], "[9F9F9F]0[-]25")]
    [InlineData(new uint[] { 0, 4 }, "[9F9F9F]0[-]25+[9F9F9F]0[-]10(40%)")]
    public void The_affix_bonus_adds_its_share_to_the_wave_and_boss_rows(uint[] affixes, string text)
    {
        using var f = new HudFixture();
        f.net.Model.SelectMode = 1;
        f.net.Model.SelectDiff = 0;
        f.net.Model.StartFloor = 1;
        f.net.Affix.affixList = [.. affixes];
        f.director.currentWave = 6;
        f.director.maxfloor = 6; // no record row: the waves come first
        f.director.status = SceneControl.STATUS_FAIL;
        var results = f.Open<BattleDetailsPanel>();
        f.Run(1.5f);
        Assert.Equal(text, results.rows[0].num!.text);
    }

    [Fact]
    public void Wave_gold_starts_at_the_start_floor()
    {
        using var f = new HudFixture();
        f.net.Model.StartFloor = 5;
        f.director.currentWave = 3;
        // Wave 3 lies below the start floor 5. The result is unsigned, so a plain 3 − 5 would wrap
        // round to a huge amount; it must be 0.
        Assert.Equal(0u, BattleDetailsPanel.WaveGold());
    }

    [Fact]
    public void A_revive_while_open_closes_the_results_and_reopens_the_hud()
    {
        using var f = new HudFixture();
        f.Hero();
        f.director.status = SceneControl.STATUS_FAIL;
        Time.timeScale = 0;
        var results = f.Open<BattleDetailsPanel>();
        // The event is raised directly, without a request or a reply, to test only how the open
        // results react.
        f.net.Login.dispatchEvent(Sortie.Game.Net.Controllers.LoginController.ALIVE);
        Assert.False(results.isOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.panels.IsOpen<BattleInfoPanel>());
    }
}

public sealed class PickerTests
{
    private static FighterStatusVo Vo(uint id, bool dead) => new() { fighter = new PFighter { fighterID = id, skin = 1 }, isDead = dead };

    /// <summary>
    /// Fighter 9 is fallen and so comes after 12 in spite of its lower id; ids decide only within
    /// the same state.
    /// </summary>
    [Fact]
    public void The_living_first_by_fighter_id_then_the_fallen()
    {
        var list = new List<FighterStatusVo> { Vo(12, false), Vo(5, false), Vo(9, true) };
        list.Sort(HeroSelectPanel.SortList);
        Assert.Equal([5u, 12u, 9u], list.Select(v => v.fighter.fighterID));
    }

    /// <summary>
    /// 112.5 goes down to 112 and 113.5 up to 114, each to the even neighbour. Rounding halves up
    /// would give 113 for the first.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "112%")]
    [InlineData(13.5f, "114%")]
    public void Firepower_rounds_halves_to_even(float enhance, string text) => Assert.Equal(text, HeroSelectItem.PowerText(enhance));

    [Fact]
    public void Items_stack_and_a_closing_picker_takes_no_second_tap()
    {
        using var f = new HudFixture();
        f.Hero();
        var picker = f.Open<HeroSelectPanel>();
        picker.SetList([Vo(1, false), Vo(2, false), Vo(3, true)]);
        // The third item has two above it at 104 each, hence −208.
        Assert.Equal(-208f, picker.items[2].gameObject!.transform.localPosition.Y);
        Assert.Equal(0f, Time.timeScale);
        var hero = f.Hero();
        picker.items[0].SelectHero(null);
        // Closing may take some time, so both the closing and the closed state are accepted.
        Assert.True(picker.isClosing || !picker.isOpen);
        // The first tap has already chosen a fighter. This one must be ignored, and the clock must
        // be running again.
        picker.items[1].SelectHero(null);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_fallen_fighter_without_revives_shows_a_tip_and_changes_nothing()
    {
        using var f = new HudFixture();
        BattleModel.Instance.aliveNum = 0;
        var picker = f.Open<HeroSelectPanel>();
        picker.SetList([Vo(3, true)]);
        // No revive is left, so tapping the fallen fighter leaves the picker open and brings up no
        // dialog.
        picker.items[0].SelectHero(null);
        Assert.True(picker.isOpen);
        Assert.False(f.panels.IsOpen<AliveConfirmPanel>());
        BattleModel.Instance.aliveNum = 1;
        picker.items[0].SelectHero(null);
        Assert.True(f.panels.IsOpen<AliveConfirmPanel>());
        // The picker opens the dialog as type 1, the form in which declining only closes it.
        Assert.Equal(1u, f.panels.FindView<AliveConfirmPanel>()!.type);
    }
}

/// <summary>
/// The seam lets other code close a screen without knowing whether its panel has been made yet.
/// </summary>
public sealed class PlayerSeamTests
{
    [Fact]
    public void Each_screen_call_reaches_its_panel_open_or_closed()
    {
        using var f = new HudFixture();
        var seam = ClientSeams.Current.Player;
        // Nothing made yet: the calls do nothing and nothing waits for a revive.
        seam.AliveConfirmPanel.Close();
        seam.HeroSelectPanel.Close();
        seam.BattleDetailsPanel.Close();
        seam.BattleInfoPanel.Close();
        Assert.False(seam.AliveConfirmPanel.WaitsForReply);

        f.Hero();
        f.Open<BattleInfoPanel>();
        f.Open<HeroSelectPanel>();
        // The results take their outcome from the status, so it is set before they open.
        f.director.status = SceneControl.STATUS_FAIL;
        f.Open<BattleDetailsPanel>();
        f.panels.GetView<AliveConfirmPanel>()!.ShowNormal();
        // The same four calls as above, this time with a panel open behind each of them.
        seam.AliveConfirmPanel.Close();
        seam.HeroSelectPanel.Close();
        seam.BattleDetailsPanel.Close();
        seam.BattleInfoPanel.Close();
        Assert.False(f.panels.IsOpen<AliveConfirmPanel>());
        Assert.False(f.panels.IsOpen<HeroSelectPanel>());
        Assert.False(f.panels.IsOpen<BattleDetailsPanel>());
        Assert.False(f.panels.IsOpen<BattleInfoPanel>());
    }

    [Fact]
    public void The_exit_button_leaves_to_the_menu_closing_results_and_hud()
    {
        using var f = new HudFixture();
        f.Hero();
        f.Open<BattleInfoPanel>();
        f.director.status = SceneControl.STATUS_FAIL;
        var results = f.Open<BattleDetailsPanel>();
        var scenes = new Sortie.Game.Tests.Net.FakeSeams();
        // Replaced before the exit is pressed, so the scene change lands in a list of calls that
        // the test can read.
        ClientSeams.Current.SceneChange = scenes;
        results.Exit(null);
        Assert.False(f.panels.IsOpen<BattleDetailsPanel>());
        Assert.False(f.panels.IsOpen<BattleInfoPanel>());
        // Contains compares by equality, so a newly made SceneChange with the same number matches
        // the recorded one.
        Assert.Contains(new Sortie.Game.Tests.Net.Seam.SceneChange(1000), scenes.Calls);
    }
}
