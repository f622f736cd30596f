/*
 * Checks how a boss's parts look, wake, shoot and die by stepping a complete boss, not a lone
 * part. Room builds three phases of 2, 1 and 1 parts, adds the colour rows and then runs the
 * test's own setup, so that setup can still alter the part rows. The tests advance frames, mostly
 * through UntilPhase, because a part changes its look and wakes when its phase arrives, and then
 * inspect the part that Part finds. Phases and parts are both numbered from 0.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Tests.Combat;

namespace Sortie.Game.Tests.Enemies;

public sealed class BossPartTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Asleep = new(0, 0, 0.2f, 1);

    /// <summary>A boss whose parts take the red look when awake, the flash 11121 on the way, and a dark blue one asleep.</summary>
    private static BossFixture Room(Action<BossFixture>? setup = null) => new(new[] { 2, 1, 1 }, setup: b =>
    {
        b.f.combat.Add(new SysColorData { unikey = 11121, id = 11121, color_propertyname = "_EmissionColor", albedo = new() { 255, 255, 255 } });
        b.f.combat.Add(new SysColorData { unikey = 500, id = 500, color_propertyname = "_EmissionColor", albedo = new() { 255, 0, 0 } });
        // 51 / 255 = 0.2, the blue that Asleep expects.
        b.f.combat.Add(new SysColorData { unikey = 501, id = 501, color_propertyname = "_EmissionColor", albedo = new() { 0, 0, 51 } });
        // The awake look comes from row 500, named by pao_color and hull_color. This row's own
        // gray, 20 / 255 or about 0.08, is far enough from red that a part wearing it would fail
        // Close.
        b.f.combat.Add(new SysColorData { unikey = 510, id = 510, color_propertyname = "_EmissionColor", albedo = new() { 20, 20, 20 }, pao_color = new() { 500 }, hull_color = new() { 500 } });
        b.ai.color = Enumerable.Repeat(510u, 7).ToList();
        b.ai.unactive_color = 501;
        setup?.Invoke(b);
    });

    private static SysAipartData PartRow(int phase, int n) => CombatFixture.Table<SysAipartData>()[BossFixture.PartId(phase, n)];

    /// <summary>
    /// Matches on the monster row's id, not the part row's, and throws when no part has it.
    /// </summary>
    private static BossPaoBase Part(BossFixture b, int phase, int n) => b.boss.bossParts.First(p => p.monsterVo!.id == BossFixture.PartId(phase, n));

    private static Color Look(BossPaoBase p) => p.Model!.transform.Find("mesh")!.GetComponent<Renderer>()!.material.GetColor("_EmissionColor");

    /// <summary>
    /// Compares red, green and blue with a slack of 0.02 each, since a colour still easing may not
    /// have landed exactly; alpha is not looked at.
    /// </summary>
    private static void Close(Color expected, Color actual)
    {
        Assert.InRange(actual.r, expected.r - 0.02f, expected.r + 0.02f);
        Assert.InRange(actual.g, expected.g - 0.02f, expected.g + 0.02f);
        Assert.InRange(actual.b, expected.b - 0.02f, expected.b + 0.02f);
    }

    /// <summary>
    /// Gives up after 1200 frames, 20 s of play, and then fails on the assert instead of looping
    /// for ever. A boss already in the phase is not stepped at all.
    /// </summary>
    private static void UntilPhase(BossFixture b, int phase)
    {
        for (int i = 0; i < 1200 && b.boss.CurrentPhase != phase; i++) b.f.Step(1f / 60f);
        Assert.Equal(phase, b.boss.CurrentPhase);
    }

    [Fact]
    public void An_asleep_part_looks_inactive_and_a_waking_one_flashes_white_before_its_look_but_row_11011_does_not()
    {
        // Only the id field changes; the row keeps its table key, and Part still finds the part
        // through its monster row.
        using var b = Room(x => CombatFixture.Table<SysAipartData>()[BossFixture.PartId(0, 1)].id = BossPaoBase.NO_FLASH_PART);
        b.f.Frames(3);
        Close(Asleep, Look(Part(b, 0, 0)));
        UntilPhase(b, 0);
        b.Seconds(0.45f);
        var flash = Look(Part(b, 0, 0));
        Assert.True(flash.r > 0.8f && flash.g > 0.8f && flash.b > 0.8f, $"near the white flash: {flash}");
        var straight = Look(Part(b, 0, 1));
        // Red past 0.3 with green under 0.1 rules out white, where all three channels rise
        // together.
        Assert.True(straight.r > 0.3f && straight.g < 0.1f, $"row 11011 goes straight to its look, not through the flash: {straight}");
        // 0.45 + 0.7 = 1.15 s after the phase began, both routes must have ended at the same red.
        b.Seconds(0.7f);
        Close(Red, Look(Part(b, 0, 0)));
        Close(Red, Look(Part(b, 0, 1)));
        Assert.Equal(Red, Part(b, 0, 0).originalColor);
    }

    [Theory]
    [InlineData(new int[0], true)]
    [InlineData(new[] { 2 }, true)]
    [InlineData(new[] { 3, 1 }, false)]
    public void The_activation_condition_decides_whether_a_part_may_shoot(int[] condition, bool fit)
    {
        using var b = Room(x => PartRow(0, 1).active_condition = condition.ToList());
        b.f.Frames(3);
        var p = Part(b, 0, 1);
        Assert.Equal(fit, p.FitCondition);
        UntilPhase(b, 0);
        // Fit and active differ: { 2 } is fit from the start yet stays inactive when the phase
        // begins, and only the empty condition gives both.
        Assert.Equal(condition.Length == 0, p.IsActive);
    }

    [Fact]
    public void A_part_waiting_for_a_monster_becomes_fit_when_that_monster_dies_and_never_holds_its_phase()
    {
        // The condition names part 0 of the same phase, so the death of that part is what makes
        // this one fit.
        using var b = Room(x => PartRow(0, 1).active_condition = new() { 1, (int)BossFixture.PartId(0, 0) });
        UntilPhase(b, 0);
        var waiting = Part(b, 0, 1);
        Assert.False(waiting.FitCondition);
        b.Kill(0, 0);
        Assert.True(waiting.FitCondition);
        Assert.True(waiting.curHP > 0);
        // the only counted part is dead: the walking phase ends although the waiting part lives
        UntilPhase(b, 1);
    }

    [Fact]
    public void Decorations_follow_life_and_death_and_the_wreck_turns_gray_after_0_2_s()
    {
        using var b = Room(x => PartRow(0, 0).dead_gray = true);
        b.f.Frames(3);
        var p = Part(b, 0, 0);
        var live = p.Model!.transform.Find("live")!.gameObject;
        var ring = p.Model.transform.Find("ring")!.gameObject;
        var wreck = p.Model.transform.Find("wreck")!.gameObject;
        Assert.False(live.activeSelf);
        Assert.True(ring.activeSelf);    // type 1: shown while the part lives, whatever the switch
        Assert.False(wreck.activeSelf);
        UntilPhase(b, 0);
        Assert.True(live.activeSelf);
        // SetDead runs inside the counter, which shows that one death raises the event exactly
        // once.
        int events = b.f.Count(Sortie.Game.Foundation.CommonEnum.ENEMY_DEAD, () => p.SetDead());
        Assert.Equal(1, events);
        Assert.False(live.activeSelf);
        Assert.False(ring.activeSelf);
        Assert.True(wreck.activeSelf);
        Assert.Equal(EnemyBase.STATE_PAUSE, p.Status);
        // A dead part is paused but not removed, so its wreck can stay in view.
        Assert.True(p.Exists());
        Assert.True(p.transform.IsChildOf(b.boss.Model!.transform));   // the wreck stays on the boss
        var mat = p.Model.transform.Find("mesh")!.GetComponent<Renderer>()!.material;
        b.Seconds(0.15f);
        Assert.NotEqual(Color.gray, mat.GetColor("_Color"));
        // 0.15 + 0.1 = 0.25 s, just past the 0.2 s delay; the check before it falls just short.
        b.Seconds(0.1f);
        Assert.Equal(Color.gray, mat.GetColor("_Color"));
        Assert.Equal(Color.black, mat.GetColor("_EmissionColor"));
    }
}
