/*
 * Checks trigger enter and exit messages, and the search for overlapping pairs behind them, by
 * moving or switching colliders and then running frames. Contacts, added beside a collider,
 * records what its object hears, so both sides of a pair can be compared. Contacts are worked out
 * when a frame runs and not at the moment of a change, so each change is followed by frames before
 * the logs are read. The last test compares the contact count of a large random scene with a count
 * over all its pairs.
 */
using System.Numerics;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Physics;

public class TriggerTests
{
    private sealed class Contacts : Behaviour
    {
        public readonly List<string> log = new();

        protected internal override void OnTriggerEnter(Collider other) => log.Add("enter " + other.name);

        protected internal override void OnTriggerExit(Collider other) => log.Add("exit " + other.name);
    }

    private static (SphereCollider collider, Contacts contacts) Ball(string name, Vector3 at, bool trigger)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = trigger;
        return (c, go.AddComponent<Contacts>());
    }

    [Fact]
    public void EnterAndExitOncePerPairOnBothSides()
    {
        using var host = new HeadlessHost();
        var (bullet, bulletLog) = Ball("bullet", new Vector3(5, 0, 0), trigger: true);
        var (ship, shipLog) = Ball("ship", Vector3.Zero, trigger: false);
        // The balls are 5 apart, so nothing may be reported yet.
        host.RunFrames(2);
        Assert.Empty(bulletLog.log);

        bullet.transform.position = new Vector3(0.8f, 0, 0);
        // Several frames with the overlap in place must still give one enter on each side.
        host.RunFrames(3);
        Assert.Equal(new[] { "enter ship" }, bulletLog.log);
        Assert.Equal(new[] { "enter bullet" }, shipLog.log);

        bullet.transform.position = new Vector3(5, 0, 0);
        host.RunFrames(3);
        Assert.Equal(new[] { "enter ship", "exit ship" }, bulletLog.log);
        Assert.Equal(new[] { "enter bullet", "exit bullet" }, shipLog.log);

        // Two solid colliders report nothing.
        bullet.isTrigger = false;
        bullet.transform.position = Vector3.Zero;
        host.RunFrames(2);
        // The pair overlaps again, but a message needs a trigger on at least one side, so the log
        // keeps its two entries.
        Assert.Equal(2, shipLog.log.Count);
    }

    [Fact]
    public void DisablingDeactivatingOrDestroyingEndsTheContact()
    {
        using var host = new HeadlessHost();
        var (a, aLog) = Ball("a", Vector3.Zero, trigger: true);
        var (b, bLog) = Ball("b", new Vector3(0.5f, 0, 0), trigger: false);
        var (c, cLog) = Ball("c", new Vector3(-0.5f, 0, 0), trigger: false);
        host.Step();
        // Sorted because the order of two enters within one step is not part of what is checked. b
        // and c are both solid, so neither reports the other.
        Assert.Equal(new[] { "enter b", "enter c" }, aLog.log.Order());

        // Disabled collider: both objects are still active and both hear the exit.
        b.enabled = false;
        host.Step();
        Assert.Contains("exit b", aLog.log);
        Assert.Equal(new[] { "enter a", "exit a" }, bLog.log);

        // Disabled and enabled again within a frame: the contact simply goes on.
        c.enabled = false;
        c.enabled = true;
        // Contacts are compared from step to step, so a gap that opens and closes between two
        // steps gives neither an exit nor a new enter.
        host.Step();
        Assert.Equal(new[] { "enter a" }, cLog.log);

        // Deactivated: the other side hears the exit; the inactive side hears nothing.
        c.gameObject.SetActive(false);
        host.Step();
        Assert.Contains("exit c", aLog.log);
        Assert.Equal(new[] { "enter a" }, cLog.log);

        // Coming back is a new contact, so c hears a second enter although it never heard an exit.
        c.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "enter a", "enter a" }, cLog.log);

        // Destroyed: exit on the next physics step, to the survivor.
        Objects.Destroy(c.gameObject);
        host.RunFrames(2);
        // One exit from the deactivation and one from the destruction, matching the two enters.
        Assert.Equal(2, aLog.log.Count(l => l == "exit c"));
        Assert.Equal(2, aLog.log.Count(l => l == "enter c"));
        // b is still disabled and c is gone, so a has no partner left.
        Assert.Equal(0, PhysicsService.Of(host.run).contactCount);
        _ = a;
    }

    [Fact]
    public void RotatedBoxesUseTheirTrueShape()
    {
        using var host = new HeadlessHost();
        var turned = new GameObject("turned");
        var box = turned.AddComponent<BoxCollider>();
        box.isTrigger = true;
        turned.transform.rotation = Rotations.Euler(0, 45, 0);
        var log = turned.AddComponent<Contacts>();
        // Near the turned box's corner of its enclosing box, but outside the box itself.
        var (probe, _) = Ball("probe", new Vector3(0.62f, 0, 0.62f), trigger: false);
        // Has to be set before the step; a radius above 0.377 would touch the box.
        probe.radius = 0.05f;
        host.Step();
        Assert.True(box.bounds.Intersects(probe.bounds));
        Assert.Empty(log.log);
        // Now 0.3 * sqrt(2) = 0.424 from the centre, which is inside the face at 0.5.
        probe.transform.position = new Vector3(0.3f, 0, 0.3f);
        host.Step();
        Assert.Equal(new[] { "enter probe" }, log.log);
    }

    [Fact]
    public void BroadPhaseFindsExactlyTheOverlappingPairs()
    {
        using var host = new HeadlessHost();
        // A fixed seed gives the same scene in every run, so a failure can be repeated.
        var random = new Random(7);
        var colliders = new List<Collider>();
        for (int i = 0; i < 400; i++)
        {
            var go = new GameObject("c" + i);
            go.transform.position = new Vector3(random.NextSingle() * 30 - 15, random.NextSingle() * 2, random.NextSingle() * 30);
            Collider c;
            if (i % 3 == 0)
            {
                var box = go.AddComponent<BoxCollider>();
                // Boxes whose index divides by both 3 and 7 (0, 21, 42 and so on) can be up to
                // 40.5 deep, which puts shapes far larger than their neighbours into the search.
                box.size = new Vector3(0.5f + random.NextSingle() * 3, 1, 0.5f + random.NextSingle() * (i % 7 == 0 ? 40 : 2));
                go.transform.rotation = Rotations.Euler(0, random.NextSingle() * 360, 0);
                c = box;
            }
            else
            {
                var s = go.AddComponent<SphereCollider>();
                s.radius = 0.2f + random.NextSingle();
                c = s;
            }
            // Even indices are triggers, so the scene also holds solid pairs that must not be
            // counted.
            c.isTrigger = i % 2 == 0;
            colliders.Add(c);
        }
        var plane = new GameObject("plane").AddComponent<PlaneCollider>();
        plane.isTrigger = true;
        colliders.Add(plane);
        host.Step();

        // Tests each pair once, since j starts after i: 401 colliders make 80,200 pairs. The count
        // uses the exact shape test and the same rule that one side must be a trigger.
        int expected = 0;
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
                if ((colliders[i].isTrigger || colliders[j].isTrigger) && Overlaps.Test(colliders[i], colliders[j])) expected++;
        // Guards against a scene so sparse that equal counts would show little.
        Assert.True(expected > 50);
        Assert.Equal(expected, PhysicsService.Of(host.run).contactCount);
    }
}
