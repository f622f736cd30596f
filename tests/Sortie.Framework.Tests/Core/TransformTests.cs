/*
 * Checks the geometry of transforms: the Euler convention, world and local values, reparenting,
 * cached world values, reads from many threads, aiming, turning and finding children by path. The
 * tests of Rotations alone need no run; the others open a HeadlessHost before they create objects.
 * Expected places are written out or composed from quaternions, then compared through Near and
 * SameRotation. In the caching tests the reads between moves are part of the test, since a read
 * may refresh a cached value, so adding or removing one changes what is covered.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Bounds a distance in Near but a quaternion dot product in SameRotation, so it does not mean
    /// the same amount of error in the two.
    /// </summary>
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. For unit quaternions its size is the cosine of half the angle between them, so a
    /// tolerance of 0.0001 lets through about 1.6 degrees.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, string what)
    {
        Assert.True(MathF.Abs(MathF.Abs(Quaternion.Dot(expected, actual)) - 1f) < Eps, $"{what}: expected {expected}, got {actual}");
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // Euler angles turn the basis as the engine's Y-up left-handed convention says.
    public static TheoryData<string, Vector3, Vector3, Vector3> EulerCases => new()
    {
        { "yaw +90 turns forward to right", V(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { "pitch +90 turns forward down", V(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { "roll +90 turns right to up", V(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // Z first, then X, then Y: right -> up (roll) -> forward (pitch) -> right (yaw).
        { "roll, pitch, yaw order", V(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
        { "pitch then yaw of forward", V(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        // up -> left (roll) -> forward (yaw); the other order would give -X.
        { "roll then yaw of up", V(0, 90, 90), Vector3.UnitY, Vector3.UnitZ },
    };

    /// <summary>
    /// The combined rows pin the order of the turns. For (90, 90, 0), pitch sends forward to down
    /// and yaw leaves down alone, giving -Y. With yaw first, forward would become right, which
    /// pitch leaves alone, giving +X.
    /// </summary>
    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesFollowTheEngineConvention(string what, Vector3 euler, Vector3 input, Vector3 expected)
    {
        Near(expected, Vector3.Transform(input, Rotations.Euler(euler)), what);
    }

    /// <summary>
    /// Includes pitch at exactly 90 and 270, where yaw and roll turn about the same line and many
    /// angle triples describe one rotation. That is why the test compares rotations and not the
    /// angles themselves.
    /// </summary>
    public static TheoryData<Vector3> EulerRoundTrips => new()
    {
        V(0, 0, 0), V(10, 20, 30), V(350, 10, 200), V(45, 300, 0), V(89, 45, 10), V(271, 0, 15),
        V(90, 30, 0), V(270, 120, 0), V(0, 180, 0), V(30, 0, 180),
    };

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void EulerAnglesReadBackAsTheSameRotation(Vector3 euler)
    {
        var q = Rotations.Euler(euler);
        var back = Rotations.ToEuler(q);
        SameRotation(q, Rotations.Euler(back), $"{euler} read as {back}");
        // Angles read back are never negative: -10 degrees has to appear as 350.
        foreach (float a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f);
    }

    // Angles with pitch inside (-90, 90) read back as given, even close to the poles.
    public static TheoryData<Vector3> CanonicalAngles => new()
    {
        V(10, 20, 30), V(89.8f, 0, 30), V(89.95f, 40, 5), V(300, 200, 10), V(271, 15, 120), V(0, 359, 1), V(45, 0, 0),
    };

    /// <summary>
    /// Here the angles themselves must come back. Pitch values such as 300 and 271 mean -60 and
    /// -89, so they lie inside the range, and 89.95 is only 0.05 degrees from the pole.
    /// </summary>
    [Theory]
    [MemberData(nameof(CanonicalAngles))]
    public void EulerAnglesInTheCanonicalRangeReadBackAsGiven(Vector3 euler)
    {
        var back = Rotations.ToEuler(Rotations.Euler(euler));
        for (int i = 0; i < 3; i++)
        {
            // Compares around the circle, so that 359.99 read for 0 counts as 0.01 degrees off and
            // not as almost a full turn.
            float d = MathF.Abs(Mathf.DeltaAngle(euler[i], back[i]));
            Assert.True(d < 0.05f, $"{euler} read back as {back}");
        }
    }

    /// <summary>
    /// Euler is in degrees. The record is public because a public test method takes it as a
    /// parameter.
    /// </summary>
    public sealed record Pose(Vector3 Position, Vector3 Euler, Vector3 Scale);

    // Parent pose, child local pose, and where a local point of the child lands in the world.
    public static TheoryData<string, Pose, Pose, Vector3, Vector3> HierarchyCases => new()
    {
        { "translated parent", new Pose(V(1, 2, 3), V(0, 0, 0), Vector3.One), new Pose(V(1, 0, 0), V(0, 0, 0), Vector3.One), V(0, 0, 1), V(2, 2, 4) },
        { "yawed parent", new Pose(V(0, 0, 0), V(0, 90, 0), Vector3.One), new Pose(V(0, 0, 1), V(0, 0, 0), Vector3.One), V(0, 0, 1), V(2, 0, 0) },
        { "scaled parent", new Pose(V(0, 1, 0), V(0, 0, 0), V(2, 3, 4)), new Pose(V(1, 1, 1), V(0, 0, 0), Vector3.One), V(1, 0, 0), V(4, 4, 4) },
        { "scaled, rotated parent and rotated child", new Pose(V(5, 0, 0), V(0, 0, 90), V(2, 2, 2)), new Pose(V(1, 0, 0), V(0, 90, 0), V(1, 1, 0.5f)), V(0, 0, 2), V(5, 2, 0) + V(0, 2, 0) },
    };

    /// <summary>
    /// Trace of the last row: the point (0, 0, 2) is scaled by the child to (0, 0, 1), yawed to (1,
    /// 0, 0) and moved by the child's position to (2, 0, 0). The parent doubles it to (4, 0, 0),
    /// rolls it to (0, 4, 0) and moves it to (5, 4, 0). So at each level scale comes first, then
    /// rotation, then position.
    /// </summary>
    [Theory]
    [MemberData(nameof(HierarchyCases))]
    public void WorldAndLocalValuesAgreeAndRoundTrip(string what, Pose parentPose, Pose childPose, Vector3 localPoint, Vector3 worldPoint)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        parent.localPosition = parentPose.Position;
        parent.localEulerAngles = parentPose.Euler;
        parent.localScale = parentPose.Scale;
        var child = new GameObject("c").transform;
        // The child's local values are set after it has a parent, so they are relative to that
        // parent, as the rows describe them.
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = childPose.Position;
        child.localEulerAngles = childPose.Euler;
        child.localScale = childPose.Scale;

        Near(worldPoint, child.TransformPoint(localPoint), what + ": TransformPoint");
        Near(localPoint, child.InverseTransformPoint(worldPoint), what + ": InverseTransformPoint");
        Near(parent.TransformPoint(childPose.Position), child.position, what + ": position");
        // The parent's rotation stands on the left: the child's own turn is applied first, then
        // the parent's.
        SameRotation(parent.rotation * child.localRotation, child.rotation, what + ": rotation");
        // A vector ignores position, so it must point the way from the child's origin to the
        // transformed point. Only the directions are compared, as both sides are normalised.
        Near(Vector3.Normalize(child.TransformPoint(localPoint) - child.position), Vector3.Normalize(child.TransformVector(localPoint)), what + ": TransformVector");
        Near(Vector3.Transform(Vector3.UnitZ, child.rotation), child.forward, what + ": forward");

        // Setting world values and reading them back, and what that does to the local ones.
        var target = V(-3, 7, 2);
        var targetRotation = Rotations.Euler(20, 40, 60);
        child.position = target;
        child.rotation = targetRotation;
        Near(target, child.position, what + ": world position round trip");
        SameRotation(targetRotation, child.rotation, what + ": world rotation round trip");
        // Setting a world position has to store the matching local one, found by taking the target
        // back through the parent.
        Near(parent.InverseTransformPoint(target), child.localPosition, what + ": local after world set");
        Near(Rotations.ToEuler(child.localRotation), child.localEulerAngles, what + ": local euler");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalValuesAsAsked(bool worldPositionStays)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        // Position, turn and scale of the parent all differ from the defaults, so keeping world
        // values and keeping local values give clearly different results.
        parent.position = V(10, 0, 0);
        parent.eulerAngles = V(0, 90, 0);
        parent.localScale = V(2, 2, 2);
        var child = new GameObject("c").transform;
        child.position = V(1, 2, 3);
        child.eulerAngles = V(0, 30, 0);
        child.SetParent(parent, worldPositionStays);
        if (worldPositionStays)
        {
            Near(V(1, 2, 3), child.position, "position stays");
            SameRotation(Rotations.Euler(0, 30, 0), child.rotation, "rotation stays");
            // To keep a world scale of 1 under a parent scaled by 2, the child's local scale has
            // to become one half.
            Near(Vector3.One, child.lossyScale, "scale stays");
        }
        else
        {
            Near(V(1, 2, 3), child.localPosition, "local position kept");
            // Local (1, 2, 3) is doubled to (2, 4, 6), yawed by 90 degrees to (6, 4, -2) and moved
            // to (16, 4, -2).
            Near(parent.TransformPoint(V(1, 2, 3)), child.position, "moves with the parent");
            Near(V(2, 2, 2), child.lossyScale, "takes the parent's scale");
        }
        Assert.Same(parent, child.parent);
        Assert.Equal(1, parent.childCount);
        // A transform with a parent is no longer a root, so the scene's root list must have let go
        // of it.
        Assert.DoesNotContain(child.gameObject, Scenes.active.GetRootGameObjects());
    }

    [Fact]
    public void MovingAnAncestorRefreshesCachedWorldValuesBelowIt()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        b.SetParent(a, false);
        c.SetParent(b, false);
        c.localPosition = V(0, 0, 1);
        // This read matters beyond its check: it gives the leaf a worked-out world position that
        // the next move of the root has to make stale.
        Near(V(0, 0, 1), c.position, "before");
        // Taken after one read of the position and compared after the next, so it shows that the
        // version changes when an ancestor has moved.
        int version = c.version;
        a.position = V(5, 0, 0);
        Near(V(5, 0, 1), c.position, "after moving the root");
        Assert.NotEqual(version, c.version);
        // The middle node was read, its child not: the next change of the root must still reach the child.
        a.eulerAngles = V(0, 90, 0);
        // Called only to read the middle node's position. The text is thrown away.
        b.position.ToString();
        a.localScale = V(3, 3, 3);
        // The leaf's local (0, 0, 1) is tripled by the root's scale, turned to (3, 0, 0) and moved
        // to (8, 0, 0).
        Near(V(5, 0, 0) + Vector3.Transform(V(0, 0, 3), Rotations.Euler(0, 90, 0)), c.position, "after turning and scaling the root");
        Near(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)), c.forward, "forward after turning the root");
    }

    [Fact]
    public void ChangesReachDescendantsWhateverWasReadBetweenThem()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        b.SetParent(a, false);
        c.SetParent(b, false);
        b.localPosition = V(0, 0, 1);
        c.localPosition = V(0, 0, 1);
        // The collider gives a second value derived from the leaf's place, its bounds, which must
        // go stale along with the transform even when the transform itself is not read.
        var sphere = c.gameObject.AddComponent<SphereCollider>();
        Near(V(0, 0, 2), sphere.bounds.center, "the collider's first bounds");
        // Moves of the root with nothing read between them, then only the leaf's cached bounds.
        for (int i = 1; i <= 3; i++) a.position = V(i, 0, 0);
        Near(V(3, 0, 2), sphere.bounds.center, "the collider after three moves of the root");
        // Only the middle one read, then the root moved twice.
        a.position = V(0, 5, 0);
        // Reads the middle node and leaves the leaf alone, so the two are out of step when the
        // root moves again.
        Near(V(0, 5, 1), b.position, "the middle node");
        a.position = V(0, 6, 0);
        a.position = V(0, 7, 0);
        Near(V(0, 7, 2), c.position, "the leaf after the middle was read and the root moved twice");
        // A subtree read whole, moved under another moving object, its parent moved again.
        var d = new GameObject("d").transform;
        d.position = V(10, 0, 0);
        // Reads the old root just before it is reparented, so that it goes under its new parent
        // with fresh values.
        a.position.ToString();
        // The local position (0, 7, 0) is kept, so with the new parent at (20, 0, 0) the leaf at
        // local depth 2 lands on (20, 7, 2).
        a.SetParent(d, false);
        d.position = V(20, 0, 0);
        Near(V(20, 7, 2), c.position, "the leaf under the new parent");
        Near(V(20, 7, 2), sphere.bounds.center, "the collider under the new parent");
        // Moving the middle node one unit along X must shift the leaf's collider from 20 to 21.
        b.localPosition = V(1, 0, 1);
        Near(V(21, 7, 2), sphere.bounds.center, "the collider after its own parent moved");
    }

    [Fact]
    public void ARootMovedAndReadWithoutItsMatrixStillMovesWhatHangsUnderIt()
    {
        // A root answers its world position and rotation from its local values and leaves its matrix
        // stale; what hangs under it must follow every move all the same, read or not in between.
        using var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var child = new GameObject("child").transform;
        child.SetParent(root, false);
        child.localPosition = V(0, 0, 2);
        var collider = child.gameObject.AddComponent<SphereCollider>();
        var turn = Rotations.Euler(0, 90, 0);
        Near(V(0, 0, 2), child.position, "at the start");
        for (int i = 1; i <= 4; i++)
        {
            root.position = V(i, 0, 0);
            Near(V(i, 0, 0), root.position, $"the root after move {i}");
            root.Translate(V(0, 0, 1));
            root.Rotate(V(0, 90, 0));
            // The object gains a quarter turn each round, so after round i it stands at 90 times i
            // degrees.
            SameRotation(Rotations.Euler(0, 90 * i, 0), root.rotation, $"the root's turn {i}");
            // Worked out from the root's own position and rotation, so the child is checked
            // against what the root reports, whatever the moves above added up to.
            var expected = root.position + Vector3.Transform(V(0, 0, 2), root.rotation);
            // Every other round only the root is read before the next move.
            if (i % 2 == 0)
            {
                Near(expected, child.position, $"the child after round {i}");
                Near(expected, collider.bounds.center, $"the child's collider after round {i}");
            }
        }
        // Reading the matrix now must give the same place and turn as the values the root answered
        // without it.
        Assert.Equal(root.localToWorldMatrix.Translation, root.position);
        SameRotation(Quaternion.CreateFromRotationMatrix(root.localToWorldMatrix), root.rotation, "the matrix and the rotation");
        // Four quarter turns multiply to the negative of the identity quaternion, which still
        // means no turn. The check passes because SameRotation ignores the sign.
        SameRotation(turn * turn * turn * turn, root.rotation, "four quarter turns");
    }

    /// <summary>
    /// Parts read only when read: many threads reading a tree at once (as the drawer's walk does while
    /// the game waits) each see where its root last moved, whichever of them works a shared parent out
    /// first, while another run on its own thread keeps moving a tree of its own.
    /// </summary>
    [Fact]
    public void ATreeReadFromManyThreadsAfterItsRootMovedGivesEveryoneTheNewPlaces()
    {
        // The other thread's loop has no other end, so the token must be cancelled before the
        // thread is joined.
        using var stop = new CancellationTokenSource();
        // An exception that escapes a plain thread would end the whole process. It is kept here
        // and checked after the join, so it fails this test instead.
        Exception? otherFailed = null;
        var other = new Thread(() =>
        {
            try { MoveAnotherTree(stop.Token); }
            catch (Exception e) { otherFailed = e; }
        });
        other.Start();
        static void MoveAnotherTree(CancellationToken stop)
        {
            // Opened on the thread that uses it, so the objects created below belong to this run
            // and not to the main test's.
            using var otherHost = new HeadlessHost();
            var root = new GameObject("other root").transform;
            var leaf = new GameObject("other leaf").transform;
            leaf.SetParent(root, false);
            leaf.localPosition = V(0, 0, 1);
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                // The remainder keeps X between 0 and 99 however long the loop runs, so float
                // rounding stays far below the tolerance.
                root.position = V(i % 100, 0, 0);
                Near(V(i % 100, 0, 1), leaf.position, "the other run's leaf");
            }
        }
        using var host = new HeadlessHost();
        var top = new GameObject("top").transform;
        // Keeps 512 leaves, 32 middles with 16 each, with their offset from the top. The middles
        // are neither turned nor scaled, so the offset is the sum of the two local positions.
        var leaves = new List<(Transform leaf, Vector3 offset)>();
        for (int m = 0; m < 32; m++)
        {
            var middle = new GameObject("middle").transform;
            middle.SetParent(top, false);
            middle.localPosition = V(m, 0, 0);
            for (int l = 0; l < 16; l++)
            {
                var leaf = new GameObject("leaf").transform;
                leaf.SetParent(middle, false);
                leaf.localPosition = V(0, l, 0);
                leaves.Add((leaf, V(m, l, 0)));
            }
        }
        for (int round = 1; round <= 150; round++)
        {
            // The tree is changed only here, between the parallel passes. During a pass the
            // threads do nothing but read it.
            top.position = V(0, 0, round);
            // The turn changes every third round: 270 degrees in round 3, 180 in round 6, 90 in
            // round 9 and 0 in round 12. In between, the last turn stays while the position moves
            // on.
            if (round % 3 == 0) top.eulerAngles = V(0, 90 * (round % 4), 0);
            var turn = top.rotation;
            // Mismatches are collected across threads and checked once after the pass, so the
            // failure message can show the first few together.
            var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
            Parallel.For(0, leaves.Count, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            {
                var (leaf, offset) = leaves[i];
                var expected = V(0, 0, round) + Vector3.Transform(offset, turn);
                // Neighbouring leaves share a middle that is stale after the move, so several
                // threads can need its matrix at the same moment.
                var got = leaf.localToWorldMatrix.Translation;
                if (Vector3.Distance(expected, got) >= Eps) wrong.Add($"leaf {i} in round {round}: expected {expected}, got {got}");
            });
            Assert.True(wrong.IsEmpty, string.Join("; ", wrong.Take(3)));
        }
        stop.Cancel();
        // Waiting for the thread to end makes sure that a failure it stored is seen by the check
        // below.
        other.Join();
        Assert.Null(otherFailed);
    }

    /// <summary>
    /// A row gives a start, a target and the expected world angles. Positive pitch tips forward
    /// down, so looking 45 degrees up reads as 315.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> LookAtCases => new()
    {
        { "along +x", V(0, 0, 0), V(5, 0, 0), V(0, 90, 0) },
        { "behind", V(1, 1, 1), V(1, 1, -4), V(0, 180, 0) },
        { "up and ahead", V(0, 0, 0), V(0, 1, 1), V(315, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(LookAtCases))]
    public void LookAtPointsForwardAtTheTargetWithUpKeptUp(string what, Vector3 from, Vector3 target, Vector3 expectedEuler)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        // The parent is turned on all three axes, so a LookAt that wrote the world rotation
        // straight into the local one would miss.
        parent.eulerAngles = V(10, 20, 30);
        var t = new GameObject("t").transform;
        t.SetParent(parent, false);
        t.position = from;
        t.LookAt(target);
        Near(Vector3.Normalize(target - from), t.forward, what + ": forward");
        Assert.True(t.up.Y >= 0, what + ": up stays above the horizon");
        // With no roll, the right axis stays level, so its height must be zero.
        Assert.True(MathF.Abs(t.right.Y) < Eps, what + ": no roll");
        SameRotation(Rotations.Euler(expectedEuler), t.rotation, what + ": euler");
    }

    [Fact]
    public void RotateInSelfSpaceTurnsAboutOwnAxesAndInWorldSpaceAboutTheWorlds()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        // The parent's roll points the object's own up along -X, so turning about its own axis and
        // about the world's give different results.
        parent.eulerAngles = V(0, 0, 90);
        var t = new GameObject("t").transform;
        t.SetParent(parent, false);

        var self = t.up;
        t.Rotate(V(0, 90, 0), Space.Self);
        Near(self, t.up, "a turn about its own up keeps its up");
        Near(Vector3.Transform(Vector3.UnitZ, parent.rotation * Rotations.Euler(0, 90, 0)), t.forward, "self forward");

        var before = t.rotation;
        t.Rotate(V(0, 90, 0), Space.World);
        // A world turn is multiplied on the left of the current rotation, while the self turn
        // above goes on the right.
        SameRotation(Rotations.Euler(0, 90, 0) * before, t.rotation, "world turn comes after the current rotation");
        // Only the Y parts are compared: turning about the world's up may swing the vector round
        // but cannot change its height.
        Near(V(0, 1, 0) * Vector3.Dot(Vector3.Transform(Vector3.UnitY, before), Vector3.UnitY), V(0, t.up.Y, 0), "a turn about world up keeps the height of up");

        t.Rotate(Vector3.UnitX, 45, Space.Self);
        var axisTurn = t.rotation;
        // Undoes the first turn so that the Euler form below starts from the same rotation as the
        // axis form did.
        t.Rotate(Vector3.UnitX, -45, Space.Self);
        t.Rotate(V(45, 0, 0), Space.Self);
        SameRotation(axisTurn, t.rotation, "axis-angle and euler forms agree");
    }

    [Fact]
    public void PathsAndSearchesFindChildrenIncludingInactiveOnes()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        a.SetParent(root, false);
        b.SetParent(a, false);
        c.SetParent(b, false);
        // Switching off "a" makes "b" and "c" inactive in the hierarchy too. Searches from a
        // transform still reach them, while GameObject.Find does not until "a" is switched on
        // again.
        a.gameObject.SetActive(false);
        Assert.Same(c, root.Find("a/b/c"));
        // A slash at the end of the path is ignored.
        Assert.Same(b, root.Find("a/b/"));
        Assert.Null(root.Find("a/x/c"));
        Assert.Null(root.Find("b"));
        Assert.Same(c, root.FindDeep("c"));
        Assert.Null(GameObject.Find("c"));
        Assert.Null(GameObject.Find("root/a/b"));
        a.gameObject.SetActive(true);
        Assert.Same(c.gameObject, GameObject.Find("c"));
        Assert.Same(b.gameObject, GameObject.Find("root/a/b"));
        // "c" lies below root, so accepting it as root's parent would close a loop. The call must
        // throw and leave root without a parent.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(c));
        Assert.Null(root.parent);
    }

    [Fact]
    public void UnparentingAChildOfAKeptObjectKeepsItAcrossScenes()
    {
        using var host = new HeadlessHost();
        var kept = new GameObject("kept");
        Objects.KeepAcrossScenes(kept);
        var child = new GameObject("child");
        child.transform.SetParent(kept.transform);
        // Joining the kept object brought the child into the kept scene, and leaving the parent
        // must not send it back to the active one.
        child.transform.SetParent(null);
        Assert.Same(host.run.world.keptScene, child.scene);
    }
}
