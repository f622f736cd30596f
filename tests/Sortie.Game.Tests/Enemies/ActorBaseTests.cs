/*
 * Checks how a hit's buff list is rolled, where the view and field bounds lie, and how bracketed
 * text cells become lists, vectors and colours. The hit cases share Target, which spawns one enemy
 * against two known buffs, and then compare the random draws used with the buffs that landed. The
 * bounds case moves a probe transform past the fixture camera's edges and then changes the static
 * board value. The parser cases call static MonsterDataExtend methods with no fixture, and one of
 * them swaps the thread's culture for its duration.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Tests.Combat;

namespace Sortie.Game.Tests.Enemies;

public sealed class ActorBaseTests
{
    /// <summary>
    /// Both buffs share a type that does nothing, so the refusal of buff 8 comes from the row's
    /// reject list and not from the kind of buff. The caller owns the returned fixture and must
    /// dispose it.
    /// </summary>
    private static (EnemyFixture f, AIControlEnemy e) Target()
    {
        var f = new EnemyFixture();
        f.combat.Add(new SysBuffData { unikey = 7, id = 7, type = Sortie.Game.Combat.BuffControl.BUFF_TYPE_NOTHING, time = 100 });
        f.combat.Add(new SysBuffData { unikey = 8, id = 8, type = Sortie.Game.Combat.BuffControl.BUFF_TYPE_NOTHING, time = 100 });
        var row = f.Add(EnemyFixture.Row(1, hp: 1000));
        row.reject_buff = new() { 8 };
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        return (f, e);
    }

    /// <summary>
    /// The list is read as pairs of chance in ten-thousandths and buff id, and a pair hits when the
    /// draw is strictly below its chance: 5000 is 0.5, so a draw of 0.4 adds buff 7, while chance 0
    /// misses even with a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 5000, 7, 10000 }, new[] { 0.4f }, 1, 1)]   // one whole pair; the odd value is left
    [InlineData(new uint[] { 0, 7 }, new[] { 0f }, 0, 1)]
    [InlineData(new uint[] { 10000, 7 }, new[] { 1f }, 0, 1)]           // a draw of exactly 1 misses even a sure chance
    [InlineData(new uint[] { 10000, 7 }, new[] { 0.999f }, 1, 1)]
    [InlineData(new uint[] { 10000, 8 }, new[] { 0f }, 0, 1)]           // the row refuses buff 8, after the draw
    [InlineData(new uint[] { 10000, 8, 10000, 7 }, new[] { 0f, 0f }, 1, 2)]
    public void A_hit_rolls_its_buffs_one_draw_a_pair_before_the_enemy_is_asked(uint[] buffs, float[] draws, int added, int drawn)
    {
        var (f, e) = Target();
        using var _ = f;
        f.random.Push(draws);
        // Counting from here leaves out draws used while the fixture was built and the enemy
        // spawned.
        int before = f.random.draws;
        e.BeHit(new FixedHit { damage = 1, buffs = buffs.ToList() });
        Assert.Equal(drawn, f.random.draws - before);
        Assert.Equal(added, e.GetBuffControl()._buffList.Count);
    }

    [Fact]
    public void View_bounds_follow_the_main_camera_and_the_field_bounds_follow_the_board()
    {
        using var f = new EnemyFixture();
        // the fixture's camera looks straight down over z -30 to 30: viewport y = (z + 30) / 60
        var t = new GameObject("probe").transform;
        // The view reaches a tenth of its size past both edges: z 35.9 gives (35.9 + 30) / 60 =
        // 1.098, still inside 1.1, while 36.1 gives 1.102. At the low end the limit is -0.1.
        foreach (var (z, inside) in new[] { (35.9f, true), (36.1f, false), (-35.9f, true), (-36.1f, false) })
        {
            t.position = new Vector3(0, 0, z);
            Assert.Equal(inside, ActorBase.isInViewStatic(t));
        }
        // The vector overload tests fixed field limits instead of the camera, and a point exactly
        // on the limit (x 15, z 25) still counts as in the field.
        Assert.False(ActorBase.isNotInViewStatic(new Vector3(15, 0, 25)));
        Assert.True(ActorBase.isNotInViewStatic(new Vector3(15.01f, 0, 0)));
        Assert.True(ActorBase.isNotInViewStatic(new Vector3(0, 0, -25.01f)));
        // A larger board moves the z limit outwards, so z 59 is now inside although 25.01 was
        // already too far on the other side before the change.
        ActorBase.board = 60;
        Assert.False(ActorBase.isNotInViewStatic(new Vector3(0, 0, 59)));
        Objects.DestroyImmediate(f.combat.camera.gameObject);
        Assert.False(ActorBase.isInViewStatic(t));
    }
}

public sealed class CellParserTests
{
    /// <summary>
    /// Null or empty text gives a null list, but brackets around nothing, or around a blank, give
    /// an empty list, so callers have to tell the two apart.
    /// </summary>
    public static TheoryData<string?, char, float[]?> FloatCells => new()
    {
        { "[1,2,3]", ',', new[] { 1f, 2f, 3f } },
        { "[0.5;2]", ';', new[] { 0.5f, 2f } },
        { "(1,2)", ',', new[] { 1f, 2f } },       // any enclosing pair of characters is dropped
        { "", ',', null },
        { null, ',', null },
        { "[]", ',', new float[0] },
        { "[ ]", ';', new float[0] },
    };

    [Theory]
    [MemberData(nameof(FloatCells))]
    public void Float_cells_drop_their_brackets_and_split(string? text, char split, float[]? expected)
    {
        var list = MonsterDataExtend.GetFloatList(text, split);
        if (expected is null) Assert.Null(list);
        else Assert.Equal(expected, list);
    }

    [Fact]
    public void Vectors_come_in_whole_triples_and_colours_from_bytes()
    {
        // The index counts triples, not elements: index 1 takes elements 3 to 5, and index 2 would
        // start at element 6, past the end. With five elements triple 1 is incomplete, so the
        // result is zero and not a partly filled vector.
        var six = new List<float> { 1, 2, 3, 4, 5, 6 };
        Assert.Equal(new Vector3(4, 5, 6), MonsterDataExtend.GetVector3(six, 1));
        Assert.Equal(Vector3.Zero, MonsterDataExtend.GetVector3(six, 2));
        Assert.Equal(Vector3.Zero, MonsterDataExtend.GetVector3(new List<float> { 1, 2, 3, 4, 5 }, 1));
        Assert.Equal(Vector3.Zero, MonsterDataExtend.GetVector3(new List<int> { 1, 2 }, 0));
        Assert.Equal(new Vector3(1, 2, 3), MonsterDataExtend.GetVector3("[1,2,3]"));
        // Channels are divided by 255, and a missing fourth one leaves the colour opaque. Empty
        // text gives opaque black.
        Assert.Equal(new Color(1, 0, 0, 1), MonsterDataExtend.GetColor("[255,0,0]"));
        Assert.Equal(128 / 255f, MonsterDataExtend.GetColor("[255,0,0,128]").a, 4);
        Assert.Equal(new Color(0, 0, 0, 1), MonsterDataExtend.GetColor(""));
        Assert.Empty(MonsterDataExtend.GetIntList("[]")!);
        Assert.Empty(MonsterDataExtend.GetUIntList("[]")!);
        Assert.Empty(MonsterDataExtend.GetStringList("[]")!);
        Assert.Equal(Vector3.Zero, MonsterDataExtend.GetVector3("[]"));
    }

    [Fact]
    public void Numbers_read_the_same_under_a_comma_decimal_culture()
    {
        // The culture belongs to the running thread, so the finally block puts it back even when
        // an assert throws; otherwise later tests on this thread could read numbers wrongly.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            // Proves that the swapped culture is in force. Under it a plain parse of "0.5" would
            // take the dot as a group separator and give 5, so the next two asserts would fail if
            // the cell parser followed the culture.
            Assert.Equal(0.5f, float.Parse("0,5"));
            Assert.Equal(new[] { 0.5f }, MonsterDataExtend.GetFloatList("[0.5]"));
            Assert.Equal(new Vector3(0.5f, 1.5f, 2), MonsterDataExtend.GetVector3("[0.5,1.5,2]"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
