/*
 * Checks laser groups: nodes placed at the corners of a shape, the beams strung between them, and
 * how both end. Net builds the tables and spawns one group, and the tests then read the nodes from
 * g.Items and the beams from each node's lasers list. A beam is listed at both of its nodes but
 * parented to the one it starts from, so the tests follow it from either side. Net hands the
 * fixture back with the group, and the calling test has to dispose it.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Combat;

namespace Sortie.Game.Tests.Enemies;

public sealed class LaserNetTests
{
    private const uint Group = 60, Node = 61, GuardedNode = 62;

    /// <summary>
    /// The beam's box is centred at z = 2.25 with a depth of 4.5, so it runs from 0 to 4.5 and its
    /// origin lies at the starting end. Stretching it along z therefore moves only the far end, and
    /// the length tests rely on that.
    /// </summary>
    private static MemoryResourceSource Resources() => EnemyFixture.Models()
        .Add("Model/Enemy/net.template.json", """{ "name": "net", "components": [ { "type": "SphereCollider", "radius": 0.5 } ] }""")
        .Add("Model/Enemy/node.template.json", """
            { "name": "node", "components": [ { "type": "SphereCollider", "radius": 0.5 } ],
              "children": [ { "name": "enemy_mesh", "components": [ { "type": "MeshRenderer" } ] } ] }
            """)
        .Add("Bullet/beam.template.json", """
            { "name": "beam", "components": [ { "type": "BoxCollider", "center": [0, 0, 2.25], "size": [0.3, 0.3, 4.5], "simulated": false } ],
              "children": [ { "name": "ray", "components": [ { "type": "MeshRenderer" } ] } ] }
            """)
        .Add("Bullet/Effect/enemy_jiguang_shot.template.json", """{ "name": "shot" }""");

    /// <summary>A group whose one shape has the given corners and lines.</summary>
    private static (EnemyFixture f, LaserGroup g) Net(float[] vertexs, uint[] line, uint node = Node, Action<EnemyFixture>? before = null)
    {
        var f = new EnemyFixture(Resources());
        f.combat.SetTable<SysShapeData>((1, new SysShapeData { unikey = 1, id = 1, name = "test", vertexs = vertexs.ToList(), line = line.ToList() }));
        // The long last_time and always_exist keep beams from running out by themselves during a
        // test, so a beam that disappears has gone with one of its nodes.
        f.combat.Add(new SysBulletData { unikey = LaserItem.BULLET_ID, id = LaserItem.BULLET_ID, resourcesID = "Bullet/beam", hurt_type = BulletControlBase.HURT_TYPE_ALWAYS, always_exist = true, last_time = 999 });
        // The two colour ranges differ in channel: 12300 + i puts 10 × i in red, 12200 + i puts it
        // in green. Reading red alone thus tells both the range and the index.
        for (uint i = 0; i < 7; i++)
        {
            f.combat.Add(new SysColorData { unikey = 12300 + i, id = 12300 + i, color_propertyname = "_Color", albedo = new() { 10 * (int)i, 0, 0 } });
            f.combat.Add(new SysColorData { unikey = 12200 + i, id = 12200 + i, color_propertyname = "_Color", albedo = new() { 0, 10 * (int)i, 0 } });
        }
        var g = EnemyFixture.Row(Group, model: "Model/Enemy/net", type: MonsterType.LaserGroup);
        g.other = new() { new() { node } };
        f.Add(g);
        var n = EnemyFixture.Row(Node, model: "Model/Enemy/node", type: MonsterType.LaserItem);
        n.damage = 5;
        f.Add(n);
        var guarded = EnemyFixture.Row(GuardedNode, model: "Model/Enemy/node", type: MonsterType.LaserItem);
        // Apart from its id and the missing damage, only these two lists set this row apart from
        // Node, and they are what the beam look test depends on.
        guarded.ai = new() { 7 };
        guarded.ai_param = new() { new() };
        f.Add(guarded);
        // Runs when the standard rows are in place but before the group is spawned, so a test can
        // add rows that must exist by then.
        before?.Invoke(f);
        return (f, f.Spawn<LaserGroup>(Group, new Vector3(0, 0, 10)));
    }

    private static readonly float[] Triangle = { 0, 0, 0, 3, 0, 0, 6, 0, 0 };

    [Fact]
    public void Beams_start_at_their_first_node_are_held_at_both_ends_and_vanish_with_either_end()
    {
        var (f, g) = Net(Triangle, new uint[] { 1, 102 });
        // The fixture arrives inside a tuple, so it is bound to a second variable just to have it
        // disposed at the end of the test.
        using var _ = f;
        var n = g.Items;
        Assert.Equal(3, n.Count);
        Assert.All(n, x => Assert.Same(g.Model!.transform, x.transform.parent));
        Assert.Equal(new Vector3(6, 0, 0), n[2].transform.localPosition);
        Assert.DoesNotContain(n[0], f.enemies);
        var first = n[0].lasers.Single();
        // The middle node holds two beams, the one ending there and the one it starts, so the
        // second is found by ruling out the first.
        var second = n[1].lasers.Single(b => b != first);
        Assert.Same(n[0].transform, first.transform.parent);
        Assert.Same(n[1].transform, second.transform.parent);
        Assert.Equal(new[] { n[0], n[2] }, n[1].Linkers);
        Assert.Equal(2, n[1].lasers.Count);

        var dead = n[1];
        dead.SetDead();
        f.Step();
        Assert.False(first.Exists());
        Assert.False(second.Exists());
        Assert.Empty(n[0].lasers);
        Assert.Equal(2, g.Items.Count);
        // With the middle node gone, index 1 is the former third node, whose only beam ended with
        // its other end.
        Assert.Empty(g.Items[1].lasers);
        Assert.DoesNotContain(first, BulletFactory.Instance.GetBulletList());
    }

    /// <summary>
    /// An entry is read as start × 100 + end, with corners counted from zero: 201 runs from node 2
    /// to node 1, and 1 runs from node 0 to node 1. Order matters, since the start node becomes the
    /// beam's parent.
    /// </summary>
    [Theory]
    [InlineData(200u, 2, 0)]
    [InlineData(1u, 0, 1)]
    [InlineData(201u, 2, 1)]
    public void A_line_entry_names_the_node_it_starts_from_and_the_one_it_ends_at(uint line, int from, int to)
    {
        var (f, g) = Net(Triangle, new[] { line });
        using var _ = f;
        var beam = g.Items[from].lasers.Single();
        Assert.Same(g.Items[from].transform, beam.transform.parent);
        Assert.Contains(beam, g.Items[to].lasers);
        Assert.Contains(g.Items[from], g.Items[to].Linkers);
    }

    [Fact]
    public void A_beam_reaches_the_far_node_and_hurts_the_mecha_standing_on_it()
    {
        // two nodes 9 apart along x: the 4.5-long beam is stretched twice along its own z
        var (f, g) = Net(new float[] { 0, 0, 0, 9, 0, 0 }, new uint[] { 1 });
        using var _ = f;
        var beam = g.Items[0].lasers.Single();
        Assert.Equal(2f, beam.transform.localScale.Z, 4);
        var tip = beam.transform.TransformPoint(new Vector3(0, 0, 4.5f));
        Assert.True(Vector3.Distance(g.Items[1].transform.position, tip) < 1e-3f);

        // The beam lies along z = 10 from x = 0 to x = 9. At x = 7 the mecha is beyond the
        // unstretched 4.5, so a hit shows that the collider was stretched as well. The expected 5
        // is the node row's damage, scaled by the battle's difficulty.
        var mecha = f.combat.Mecha(new Vector3(7, 0, 10));
        f.Frames(3);
        Assert.NotEmpty(mecha.damages);
        Assert.Equal(5f * f.battle.difficult, mecha.damages[0], 3);
        mecha.transform.position = new Vector3(4.5f, 0, 14);
        // Two frames pass before the list is cleared, so hits left over from the old position are
        // not counted against the new one.
        f.Frames(2);
        mecha.damages.Clear();
        f.Frames(3);
        Assert.Empty(mecha.damages);
    }

    [Fact]
    public void Each_node_with_a_beam_shows_one_muzzle_flash_and_a_node_without_shows_none()
    {
        // The lines are 0 to 1, 0 to 2 and 1 to 2. Node 0 starts two beams yet has one flash, node
        // 2 only receives beams and still has one, and node 3 is on no line.
        var (f, g) = Net(new float[] { 0, 0, 0, 3, 0, 0, 0, 0, 3, 3, 0, 3 }, new uint[] { 1, 2, 102 });
        using var _ = f;
        var n = g.Items;
        Assert.All(n.Take(3), x => Assert.NotNull(x.LaserFire));
        Assert.Equal(3, n.Take(3).Select(x => x.LaserFire!.go).Distinct().Count());
        Assert.All(n.Take(3), x => Assert.Same(x.transform, x.LaserFire!.go!.transform.parent));
        Assert.Null(n[3].LaserFire);
    }

    [Theory]
    [InlineData(Node, 3)]          // the sector's colour (blue)
    [InlineData(GuardedNode, 6)]   // a node with part looks takes the black beam
    public void The_beam_look_follows_the_sector_colour_unless_the_node_has_part_looks(uint node, int colour)
    {
        var (f, g) = Net(new float[] { 0, 0, 0, 9, 0, 0 }, new uint[] { 1 }, node);
        using var _ = f;
        var ray = g.Items[0].lasers.Single().GetComponentInChildren<Renderer>()!;
        // Index 3 gives 30 / 255, about 0.118, and index 6 gives 60 / 255, about 0.235. A colour
        // from the green range would read 0 here.
        Assert.Equal(10 * colour / 255f, ray.material.GetColor("_Color").r, 3);
    }

    [Fact]
    public void The_groups_death_takes_its_nodes_last_to_first_each_with_its_beams_and_stops_listening()
    {
        var (f, g) = Net(Triangle, new uint[] { 1, 102 });
        using var _ = f;
        // Copied because the group's own list is empty after its death, while the nodes are still
        // needed for the checks.
        var nodes = g.Items.ToList();
        var beams = nodes.SelectMany(x => x.lasers).Distinct().ToList();
        var order = new List<object?>();
        // Counts the beams still live at each death event. Node 2 goes first and takes the beam
        // from node 1, leaving 1; node 1 takes the other, leaving 0. Adding the callback only
        // after the group was spawned is what puts it behind the group's own listener.
        var alive = new List<int>();
        MyEventDispatcher.CallBack cb = e =>
        {
            order.Add(e.data);
            alive.Add(beams.Count(b => b.Exists() && !b.IsDead && BulletFactory.Instance.GetBulletList().Contains(b)));
        };
        CommonDispatcher.Instance.addEventListener(CommonEnum.ENEMY_DEAD, cb);
        g.SetDead();
        CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, cb);
        Assert.Equal(new object?[] { nodes[2], nodes[1], nodes[0], g }, order.Take(4));
        // the group listened first, so each node's beams are gone when others hear of its end
        Assert.Equal(new[] { 1, 0, 0, 0 }, alive.Take(4));
        Assert.Empty(g.Items);
        Assert.All(nodes, x => Assert.Contains(x, f.factory.GetList("Model/Enemy/node")));

        // a renewed group is built afresh; the old one's listener is off
        var again = f.Spawn<LaserGroup>(Group, new Vector3(0, 0, 10));
        Assert.Equal(3, again.Items.Count);
        // Leaving the view, not only dying, must also take a node out of its group.
        again.Items[0].SetOutOfView();
        Assert.Equal(2, again.Items.Count);
    }

    [Fact]
    public void A_group_without_node_ids_or_with_a_wrong_node_kind_says_so_and_stands_empty()
    {
        // Entry 105 means node 1 to node 5, but the shape has corners 0 to 2 only. It is logged
        // and skipped, and node 1 keeps its two valid beams. Row 63, an ordinary enemy, is added
        // here for the last case below.
        var (f, g) = Net(Triangle, new uint[] { 1, 102, 105 }, before: x => x.Add(EnemyFixture.Row(63, type: MonsterType.Enemy)));
        using var _ = f;
        Assert.True(f.Logged("line 105 names a corner beyond its 3"));
        Assert.Equal(2, g.Items[1].lasers.Count);

        var row = f.Add(EnemyFixture.Row(64, model: "Model/Enemy/net", type: MonsterType.LaserGroup));
        var empty = f.Spawn<LaserGroup>(64, Vector3.Zero);
        Assert.Empty(empty.Items);
        Assert.True(f.Logged("names no node monsters"));

        // Changes the row already registered, so the next spawn of group 64 sees a node id that
        // exists but is of the wrong type.
        row.other = new() { new() { 63u } };
        var wrong = f.Spawn<LaserGroup>(64, Vector3.Zero);
        Assert.Empty(wrong.Items);
        Assert.True(f.Logged("node monster 63 is no laser node"));
    }
}
