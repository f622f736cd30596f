using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;

namespace Sortie.Game.Tests.Enemies;

public sealed class BatteryPlaneTests
{
    private const uint PLANE = 40, BATTERY = 41;

    private static (EnemyFixture f, BatteryPlane plane) Plane(uint wave, List<uint> other, float side, int batteryDeadAction = 1)
    {
        var f = new EnemyFixture();
        f.battle.currentWave = wave;
        var row = EnemyFixture.Row(PLANE, hp: 1, type: MonsterType.Battery_plane, status: 0);
        row.other = new() { other };
        f.Add(row);
        f.Add(EnemyFixture.Row(BATTERY, hp: 10, type: MonsterType.Battery, status: 6)).dead_action = batteryDeadAction;
        BatteryPlane.DrawBattery = () => BATTERY;
        f.random.Push(side, 0f);   // the side, then the first free slot every time
        var plane = f.Spawn<BatteryPlane>(PLANE, Vector3.Zero);
        return (f, plane);
    }

    [Theory]
    [InlineData(45u, 4, true)]
    [InlineData(10u, 2, false)]
    public void The_count_grows_with_the_wave_up_to_the_cap_and_more_than_three_make_a_big_plane(uint wave, int count, bool big)
    {
        var (f, plane) = Plane(wave, new() { 2, 0, 6 }, 0f);
        using var _ = f;
        Assert.Equal(count, plane.Batteries.Count);
        Assert.Equal(big, plane.IsBig);
        Assert.All(plane.Batteries, b => Assert.Contains(b, f.combat.actors.added));
    }

    [Theory]
    [InlineData(0f, 0, 0, 19, -1)]    // from the top: slots mirrored to negative z
    [InlineData(0.4f, 1, -11, 6, 1)]  // from the left: x positive
    [InlineData(0.9f, 2, 11, 6, -1)]  // from the right: x negative
    public void Each_side_flies_in_to_its_point_with_batteries_on_distinct_slots_of_its_signs(float draw, int side, float endX, float endZ, int sign)
    {
        var (f, plane) = Plane(1, new() { 3, 0, 6 }, draw);
        using var _ = f;
        Assert.Equal(side, plane.appearType);
        var spots = plane.Batteries.Select(b => b.transform.localPosition).ToList();
        Assert.Equal(3, spots.Distinct().Count());
        Assert.All(spots, p => Assert.Equal(-4.13f, p.Y, 3));
        if (side == 0) Assert.All(spots, p => Assert.True(p.Z < 0));
        else Assert.All(spots, p => Assert.True(sign * p.X >= 0));
        Assert.All(plane.Batteries, b => Assert.Equal(6u, b.Status));
        f.Seconds(2.05f);
        Assert.True(Vector3.Distance(new Vector3(endX, 0, endZ), plane.transform.position) < 0.01f);
        Assert.All(plane.Batteries, b => Assert.Equal(EnemyBase.STATE_ATTACK_HIT_BEHIT, b.Status));
    }

    [Theory]
    [InlineData(0f, 3u)]
    [InlineData(0.4f, 3u)]
    [InlineData(0.9f, 3u)]
    [InlineData(0f, 6u)]
    [InlineData(0.4f, 6u)]
    [InlineData(0.9f, 6u)]
    public void Every_battery_stops_where_the_battle_camera_sees_it(float side, uint count)
    {
        // The battle camera (height 30, 60° upright on a 9:16 screen) sees |x| ≤ 9.74 and |z| ≤ 17.32
        // of the play plane; a battery outside can never be shot and its wave would never end.
        var (f, plane) = Plane(1, new() { count, 0, 6 }, side);
        using var _ = f;
        f.Seconds(2.05f);
        Assert.All(plane.Batteries, b =>
        {
            var p = b.transform.position;
            Assert.True(MathF.Abs(p.X) <= 9.2f && MathF.Abs(p.Z) <= 16.8f, $"battery at {p} on a plane of side {plane.appearType} ({(plane.IsBig ? "big" : "small")})");
        });
    }

    [Fact]
    public void A_battery_reported_twice_counts_once_and_the_plane_leaves_only_with_all_destroyed_taking_them_along()
    {
        // batteries linger in their dead state (death action 0)
        var (f, plane) = Plane(1, new() { 2, 0, 6 }, 0f, batteryDeadAction: 0);
        using var _ = f;
        f.Seconds(2.05f);
        var first = plane.Batteries[0];
        first.SetDead();
        first.SetOutOfView();   // a second "ENEMY_DEAD" of the same battery
        Assert.Single(plane.DeadBatteries);
        int life = plane.Life;
        f.Seconds(2.5f);
        Assert.True(plane.IsLife(life));
        plane.Batteries[1].SetDead();
        f.Seconds(2.1f);   // the small plane's exit flight
        Assert.False(plane.IsLife(life));
        Assert.All(plane.Batteries, b => Assert.False(b.gameObject.activeSelf));
    }

    [Fact]
    public void A_cap_beyond_the_free_slots_places_what_fits_and_says_so()
    {
        // eight slots, mirrored by parity; the three on the axis serve both: thirteen places
        var (f, plane) = Plane(1, new() { 14, 0, 14 }, 0f);
        using var _ = f;
        Assert.Equal(13, plane.Batteries.Count);
        Assert.Equal(13, plane.Batteries.Select(b => b.transform.localPosition).Distinct().Count());
        Assert.True(f.Logged("no free slot for battery 14 of 14"));
    }
}
