/*
 * Drives barrage patterns and pooled effects through a CombatFixture and checks what the bullet
 * factory and the effect pool hold after set amounts of time. A barrage test registers bullet and
 * pattern rows, wraps them in a shoot point, calls Update to fire the sequence and then steps the
 * fixture, since the patterns start on the sequence's first tick and not in Update. Results are
 * read from the factory's bullet list, whose order is the firing order, and from its id, which
 * counts the bullets fired so far. The effect tests take effects from the pool, let time pass or
 * hand them back, and check which object comes out next and in what state.
 */
using System.Numerics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Combat;

public class BarrageTests
{
    /// <summary>
    /// Lists in a pattern row begin with a mode number and the values follow it, so bullet_id { 0,
    /// bullet } names one fixed bullet and change_a { 0, change } turns each shot by change degrees
    /// from the one before. With change 15 and length 5 the yaws are 0, 15, 30, 45 and 60.
    /// </summary>
    private static SysBarrageData Pattern(uint id, uint bullet, int length, float interval, float change = 0) => new()
    {
        unikey = id, id = id, bullet_id = new() { 0, bullet }, init_a = new() { 0, 0 }, change_a = new() { 0, change },
        length = length, interval = interval,
    };

    /// <summary>
    /// The pairs are a flat list of delay, pattern id, delay, pattern id. Ids travel as floats,
    /// which hold whole numbers of this size exactly. The cooldown of 99 keeps the point from
    /// firing a second sequence while a test runs.
    /// </summary>
    private static ShootPoint BarragePoint(CombatFixture f, uint id, params float[] pairs)
    {
        var row = CombatFixture.Point(id, cd: 99);
        row.barrage_list = pairs.ToList();
        return f.ShootPointAt(row, Vector3.Zero);
    }

    /// <summary>
    /// Reads the whole bullet list in its own order, so bullets of an earlier pattern in the same
    /// test come first and have to be skipped. Slots can be null. Rounding to whole degrees hides
    /// the error of turning a rotation back into an angle.
    /// </summary>
    private static List<float> Yaws() =>
        BulletFactory.Instance.GetBulletList().Where(b => b is not null).Select(b => MathF.Round(b!.transform.eulerAngles.Y)).ToList();

