/*
 * Checks the parts of the battle HUD and its guide book: skill buttons, the weapon button, the
 * fading control block, follow bars, drop names, banners and page turning. Each test creates a
 * HudFixture, opens or fetches the part it needs, changes the model or calls the part directly,
 * and then lets time pass with f.Run or single frames with f.ui.Step. Many parts animate, so
 * checks made at once cover state and checks after a short run cover what is visible. Battle data,
 * idle pools, timers and the time scale are reached through static members, so values must be set
 * before the step that reads them.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Tests.Player;

public sealed class SkillViewTests
{
    /// <summary>
    /// The kind is the first entry of the row's cd list: the tests here use 1 for a skill that
    /// recovers by time and 0 for one that fills with energy. The cooldown goes into both the row
    /// and the item.
    /// </summary>
    private static SkillItem Skill(uint kind, uint cd = 10, uint num = 0, uint max = 3, uint power = 0, uint maxpower = 5) => new()
    {
        skillData = new SysSkillData { id = 41001, icon2 = "skill_charge", cd = [kind, cd] },
        cd = cd, num = num, maxNum = max, power = power, maxpower = maxpower,
    };

    [Fact]
    public void A_cooldown_counts_down_in_whole_seconds_then_shows_ready()
    {
        using var f = new HudFixture();
        var hud = f.Open<BattleInfoPanel>();
        var view = hud.skillList[1];
        var model = BattleModel.Instance;
        // The model's clock stays at 50 throughout. It only gives SetVo the starting point, a
        // skill used just now with the full 10 s left; the countdown then advances with the UI
        // frames.
        float now = 50;
        model.RealTime = () => now;
        var skill = Skill(1);
        skill.lastUseTime = now;
        view.SetVo(skill);
        Assert.Equal("10s", view.num!.text);
        var seen = new List<string>();
        // 660 frames make 11 s, one more than the cooldown, so the change to ready falls inside
        // the loop. Only changes of a visible label are collected, which gives each second one
        // entry.
        for (int i = 0; i < 11 * 60; i++)
        {
            f.ui.Step(1f / 60);
            if (view.num.gameObject.activeSelf && (seen.Count == 0 || seen[^1] != view.num.text)) seen.Add(view.num.text);
        }
        Assert.Equal(["10s", "9s", "8s", "7s", "6s", "5s", "4s", "3s", "2s", "1s"], seen);
        Assert.False(view.num.gameObject.activeSelf);
    }

    /// <summary>
    /// The percentage is energy over its maximum of 5, so 4 gives 80%. The view starts at energy 0
    /// and is then raised, so the text comes from the fill and not from SetVo.
    /// </summary>
    [Theory]
    // charges, maximum, energy of 5 → text after the fill
    [InlineData(3u, 3u, 0u, "0%")]
    [InlineData(1u, 3u, 4u, "80%")]
    public void Energy_fill_text(uint num, uint max, uint power, string text)
    {
        using var f = new HudFixture();
        var hud = f.Open<BattleInfoPanel>();
        var view = hud.skillList[1];
        view.SetVo(Skill(0, num: num, max: max, power: 0));
        view.vo!.power = power;
        view.UpdatePower();
        f.Run(0.3f);
        Assert.Equal(text, view.num!.text);
    }

    [Fact]
    public void Two_fills_a_tenth_apart_end_in_one_tween_to_the_latest()
    {
        using var f = new HudFixture();
        var hud = f.Open<BattleInfoPanel>();
        var view = hud.skillList[1];
        view.SetVo(Skill(0, num: 0, max: 3, power: 1));
        var tweens = Sortie.Framework.Tweening.TweenService.Of(Run.Current);
        // Opening the HUD may start tweens of its own, so the test compares against this count
        // instead of a fixed number.
        int before = tweens.count;
        view.UpdatePower();
        Assert.Equal(before + 1, tweens.count);
        // After 0.1 s the first fill is still running, which is the case that matters: a second
        // tween on the same value would fight it. The result must be the latest energy, 4 / 5 =
        // 0.8.
        f.Run(0.1f);
        view.vo!.power = 4;
        int running = tweens.count;
        view.UpdatePower();
        Assert.Equal(running, tweens.count); // the first fill stopped, the second took its place
        f.Run(0.25f);
        Assert.False(view.filling);
        Assert.Equal(0.8f, view.fillValue, 3);
    }

    /// <summary>
    /// A press is remembered in Settings, not in the view, so setting the same kind of skill again
    /// leaves the hint unarmed. The 41 s run without a press is long enough for it to show.
    /// </summary>
    [Fact]
    public void The_hint_arms_for_an_unpressed_cooldown_skill_and_is_never_armed_again_after_a_press()
    {
        using var f = new HudFixture();
        f.net.Player.sectors = [new Sortie.Protocol.Records.PSector { sectorID = 21, isActive = false }];
        var hud = f.Open<BattleInfoPanel>();
        var view = hud.skillList[1];
        view.SetVo(Skill(1));
        Assert.True(view.checkCoachSkill);
        f.Run(41f);
        Assert.True(view.hintShown);
        view.UseSkill(null);
        Assert.Equal(1, Settings.GetInt("coachSkill42"));
        view.SetVo(Skill(1));
        Assert.False(view.checkCoachSkill);
    }

    /// <summary>
    /// The button takes its state from BattleModel when Refresh is called, so each change to the
    /// weapons is followed by a call. A weapon ID of 0 counts as no weapon.
    /// </summary>
    [Fact]
    public void The_weapon_button_hides_without_a_second_weapon()
    {
        using var f = new HudFixture();
        var hud = f.Open<BattleInfoPanel>();
        BattleModel.Instance.weapon2.weaponID = 0;
        hud.battleWeapon!.Refresh();
        Assert.False(hud.battleWeapon.gameObject.activeSelf);
        BattleModel.Instance.weapon1.weaponID = 10005000;
        BattleModel.Instance.weapon2.weaponID = 10005000;
        BattleModel.Instance.currentWeapon = 2;
        hud.battleWeapon.Refresh();
        Assert.True(hud.battleWeapon.gameObject.activeSelf);
        Assert.Equal("wuqi_a1", hud.battleWeapon.weaponIcon!.spriteName);
    }
}

public sealed class FadeZoneTests
{
    /// <summary>
    /// The block is laid out in UI units while the pointer reports pixels, so the test multiplies
    /// its offsets by pixelScale. The same spot must hit at both screen sizes.
    /// </summary>
    [Theory]
    [InlineData(432, 768)]
    [InlineData(1080, 1920)]
    public void The_control_block_fades_under_the_finger_at_any_screen_size(int width, int height)
    {
        using var f = new HudFixture(width, height);
        var hero = f.Hero();
        hero.SetIsControling(true);
        hero.enabled = false; // steered by the test, not by the pointer
        // Set before the panel opens; the touch point below is measured from the right edge to
        // match.
        f.net.Player.settingVo.singleLeft = false;
        var hud = f.Open<BattleInfoPanel>();
        var alpha = hud.battleAlpha!;
        f.ui.Step();
        float scale = UISystem.Current.pixelScale;
        // Inside the block: 59 units left of the right edge, 250 units up from the bottom.
        alpha.Touch = () => new Vector3(width - 59 * scale, 250 * scale, 0);
        f.ui.Step();
        Assert.True(alpha.isOver);
        // isOver flips within one frame, but the alpha is tweened and needs this time to reach its
        // faded value.
        f.Run(0.35f);
        Assert.Equal(BattleAlpha.FadedAlpha, hud.transform.Find("anchor")!.gameObject.GetComponent<TweenAlpha>()!.value, 2);
        // The middle of the screen lies outside the block, so one frame there ends the hover.
        alpha.Touch = () => new Vector3(width / 2f, height / 2f, 0);
        f.ui.Step();
        Assert.False(alpha.isOver);
    }
}

public sealed class FollowBarTests
{
    /// <summary>
    /// Hits fall at 0, 1 and 2 s, so when the loop ends at 3 s only 1 s has passed since the last
    /// one. The pause adds nothing, and 2.1 s more makes 3.1 s, past the limit. An unchanged value
    /// still restarts the time.
    /// </summary>
    [Fact]
    public void A_bar_stays_three_seconds_after_the_last_hit_and_not_while_paused()
    {
        using var f = new HudFixture();
        var bar = SliderFollow.GetBlood()!;
        var target = new GameObject("enemy").transform;
        bar.SetTarget(target, Vector3.Zero);
        for (int i = 0; i < 3; i++)
        {
            bar.SetValue(0.5f);
            f.Run(1f);
        }
        Assert.True(bar.isShow);
        Time.timeScale = 0;
        f.Run(5f);
        Assert.True(bar.isShow);
        Time.timeScale = 1;
        f.Run(2.1f);
        Assert.False(bar.isShow);
        // isShow drops first; the object stays active a little longer and is switched off within
        // this run.
        f.Run(0.2f);
        Assert.False(bar.gameObject.activeSelf);
    }

    /// <summary>
    /// A bar listed twice as idle could be handed to two targets at once, so the second return must
    /// be ignored. Taking a bar removes it from the list, and with none idle a new one is made.
    /// </summary>
    [Fact]
    public void The_pool_reuses_bars_and_a_double_return_keeps_one_entry()
    {
        using var f = new HudFixture();
        var pools = FollowPools.Current;
        var bar = SliderFollow.GetBlood()!;
        SliderFollow.Cycle(bar);
        SliderFollow.Cycle(bar);
        Assert.Single(pools.idleBars);
        Assert.Same(bar, SliderFollow.GetBlood());
        Assert.Empty(pools.idleBars);
        Assert.NotSame(bar, SliderFollow.GetBlood());
        // Both bars handed out above go back, although the test never returned them itself.
        SliderFollow.ClearAll();
        Assert.Equal(2, pools.idleBars.Count);
        // A bar borrowed through SliderFollowBars and returned must leave the count at 2, neither
        // lost nor doubled.
        var bars = new SliderFollowBars();
        var asEnemy = bars.GetBlood();
        asEnemy.SetType(SliderFollow.BLOOD);
        bars.Cycle(asEnemy);
        Assert.Equal(2, pools.idleBars.Count);
    }

    /// <summary>
    /// The background is the printed text size, cut to whole units, plus 6 in each direction. Show
    /// comes 0.1 s into the hide, and the name must still be active 0.3 s later.
    /// </summary>
    [Fact]
    public void A_drop_name_fits_its_background_and_a_quick_show_cancels_the_hide()
    {
        using var f = new HudFixture();
        var name = DropNameInfo.GetItem()!;
        name.SetValue("AB");
        var size = name.label!.printedSize;
        Assert.Equal((int)size.X + 6, name.background!.width);
        Assert.Equal((int)size.Y + 6, name.background.height);
        name.Hide();
        f.Run(0.1f);
        name.Show();
        f.Run(0.3f);
        Assert.True(name.gameObject.activeSelf);
        DropNameInfo.Cycle(name);
        DropNameInfo.Cycle(name);
        Assert.Single(FollowPools.Current.idleNames);
    }
}

public sealed class BannerTests
{
    /// <summary>
    /// The second banner at 2 s replaces the first one's timer, which would have closed it at 3 s.
    /// It is still open at 4.5 s and closed at 5.1 s, so the 3 s count from the latest call, even
    /// with the time scale at 0.
    /// </summary>
    [Fact]
    public void Two_banners_within_three_seconds_keep_one_timer_and_close_on_real_time()
    {
        using var f = new HudFixture();
        var banner = f.panels.GetView<ShowColorPanel>()!;
        banner.ShowWarning();
        int first = banner.timerID;
        f.Run(2f);
        banner.ShowDamage();
        Assert.NotEqual(first, banner.timerID);
        Assert.False(TimerManager.Instance.HasEvent(first));
        Assert.False(banner.Variant(0)!.activeSelf);
        Assert.True(banner.Variant(7)!.activeSelf);
        Assert.Equal("强大的首领正在接近", banner.line2!.text); // the damage notice keeps the second line
        Time.timeScale = 0;
        f.Run(2.5f);
        Assert.True(banner.isOpen);
        f.Run(0.6f);
        Assert.False(banner.isOpen);
        // -1 marks that no close timer is pending.
        Assert.Equal(-1, banner.timerID);
    }

    /// <summary>
    /// No time passes between clearing and the checks, so the banner must close at once and not
    /// wait for its timer.
    /// </summary>
    [Fact]
    public void Leaving_the_battle_closes_a_banner()
    {
        using var f = new HudFixture();
        var banner = f.panels.GetView<ShowColorPanel>()!;
        banner.ShowColor();
        Assert.True(banner.isOpen);
        new BattleScreens().ClearHud();
        Assert.False(banner.isOpen);
        Assert.False(banner.gameObject.activeSelf);
        // Leaving the tutorial clears the screens too.
        banner.ShowWarning();
        var row = new SysSceneData { id = 2101, type = 2, sectorID = 21 };
        new CoachScene().LeaveScene(row);
        Assert.False(banner.isOpen);
    }
}

public sealed class GuideTests
{
    // The book has its own title; the hub's player-card button keeps its word.
    [Theory]
    [InlineData("ZH")]
    [InlineData("TW")]
    [InlineData("EN")]
    [InlineData("KR")]
    [InlineData("JP")]
    public void The_book_is_titled_as_a_guide_not_as_the_player_card(string language)
    {
        // The guide is opened through the pause panel, the way a player reaches it, after the
        // language is chosen. Word lengths differ between languages, so the title must also stay
        // on one line within its box.
        using var f = new HudFixture();
        LanguageManager.SetUp(language);
        f.Open<GamePausePanel>().OpenGuide(null);
        var title = f.panels.FindView<GuidancePanel>()!.FindInChild<Sortie.Framework.UI.UILabel>("title")!;
        Assert.NotEqual("", LanguageManager.GetWord("GuidancePanel.book"));
        Assert.Equal(LanguageManager.GetWord("GuidancePanel.book"), title.text);
        Assert.NotEqual(LanguageManager.GetWord("GuidancePanel.title0"), title.text);
        Assert.True(title.lineCount == 1 && title.printedSize.X <= title.width, $"\"{title.text}\" does not fit its {title.width} box");
    }

    /// <summary>
    /// Indexes run from 0 to 6. The index moves at once while the page follows: after two quick
    /// presses it is 2 with page 1 showing, and page 2 appears within 0.3 s.
    /// </summary>
    [Fact]
    public void Pages_turn_with_the_buttons_and_stop_at_both_ends()
    {
        using var f = new HudFixture();
        var guide = f.Open<GuidancePanel>();
        Assert.Equal(7, guide.pages.Count);
        Assert.False(guide.preButton!.gameObject.activeSelf);
        Assert.False(guide.preActive!.activeSelf);
        Assert.True(guide.nextButton!.gameObject.activeSelf);
        guide.NextHandle(null);
        guide.NextHandle(null); // within 0.25 s: the intermediate page shows at once
        Assert.Equal(2, guide.currentIndex);
        Assert.True(guide.pages[1].activeSelf);
        f.Run(0.3f);
        Assert.True(guide.pages[2].activeSelf);
        // Ten more presses from index 2 would lead to 12; the index must stop at 6, where the next
        // button disappears.
        for (int i = 0; i < 10; i++) guide.NextHandle(null);
        f.Run(0.3f);
        Assert.Equal(6, guide.currentIndex);
        Assert.False(guide.nextButton.gameObject.activeSelf);
        Assert.True(guide.preButton.gameObject.activeSelf);
        guide.CloseView(false, null);
        guide = f.Open<GuidancePanel>();
        Assert.Equal(6, guide.currentIndex); // the book reopens where it was left
    }
}
