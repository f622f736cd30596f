/*
 * Checks the simulated switch of a collider, which takes it out of ray queries, trigger contacts
 * and the physics count while its bounds, enabled and isActive stay as they were. One test tries
 * combinations of simulated, enabled and active on a box that shares its place with a sphere; the
 * other follows the switch from a template through two generations of copies.
 */
using System.Numerics;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Physics;

public class SimulatedSwitchTests
{
    private sealed class Ears : Behaviour
    {
        public int enters;
        protected internal override void OnTriggerEnter(Collider other) => enters++;
    }

    [Theory]
    // simulated, enabled, active: seen by rays and contacts; bounds, enabled and activity as before
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    public void ASwitchedOffColliderKeepsItsShapeButLeavesRaysAndContacts(bool simulated, bool enabled, bool active, bool seen)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("shot");
        go.transform.position = new Vector3(0, 0, 5);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var ears = go.AddComponent<Ears>();
        box.simulated = simulated;
        box.enabled = enabled;
        go.SetActive(active);
        // Stays switched on in all cases, so it is the one collider still counted when the box is
        // out.
        var other = new GameObject("target").AddComponent<SphereCollider>();
        other.transform.position = new Vector3(0, 0, 5);
        host.Step();

        var physics = PhysicsService.Of(Run.Current);
        // The ray can still hit the sphere when the box is out, so a hit alone proves nothing and
        // the collider is compared too.
        Assert.Equal(seen, Sortie.Framework.Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out var hit) && hit.collider == box);
        Assert.Equal(seen ? 1 : 0, ears.enters);
        Assert.Equal(seen ? 2 : 1, physics.count);
        Assert.Equal(new Vector3(0, 0, 5), box.bounds.center);
        Assert.Equal(enabled, box.enabled);
        // isActive follows enabled and the object's activity and takes no account of simulated.
        Assert.Equal(enabled && active, box.isActive);

        box.simulated = true;
        box.enabled = true;
        go.SetActive(true);
        // The count is right at once, with no step in between.
        Assert.Equal(2, physics.count);
    }

    [Fact]
    public void TemplatesSetTheSwitchAndCopiesCarryIt()
    {
        var files = new MemoryResourceSource().Add("Bullet/needle.template.json", """
            { "name": "needle", "components": [ { "type": "BoxCollider", "simulated": false, "size": [0.2, 0.2, 1] } ] }
            """);
        using var host = new HeadlessHost(new HeadlessOptions { Resources = files });
        var template = Resources.Load<GameObject>("Bullet/needle")!;
        var a = Objects.Instantiate(template);
        // Copied from the live copy a and not from the template, so the switch has to survive both
        // kinds of copying.
        var b = Objects.Instantiate(a);
        Assert.False(a.GetComponent<BoxCollider>()!.simulated);
        Assert.False(b.GetComponent<BoxCollider>()!.simulated);
        // Neither the two copies nor the loaded template is counted, although b is active.
        Assert.Equal(0, PhysicsService.Of(Run.Current).count);
        Assert.True(b.GetComponent<BoxCollider>()!.isActive);
    }
}
