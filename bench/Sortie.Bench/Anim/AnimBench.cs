/*
 * Runs headless load scenarios for tweens, tween creation, colliders and animators, and writes a
 * line or two of results for each. Every scenario builds its objects on its own host, which is
 * disposed before the next scenario starts. The steady loads go through Measure, which warms the
 * host up and then averages time and allocated bytes over the host's frames; scenario work passed
 * to it as a callback stays outside the timing. Tween creation and ray casts are timed in place,
 * because their cost is counted per tween and per cast.
 */
using System.Diagnostics;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Hosting;
using Sortie.Framework.Tweening;

namespace Sortie.Bench.Anim;

/// <summary>Frame cost and allocations of the tween and physics services under load.</summary>
public static class AnimBench
{
    private const int Tweens = 10_000;
    private const int Colliders = 5_000;
    /// <summary>
    /// At 1/60 s a frame, the warm-up covers 2 s of game time and the measured part 10 s.
    /// </summary>
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 600;
    private const float Step = 1f / 60f;

    /// <summary>
    /// The tween setters write their values here, and Measure reads the field afterwards, so the
    /// values have a real destination.
    /// </summary>
    private static float s_sink;

    public static void Run(TextWriter output)
    {
        output.WriteLine("anim: tweens and trigger colliders, headless, 1/60 s frames");
        RunTweens(output);
        RunCreation(output, recycle: false);
        RunCreation(output, recycle: true);
        RunColliders(output);
        RunAnimators(output);
    }

    private static void RunAnimators(TextWriter output)
    {
        const int count = 1000;
        // The two clips differ in channels and length (three over 1 s, one over 0.5 s), so a
        // cross-fade blends unequal work.
        var walk = new AnimationClip { name = "walk", length = 1, loop = true };
        walk.AddChannel(new ClipChannel("body", ClipProperty.PositionY, AnimationCurve.EaseInOut(0, 0, 1, 0.5f)));
        walk.AddChannel(new ClipChannel("body", ClipProperty.RotationZ, AnimationCurve.Linear(0, -10, 1, 10)));
        walk.AddChannel(new ClipChannel("body", ClipProperty.ScaleX, AnimationCurve.Linear(0, 1, 1, 1.2f)));
        var turn = new AnimationClip { name = "turn", length = 0.5f, loop = true };
        turn.AddChannel(new ClipChannel("body", ClipProperty.RotationY, AnimationCurve.Linear(0, 0, 0.5f, 90)));
        var controller = new AnimatorController { name = "bench" };
        controller.AddState("walk", walk);
        controller.AddState("turn", turn);

        using var host = new HeadlessHost(new HeadlessOptions { EchoLog = false });
        var animators = new Animator[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("a" + i);
            new GameObject("body").transform.SetParent(go.transform, false);
            var a = go.AddComponent<Animator>();
            // All the animators share one controller and its two clips; what differs between them
            // is their playing state.
            a.runtimeAnimatorController = controller;
            animators[i] = a;
        }
        host.Step();
        int frame = 0;
        // The cross-fade requests are made in the callback, so the figures hold the cost of
        // playing and blending, not of asking for the fade.
        var (ms, bytes) = Measure(host, () =>
        {
            // Every animator fades to the other state about once a second.
            int i = frame++ % 60;
            // Each frame takes one of 60 slots: frame 0 fades animators 0, 60, up to 960, which is
            // 17 of them, and slots 40 to 59 hold 16. This spreads the fades evenly instead of
            // starting 1,000 in one frame.
            for (int k = i; k < count; k += 60)
                animators[k].CrossFadeInFixedTime(animators[k].GetCurrentAnimatorStateInfo(0).IsName("walk") ? "turn" : "walk", 0.25f);
        });
        output.WriteLine($"  {count} animators (3- and 1-channel clips, cross-fading about once a second): {ms:0.000} ms/frame, {bytes:0} bytes allocated/frame");
    }

