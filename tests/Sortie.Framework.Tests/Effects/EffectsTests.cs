/*
 * Checks particle systems, gradients, lines, trails and the mesh builder against values worked out
 * by hand. Tests that depend on time advance a HeadlessHost by explicit steps, so counts, ages and
 * positions follow from the summed step lengths. The particle tests build their systems through
 * one helper, which configures the component before it is first enabled. Gradient and mesh builder
 * tests need no host and call the objects directly.
 */
using System.Numerics;
using Sortie.Framework.Animation;
using Sortie.Framework.Effects;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Effects;

public class ParticleTests
{
    /// <summary>
    /// Returns a playing system whose clock is still at zero. The object is inactive while setup
    /// runs, so the component is first enabled with its settings and fixed seed in place; enabling
    /// it earlier would start it on defaults.
    /// </summary>
    private static ParticleSystem System(HeadlessHost host, Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.randomSeed = 3;
        setup?.Invoke(ps);
        go.SetActive(true);
        host.Step(0f); // first frame: no time passes
        return ps;
    }

    [Fact]
    public void RateBurstsLifetimeAndMaximum()
    {
        using var host = new HeadlessHost();
        var ps = System(host, p =>
        {
            p.rateOverTime = 10;
            p.startLifetime = 1;
            p.duration = 2;
            p.bursts.Add(new ParticleBurst(0, 5));
            p.bursts.Add(new ParticleBurst(1, 3));
        });
        host.Step(0.25f);
        Assert.Equal(5 + 2, ps.particleCount); // the burst at 0 and 2.5 particles' worth of rate
        // The fraction left over from each step is carried on: 2.5 particles per step give 2 after
        // the first but 10 after four. The burst set for time 1 already counts when the clock
        // reaches exactly 1.
        host.RunFrames(3, 0.25f); // t = 1: ten from the rate, both bursts, nothing dead yet
        Assert.Equal(10 + 5 + 3, ps.particleCount);
        host.Step(0.25f); // the first step's seven reach the end of their one-second life; two more are born
        Assert.Equal(18 - 7 + 2, ps.particleCount);
        Assert.All(ps.particles.ToArray(), p => Assert.True(p.remainingLifetime > 0 && p.remainingLifetime <= 1));

        // The cap holds for an explicit Emit too: ten are asked for, four are made. Clear comes
        // first so that earlier particles do not take up the room.
        ps.maxParticles = 4;
        ps.Clear();
        ps.Emit(10);
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void StopLetsParticlesPlayOutAndNonLoopingSystemsEnd()
    {
        using var host = new HeadlessHost();
        var ps = System(host, p =>
        {
            p.rateOverTime = 20;
            p.startLifetime = 0.5f;
            p.duration = 1;
            p.loop = false;
        });
        host.RunFrames(2, 0.25f);
        Assert.True(ps.isPlaying);
        // Stop ends emission only; the particles already born live out their half second, which
        // the three quarter-second steps below cover.
        ps.Stop();
        int alive = ps.particleCount;
        Assert.True(alive > 0);
        Assert.False(ps.isEmitting);
        host.Step(0.25f);
        Assert.InRange(ps.particleCount, 1, alive);
        host.RunFrames(2, 0.25f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());

        ps.Play();
        // Eight steps make 2 s, more than the 1 s pass plus the 0.5 s life of a particle born at
        // its end.
        host.RunFrames(8, 0.25f); // past the one-second pass and the last particles' lives
        Assert.False(ps.isEmitting);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void SimulateAndRestartWhenReenabled()
    {
        using var host = new HeadlessHost();
        var ps = System(host, p =>
        {
            p.rateOverTime = 30;
            p.startLifetime = 10;
        });
        // With a ten-second life nothing dies here, so the count is rate times time: 30 after 1 s,
        // then 15 more for the 0.5 s that carries on without a restart.
        ps.Simulate(1f);
        Assert.Equal(30, ps.particleCount);
        ps.Simulate(0.5f, restart: false);
        Assert.Equal(45, ps.particleCount);

        // No step runs between enabling and the checks, so enabling itself must empty the system
        // and set its clock back to zero.
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
        Assert.Equal(0f, ps.time);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void SizeAndColourOverLifeAndShapes()
    {
        using var host = new HeadlessHost();
        var ps = System(host, p =>
        {
            p.rateOverTime = 0;
            p.startLifetime = 2;
            p.startSize = 2;
            p.startSpeed = 1;
            p.shape = ParticleShape.Cone;
            p.shapeAngle = 30;
            p.shapeRadius = 0.5f;
            p.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
            p.colorOverLifetime = Gradient.Between(Color.white, new Color(1, 0, 0, 0));
        });
        ps.Emit(50);
        // One second of a two-second life puts both curves at 0.5: size is 2 * 0.5 = 1, and green
        // and alpha fall from 1 to 0.5.
        host.RunFrames(4, 0.25f); // half their lives
        foreach (var p in ps.particles)
        {
            Assert.Equal(1f, p.size, 3);
            Assert.Equal(0.5f, p.color.g, 3);
            Assert.Equal(0.5f, p.color.a, 3);
            // Cone: within 30 degrees of +Z, from the disc of radius 0.5.
            var dir = Vector3.Normalize(p.velocity);
            Assert.True(dir.Z >= MathF.Cos(30 * Mathf.Deg2Rad) - 1e-4f);
            // At speed 1 for 1 s a particle has moved by exactly its velocity, so subtracting that
            // gives back its birth point.
            Assert.True(new Vector2(p.position.X - p.velocity.X, p.position.Y - p.velocity.Y).Length() <= 0.5f + 1e-4f);
        }

        ps.Clear();
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 2;
        ps.Emit(100);
        // No step has run since Emit, so these are birth positions and the start speed plays no
        // part.
        foreach (var p in ps.particles) Assert.True(p.position.Length() <= 2.0001f);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindWhenTheEmitterMoves()
    {
        using var host = new HeadlessHost();
        // Zero speed and zero radius put the particle exactly on the emitter, so any offset seen
        // later comes from the move alone.
        var local = System(host, p => { p.rateOverTime = 0; p.startSpeed = 0; p.shapeRadius = 0; });
        var world = System(host, p => { p.rateOverTime = 0; p.startSpeed = 0; p.shapeRadius = 0; p.simulationSpace = ParticleSimulationSpace.World; });
        local.Emit(1);
        world.Emit(1);
        local.transform.position = new Vector3(5, 0, 0);
        world.transform.position = new Vector3(5, 0, 0);
        host.Step();
        Assert.Equal(Vector3.Zero, local.particles[0].position);     // local coordinates: it moved along
        // Bounds are in world space for both systems, while particle positions are in each
        // system's own simulation space.
        Assert.Equal(5f, local.bounds.center.X, 4);
        Assert.Equal(Vector3.Zero, world.particles[0].position);     // world coordinates: it stayed
        Assert.Equal(0f, world.bounds.center.X, 4);
    }
}

public class LineTrailTests
{
    [Fact]
    public void GradientBlendsColourAndAlphaKeysApart()
    {
        var g = new Gradient();
        g.SetKeys([new(Color.red, 0), new(Color.blue, 1)], [new(1, 0), new(0, 0.5f)]);
        // At 0.25 the colour is a quarter of the way from red to blue, while alpha, whose last key
        // is at 0.5, is already halfway to 0. Past that key alpha stays at 0.
        var mid = g.Evaluate(0.25f);
        Assert.Equal(new Color(0.75f, 0, 0.25f, 0.5f), mid);
        Assert.Equal(0f, g.Evaluate(0.9f).a);
        // Fixed mode holds the earlier key instead of blending, so 0.6 still gives red. A gradient
        // without keys set is white.
        g.mode = GradientMode.Fixed;
        Assert.Equal(Color.red.r, g.Evaluate(0.6f).r);
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
    }

    [Fact]
    public void LineWidthColourAndBounds()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 4)]);
        line.startWidth = 2;
        line.endWidth = 0;
        Assert.Equal(1f, line.EvaluateWidth(0.5f));
        line.widthCurve = AnimationCurve.Linear(0, 1, 1, 3);
        // The multiplier scales the curve: 2 at the middle times 0.5 gives 1.
        line.widthMultiplier = 0.5f;
        Assert.Equal(1f, line.EvaluateWidth(0.5f), 4);
        line.colorGradient = Gradient.Between(Color.black, Color.white);
        Assert.Equal(0.5f, line.EvaluateColor(0.5f).r, 4);
        // The box around the points grows on every side by half the greatest width: 3 * 0.5 / 2 =
        // 0.75.
        var b = line.bounds;
        Assert.Equal(new Vector3(-0.75f, -0.75f, -0.75f), b.min);
        Assert.Equal(new Vector3(10.75f, 0.75f, 4.75f), b.max);

        line.useWorldSpace = false;
        line.transform.position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(10, 5, 0), line.GetWorldPosition(1));
        line.positionCount = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(1));
    }

    [Fact]
    public void TrailAddsPointsDropsOldOnesAndClears()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("ship");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.5f;
        host.Step();
        Assert.Equal(1, trail.positionCount);
        go.transform.position = new Vector3(0, 0, 0.2f); // too close for a new point
        host.Step(0.1f);
        Assert.Equal(1, trail.positionCount);
        // Each move of 1 exceeds the minimum distance and adds a point. At the end the points at z
        // = 1, 2, 3 and 4 are 0.6, 0.4, 0.2 and 0 s old, so the first has expired and index 0, the
        // oldest left, is z = 2.
        for (int i = 1; i <= 4; i++)
        {
            go.transform.position = new Vector3(0, 0, i);
            host.Step(0.2f);
        }
        // Points at z = 0 .. 4 were added 0.2 s apart; those older than 0.5 s are gone.
        Assert.Equal(3, trail.positionCount);
        Assert.Equal(new Vector3(0, 0, 2), trail.GetPosition(0));
        Assert.Equal(0.4f, trail.GetAge(0), 3);
        Assert.Equal(go.transform.position, trail.headPosition);

        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        // An empty trail takes its first point on the next step even though the ship has not
        // moved.
        host.Step();
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(new Vector3(0, 0, 4), trail.GetPosition(0));
    }

    [Fact]
    public void MeshBuilderReusesItsArraysAndPadsWithEmptyTriangles()
    {
        var builder = new MeshBuilder();
        var mesh = new Mesh();
        for (int frame = 0; frame < 3; frame++)
        {
            builder.Clear();
            // One, two, then one quad: the middle frame grows the arrays, and the last must fit
            // into them without allocating.
            int quads = frame == 1 ? 2 : 1;
            for (int q = 0; q < quads; q++)
            {
                int a = builder.AddVertex(new Vector3(q, 0, 0), Vector2.Zero, Color.white);
                int b = builder.AddVertex(new Vector3(q, 1, 0), Vector2.UnitY, Color.white);
                int c = builder.AddVertex(new Vector3(q + 1, 1, 0), Vector2.One, Color.white);
                int d = builder.AddVertex(new Vector3(q + 1, 0, 0), Vector2.UnitX, Color.white);
                builder.AddQuad(a, b, c, d);
            }
            var before = mesh.vertices;
            builder.Apply(mesh);
            if (frame == 2) Assert.Same(before, mesh.vertices); // warmed up: no new arrays
        }
        // Frame 2 built one quad into room for two: the rest are degenerate triangles.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.triangles[..6]);
        Assert.All(mesh.triangles[6..], i => Assert.Equal(0, i));
        // The second quad of frame 1 reached x = 2; neither it nor the padding may stretch the
        // bounds of the single quad.
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(1, 1, 0)), mesh.bounds);
        // Four vertices have been added since the last Clear, so index 9 is refused as the
        // triangle is added, before Apply.
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.AddTriangle(0, 1, 9));
    }
}
