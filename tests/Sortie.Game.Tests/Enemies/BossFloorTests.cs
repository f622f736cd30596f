/*
 * Checks the scrolling boss floor in a BossFixture room without a boss. Each test makes the room,
 * which registers the floor class and models, and then loads the floor through the resource
 * loader. From there it moves slabs, stamps, shows or recolours them and steps frames to compare
 * positions, animator states and materials. Since the loader hides the slabs and parks the floor
 * far away, tests about distance first bring the floor and one slab to the origin.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Combat;

namespace Sortie.Game.Tests.Enemies;

public sealed class BossFloorTests
{
    /// <summary>
    /// The floor needs the room's models and stage but no boss, so none is spawned and the
    /// fixture's boss stays null.
    /// </summary>
    private static BossFixture Room() => new(new[] { 1 }, spawn: false);

    /// <summary>
    /// The room is not read here; taking it as a parameter makes sure it exists, as its constructor
    /// sets the class that the loader creates.
    /// </summary>
    private static BossFloor Load(BossFixture b)
    {
        var floor = ResourcesManager.LoadBossFloor();
        Assert.IsType<BossFloor>(floor);
        return (BossFloor)floor!;
    }

    [Fact]
    public void The_loader_makes_a_hidden_floor_of_the_hooked_class_with_one_copy_per_shared_material()
    {
        using var b = Room();
        var floor = Load(b);
        Assert.Same(floor, API.CurrentBossFloor);
        Assert.Equal(6, floor.Items.Count);
        Assert.All(floor.Items, i => Assert.False(i.gameObject.activeSelf));
        Assert.Equal(new Vector3(0, 0, 300), floor.transform.position);
        Assert.Contains("ShowSceneLayers(True)", b.stage.calls);
        Assert.Equal(2, floor.Items[0].rightGoList.Count);
        Assert.Equal(2, floor.RuntimeMaterials.Count);   // "floor" and "effect_light2", each shared by six slabs
        // Distinct compares references: one entry means six slabs share one copy, and that copy
        // must not be the loaded original.
        var plates = floor.Items.Select(i => i.transform.Find("plate")!.GetComponent<Renderer>()!.sharedMaterial).Distinct().ToList();
        Assert.Single(plates);
        Assert.DoesNotContain(plates[0], floor.OriginalMaterials);
        Assert.Equal("effect_light2", floor.LightMaterial!.name);
    }

    [Theory]
    [InlineData(2f, 119.9f, true)]
    [InlineData(2f, 100f, false)]
    [InlineData(-2f, -49.9f, true)]
    public void A_slab_past_its_end_jumps_the_track_length_in_the_same_frame(float speed, float z, bool wraps)
    {
        using var b = Room();
        var floor = Load(b);
        var slab = floor.Items[0].transform;
        slab.localPosition = new Vector3(0, 0, z);
        floor.speed = speed;
        Assert.Equal(new Vector3(0, 0, 6 * speed), floor.speedVec);
        float dt = 1f / 60f;
        b.f.Step(dt);
        // At speed 2 a frame moves a slab 12 / 60 = 0.2. From 119.9 it reaches 120.1 and lands at
        // 120.1 − 164.26 = −44.16, keeping the overshoot so the gap to its neighbours stays the
        // same. From 100 it just moves to 100.2.
        float moved = z + 6 * speed * dt;
        float expected = wraps ? moved - Math.Sign(speed) * 164.26f : moved;
        Assert.Equal(expected, slab.localPosition.Z, 3);
    }

    [Fact]
    public void The_light_scrolls_whatever_the_speed()
    {
        using var b = Room();
        var floor = Load(b);
        var before = floor.LightMaterial!.mainTextureOffset;
        b.f.Frames(60);
        // Sixty frames are one second. Taking the difference makes the starting offset irrelevant.
        var after = floor.LightMaterial.mainTextureOffset - before;
        Assert.Equal(1f / 3f, after.X, 2);
        Assert.Equal(-1f / 3f, after.Y, 2);
    }

    [Theory]
    [InlineData(29f, true)]
    [InlineData(31f, false)]
    public void Only_slabs_within_30_units_heave(float distance, bool heaves)
    {
        using var b = Room();
        var floor = Load(b);
        var item = floor.Items[0];
        // The floor is moved before the slab: the slab is its child and would be carried along if
        // the order were reversed.
        floor.transform.position = Vector3.Zero;
        item.transform.position = Vector3.Zero;
        var piece = item.rightGoList[0];
        var rest = piece.localPosition;
        // a strong stamp reaches every piece of the slab; only the slab's own distance decides
        floor.ComeUp(new Vector3(distance, 5, 0), 40f, BossFloor.SHAKE_TYPE_RIGHT);
        // Six frames are a tenth of a second, short enough to catch the piece while it is still
        // raised.
        b.f.Frames(6);
        Assert.Equal(heaves, piece.localPosition.Y > rest.Y + 0.01f);
    }

    [Fact]
    public void A_stamp_lifts_by_squared_distance_and_every_piece_returns_to_its_rest_even_when_stamped_again()
    {
        using var b = Room();
        var floor = Load(b);
        var item = floor.Items[0];
        floor.transform.position = Vector3.Zero;
        item.transform.position = Vector3.Zero;
        var piece = item.rightGoList[0];   // world (15, 0, -5)
        // Taken once, before any stamp, and used for each check. If a second stamp took the raised
        // height as its rest, the piece would settle about 20 too high and the later check would
        // fail.
        var rest = piece.localPosition;
        var center = piece.position + new Vector3(MathF.Sqrt(120), 0, 0);
        // strength 2: reach 1120; at squared distance 120 the piece rises 20 over (1120 + 300 - 120) / 3500 s
        float up = (1120f + 300f - 120f) / 3500f;
        floor.ShakeItem(item.rightGoList, center, 2f, true);
        b.Seconds(up);
        Assert.Equal(rest.Y + 20f, piece.localPosition.Y, 0);
        // stamped again at the top: the new heave still settles at the rest position
        floor.ShakeItem(item.rightGoList, center, 2f, true);
        // The rise takes 1300 / 3500 = 0.37 s, so this waits about 0.95 s for the second heave to
        // finish.
        b.Seconds(up * 2.3f + 0.1f);
        Assert.Equal(rest.Y, piece.localPosition.Y, 3);
        // strength 0 reaches 1000 and lifts nothing
        floor.ShakeItem(item.rightGoList, center, 0f, true);
        b.Seconds(0.2f);
        Assert.Equal(rest.Y, piece.localPosition.Y, 3);
    }

    [Fact]
    public void Showing_puts_out_one_slab_a_frame_then_opens_them_by_depth_every_0_2_s_and_closing_goes_back()
    {
        using var b = Room();
        var floor = Load(b);
        floor.Show(true, new Vector3(0, -9, 0));
        b.f.Step();
        // Compared relative to the first frame, so the test fixes the pace of one slab per frame
        // and not the frame in which it starts.
        int shown = floor.Items.Count(i => i.gameObject.activeSelf);
        b.f.Step();
        Assert.Equal(shown + 1, floor.Items.Count(i => i.gameObject.activeSelf));
        // Eight frames in all are enough for six slabs, after which the floor has moved to its
        // place and the opening has begun.
        b.f.Frames(6);
        Assert.Equal(new Vector3(0, -9, 0), floor.transform.position);
        // opening: the nearest slab at once, the next 0.2 s later
        var byZ = floor.Items.OrderBy(i => i.transform.position.Z).ToList();
        Assert.True(byZ[0].gameObject.activeSelf);
        Assert.False(byZ[1].gameObject.activeSelf);
        b.Seconds(0.21f);
        Assert.True(byZ[1].gameObject.activeSelf);
        Assert.True(byZ[1].animator!.GetCurrentAnimatorStateInfo(0).IsName("open"));
        // The last of six slabs opens after 5 × 0.2 = 1 s, well within this wait.
        b.Seconds(1.2f);
        Assert.All(floor.Items, i => Assert.True(i.gameObject.activeSelf));
        // closing: the farthest first; each is hidden 0.8 s after its "close"
        floor.ShowAniamt(false);
        b.f.Step();
        Assert.True(byZ[5].animator!.GetCurrentAnimatorStateInfo(0).IsName("close"));
        Assert.False(byZ[4].animator!.GetCurrentAnimatorStateInfo(0).IsName("close"));
        b.Seconds(0.85f);
        Assert.False(byZ[5].gameObject.activeSelf);
        Assert.True(byZ[0].gameObject.activeSelf);
        // The nearest slab closes last, 1 s after the farthest, and hides 0.8 s later. The waits
        // since closing began add up to about 1.87 s, just past 1.8.
        b.Seconds(1.0f);
        Assert.All(floor.Items, i => Assert.False(i.gameObject.activeSelf));
    }

    [Fact]
    public void Colour_rows_reach_the_runtime_material_of_their_name_and_skip_unknown_names()
    {
        using var b = Room();
        var floor = Load(b);
        CombatFixture.Table<SysColorData>()[901] = new SysColorData { unikey = 901, id = 901, other = "floor", color_propertyname = "_Color", albedo = new() { 255, 0, 0 } };
        CombatFixture.Table<SysColorData>()[902] = new SysColorData { unikey = 902, id = 902, other = "nothing", color_propertyname = "_Color", albedo = new() { 0, 255, 0 } };
        // 902 names a material the floor lacks and 903 has no row at all; both must be passed over
        // without stopping 901.
        floor.SetColor(new() { 901, 902, 903 });
        Assert.Equal(new Color(1, 0, 0, 1), floor.GetMatByName("floor")!.GetColor("_Color"));
        // The colour goes to the runtime copy only; a changed original would carry over to
        // whatever else uses the material.
        Assert.NotEqual(new Color(1, 0, 0, 1), floor.OriginalMaterials.First(m => m.name == "floor").GetColor("_Color"));
        Assert.Null(floor.GetMatByName("nothing"));
    }
}