    private static void RunTweens(TextWriter output)
    {
        using var host = new HeadlessHost(new HeadlessOptions { EchoLog = false });
        host.Step();
        // One delegate serves every value tween, so no tween brings its own closure.
        Action<float> setter = v => s_sink = v;
        for (int i = 0; i < Tweens; i++)
        {
            if ((i & 1) == 0)
            {
                var go = new GameObject("t" + i);
                // Targets lie on a grid: i = 4250 goes to x 50, z 42. Durations run from 1 to 2.5
                // s in quarter-second steps, so the turns of the loops do not all fall in the same
                // frame.
                Sortie.Framework.Tweening.Tweens.Move(go.transform, new Vector3(i % 100, 0, i / 100), 1f + (i % 7) * 0.25f)
                    .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
            }
            else
            {
                // Five durations from 0.5 to 1.3 s spread the restarts in the same way.
                Sortie.Framework.Tweening.Tweens.Value(0, 1, 0.5f + (i % 5) * 0.2f, setter).SetLoops(-1, LoopType.Restart);
            }
        }
        var (ms, bytes) = Measure(host, null);
        output.WriteLine($"  {TweenService.Of(host.run).count} running tweens (half moves, half values): {ms:0.000} ms/frame, {bytes:0} bytes allocated/frame");
    }

    private static void RunCreation(TextWriter output, bool recycle)
    {
        using var host = new HeadlessHost(new HeadlessOptions { EchoLog = false });
        var service = TweenService.Of(host.run);
        // The switch is set before the first tween is made, so the warm-up rounds already run in
        // the chosen mode.
        service.recycle = recycle;
        host.Step();
        var go = new GameObject("target");
        Action<float> setter = v => s_sink = v;
        // Rounds of short tweens: made, played out within a few frames, made again.
        const int perRound = 1000, rounds = 40;
        // Five rounds, 5,000 tweens, run before the counters are read, which keeps first-use costs
        // out of the result.
        for (int warm = 0; warm < 5; warm++) Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++) Round();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Totals are divided by 40,000 tweens: 1,000 ms in all would print as 25.00 us each.
        output.WriteLine($"  making and ending {perRound * rounds} short tweens, recycle {(recycle ? "on" : "off")}: {sw.Elapsed.TotalMilliseconds * 1000 / (perRound * rounds):0.00} us and {(double)bytes / (perRound * rounds):0} bytes per tween (frames included)");