    [Fact]
    public void AnIntervalZeroPatternFiresAllItsShotsInItsFirstFrameAndARingCloses()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(40001));
        f.Add(Pattern(50001, 40001, 5, 0, 15));
        f.Add(Pattern(50002, 40001, 36, 0, 10));
        var fan = BarragePoint(f, 24001, 0, 50001);
        fan.Update();
        f.Step(); // the sequence's first tick starts the pattern
        Assert.Equal(new float[] { 0, 15, 30, 45, 60 }, Yaws());
        // Five shots with no interval all fall into the one tick, so no player may still be
        // running after it.
        Assert.DoesNotContain(fan.SkillPlayers!, s => !s.isComplete);
        var ring = BarragePoint(f, 24002, 0, 50002);
        ring.Update();
        f.Step();
        // Skips the fan's five bullets. The 36 steps of 10 degrees end at 350, one step short of
        // the first shot, so the ring closes without a doubled bullet. Sorting leaves the check to
        // the angles alone.
        Assert.Equal(Enumerable.Range(0, 36).Select(i => (float)(i * 10)), Yaws().Skip(5).OrderBy(y => y));
    }

    [Fact]
    public void PairsStartPatternsOnTheirCumulativeDelays()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(40002));
        f.Add(Pattern(50003, 40002, 1, 0));
        f.Add(Pattern(50004, 40002, 2, 0));
        // Reads as pattern 50003 after 0 s, then 50004 another 0.5 s later. The steps of 0.125 s
        // are exact in binary, so four of them add up to 0.5 with no rounding that could move the
        // start by a frame.
        var p = BarragePoint(f, 24003, 0, 50003, 0.5f, 50004);
        p.Update();
        f.Step(0.125f);
        Assert.Equal(1, BulletFactory.Instance.id); // pattern A in the first tick; its start shot leaves the cue alone
        Assert.False(p.SkillPlayers![0].shootHandle);
        f.Step(0.125f);
        f.Step(0.125f);
        Assert.Equal(1, BulletFactory.Instance.id);
        f.Step(0.125f);
        Assert.Equal(3, BulletFactory.Instance.id); // B 0.5 s after A
        // A finished player may already have left the list or may still stand in it marked
        // complete; both count as done.
        Assert.True(p.SkillPlayers!.Count == 0 || p.SkillPlayers[0].isComplete);
    }

    [Fact]
    public void ALongFrameIsCaughtUpShotByShot()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(40003, speed: 0));
        f.Add(Pattern(50005, 40003, 30, 0.05f, 5));
        var p = BarragePoint(f, 24004, 0, 50005);
        p.Update();
        f.Step();
        Assert.Equal(1, BulletFactory.Instance.id);
        // With that cooldown the shots fall due 0.0167, 0.0667 and so on up to 0.3167 s into this
        // frame; the next, at 0.3667 s, lies beyond its 0.32 s.
        f.Step(0.32f);
        // 0.0167 s of cooldown left after the start tick, then seven intervals fit into the long frame
        Assert.Equal(8, BulletFactory.Instance.id);
        // Shots caught up within one frame still take their own angle step, so the eighth stands
        // at 7 * 5 = 35 degrees.
        Assert.Equal(new float[] { 0, 5, 10, 15, 20, 25, 30, 35 }, Yaws());
    }

    [Fact]
    public void BulletIdsDrawnOnceStayForThePatternAndIndexedOnesCycle()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(40004));
        f.Add(CombatFixture.Bullet(40005));
        var once = Pattern(50006, 0, 6, 0);
        // A leading 7 draws one id for the whole pattern.
        once.bullet_id = new() { 7, 40004, 40005 };
        f.Add(once);
        var cycle = Pattern(50007, 0, 4, 0);
        // A leading 9 walks through the ids by shot number and uses no random draw for it.
        cycle.bullet_id = new() { 9, 40004, 40005 };
        f.Add(cycle);
        // The 0.9 picks the second of the two ids. The low values behind it would pick the first,
        // so a draw for each shot would show up as 40004 among the six bullets.
        f.random.Push(0.9f, 0.1f, 0.1f, 0.1f);
        BarragePoint(f, 24005, 0, 50006).Update();
        f.Step();
        var ids = BulletFactory.Instance.GetBulletList().Select(b => b!.bulletId).ToList();
        Assert.Equal(Enumerable.Repeat(40005u, 6), ids);
        BarragePoint(f, 24006, 0, 50007).Update();
        f.Step();
        ids = BulletFactory.Instance.GetBulletList().Skip(6).Select(b => b!.bulletId).ToList();
        Assert.Equal(new uint[] { 40004, 40005, 40004, 40005 }, ids);
    }

    [Fact]
    public void AnEndlessPatternWithoutIntervalIsCappedAndLogged()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(40006, life: 0.01f));
        // Length 0 means the pattern has no last shot, and interval 0 means no shot uses up time,
        // so only the cap ends the firing loop within a tick.
        f.Add(Pattern(50008, 40006, 0, 0));
        BarragePoint(f, 24007, 0, 50008).Update();
        f.Step();
        // the start and the tick's own step, each capped
        Assert.Equal(2 * BarragePlayer.ENDLESS_STEP_CAP, BulletFactory.Instance.id);
        Assert.True(f.Logged("endless pattern 50008"));
    }

    [Fact]
    public void AFrozenSequenceResumesWithoutCatchingUp()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(40007));
        f.Add(Pattern(50009, 40007, 10, 0.1f));
        var p = BarragePoint(f, 24008, 0, 50009);
        p.Update();
        f.Step();
        p.SetFrozen(true);
        // These ten steps make one second, enough for the nine shots still to come if frozen time
        // counted.
        for (int i = 0; i < 10; i++) f.Step(0.1f);
        Assert.Equal(1, BulletFactory.Instance.id);
        p.SetFrozen(false);
        f.Step(0.1f);
        // One interval after the thaw gives one more shot, so the frozen second was neither stored
        // nor made up for.
        Assert.Equal(2, BulletFactory.Instance.id);
    }

    [Fact]
    public void OffsetsAndTweenedMotions()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(40008, life: 9));
        var wave = Pattern(50010, 40008, 2, 0);
        // With the leading 2 the offset starts at 1 and grows by 1 a shot, which puts the two
        // bullets at x 1 and x 2. The tween then carries both 3 units along z.
        wave.offset_x = new() { 2, 1, 1 };
        wave.offset_z = new() { 0, 0 };
        wave.tween_type = 0;
        wave.tween_time = 0.5f;
        wave.tween_x = new() { 0, 0 };
        wave.tween_z = new() { 0, 3 };
        f.Add(wave);
        var placed = Pattern(50011, 40008, 2, 0);
        // Tween type 2 sends each bullet to the entry of position list 7 that has its shot number.
        // The list below has only entry 0, so the second shot finds none and the lookup is logged.
        placed.tween_type = 2;
        placed.tween_time = 0.5f;
        placed.tween_pos_id = 7;
        f.Add(placed);
        DataCenter.Instance.barrageDic![7] = new() { new BarrageItemVo { pos = new Vector3(-3, 0, 5), scale = Vector3.One * 2 } };
        BarragePoint(f, 24009, 0, 50010).Update();
        BarragePoint(f, 24010, 0, 50011).Update();
        f.Step();
        // 40 frames are about 0.67 s, past the 0.5 s tween, and the life of 9 s keeps the bullets
        // in the list.
        f.Frames(40);
        var list = BulletFactory.Instance.GetBulletList().Where(b => b is not null).ToList();
        Assert.Equal(new Vector3(1, 0, 3), Round(list[0]!.transform.position));
        Assert.Equal(new Vector3(2, 0, 3), Round(list[1]!.transform.position));
        Assert.Equal(new Vector3(-3, 0, 5), Round(list[2]!.transform.position));
        // The list entry sets the scale as well as the position.
        Assert.Equal(Vector3.One * 2, list[2]!.transform.localScale);
        Assert.True(f.Logged("position list 7 has no entry 1"));
    }

    [Fact]
    public void AngleTypeTwoDrawsTheBaseYawAnewForEachPattern()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(40010));
        var turned = Pattern(50013, 40010, 1, 0);
        turned.angle_type = 2;
        f.Add(turned);
        f.Add(Pattern(50014, 40010, 1, 0));
        var row = CombatFixture.Point(24012, cd: 99);
        row.barrage_list = new() { 0, 50013, 0, 50014, 0, 50013 };
        // The point draws its yaw between 0 and 100, so a random value of 0.3 gives 30 degrees.
        row.rotation = new() { 5, 0, 100 };
        var p = f.ShootPointAt(row, Vector3.Zero);
        f.random.Push(0.3f, 0.6f, 0.9f); // the point's draw at the shot, then one for each angle-type-2 pattern
        p.Update();
        f.Step();
        // The middle pattern has no angle type and keeps the point's 30; the two around it draw
        // 0.6 and 0.9 for themselves and get 60 and 90.
        Assert.Equal(new float[] { 60, 30, 90 }, Yaws());
    }

    [Fact]
    public void TweenedPatternsAllocateNothingOnceWarm()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(40009, life: 0.6f));
        var wave = Pattern(50012, 40009, 6, 0.02f, 20);
        wave.tween_type = 1;
        wave.tween_time = 0.4f;
        wave.tween_x = new() { 0, 1 };
        wave.tween_z = new() { 0, 2 };
        f.Add(wave);
        var row = CombatFixture.Point(24011, cd: 0.25f);
        row.barrage_list = new() { 0, 50012 };
        var p = f.ShootPointAt(row, Vector3.Zero);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                p.Update();
                f.Step();
            }
        }
        // Ten seconds at a cooldown of 0.25 s are about 40 volleys, which fill the pools before
        // anything is measured. The measured rounds run the same local function, so they meet no
        // code for the first time.
        Frames(600);
        Assert.Equal(0, Sortie.Testing.Allocation.LeastPerRound(() => Frames(60)));
    }

    /// <summary>
    /// Two decimals are enough to compare positions that a tween or a rotation reached with small
    /// float errors.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}

