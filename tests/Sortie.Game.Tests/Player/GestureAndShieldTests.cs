/*
 * Checks how touch gestures turn into skills and rage, and how the mecha's shield charges, breaks
 * and draws on the effect pool. Each gesture test builds a Room, which joins a PlayerFixture and a
 * hero to one hand-driven clock, then alternates touches and lifts with frames of 0.05 s. Outcomes
 * are read from the call recorder f.rec, the battle model and EffectPool.Instance. The shield
 * tests mostly advance with f.Wait, because charging follows scaled time. Time.timeScale and the
 * pool are static state, so the pause in the charging test is undone before its later waits.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Player;

public sealed class GestureAndShieldTests
{
    private sealed class Room : IDisposable
    {
        public readonly PlayerFixture f = new();
        public readonly MechaHero hero;

        /// <summary>
        /// The input controller's clock is replaced by the fixture's realTime, so tap gaps depend
        /// on the steps a test makes and not on how fast it runs. One frame passes before the first
        /// touch.
        /// </summary>
        public Room(bool smart = true, PFighter? fighter = null)
        {
            NetContext.Current.Player.settingVo.single = smart;
            hero = f.Hero(Vector3.Zero, fighter);
            hero.inputController!.Now = () => f.realTime;
            Step(0.05f);
        }

        /// <summary>
        /// The clock moves before the frame runs, so the gesture code already sees the new time in
        /// that frame.
        /// </summary>
        public void Step(float dt)
        {
            f.realTime += dt;
            f.Step(dt);
        }

        /// <summary>
        /// Runs whole frames of 0.05 s; rounding keeps a float quotient just under a whole number
        /// from losing a frame. Hold(0.25f) gives 5 frames.
        /// </summary>
        public void Hold(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds / 0.05f); i++) Step(0.05f);
        }

        /// <summary>
        /// Fingers land 2 world units apart along x, so finger 1 touches at x = 2.
        /// </summary>
        public void Touch(int finger = 0) => f.Touch(new Vector3(finger * 2, 0, 0), finger);

        /// <summary>
        /// Matches the recorded call text exactly, so only uses with 1 as the second argument
        /// count.
        /// </summary>
        public int Uses(string id) => f.rec.Count("Skill.Use(" + id + ",1)");

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// The skill must wait until a double tap is ruled out: 0.05 + 0.15 = 0.2 s after the second
    /// touch nothing has fired, and at 0.3 s it has. The length of the first touch, here 0.5 s,
    /// does not matter; the gap after the lift does.
    /// </summary>
    [Fact]
    public void ALiftAndTouchWithinTheTapGapUsesTheFirstSkillAfterTheDoubleTapWait()
    {
        using var r = new Room();
        r.Touch();
        r.Hold(0.5f);
        r.f.Lift();
        r.Hold(0.25f);
        r.Touch();
        r.Step(0.05f);
        r.Hold(0.15f);
        Assert.Equal(0, r.Uses("501"));
        r.Hold(0.1f);
        Assert.Equal(1, r.Uses("501"));
        Assert.Equal(r.f.Screen(Vector3.Zero), new Vector2(Sortie.Game.Foundation.API.lastClickPos.X, Sortie.Game.Foundation.API.lastClickPos.Y));
    }

    /// <summary>
    /// The 0.35 s between lift and touch is over the default gap, while the 0.25 s of the test
    /// above is within it.
    /// </summary>
    [Fact]
    public void ASlowSecondTouchDoesNothing()
    {
        using var r = new Room();
        r.Touch();
        r.Step(0.05f);
        r.f.Lift();
        r.Hold(0.35f);
        r.Touch();
        r.Hold(1f);
        Assert.Equal(0, r.f.rec.Count("Skill.Use("));
    }

    /// <summary>
    /// The third touch comes before the wait of the second has run out, so 502 replaces 501 instead
    /// of following it.
    /// </summary>
    [Fact]
    public void TwoQuickTouchesUseTheSecondSkill()
    {
        using var r = new Room();
        r.Touch();
        r.Step(0.05f);
        r.f.Lift();
        r.Hold(0.1f);
        r.Touch();
        r.Step(0.05f);
        r.f.Lift();
        r.Step(0.05f);
        r.Touch();
        r.Hold(0.5f);
        Assert.Equal((0, 1), (r.Uses("501"), r.Uses("502")));
    }

    /// <summary>
    /// A gap of 0.45 s would be too slow for the default role but is within this one's 0.5 s. With
    /// one ability the single gesture uses 502.
    /// </summary>
    [Fact]
    public void RoleEightHasALongerGapAndOneSkillGivesNoDoubleTap()
    {
        using var r = new Room(fighter: new PFighter { fighterID = 8, skin = 1, ability = [5] });
        r.f.model.InitSkill(r.hero.mechaVo!.fighterVo!);
        Assert.Equal(0.5f, r.hero.inputController!.singleTime);
        r.Touch();
        r.Step(0.05f);
        r.f.Lift();
        r.Hold(0.45f);
        r.Touch();
        r.Hold(0.5f);
        Assert.Equal(1, r.Uses("502"));
        // Jumps the clock without running frames, which puts the first use well in the past. The
        // quick touches that follow must still add nothing to the total.
        r.f.realTime += 10;
        r.f.Lift();
        r.Step(0.05f);
        r.Touch();
        r.Step(0.05f);
        r.f.Lift();
        r.Step(0.05f);
        r.Touch();
        r.Hold(0.5f);
        Assert.Equal(1, r.f.rec.Count("Skill.Use("));
    }

    /// <summary>
    /// The short case is checked 0.15 s after the second finger lands, 0.25 s after it lifts and
    /// 0.4 s after it lifts; only the last may show rage.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]     // held: switches after 0.2 s
    [InlineData(0.1f)]     // lifted sooner: switches once the tap gap has passed
    public void ASecondFingerSwitchesRage(float hold)
    {
        using var r = new Room();
        r.Touch();
        r.Step(0.05f);
        r.Touch(1);
        r.Step(0.05f);
        r.Hold(hold);
        if (hold < 0.2f)
        {
            Assert.False(r.f.model.isViolent);
            r.f.Lift(1);
            r.Step(0.05f);
            r.Hold(0.2f);
            Assert.False(r.f.model.isViolent);
            r.Hold(0.15f);
        }
        Assert.True(r.f.model.isViolent);
        Assert.Equal((0, 0), (r.Uses("501"), r.Uses("502")));        // no tap skill on the way
    }

    /// <summary>
    /// Tries both a tap within the gap and a held second finger, since the one setting governs
    /// skills and rage alike.
    /// </summary>
    [Fact]
    public void WithTheSettingOffTapsDoNothing()
    {
        using var r = new Room(smart: false);
        r.Touch();
        r.Step(0.05f);
        r.f.Lift();
        r.Hold(0.1f);
        r.Touch();
        r.Hold(0.5f);
        r.Touch(1);
        r.Hold(0.5f);
        Assert.Equal(0, r.f.rec.Count("Skill.Use("));
        Assert.False(r.f.model.isViolent);
    }

    // ---- shield ----

    [Fact]
    public void TheShieldChargesOnScaledTimeOnlyWhileAllowed()
    {
        using var r = new Room();
        var hero = r.hero;
        Assert.Equal(30, hero.maxShileldPower);                     // level 5
        // Charge grows by one point per scaled second: 5 s before permission add nothing, 10 s add
        // 10, and the 30 s at time scale 0 add nothing.
        r.f.Wait(5);
        Assert.Equal(0, hero.shileldPower);                          // canProtect off
        r.f.model.SetCanProtect(true);
        r.f.Wait(10);
        Time.timeScale = 0;
        r.f.Wait(30);
        Time.timeScale = 1;
        Assert.Equal(10, hero.shileldPower, 1);
        // 10 + 19.8 = 29.8 is just short of the maximum of 30; another 0.3 s passes it and grants
        // the buff. The last wait shows that a full shield is not announced again.
        r.f.Wait(19.8f);
        Assert.False(hero.GetBuffControl().HasBuffByID(ShieldProtect.BUFFID));
        r.f.Wait(0.3f);
        Assert.True(hero.GetBuffControl().HasBuffByID(ShieldProtect.BUFFID));
        Assert.Equal(1, r.f.rec.Count("Hud.ShowShieldEffect"));
        r.f.Wait(5);
        Assert.Equal(1, r.f.rec.Count("Hud.ShowShieldEffect"));
    }

    /// <summary>
    /// Partial charge is always lost, but the HUD call and the break effect depend on the buff
    /// being present, not on the charge.
    /// </summary>
    [Fact]
    public void ResetBreaksTheShieldOnlyWhenItWasOn()
    {
        using var r = new Room();
        var hero = r.hero;
        hero.shileldPower = 12;
        hero.ResetShieldProtect();
        Assert.Equal(0, hero.shileldPower);
        Assert.Equal(0, r.f.rec.Count("Hud.CancalShieldEffect"));
        Assert.Equal(0, Sortie.Game.Combat.EffectPool.Instance.IdleCount(ShieldProtect.BREAK_EFFECT));
        hero.AddBuff(ShieldProtect.BUFFID, hero);
        hero.ResetShieldProtect();
        Assert.Equal(1, r.f.rec.Count("Hud.CancalShieldEffect"));
        Assert.NotNull(hero.Model!.transform.Find("break"));
    }

    [Fact]
    public void TheMechaReadiesItsShieldAndBreakEffectsAndItsFirstShieldAndBreakUseThem()
    {
        using var r = new Room();
        var hero = r.hero;
        var data = Sortie.Game.Foundation.DataCenter.Instance;
        // The recharged shield and the protection a hit gives show one visual, and can run together.
        data.getSysVoByID<SysBuffData>(ShieldProtect.BUFFID)!.resourceID = "Effect/ring";
        // Both rows are changed before ReadyEffects reads them. Sharing one resource means two
        // idle copies are needed, one for each buff type.
        var hurt = data.getSysVoByID<SysBuffData>(BattleModel.HURT_BUFF)!;
        hurt.type = BuffControl.BUFF_TYPE_PROTECT_ONCE;
        hurt.resourceID = "Effect/ring";
        var pool = EffectPool.Instance;
        var control = hero.GetBuffControl();
        hero.ReadyEffects();
        hero.ReadyEffects(); // again: what waits already is not made twice
        Assert.Equal(1, pool.IdleCount(ShieldProtect.BREAK_EFFECT));
        Assert.Equal(2, pool.IdleCount("Effect/ring"));
        var shield = control.IdleOf(BuffControl.BUFF_TYPE_PROTECT);
        Assert.NotNull(shield);
        Assert.NotNull(control.IdleOf(BuffControl.BUFF_TYPE_PROTECT_ONCE));
        var breakEffect = pool._poo[ShieldProtect.BREAK_EFFECT].Peek().go!;
        Assert.False(breakEffect.activeSelf);

        // The waiting buff object itself must go into use, taking one of the two rings with it; a
        // newly made one would fail the identity check.
        hero.AddBuff(ShieldProtect.BUFFID, hero);
        Assert.Same(shield, Assert.Single(control._buffList));
        Assert.Equal(1, pool.IdleCount("Effect/ring"));
        hero.ResetShieldProtect();
        Assert.Same(breakEffect, hero.Model!.transform.Find("break")?.gameObject);
        Assert.True(breakEffect.activeSelf);
        Assert.Equal(0, pool.IdleCount(ShieldProtect.BREAK_EFFECT));
    }

    /// <summary>
    /// Fill returns how many effects it had to make, not how many are idle. After one of two is
    /// destroyed its entry is still queued, yet the next call makes 1, and the call after that 0.
    /// </summary>
    [Fact]
    public void FillingThePoolReplacesDestroyedIdleEffectsAndLogsAMissingOne()
    {
        using var r = new Room();
        var pool = EffectPool.Instance;
        Assert.Equal(2, pool.Fill("Effect/spark", 2));
        Objects.DestroyImmediate(pool._poo["Effect/spark"].Peek().go!);
        Assert.Equal(1, pool.Fill("Effect/spark", 2));
        Assert.Equal(0, pool.Fill("Effect/spark", 2));
        Assert.Equal(0, pool.Fill("Effect/nowhere", 1));
        Assert.True(r.f.Logged("EffectPool: no effect at \"Effect/nowhere\""));
        Assert.Equal(0, pool.IdleCount("Effect/nowhere"));
        Assert.Equal(0, pool.Fill("", 3));
    }

    /// <summary>
    /// The button covers the touch point, so a lift and touch within the gap must not reach the
    /// gesture code. The final OverUI check confirms that the widget was really under the finger.
    /// </summary>
    [Fact]
    public void TapsOverAUiWidgetDoNothing()
    {
        using var r = new Room();
        var rootGo = new GameObject("UI Root");
        rootGo.AddComponent<Sortie.Framework.UI.UIRoot>();
        rootGo.AddComponent<Sortie.Framework.UI.UIPanel>();
        var button = new GameObject("button");
        button.transform.SetParent(rootGo.transform, false);
        var widget = button.AddComponent<Sortie.Framework.UI.UIWidget>();
        widget.width = 600;
        widget.height = 1100;
        button.AddComponent<Sortie.Framework.UI.UIButton>();
        r.Step(0.05f);
        r.Touch();
        r.Step(0.05f);
        r.f.Lift();
        r.Hold(0.1f);
        r.Touch();
        r.Hold(0.5f);
        Assert.Equal(0, r.f.rec.Count("Skill.Use("));
        Assert.True(MechaHero.OverUI());
    }
}