        void Round()
        {
            for (int i = 0; i < perRound; i++)
            {
                // The 500 moves of a round all act on the same transform, so no game objects are
                // created inside the timing.
                if ((i & 1) == 0) Sortie.Framework.Tweening.Tweens.MoveLocal(go.transform, new Vector3(i, 0, 0), 0.05f);
                else Sortie.Framework.Tweening.Tweens.Value(0, 1, 0.05f, setter);
            }
            // Four frames last about 0.067 s, longer than the 0.05 s tweens, so a round's tweens
            // have run their time before the next round adds more.
            for (int f = 0; f < 4; f++) host.Step(Step);
        }
    }

    private static void RunColliders(TextWriter output)
    {
        using var host = new HeadlessHost(new HeadlessOptions { EchoLog = false });
        // The fixed seed gives the same shapes, places and speeds on every run, which keeps
        // results comparable.
        var random = new Random(11);
        var transforms = new Transform[Colliders];
        var velocity = new Vector3[Colliders];
        for (int i = 0; i < Colliders; i++)
        {
            var go = new GameObject("c" + i);
            go.transform.position = new Vector3(random.NextSingle() * 60 - 30, 0, random.NextSingle() * 100);
            Collider c;
            // A quarter of the shapes, 1,250, are turned boxes and the other 3,750 are spheres.
            if (i % 4 == 0)
            {
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(0.6f, 0.6f, 1.2f);
                go.transform.rotation = Rotations.Euler(0, random.NextSingle() * 360, 0);
                c = box;
            }
            else
            {
                var s = go.AddComponent<SphereCollider>();
                s.radius = 0.15f + random.NextSingle() * 0.35f;
                c = s;
            }
            // Every third shape is solid, 1,667 of them, and the other 3,333 are triggers; as 3
            // and 4 share no factor, boxes and spheres both come in either kind.
            c.isTrigger = i % 3 != 0;
            go.AddComponent<ContactCounter>();
            transforms[i] = go.transform;
            // Each speed component lies between -4 and 4 units a second, at most about 0.067 units
            // a frame.
            velocity[i] = new Vector3(random.NextSingle() * 2 - 1, 0, random.NextSingle() * 2 - 1) * 4f;
        }
        // The play plane is a solid collider for ray casts, as in the battle; it still takes part in
        // the broad phase (tested against every trigger) but reports no contacts with solids.
        new GameObject("play plane").AddComponent<PlaneCollider>();
        var physics = PhysicsService.Of(host.run);
        host.Step();
        var (ms, bytes) = Measure(host, () =>
        {
            for (int i = 0; i < Colliders; i++)
            {
                var p = transforms[i].position + velocity[i] * Step;
                // A shape that crosses an edge is still placed there, and its flipped speed brings
                // it back next frame: at 4 units a second, x 30.05 is followed by about 29.98.
                if (p.X < -30 || p.X > 30) velocity[i].X = -velocity[i].X;
                if (p.Z < 0 || p.Z > 100) velocity[i].Z = -velocity[i].Z;
                transforms[i].position = p;
            }
        });
        output.WriteLine($"  {physics.count} moving colliders ({Colliders} shapes and the play plane), {physics.contactCount} contacts, {physics.lastPairTests} shape tests in the last frame: {ms:0.000} ms/frame, {bytes:0} bytes allocated/frame");
        // The counter also holds callbacks from the first step and the warm-up, and adds enters
        // and exits together, so it is not a per-frame figure.
        output.WriteLine($"  trigger callbacks delivered: {ContactCounter.events}");

        var ray = new Ray(new Vector3(0, 5, 0), new Vector3(0.1f, -0.5f, 1f));
        var hits = new RaycastHit[64];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int total = 0;
        for (int i = 0; i < 1000; i++) total += Sortie.Framework.Physics.RaycastNonAlloc(ray, hits, 100f);
        sw.Stop();
        long rayBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // With 1,000 casts, the total in milliseconds is also the microseconds per cast: 2.5 ms in
        // all means 2.5 us each.
        output.WriteLine($"  ray cast against {physics.count} colliders: {sw.Elapsed.TotalMilliseconds:0.000} us each ({total / 1000} hits), {rayBytes / 1000} bytes each (non-allocating form)");
    }

    /// <summary>
    /// Returns plain averages over the measured frames, so a single slow frame raises the result
    /// slightly and is not shown apart.
    /// </summary>
    private static (double msPerFrame, double bytesPerFrame) Measure(HeadlessHost host, Action? betweenFrames)
    {
        for (int i = 0; i < WarmFrames; i++)
        {
            betweenFrames?.Invoke();
            host.Step(Step);
        }
        double ms = 0;
        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            // The callback runs before both counters are read, so neither its time nor its
            // allocations are charged to the frame.
            betweenFrames?.Invoke();
            // This counter covers the calling thread; allocations made on other threads during the
            // step are not in the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step(Step);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            ms += sw.Elapsed.TotalMilliseconds;
        }
        // The read comes after the last sample, so the boxing of the float is not counted.
        GC.KeepAlive(s_sink);
        return (ms / MeasuredFrames, (double)bytes / MeasuredFrames);
    }

    /// <summary>
    /// Sits on every moving shape and puts all callbacks into one static count, which no scenario
    /// resets.
    /// </summary>
    private sealed class ContactCounter : Behaviour
    {
        public static long events;

        protected override void OnTriggerEnter(Collider other) => events++;

        protected override void OnTriggerExit(Collider other) => events++;
    }
}