/// <summary>
/// Covers the life of a pooled effect: hand-out, timed or early return, and reuse. A hand-out
/// carries a use number, and a return that names an older number is ignored, so a late timer can't
/// take the object from its next user.
/// </summary>
public class EffectPoolTests
{
    [Fact]
    public void TheFirstRowOfAPathHoldsAndAnAutoReturnedEffectIsHandedOutNext()
    {
        using var f = new CombatFixture();
        f.Add(new SysEffectData { unikey = 1, url = "Effect/spark", play_time = 1.5f, scale_info = new() { 1, 3 } });
        f.Add(new SysEffectData { unikey = 2, url = "Effect/spark", play_time = 9 });
        var pool = EffectPool.Instance;
        Assert.Equal(1u, pool.GetEffectData("Effect/spark")!.unikey);
        var item = pool.GetEffect("Effect/spark", true, false, 1)!;
        // Scale type 1 is an index into scale_info and picks the 3.
        Assert.Equal(Vector3.One * 3, item.go!.transform.localScale);
        // The first row's 1.5 s are 90 frames, so the effect is still shown after 85 and gone
        // after 95. The second row's 9 s would keep it on.
        f.Frames(85);
        Assert.True(item.go.activeSelf);
        f.Frames(10);
        Assert.False(item.go.activeSelf);
        var again = pool.GetEffect("Effect/spark", false, false, 5)!;
        Assert.Same(item, again);
        Assert.Equal(Vector3.One * 3, again.go!.transform.localScale); // scale type beyond the list: untouched
        pool.Clear();
        Assert.NotSame(item.go, pool.GetEffect("Effect/spark", false, false, 0)!.go);
    }

