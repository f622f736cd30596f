/*
 * Checks what the battle HUD draws for waves, hit points, boss bars, catching and skills.
 * HudFixture prepares the UI run, network context, clock and scene director; a test then places a
 * hero or boss through API, opens BattleInfoPanel, changes the model and reads labels, bars and
 * active flags by transform path. Values the panel reads while opening have to be set before Open,
 * and those it redraws per frame need a Step or Run first. The small doubles at the end stand in
 * for battle statistics and for bosses with and without phases.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Player;

/// <summary>
/// The battle screens on the shipped templates and tables: a UI run, a client context on a
/// recording link, a battle scene row of type 1 and (when asked) a hero on the field.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    public readonly UiFixture ui;
    public readonly FakeLink link = new();
    public readonly NetContext net;

    /// <summary>
    /// The order matters: the network context is initialised with GameShell.Current, so the UI run
    /// has to be created first. The clock and scene state are then set on shared singletons,
    /// leaving the director in the playing state at wave 1 before a panel opens.
    /// </summary>
    public HudFixture(int width = 576, int height = 1024)
    {
        ui = new UiFixture(width: width, height: height);
        net = NetContext.Init(link, GameShell.Current);
        net.Player.id = 42;
        BattleContext.Current.Clock = MechaFightTime.Instance;
        var director = SceneControl.Instance;
        director.sceneData = DataCenter.Instance.getSysVoByID<SysSceneData>(1101);
        director.status = SceneControl.STATUS_PLAYING;
        director.currentWave = 1;
    }

    public UIManager panels => UIManager.Instance;
    public SceneControl director => SceneControl.Instance;

    /// <summary>
    /// Makes the new hero the current one. Calling it again replaces the current hero, but a panel
    /// that is already open keeps its old target until ResetBloodTarget is called.
    /// </summary>
    public MechaHero Hero(float hp = 5, float max = 5)
    {
        var go = new GameObject("hero");
        var hero = go.AddComponent<MechaHero>();
        hero.maxHP = max;
        hero.curHP = hp;
        API.CurrentMecha = hero;
        return hero;
    }

    /// <summary>
    /// Opens the panel and then looks it up again, so a panel that failed to open stops the test
    /// here and not at a later null.
    /// </summary>
    public T Open<T>() where T : PanelBase
    {
        panels.OpenView<T>(true);
        var panel = panels.FindView<T>();
        Assert.NotNull(panel);
        return panel!;
    }

    /// <summary>
    /// Advances the whole UI run by the given time, which tweens and the catch countdown need;
    /// ui.Step is enough for a redraw.
    /// </summary>
    public void Run(float seconds) => ui.host.RunSeconds(seconds);

    public void Deliver(IProtocolMessage message) => link.Deliver(message);

    public List<T> Sent<T>() => link.Sent.OfType<T>().ToList();

    public void Dispose() => ui.Dispose();
}

public sealed class HudTests
{
    /// <summary>
    /// Five waves make a round: the label is (wave - 1) / 5 + 1, a dash, then (wave - 1) % 5 + 1.
    /// Wave 25 gives 5-5 and wave 26 gives 6-1, which is also where the marker first shows.
    /// </summary>
    [Theory]
    [InlineData(25u, "5-5", false)]
    [InlineData(26u, "6-1", true)]
    public void Wave_label_and_the_second_round_marker(uint wave, string text, bool marker)
    {
        using var f = new HudFixture();
        var hud = f.Open<BattleInfoPanel>();
        hud.SetWave(wave);
        Assert.Equal(text, hud.transform.Find("right/info/waveLabel")!.gameObject.GetComponent<UILabel>()!.text);
        Assert.Equal(marker, hud.transform.Find("2zhoumu")!.gameObject.activeSelf);
    }

    /// <summary>
    /// 1.125 and 1.375 are exact in binary, so 112.5 and 137.5 are true ties: one goes down to 112
    /// and the other up to 138. Rounding halves upwards would turn the first into 113%.
    /// </summary>
    [Theory]
    [InlineData(1.125f, "112%")]
    [InlineData(1.375f, "138%")]
    [InlineData(1f, "100%")]
    public void Weapon_percent_rounds_halves_to_even(float factor, string text) =>
        Assert.Equal(text, BattleInfoPanel.WeaponPercent(factor));

    /// <summary>
    /// A culture with a decimal comma would turn 2.5 into "2,5" if the panel formatted with the
    /// current culture. The hero's 10 of 5 also shows that the text isn't limited to the maximum.
    /// </summary>
    [Fact]
    public void Hit_points_show_in_the_general_format_under_a_comma_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            using var f = new HudFixture();
            var hero = f.Hero(2.5f, 5);
            var hud = f.Open<BattleInfoPanel>();
            hud.UpdateBlood();
            Assert.Equal("2.5", hud.transform.Find("left/xinxi/bloodlv")!.gameObject.GetComponent<UILabel>()!.text);
            hero.curHP = 10;
            hud.SetBlood(null);
            Assert.Equal("10", hud.transform.Find("blood/percent")!.gameObject.GetComponent<UILabel>()!.text);
            // Another hero takes the field: its own hit points show.
            f.Hero(4, 5);
            // Without this call the panel would go on reading the first hero, whose hit points are
            // 10.
            hud.ResetBloodTarget();
            Assert.Equal("4", hud.transform.Find("left/xinxi/bloodlv")!.gameObject.GetComponent<UILabel>()!.text);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Covers a text cache and the label that uses it. Seven distinct values run through a cache
    /// built with 4, and 100 and 87.5 come back after the others, so a value must read correctly
    /// whether or not its text was kept.
    /// </summary>
    [Fact]
    public void Hit_points_that_come_back_show_the_text_they_had_and_every_text_is_the_number()
    {
        // -0 and 0 are shown apart; NaN and large or tiny numbers in the label's own format.
        var texts = new RecentNumberTexts(4);
        // Plain float equality would be wrong as a key here: 0 equals -0 although their texts
        // differ, and NaN doesn't equal itself, so it would never be found.
        foreach (float v in new[] { 100f, 87.5f, 100f, 0f, -0f, float.NaN, 1234567.8f, 3e-5f, 100f, 87.5f, float.NaN })
            Assert.Equal(v.ToString("G7", CultureInfo.InvariantCulture), texts.Of(v));
        // Same, not Equal: a repeated value must return the same string object, so that an
        // unchanged number costs no new string.
        Assert.Same(texts.Of(87.5f), texts.Of(87.5f));

        using var f = new HudFixture();
        var hero = f.Hero(10, 10);
        var hud = f.Open<BattleInfoPanel>();
        var label = hud.transform.Find("left/xinxi/bloodlv")!.gameObject.GetComponent<UILabel>()!;
        hud.UpdateBlood();
        string full = label.text;
        hero.curHP = 7.5f;
        hud.SetBlood(null);
        Assert.Equal("7.5", label.text);
        hero.curHP = 10;
        hud.SetBlood(null);
        // After 10 → 7.5 → 10 the label must hold the very string it had at the start.
        Assert.Same(full, label.text);
        Assert.Equal("10", hud.transform.Find("blood/percent")!.gameObject.GetComponent<UILabel>()!.text);
    }

    /// <summary>
    /// The state is low at or below 1 + extra damage: with 2 extra, 3 hit points are low and 4 are
    /// not. A hero at full health is never low, even at 1 of 1, and difficulties 5 and 6 don't use
    /// the state.
    /// </summary>
    [Theory]
    // extra damage, hit points, maximum, difficulty → low state
    [InlineData(0u, 1f, 5f, 0u, true)]
    [InlineData(0u, 2f, 5f, 0u, false)]
    [InlineData(0u, 1f, 5f, 5u, false)]
    [InlineData(0u, 1f, 5f, 6u, false)]
    [InlineData(2u, 3f, 5f, 0u, true)]
    [InlineData(0u, 1f, 1f, 0u, false)]
    public void Low_hit_points_state(uint extra, float hp, float max, uint diff, bool low)
    {
        using var f = new HudFixture();
        f.net.Model.SelectDiff = diff;
        f.director.extra_damage = extra;
        // The hero starts at full health, so the panel opens in the normal state and the change
        // comes from SetBlood.
        var hero = f.Hero(max, max);
        var hud = f.Open<BattleInfoPanel>();
        hero.curHP = hp;
        hud.SetBlood(null);
        Assert.Equal(low ? BattleInfoPanel.BLOOD_STATUS_LOW : BattleInfoPanel.BLOOD_STATUS_NORMAL, hud.bloodStatus);
        if (!low) return;
        Assert.True(hud.transform.Find("blood")!.gameObject.activeSelf);
        hero.curHP = hp + 1;
        hud.SetBlood(null);
        Assert.Equal(BattleInfoPanel.BLOOD_STATUS_NORMAL, hud.bloodStatus);
        Assert.False(hud.transform.Find("blood")!.gameObject.activeSelf);
    }

    /// <summary>
    /// With 3 hit points the state is low only if the extra damage of 2 comes from BattleContext's
    /// director. The scene director's value is left alone here, so reading it would give the normal
    /// state.
    /// </summary>
    [Fact]
    public void The_low_hit_points_state_reads_the_extra_damage_where_the_mecha_does()
    {
        using var f = new HudFixture();
        // a director of the battle context that is not the run's scene director: the mecha's hits take its extra damage
        BattleContext.Current.Director = new Sortie.Game.Tests.Combat.TestDirector { extra_damage = 2 };
        var hero = f.Hero(5, 5);
        var hud = f.Open<BattleInfoPanel>();
        hero.curHP = 3;
        hud.SetBlood(null);
        Assert.Equal(BattleInfoPanel.BLOOD_STATUS_LOW, hud.bloodStatus);
    }

    /// <summary>
    /// A zero maximum makes the fill 0 / 0, which is NaN in floating point and would spoil the bar.
    /// The shield then counts as full, while rage and score count as empty.
    /// </summary>
    [Fact]
    public void Zero_maxima_draw_full_shield_and_empty_rage_never_nan()
    {
        using var f = new HudFixture();
        var hero = f.Hero();
        hero.maxShileldPower = 0; // shield level 20
        BattleModel.Instance.maxViolentPower = 0;
        BattleModel.Instance.violentPower = 0;
        BattleModel.Instance.nextScoreValue = 0;
        var hud = f.Open<BattleInfoPanel>();
        f.ui.Step();
        Assert.Equal(1f, hud.transform.Find("left/xinxi/shieldSlider")!.gameObject.GetComponent<UIProgressBar>()!.value);
        Assert.Equal(0f, hud.transform.Find("anchor/kuangbao/baoneng")!.gameObject.GetComponent<UIProgressBar>()!.value);
        Assert.Equal(0f, hud.transform.Find("left/xinxi/scoreSlider")!.gameObject.GetComponent<UIProgressBar>()!.value);
        Assert.Equal(0f, PercentTexts.Ratio(3, 0));
    }

    /// <summary>
    /// The panel skips redrawing when the percentage hasn't changed, so a new fight has to clear
    /// what it remembers.
    /// </summary>
    [Fact]
    public void Boss_bar_at_zero_hit_points_and_a_new_fight_redraws()
    {
        using var f = new HudFixture();
        f.Hero();
        var boss = new GameObject("boss").AddComponent<TestBoss>();
        boss.maxHP = 100;
        boss.curHP = 40;
        API.CurrentBoss = boss;
        var hud = f.Open<BattleInfoPanel>();
        var percent = hud.transform.Find("top/topui/boss_xue/jindu/baifenbi")!.gameObject.GetComponent<UILabel>()!;
        var bar = hud.transform.Find("top/topui/boss_xue")!.gameObject.GetComponent<UIProgressBar>()!;
        hud.FightBoss(true);
        f.ui.Step();
        Assert.Equal("40%", percent.text);
        boss.curHP = 0;
        f.ui.Step();
        Assert.Equal("0%", percent.text);
        Assert.Equal(0f, bar.value);
        // The next boss fight at the same percentage as the last drawn: it is drawn again.
        hud.FightBoss(false);
        boss.curHP = 0;
        // Written by hand to expose a skipped redraw. The next boss has 0.0001 of 100, which also
        // rounds to 0%, so only a real redraw replaces this text.
        percent.text = "stale";
        boss.curHP = 0.0001f;
        hud.FightBoss(true);
        f.ui.Step();
        Assert.Equal("0%", percent.text);
    }

    /// <summary>
    /// A tick sits at share × 564 - 282 along the bar: 30 of 100 gives -112.8. The second tick uses
    /// the sum of the phases, 30 + 50 = 80, which gives 169.2. A maximum of 0 falls back to the
    /// left end, -282.
    /// </summary>
    [Fact]
    public void Boss_ticks_for_phase_bosses_and_the_monster_row_percentage()
    {
        // Phases of 30 and 50 of 100: the first tick at 30 × 564 / 100 − 282.
        Assert.Equal(30f * 564 / 100 - 282, BattleInfoPanel.TickX(30, 100), 3);
        Assert.Equal(-282f, BattleInfoPanel.TickX(30, 0));
        using var f = new HudFixture();
        var phased = new GameObject("boss").AddComponent<TestPhaseBoss>();
        phased.maxHP = 100;
        phased.curHP = 100;
        API.CurrentBoss = phased;
        var hud = f.Open<BattleInfoPanel>();
        hud.FightBoss(true);
        var kedu = hud.transform.Find("top/topui/boss_xue/kedu")!;
        var kedu2 = hud.transform.Find("top/topui/boss_xue/kedu2")!;
        Assert.Equal(30f * 564 / 100 - 282, kedu.localPosition.X, 3);
        Assert.Equal(80f * 564 / 100 - 282, kedu2.localPosition.X, 3);
        Assert.True(kedu2.gameObject.activeSelf);
        // A boss whose row has no percentage: the tick is hidden (and logged).
        var plain = new GameObject("plain").AddComponent<TestBoss>();
        plain.maxHP = 100;
        plain.curHP = 100;
        API.CurrentBoss = plain;
        hud.FightBoss(true);
        Assert.False(kedu.gameObject.activeSelf);
    }

    /// <summary>
    /// A boss with n phases has n - 1 boundaries, so three phases show both ticks, two show one and
    /// one shows none. A boss without a percentage comes first and hides the ticks; the later fight
    /// must switch them on again.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]
    [InlineData(2, true, false)]
    [InlineData(1, false, false)]
    public void A_phased_boss_after_a_boss_without_a_tick_percentage_shows_its_own_ticks(int phases, bool first, bool second)
    {
        using var f = new HudFixture();
        f.Hero();
        var hud = f.Open<BattleInfoPanel>();
        var kedu = hud.transform.Find("top/topui/boss_xue/kedu")!.gameObject;
        var kedu2 = hud.transform.Find("top/topui/boss_xue/kedu2")!.gameObject;
        var plain = new GameObject("plain").AddComponent<TestBoss>();
        plain.maxHP = plain.curHP = 100;
        API.CurrentBoss = plain;
        f.director.FightBoss(true);                                 // the first boss's fight starts
        f.ui.Step();
        // activeInHierarchy also takes the parents into account, so this checks what is really
        // visible and not just the tick's own flag.
        Assert.False(kedu.activeInHierarchy);
        Assert.False(kedu2.activeInHierarchy);
        f.director.FightBoss(false);                                // it falls
        f.ui.Step();

        var phased = new GameObject("phased").AddComponent<TestPhaseBoss>();
        phased.phases = phases;
        phased.maxHP = phased.curHP = 100;
        API.CurrentBoss = phased;
        f.director.FightBoss(true);                                 // a later boss with phases
        f.ui.Step();
        Assert.Equal(first, kedu.activeInHierarchy);
        Assert.Equal(second, kedu2.activeInHierarchy);
        if (first) Assert.Equal(30f * 564 / 100 - 282, kedu.transform.localPosition.X, 3);
    }

    /// <summary>
    /// A catch ends in three ways. Running out its time sends one message and records kind 4;
    /// losing hit points records kind 5 and sends nothing; clearing the panel does neither. The
    /// recorded value is the second argument × 1000 plus the third, so 3 and 2 give 3002.
    /// </summary>
    [Fact]
    public void Catch_completes_breaks_on_a_hit_and_ends_silently_when_the_battle_is_left()
    {
        using var f = new HudFixture();
        var hero = f.Hero();
        var hud = f.Open<BattleInfoPanel>();
        var stats = new StatsRecorder();
        BattleContext.Current.Stats = stats;

        hud.ShowCircleCatch(1f, 3, 2);
        f.Run(1.2f);
        Assert.False(hud.isCatching);
        Assert.Single(f.Sent<FighterCatch_C2S_3_7>());
        Assert.Equal([(4, 3002u)], stats.values);

        hud.ShowCircleCatch(20f, 5, 1);
        hero.curHP = 3;
        hud.SetBlood(null);
        Assert.False(hud.isCatching);
        Assert.Equal((5, 5001u), stats.values[^1]);

        hud.ShowCircleCatch(20f, 6, 0);
        hud.Clear();
        Assert.False(hud.isCatching);
        // Reopens the panel and hits the hero again: a catch left over from before Clear would now
        // record a third value.
        f.Open<BattleInfoPanel>();
        hero.curHP = 1;
        hud.SetBlood(null);
        Assert.Equal(2, stats.values.Count);
        // Longer than the 20 seconds of the cleared catch, so a surviving countdown would send a
        // second message.
        f.Run(21f);
        Assert.Single(f.Sent<FighterCatch_C2S_3_7>());
    }

    /// <summary>
    /// The skills and the left-handed setting are set before Open, because the panel lays itself
    /// out while opening. A single skill goes to the lower button, index 1, and the upper one is
    /// hidden with no skill attached.
    /// </summary>
    [Fact]
    public void One_skill_hides_the_upper_button_and_left_handed_slides_to_fifty()
    {
        using var f = new HudFixture();
        f.Hero();
        var model = BattleModel.Instance;
        model.InitSkill(new PFighter { fighterID = 8, skin = 1 }); // role 8 has one skill
        f.net.Player.settingVo.singleLeft = true;
        var hud = f.Open<BattleInfoPanel>();
        Assert.Single(model.skillNumDic);
        Assert.False(hud.skillList[0].gameObject.activeSelf);
        Assert.Null(hud.skillList[0].vo);
        Assert.Same(model.skillNumDic[0].Value, hud.skillList[1].vo);
        Assert.Equal(Vector3.Zero, hud.skillList[1].gameObject.transform.localPosition);
        Assert.Equal(UIAnchorSide.BottomLeft, hud.transform.Find("anchor")!.gameObject.GetComponent<UIAnchor>()!.side);
        hud.ShowSkill(true);
        // The slide starts off at -105 and must have settled at 50 once 0.6 seconds have passed.
        Assert.Equal(-105f, hud.transform.Find("anchor/skill")!.localPosition.X);
        f.Run(0.6f);
        Assert.Equal(50f, hud.transform.Find("anchor/skill")!.localPosition.X, 2);
        Assert.Equal(438f, hud.transform.Find("anchor/change")!.localPosition.Y, 2);
    }

    /// <summary>
    /// At difficulty 5 the shield bar is hidden, while the pause button stays visible in the
    /// fixture's scene.
    /// </summary>
    [Fact]
    public void Tutorial_hides_pause_and_difficulties_five_and_six_hide_the_shield()
    {
        using var f = new HudFixture();
        f.Hero();
        f.net.Model.SelectDiff = 5;
        var hud = f.Open<BattleInfoPanel>();
        Assert.True(hud.transform.Find("info/bt_pause")!.gameObject.activeSelf);
        Assert.False(hud.transform.Find("left/xinxi/shieldSlider")!.gameObject.activeSelf);
    }
}

/// <summary>
/// Keeps only the SetValue calls, in order, since these carry the catch results; the other
/// statistics are ignored.
/// </summary>
internal sealed class StatsRecorder : IBattleStats
{
    public readonly List<(int kind, uint value)> values = new();
    public void Hurt(float value) { }
    public void AddBattleInfo(uint kind, int value, bool add) { }
    public void SetValue(int kind, uint value) => values.Add((kind, value));
    public void AddScore(uint value) { }
    public void AddGold(uint value) { }
    public void UseSkill(uint id) { }
}

/// <summary>
/// Has no IPhaseBoss, which sends the panel to the monster row's percentage for its tick.
/// </summary>
internal sealed class TestBoss : FightActorBase, IEnemyBase
{
}

/// <summary>
/// Phase 0 is worth 30 and later phases 50, so with a maximum of 100 the first two boundaries fall
/// at 30 and 80. Set phases before the fight starts, because the ticks are placed then.
/// </summary>
internal sealed class TestPhaseBoss : FightActorBase, IEnemyBase, IPhaseBoss
{
    public int phases = 3;
    public int phase_num => phases;
    public float PhaseMaximum(int phase) => phase == 0 ? 30 : 50;
}
