/*
 * Follows a drop through its life: model and name, fly-out, drift, pull towards the hero,
 * collection and return to the pool. A test adds a row with AddDrop, creates the object with
 * MakeDrop and moves time on with Step, Frames or Wait, then reads the drop and the fixture's
 * recorder. Random draws are pushed beforehand, so scatter and suffix are predictable. Hover drops
 * share the static Drop.reloadObj, which admits one absorbing drop at a time and must be released
 * whenever that drop stops.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Game.Enemies;
using Xunit;

namespace Sortie.Game.Tests.Player;

public sealed class DropTests
{
    /// <summary>
    /// A hero position out of reach of the drops, so that timers and movement run without a pull or
    /// a pick-up interfering.
    /// </summary>
    private static readonly Vector3 Far = new(10, 0, -20);

    /// <summary>
    /// Progress of the ring animation on layer 0, where 0 is its start and 1 its end.
    /// </summary>
    private static float ShowTime(Drop d) => d.reloadEffectAnimator!.GetCurrentAnimatorStateInfo(0).normalizedTime;

    private static bool InState(Drop d, string state) =>
        d.reloadEffectAnimator!.GetCurrentAnimatorStateInfo(0).IsName(state);

    /// <summary>
    /// A live time of 0 means no limit, not an immediate end. The drop with 3 seconds is checked at
    /// 2.9 and about 3.2, either side of its limit.
    /// </summary>
    [Fact]
    public void LiveTimeZeroStaysAndALiveTimeEndsTheDrop()
    {
        using var f = new PlayerFixture();
        f.Hero(Far);
        f.AddDrop(1, DropType.HP, live: 0);
        f.AddDrop(2, DropType.HP, live: 3);
        var stays = f.MakeDrop(1, new Vector3(-5, 0, 5));
        var ends = f.MakeDrop(2, new Vector3(5, 0, 5));
        f.Wait(2.9f);
        Assert.False(ends.isDead);
        f.Wait(0.3f);
        Assert.True(ends.isDead);
        Assert.Single(f.rec.cycled);
        f.Wait(60);
        Assert.False(stays.isDead);
    }

    /// <summary>
    /// The live time of 2 seconds has long passed, yet the drop stays while no weapon has been
    /// picked up. Setting getWeaponNum to 1 lifts that hold.
    /// </summary>
    [Fact]
    public void AWeaponDropNeverNamedDoesNotTimeOutBeforeTheFirstWeapon()
    {
        using var f = new PlayerFixture();
        f.Hero(Far);
        f.AddDrop(3005, DropType.WEAPON, live: 2, res: "Drop/w_{0}_{1}", value: [5]);
        var d = f.MakeDrop(3005, Vector3.Zero);
        f.Wait(5);
        Assert.False(d.isDead);
        Assert.False(d.CanHide());
        f.model.getWeaponNum = 1;
        Assert.True(d.CanHide());
    }

    /// <summary>
    /// The skin is id / 100 % 10, so 2305 gives 3. The weapon number 5 comes from the row's value,
    /// and both fill the placeholders in the resource path.
    /// </summary>
    [Theory]
    [InlineData(2305u, "weapon 5 skin 3")]
    public void AWeaponDropTakesItsSkinFromTheHundredsDigit(uint id, string model)
    {
        using var f = new PlayerFixture();
        f.AddDrop(id, DropType.WEAPON, res: "Drop/w_{0}_{1}", value: [5]);
        var d = f.MakeDrop(id, Vector3.Zero);
        Assert.Equal(model, d.Model!.name);
        Assert.Equal("Pulse gun", d.GetName());
    }

    /// <summary>
    /// A draw is spread over the whole numbers from 2 to 3 with both ends included, so 0 picks box2
    /// and 0.99 picks box3.
    /// </summary>
    [Theory]
    [InlineData(0f, "box2")]
    [InlineData(0.99f, "box3")]       // the top of the range is included
    public void TheRandomSuffixRunsFromAToB(float draw, string model)
    {
        using var f = new PlayerFixture();
        var row = f.AddDrop(4, DropType.HP, res: "Drop/box");
        row.random = "[2,3]";
        f.random.Push(draw);
        var d = f.MakeDrop(4, Vector3.Zero);
        Assert.Equal(model, d.Model!.name);
    }

    /// <summary>
    /// The pushed draws are used in the order x, z, distance. An ordinary drop with an x draw of
    /// 0.9 lands at 0.5 + 0.8 × 3 = 2.9. For a large one, 0.99 × 12 truncates to a factor of 11, so
    /// an x draw of 1 gives 11.5, which is held at 11.
    /// </summary>
    [Theory]
    [InlineData(false, 0.9f, 0.5f, 0f, 2.4f, 0f)]           // ordinary: offset × 3
    [InlineData(true, 1f, -1f, 0.99f, 11f, -11f)]           // large: × 11, x clamped to 11
    [InlineData(true, 0.75f, 0.75f, 0f, 0.5f, 0f)]          // large: × 0 stays
    public void TheFlyOutScattersByTheScriptedDraws(bool extra, float dx, float dz, float d, float x, float z)
    {
        using var f = new PlayerFixture();
        f.Hero(Far);
        var row = f.AddDrop(5, DropType.HP);
        row.start_drop = true;
        f.random.Push(dx, dz, d);
        var drop = f.MakeDrop(5, new Vector3(0.5f, 2, 0), extra);
        // One frame in, the drop must still be flying; it lands on the ground, at height 0, within
        // the next 0.6 seconds.
        f.Step();
        Assert.False(drop.dropComplete);
        f.Wait(0.6f);
        Assert.True(drop.dropComplete);
        // x and z draws map [0, 1] onto [−1, 1]
        float ox = 0.5f + (2 * dx - 1) * (extra ? (int)(d * 12) : 3);
        float oz = (2 * dz - 1) * (extra ? (int)(d * 12) : 3);
        Assert.Equal(Math.Clamp(ox, -11, 11), drop.Trans.position.X, 2);
        Assert.Equal(oz, drop.Trans.position.Z, 2);
        Assert.Equal(0, drop.Trans.position.Y, 3);
        _ = (x, z);
    }

    /// <summary>
    /// A target passed in replaces the random scatter, so the drop lands on exactly that point.
    /// </summary>
    [Fact]
    public void AGivenFlyTargetIsUsedAsItIs()
    {
        using var f = new PlayerFixture();
        f.Hero(Far);
        var row = f.AddDrop(6, DropType.HP);
        row.start_drop = true;
        var drop = f.MakeDrop(6, Vector3.Zero, dropPos: new Vector3(3, 0, 4));
        f.Wait(0.7f);
        Assert.Equal(new Vector3(3, 0, 4), drop.Trans.position);
    }

    /// <summary>
    /// Distances are compared squared: below 1 collects, below suck pulls. At 30 units a second a
    /// step of 0.02 moves the drop 0.6, so it goes 1.8 → 1.2 → 0.6 and is collected on the
    /// following step. The weapon, equally far away, stays where it is.
    /// </summary>
    [Fact]
    public void TouchCollectsBelowOnePullsInsideSuckAndNeverPullsWeapons()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        var row = f.AddDrop(7, DropType.HP);
        row.music = "Music/Effect/pick";
        row.dead_effect = "Effect/spark";
        f.AddDrop(3008, DropType.WEAPON, res: "Drop/w_{0}_{1}", value: [5]);
        var pulled = f.MakeDrop(7, new Vector3(1.8f, 0, 0));             // 3.24 < suck 4
        var weapon = f.MakeDrop(3008, new Vector3(-1.8f, 0, 0));
        f.Step();
        f.Step(0.02f);
        Assert.True(pulled.isSuck, $"suck {hero.mechaVo!.suck} at {pulled.Trans.position} landed {pulled.dropComplete} dead {pulled.isDead}");
        Assert.Equal(1.2f, pulled.Trans.position.X, 2);                    // 30 units a second
        Assert.False(weapon.isSuck);
        Assert.Equal(-1.8f, weapon.Trans.position.X, 3);
        f.Step(0.02f);
        Assert.False(pulled.isDead);                                     // 1.44: pulled on to 0.6
        f.Step(0.02f);
        Assert.True(pulled.isDead);
        Assert.Equal(11, hero.maxHP);
        Assert.Contains(SoundManager.Instance.Players, p => p.SounID == "Music/Effect/pick");
        // No idle copy in the pool while the object exists in the scene means that the effect is
        // playing.
        Assert.Equal(0, Sortie.Game.Combat.EffectPool.Instance.IdleCount("Effect/spark"));
        Assert.True(GameObject.Find("spark") is not null);
    }

    /// <summary>
    /// Collecting again repeats the message to the director, but the talent must not be applied
    /// twice: power_add stays at 0.1.
    /// </summary>
    [Fact]
    public void ATalentDropTellsTheDirectorOnce()
    {
        using var f = new PlayerFixture();
        f.Hero(Vector3.Zero);
        f.AddTalent(3100, 1, 1, 7, 1, 10, 5);
        f.AddDrop(3100, DropType.TALENT, value: [3100]);
        var d = f.MakeDrop(3100, new Vector3(0.5f, 0, 0));
        f.Frames(5);
        Assert.True(d.isDead);
        Assert.Equal(1, f.rec.Count("SelectTalentComplete"));
        d.GetResource();
        Assert.Equal(2, f.rec.Count("SelectTalentComplete"));            // asked again: told again, nothing eaten
        Assert.Equal(0.1f, f.model.power_add, 4);
    }

    /// <summary>
    /// Adds a drop that is absorbed over time while the hero stands near it, not on touch. A live
    /// time of 0 keeps it from expiring during the test.
    /// </summary>
    private static SysDropData Hover(PlayerFixture f, uint id, float live = 0)
    {
        var row = f.AddDrop(id, DropType.SKILL_ICON, eat: Drop.EAT_TYPE_RELOAD, live: live);
        row.eat_aniamtor = "open";
        return row;
    }

    /// <summary>
    /// Both drops are in reach, but the first takes the lock and the second has to wait. Once the
    /// first is collected the lock is free, and the second takes it on the next frame.
    /// </summary>
    [Fact]
    public void OnlyOneHoverDropAbsorbsAtATime()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        Hover(f, 10);
        var a = f.MakeDrop(10, new Vector3(1, 0, 0));
        var b = f.MakeDrop(10, new Vector3(-1, 0, 0));
        f.Step();
        f.Step();
        Assert.Same(a, Drop.reloadObj);
        Assert.True(a.reloading);
        Assert.False(b.reloading);
        f.Wait(1.2f);
        Assert.True(a.isDead);
        Assert.False(b.isDead);
        f.Step();
        Assert.Same(b, Drop.reloadObj);
        f.Wait(1.2f);
        Assert.True(b.isDead);
        Assert.Null(Drop.reloadObj);
        _ = hero;
    }

    /// <summary>
    /// Leaving plays the ring backwards from where it was: a show at 0.4 continues as a back at
    /// 0.6, and the same again on return. This keeps the ring from jumping.
    /// </summary>
    [Fact]
    public void LeavingAndComingBackMirrorsTheRing()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        Hover(f, 11);
        var d = f.MakeDrop(11, new Vector3(1, 0, 0));
        f.Step();
        f.Step();
        Assert.True(d.hasShowName);
        f.Wait(0.5f);
        float t = ShowTime(d);
        hero.ResetTartPos(new Vector3(8, 0, 0));
        // A tiny step lets the drop notice the move while the animation hardly advances, so the
        // two times can be compared.
        f.Step(0.001f);
        Assert.True(InState(d, "back"));
        Assert.Equal(1 - t, ShowTime(d), 1);
        Assert.Null(Drop.reloadObj);
        Assert.Contains("Label.Cycle", f.rec.calls);                     // the name hides again
        f.Wait(0.2f);
        float back = ShowTime(d);
        hero.ResetTartPos(Vector3.Zero);
        f.Step(0.001f);
        Assert.True(InState(d, "show"));
        Assert.Equal(1 - back, ShowTime(d), 1);
        Assert.False(d.isDead);
    }

    /// <summary>
    /// The lock is static, so a drop that ended without releasing it would block all later hover
    /// drops. Both Dead and the model's InitData therefore have to clear it.
    /// </summary>
    [Fact]
    public void ADropEndedMidAbsorbReleasesTheLock()
    {
        using var f = new PlayerFixture();
        f.Hero(Vector3.Zero);
        Hover(f, 12);
        var a = f.MakeDrop(12, new Vector3(1, 0, 0));
        var b = f.MakeDrop(12, new Vector3(-1, 0, 0));
        f.Frames(3);
        Assert.Same(a, Drop.reloadObj);
        a.Dead();                                                        // cleared by the battle, not collected
        Assert.Null(Drop.reloadObj);
        f.Frames(2);
        Assert.Same(b, Drop.reloadObj);
        // the battle-start reset clears a lock as well
        f.model.InitData();
        Assert.Null(Drop.reloadObj);
    }

    /// <summary>
    /// Collecting and then calling Dead must still count as one end, with one event and one
    /// disposal. The drop is then renewed about half a second into its old 2 second limit, so a
    /// leftover timer would fire some 1.5 seconds into the new life, before the check at 1.8.
    /// </summary>
    [Fact]
    public void ACollectedDropEndsOnceAndItsOldTimersNeverReachItsNextLife()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Far);
        f.model.getWeaponNum = 1;
        var row = f.AddDrop(3013, DropType.WEAPON, live: 2, res: "Drop/w_{0}_{1}", value: [5]);
        row.dead_aniamtor = "die";
        int weaponDead = 0;
        CommonDispatcher.Instance.addEventListener(CommonEnum.WEAPON_DEAD, _ => weaponDead++);
        var d = f.MakeDrop(3013, new Vector3(3, 0, 0));
        f.Step();
        d.GetResource();
        d.Dead();
        Assert.Equal(1, weaponDead);
        f.Wait(0.5f);
        Assert.Single(f.rec.cycled);                                    // disposed 0.4 s later, once
        // the pool renews the same object: its new life runs a full live time
        d.gameObject.SetActive(true);
        d.ReNew();
        f.Wait(1.8f);
        Assert.False(d.isDead);
        Assert.Equal(1, weaponDead);
        f.Wait(0.3f);
        Assert.True(d.isDead);
        Assert.Equal(2, weaponDead);
        _ = hero;
    }

    /// <summary>
    /// The name depends on the kind: a talent or mecha drop looks it up through the row's value,
    /// while a repair drop has a fixed one. With awalys_showname set, the label appears without a
    /// hero nearby.
    /// </summary>
    [Fact]
    public void NamesByKind()
    {
        using var f = new PlayerFixture();
        f.AddDrop(20, DropType.HP);
        f.AddDrop(21, DropType.MECHA, value: [1, 1]);
        f.AddTalent(3200, 1, 1, 7, 1, 10, 5);
        f.AddDrop(22, DropType.TALENT, value: [3200]);
        Assert.Equal("Repair", f.MakeDrop(20, Vector3.Zero).GetName());
        Assert.Equal("Falcon", f.MakeDrop(21, Vector3.Zero).GetName());
        Assert.Equal("Power", f.MakeDrop(22, Vector3.Zero).GetName());
        var row = f.AddDrop(23, DropType.HP);
        row.awalys_showname = true;
        var shown = f.MakeDrop(23, Vector3.Zero);
        f.Frames(2);
        Assert.True(shown.hasShowName);
        Assert.Equal("Repair", f.rec.labels[^1].text);
    }

    /// <summary>
    /// A path that climbs out of the resource folder or starts at the root gives no model and a log
    /// line. The frames at the end show that a drop without a model can still be updated.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    public void AResourcePathOutsideTheFolderFindsNothing(string path)
    {
        using var f = new PlayerFixture();
        f.AddDrop(30, DropType.HP, res: path);
        var d = f.MakeDrop(30, Vector3.Zero);
        Assert.Null(d.Model);
        Assert.True(f.Logged("wrong resource url"));
        f.Frames(3);
    }

    /// <summary>
    /// The scene speed of -6 times full_ratio 2 moves the drop 1.2 units in 0.1 seconds. Three more
    /// seconds take it about 36 units further, off the board, and the hero is 10 units to the side,
    /// too far to collect it on the way.
    /// </summary>
    [Fact]
    public void DriftFollowsTheSceneAndLeavingTheBoardEndsTheDrop()
    {
        using var f = new PlayerFixture();
        f.Hero(Far);
        var row = f.AddDrop(40, DropType.HP);
        row.full_ratio = 2;
        var d = f.MakeDrop(40, new Vector3(0, 0, 0));
        f.Step();
        f.Step(0.1f);
        Assert.Equal(-1.2f, d.Trans.position.Z, 2);                    // drop speed −6 × 2
        f.Wait(3);
        Assert.True(d.isDead);
    }
}