    [Fact]
    public void ASecondReturnOfOneUseAndAnEarlierUsesTimerDoNothing()
    {
        using var f = new CombatFixture();
        f.Add(new SysEffectData { unikey = 1, url = "Effect/flash", play_time = 0.5f });
        var pool = EffectPool.Instance;
        var item = pool.GetEffect("Effect/flash", true, false, 0)!;
        // The number has to be read before the return, because the next hand-out of the same item
        // gets another one.
        int use = item.use;
        pool.Cycle(item);               // the caller returns it early
        pool.Cycle(item, use);          // and again
        Assert.Equal(1, pool.IdleCount("Effect/flash"));
        var next = pool.GetEffect("Effect/flash", false, false, 0)!;
        Assert.Same(item, next);
        // 40 frames are about 0.67 s, past the 0.5 s of the first use, while the second use is
        // still out.
        f.Frames(40);                   // the first use's timer comes due
        Assert.True(next.go!.activeSelf);
        Assert.Equal(0, pool.IdleCount("Effect/flash"));
        pool.Cycle(next, use);          // a stale number
        Assert.True(next.go.activeSelf);
    }

    [Fact]
    public void AnimationSpeedShortensTheLifeAndSlowsTheAnimatorForThatUseOnly()
    {
        using var f = new CombatFixture();
        f.director.animatSpeed = 2;
        f.Add(new SysEffectData { unikey = 1, url = "Effect/closing", play_time = 1 });
        var pool = EffectPool.Instance;
        var item = pool.GetEffect("Effect/closing", true, true, 0)!;
        var animator = item.go!.GetComponent<Sortie.Framework.Animation.Animator>()!;
        // The third argument makes the effect follow animatSpeed: the animator runs at 1 / 2 and
        // the life of 1 s becomes 0.5 s, or 30 frames, so it is gone at frame 32.
        Assert.Equal(0.5f, animator.speed);
        f.Frames(32);
        Assert.False(item.go.activeSelf);
        pool.GetEffect("Effect/closing", true, false, 0);
        // The object is reused, so the pool has to put the speed back for a user that doesn't ask
        // for the factor.
        Assert.Equal(1f, animator.speed);
    }

    [Fact]
    public void HandingBackMoreEffectsThanEverWereIdleAllocatesNothing()
    {
        using var f = new CombatFixture();
        f.Add(new SysEffectData { unikey = 1, url = "Effect/spark", play_time = 1 });
        var pool = EffectPool.Instance;
        void Round(int n)
        {
            var taken = new List<EffectItem>();
            for (int i = 0; i < n; i++) taken.Add(pool.GetEffect("Effect/spark", false, false, 0)!);
            // Only the returns are measured: the hand-outs and the growth of the list lie before
            // this mark. The counter belongs to this thread, and foreach over a List uses a struct
            // enumerator, so the loop itself adds nothing.
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var item in taken) pool.Cycle(item);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Round(2);       // the first returns warm the code
        Round(100);     // 98 made now: their idle room comes with them, not with their return
        Assert.Equal(100, pool.IdleCount("Effect/spark"));
        Round(100);
        // The last round was served wholly from the idle effects, so the count stays at 100 and
        // doesn't grow to 200.
        Assert.Equal(100, pool.IdleCount("Effect/spark"));
    }

    [Fact]
    public void ADelayedReturnPlaysTheCloseStateFirst()
    {
        using var f = new CombatFixture();
        // With a cycle_time a return first plays the cycle_animat state and hides the object only
        // 0.3 s later, about 18 frames.
        f.Add(new SysEffectData { unikey = 1, url = "Effect/closing", cycle_time = 0.3f, cycle_animat = "close" });
        var pool = EffectPool.Instance;
        var item = pool.GetEffect("Effect/closing", true, false, 0)!;
        f.Step();
        pool.Cycle(item);
        f.Step();
        var animator = item.go!.GetComponent<Sortie.Framework.Animation.Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("close"));
        Assert.True(item.go.activeSelf);
        pool.Cycle(item); // returning already: nothing more
        f.Frames(20);
        Assert.False(item.go.activeSelf);
        // The repeated return above must not queue the item twice, or two callers could later be
        // given the same object.
        Assert.Equal(1, pool.IdleCount("Effect/closing"));
    }
}

/// <summary>
/// Checks that an effect is coloured anew at each hand-out from the battle's current element. The
/// element picks an entry of the row's color list, that entry is the id of a colour row, and
/// color_path names the child whose material takes the albedo, scaled from 0-255 to 0-1.
/// </summary>
public class EffectRecolourTests
{
    [Fact]
    public void AnEffectTakesTheColourOfTheBattlesElementOnItsNamedChild()
    {
        var files = CombatFixture.Templates().Add("Effect/tinted.template.json", """
            { "name": "tinted", "children": [ { "name": "ring", "components": [ { "type": "MeshFilter", "primitive": "Cylinder" }, { "type": "MeshRenderer" } ] } ] }
            """);
        using var f = new CombatFixture(files);
        f.director.CurrentColorType = ColorType.RED;
        f.Add(new SysColorData { unikey = 5, id = 5, color_propertyname = "_Color", albedo = new() { 255, 70, 80 } });
        f.Add(new SysColorData { unikey = 4, id = 4, color_propertyname = "_Color", albedo = new() { 60, 160, 255 } });
        f.Add(new SysEffectData { unikey = 1, url = "Effect/tinted", play_time = 1, color = new() { 1, 2, 3, 4, 5, 6, 7, 8 }, color_path = new() { "ring" } });
        var item = EffectPool.Instance.GetEffect("Effect/tinted", true, false, 0)!;
        var ring = item.go!.transform.Find("ring")!.gameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(1f, ring.material.GetColor("_Color").r, 3);
        Assert.Equal(70 / 255f, ring.material.GetColor("_Color").g, 3);
        // The return makes the next hand-out reuse this object, so the ring found above shows the
        // second colour too. A colour set only at creation would stay red.
        EffectPool.Instance.Cycle(item);
        f.director.CurrentColorType = ColorType.BLUE;
        EffectPool.Instance.GetEffect("Effect/tinted", true, false, 0);
        Assert.Equal(60 / 255f, ring.material.GetColor("_Color").r, 3);
    }
}
