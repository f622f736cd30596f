/*
 * Exercises the animation system on a headless host without real assets: controllers, clips and
 * templates come from JSON strings in a memory resource source or are built in code. The first
 * class mostly builds a small rig, advances it by host frames or by the animator's own Update,
 * then reads state info, transforms, materials and recorded event calls. The second class covers
 * loading, from a template with an animator and a collider to damaged files that must be refused.
 * The host carries the resource source, so it is created before a test loads anything. Expected
 * numbers follow from elapsed seconds, clip length and speed.
 */
using System.Numerics;
using Sortie.Testing;
using Sortie.Framework.Animation;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Animation;

/// <summary>
/// Frame steps of 0.25 and 0.125 s are exact in a float, so landing on an event time or the end of
/// a pass does not depend on rounding. Keep that in mind when changing step sizes or clip lengths.
/// </summary>
public class AnimatorTests
{
    /// <summary>
    /// A clip is either a resource path or an inline object, and both forms are used here. "fast"
    /// shares the idle clip and differs only in speed, "still" holds the arm at x = 0 so that
    /// blends have a known start, and "broken" names a clip that Host does not supply. The order of
    /// the states matters to the test that compares the clip list.
    /// </summary>
    private const string Controller = """
        { "name": "test",
          "default": "idle",
          "states": [
            { "name": "idle", "clip": "Anim/idle", "loop": true },
            { "name": "once", "clip": "Anim/once" },
            { "name": "still", "clip": { "length": 1, "loop": true,
                "curves": [ { "path": "arm", "property": "localPosition.x", "keys": [[0, 0], [1, 0]] } ] } },
            { "name": "walk", "clip": "Anim/walk", "loop": true },
            { "name": "fast", "clip": "Anim/idle", "speed": 2, "loop": true },
            { "name": "broken", "clip": "Anim/nothing_here" }
          ] }
        """;

    /// <summary>
    /// The arm's x equals the time within the pass, so a position assertion also checks the wrapped
    /// clip time. The event sits at 0.5 s with a numeric argument, which reaches the handler as an
    /// int.
    /// </summary>
    private const string Idle = """
        { "length": 1, "loop": true,
          "curves": [ { "path": "arm", "property": "localPosition.x", "keys": [[0, 0], [1, 1]] } ],
          "events": [ { "time": 0.5, "function": "OnBeat", "argument": 7 } ] }
        """;

    /// <summary>
    /// Constant curves (x = 10, scale y = 3) make blend weights readable straight from the result.
    /// The path "nope" has no child in the rig, to provoke the missing path message, and the event
    /// lies exactly on the clip's end at 2 s.
    /// </summary>
    private const string Once = """
        { "length": 2,
          "curves": [
            { "path": "arm", "property": "localPosition.x", "keys": [[0, 10], [2, 10]] },
            { "path": "arm", "property": "localScale.y", "keys": [[0, 3], [2, 3]] },
            { "path": "arm/mesh", "property": "material._EmissionColor.r", "keys": [[0, 0], [2, 1]] },
            { "path": "arm/mesh", "property": "active", "keys": [[0, 1], [1, 0]] },
            { "path": "nope", "property": "localPosition.y", "keys": [[0, 1]] }
          ],
          "events": [ { "time": 2, "function": "OnEnd", "argument": "done" } ] }
        """;

    /// <summary>
    /// Without a path the curve applies to the animator's own object. It covers 2 units per
    /// one-second pass.
    /// </summary>
    private const string Walk = """
        { "length": 1, "loop": true,
          "curves": [ { "property": "rootPosition.z", "keys": [[0, 0], [1, 2]] } ] }
        """;

    /// <summary>
    /// Sits on the same object as the animator and records event calls in order. Its method names
    /// must match the "function" entries in the clip JSON.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// When set, the next beat steps this animator from inside its own event dispatch.
        /// </summary>
        public Animator? stepFromHandler;

        private void OnBeat(int n)
        {
            calls.Add("beat " + n);
            var a = stepFromHandler;
            // Cleared before the nested Update, because that step raises OnBeat again. The inner
            // call then finds null and the recursion stops after one level.
            stepFromHandler = null;
            a?.Update(1f); // steps over the next pass's event from inside this one
        }

        public void OnEnd(string s) => calls.Add("end " + s);
    }

    /// <summary>
    /// A minimal renderer for the "arm/mesh" path, there so that material curves have a material to
    /// write to.
    /// </summary>
    private sealed class MeshStub : Renderer
    {
        public override Bounds bounds => default;
    }

    /// <summary>
    /// Each call makes a fresh host with its own in-memory files. The keys carry the suffixes
    /// .controller.json and .clip.json, while loads and clip references use the bare path, such as
    /// "Anim/idle".
    /// </summary>
    private static HeadlessHost Host() => new(new HeadlessOptions
    {
        Resources = new MemoryResourceSource()
            .Add("Anim/test.controller.json", Controller)
            .Add("Anim/idle.clip.json", Idle)
            .Add("Anim/once.clip.json", Once)
            .Add("Anim/walk.clip.json", Walk),
    });

    /// <summary>
    /// Builds rig/arm/mesh, the hierarchy that the clip paths "arm" and "arm/mesh" are resolved
    /// against from the animator's object. The children are in place before the controller is
    /// assigned. The closing zero-length step starts the default state at time 0, so later frame
    /// counts translate directly into clip time.
    /// </summary>
    private static (Animator animator, Transform arm, Receiver receiver) Rig(HeadlessHost host)
    {
        var root = new GameObject("rig");
        var arm = new GameObject("arm").transform;
        arm.SetParent(root.transform, false);
        var mesh = new GameObject("mesh");
        mesh.transform.SetParent(arm, false);
        mesh.AddComponent<MeshStub>();
        var receiver = root.AddComponent<Receiver>();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Resources.Load<AnimatorController>("Anim/test");
        Assert.NotNull(animator.runtimeAnimatorController);
        host.Step(0f); // a first frame with no elapsed time
        return (animator, arm, receiver);
    }

    [Fact]
    public void NormalizedTimeGrowsForLoopingAndNonLoopingStates()
    {
        using var host = Host();
        var (animator, arm, _) = Rig(host);
        // 6 frames of 0.25 s make 1.5 s on a one-second clip, hence a normalized time of 1.5. The
        // whole part counts finished passes and the fraction is the place in the current one.
        host.RunFrames(6, 0.25f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle"));
        // A state answers to its short name and to the one prefixed with the layer, and each has
        // its own hash.
        Assert.True(info.IsName("Base Layer.idle"));
        Assert.Equal(Animator.StringToHash("Base Layer.idle"), info.fullPathHash);
        Assert.Equal(Animator.StringToHash("idle"), info.shortNameHash);
        Assert.True(info.loop);
        Assert.Equal(1.5f, info.normalizedTime, 4);
        Assert.Equal(0.5f, arm.localPosition.X, 4); // wrapped into the second pass

        animator.Play("once");
        host.RunFrames(12, 0.25f); // frames are capped at 1/3 s, so 3 s take 12 steps
        info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("once"));
        Assert.False(info.loop);
        Assert.Equal(2f, info.length);
        Assert.Equal(1.5f, info.normalizedTime, 4); // past 1: played through
        Assert.Equal(10f, arm.localPosition.X, 4);

        // The third argument is a normalized start time. It is visible in the state info at once,
        // without a frame in between.
        animator.Play("once", 0, 0.25f);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        // State speed: "fast" runs the idle clip twice as fast and reports half the length.
        animator.Play("fast");
        // 0.25 s at speed 2 plays 0.5 s of a one-second clip, so the normalized time is 0.5. The
        // reported length is 1 / 2 = 0.5 s.
        host.RunFrames(1, 0.25f);
        info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.5f, info.normalizedTime, 4);
        Assert.Equal(0.5f, info.length, 4);
    }

    [Fact]
    public void ClipsDriveScaleMaterialColourAndActivity()
    {
        using var host = Host();
        var (animator, arm, _) = Rig(host);
        var mesh = arm.Find("mesh")!;
        animator.Play("once");
        // After 0.5 s the red curve, 0 to 1 over 2 s, is at 0.25. The activity curve, 1 to 0 over
        // 1 s, is at 0.5, which still counts as active.
        host.RunFrames(2, 0.25f);
        Assert.Equal(3f, arm.localScale.Y, 4);
        Assert.Equal(0.25f, mesh.GetComponent<MeshStub>()!.material.GetColor("_EmissionColor").r, 4);
        Assert.True(mesh.gameObject.activeSelf);
        // At 1.25 s the activity curve is past its last key and holds 0, so the object is switched
        // off although the clip itself runs until 2 s.
        host.RunFrames(3, 0.25f);
        Assert.False(mesh.gameObject.activeSelf);
    }

    [Fact]
    public void CrossFadeBlendsAndReportsTheOldStateUntilItEnds()
    {
        using var host = Host();
        var (animator, arm, _) = Rig(host);
        // "still" animates only the arm's x, at 0. Whatever else "once" drives must therefore
        // blend against the rest pose.
        animator.Play("still");
        host.Step(0.25f);
        animator.CrossFadeInFixedTime("once", 1f);

        host.Step(0.25f);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("still"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("once"));
        Assert.Equal(0.25f, animator.transitionWeight, 4);
        Assert.Equal(2.5f, arm.localPosition.X, 4);   // 0 * 0.75 + 10 * 0.25
        Assert.Equal(1.5f, arm.localScale.Y, 4);      // only "once" animates it: rest 1 * 0.75 + 3 * 0.25
        // The incoming state advances during the fade: 0.25 s of its 2 s is 0.125.
        Assert.Equal(0.125f, animator.GetNextAnimatorStateInfo(0).normalizedTime, 4);

        host.Step(0.25f);
        Assert.Equal(5f, arm.localPosition.X, 4);

        // These two frames bring the fade to its full 1 s. "once" becomes the current state and
        // keeps the time it gathered while fading in, 1 s of 2 s, rather than starting over.
        host.RunFrames(2, 0.25f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("once"));
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // With no fade running the next state is a default value, whose hash is 0.
        Assert.Equal(default, animator.GetNextAnimatorStateInfo(0).fullPathHash);
        Assert.Equal(10f, arm.localPosition.X, 4);

        // A normalized duration is a fraction of the current state's length (2 s here): 0.25 -> 0.5 s.
        animator.CrossFade("still", 0.25f);
        host.Step(0.25f);
        Assert.Equal(0.5f, animator.transitionWeight, 4);
        Assert.Equal(2f, arm.localScale.Y, 4); // 3 * 0.5 + rest 1 * 0.5

        // As the fade ends, what only the old state animated is back at its rest value, not at the last blend.
        host.Step(0.25f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(1f, arm.localScale.Y, 4);
    }

    [Fact]
    public void EventsFireOncePerPassWithTheirArgument()
    {
        using var host = Host();
        var (animator, _, receiver) = Rig(host);
        // Steps of 1/8 land exactly on the event time: it still fires once per pass.
        host.RunFrames(16, 0.125f);
        Assert.Equal(new[] { "beat 7", "beat 7" }, receiver.calls);

        // One large manual step over two passes fires both.
        animator.Update(2f);
        Assert.Equal(4, receiver.calls.Count);

        // A non-looping state fires its end event once, however long it stays at the end.
        receiver.calls.Clear();
        animator.Play("once");
        // 4 s on a 2 s clip: the end is reached halfway through, and the remaining frames must not
        // raise the event again.
        host.RunFrames(16, 0.25f);
        Assert.Equal(new[] { "end done" }, receiver.calls);
    }

    [Fact]
    public void AHandlerThatStepsTheAnimatorGetsEachEventOnce()
    {
        using var host = Host();
        var (animator, _, receiver) = Rig(host);
        receiver.stepFromHandler = animator;
        // The outer step passes the event at 0.5 s, and its handler steps a further 1 s, past the
        // one at 1.5 s. When control returns, the outer step must not repeat either event nor
        // overwrite the time, which ends at 0.6 + 1 = 1.6.
        animator.Update(0.6f);
        Assert.Equal(new[] { "beat 7", "beat 7" }, receiver.calls);
        Assert.Equal(1.6f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    /// <summary>
    /// Counts event calls without building strings as Receiver does, because the handler runs
    /// inside the measured code and must not allocate either.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int beats;

        private void OnStep(string _) => beats++;
    }

    [Fact]
    public void CrossFadingStatesWithMaterialsRootMotionAndEventsStepWithoutAllocating()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("rig");
        var arm = new GameObject("arm").transform;
        arm.SetParent(root.transform, false);
        var mesh = new GameObject("mesh");
        mesh.transform.SetParent(arm, false);
        var renderer = mesh.AddComponent<MeshStub>();
        var counter = root.AddComponent<Counter>();

        // The two clips drive different targets: position, rotation, colour and root motion here,
        // scale and a material float in the other. A fade between them therefore has to blend
        // against rest values in both directions.
        var swing = new AnimationClip { name = "swing", length = 0.5f, loop = true };
        swing.AddChannel(new ClipChannel("arm", ClipProperty.PositionX, AnimationCurve.Linear(0, 0, 0.5f, 1)));
        swing.AddChannel(new ClipChannel("arm", ClipProperty.RotationZ, AnimationCurve.Linear(0, 0, 0.5f, 90)));
        // Material channels name the shader property in the last argument, while the JSON form
        // puts it inside the property string.
        swing.AddChannel(new ClipChannel("arm/mesh", ClipProperty.MaterialColorR, AnimationCurve.Linear(0, 0, 0.5f, 1), "_EmissionColor"));
        swing.AddChannel(new ClipChannel("", ClipProperty.RootPositionZ, AnimationCurve.Linear(0, 0, 0.5f, 1)));
        swing.AddEvent(new AnimationEvent { time = 0.25f, functionName = "OnStep", stringParameter = "swing" });
        var hold = new AnimationClip { name = "hold", length = 0.5f, loop = true };
        hold.AddChannel(new ClipChannel("arm", ClipProperty.ScaleY, AnimationCurve.Linear(0, 1, 0.5f, 2)));
        hold.AddChannel(new ClipChannel("arm/mesh", ClipProperty.MaterialFloat, AnimationCurve.Linear(0, 0, 0.5f, 1), "_Cutoff"));
        hold.AddEvent(new AnimationEvent { time = 0.1f, functionName = "OnStep", stringParameter = "hold" });
        var controller = new AnimatorController();
        controller.AddState("swing", swing);
        controller.AddState("hold", hold);
        var animator = root.AddComponent<Animator>();
        animator.applyRootMotion = true;
        animator.runtimeAnimatorController = controller;

        bool toHold = true;
        // Ten fades is an even number, so toHold has the same value at the start of every round
        // and each round does the same work.
        void Round()
        {
            // Ten fades of 0.1 s, each stepped through and past its end: blends, fade ends and events.
            for (int f = 0; f < 10; f++)
            {
                animator.CrossFadeInFixedTime(toHold ? "hold" : "swing", 0.1f);
                toHold = !toHold;
                // Ten steps of 0.02 s make 0.2 s, twice the fade time, so the new state also plays
                // alone before the next fade begins.
                for (int i = 0; i < 10; i++) animator.Update(0.02f);
            }
        }

        long allocated = Allocation.LeastPerRound(Round);
        Assert.Equal(0, allocated);
        // The work was done: events fired, the root moved and the material was written.
        Assert.True(counter.beats > 0);
        Assert.True(root.transform.position.Z > 0);
        // The tenth fade of a round leads to "swing", which is then 0.2 s into its 0.5 s colour
        // curve, so red is near 0.4 rather than at its starting 0.
        Assert.NotEqual(0f, renderer.material.GetColor("_EmissionColor").r);
    }

    [Fact]
    public void RootMotionMovesTheObjectAlongItsFacing()
    {
        using var host = Host();
        var (animator, _, _) = Rig(host);
        var t = animator.transform;
        animator.Play("walk");
        host.RunFrames(6, 0.25f);
        Assert.Equal(Vector3.Zero, t.position); // off by default

        animator.applyRootMotion = true;
        // A yaw of 90 degrees turns the clip's forward motion from Z onto X, which shows that root
        // motion follows the object's rotation instead of the world axes.
        t.rotation = Rotations.Euler(0, 90, 0);
        host.RunFrames(6, 0.25f); // 1.5 s: a whole pass (2 units) and half of the next (1 unit)
        // The clip goes from 1.5 to 3 s and its curve drops from 2 back to 0 at each wrap. That
        // drop must not count as backward movement, and the 3 units made while root motion was off
        // are not caught up.
        Assert.Equal(3f, t.position.X, 3);
        Assert.Equal(0f, t.position.Z, 3);
    }

    [Fact]
    public void UnscaledAnimatorsRunAtTimeScaleZeroAndManualUpdateWorks()
    {
        using var host = Host();
        var (scaled, _, _) = Rig(host);
        var (unscaled, _, _) = Rig(host);
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Set after both rigs are built, so the two animators differ only in their update mode
        // from here on.
        Time.timeScale = 0;
        float scaledBefore = scaled.GetCurrentAnimatorStateInfo(0).normalizedTime;
        float unscaledBefore = unscaled.GetCurrentAnimatorStateInfo(0).normalizedTime;
        host.RunFrames(2, 0.25f);
        Assert.Equal(scaledBefore, scaled.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(unscaledBefore + 0.5f, unscaled.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        // Disabled: the service leaves it alone, a manual update still advances it by time × speed.
        var (manual, arm, _) = Rig(host);
        manual.enabled = false;
        manual.speed = 2;
        // 0.15 s at speed 2 advances the clip by 0.3 s. The passed time is used as given, even
        // though the time scale is still 0.
        manual.Update(0.15f);
        host.RunFrames(3, 0.25f);
        Assert.Equal(0.3f, manual.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(0.3f, arm.localPosition.X, 4);
    }

    [Fact]
    public void BadNamesAreLoggedAndTheCurrentStatePlaysOn()
    {
        using var host = Host();
        var (animator, arm, _) = Rig(host);
        // Both messages are present before any state but the default has played, so clips and
        // child paths are checked up front rather than on first use.
        Assert.True(host.log.Contains("missing clip 'Anim/nothing_here'"));
        Assert.True(host.log.Contains("missing child path 'nope'"));

        host.Step(0.25f);
        // Three kinds of bad request: an unknown name, a known state without a clip, and an
        // unknown hash. None of them may throw, start a fade or reset the running state.
        animator.CrossFade("no_such_state", 0.1f);
        animator.Play("broken");
        animator.Play(12345);
        Assert.True(host.log.Contains("state 'no_such_state' not found"));
        Assert.True(host.log.Contains("state 'broken'"));
        host.Step(0.25f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle"));
        // Two frames of 0.25 s add up to 0.5, so "idle" went on as if the calls in between had not
        // been made.
        Assert.Equal(0.5f, info.normalizedTime, 4);
        Assert.Equal(0.5f, arm.localPosition.X, 4);
    }

    [Fact]
    public void ControllerSwapClipListAndRestartOnReenable()
    {
        using var host = Host();
        var (animator, _, _) = Rig(host);
        var clips = animator.runtimeAnimatorController!.animationClips;
        // Lengths of idle, once, still and walk, in state order. "fast" reuses the idle clip,
        // which is listed once, and "broken" has no clip to add.
        Assert.Equal(new[] { 1f, 2f, 1f, 1f }, clips.Select(c => c.length));

        var other = new AnimatorController { name = "other" };
        var spin = new AnimationClip { name = "spin", length = 4, loop = true };
        spin.AddChannel(new ClipChannel("arm", ClipProperty.RotationY, AnimationCurve.Linear(0, 0, 4, 360)));
        other.AddState("spin", spin);
        animator.runtimeAnimatorController = other;
        // 360 degrees over 4 s is 90 per second, so a third of a second gives 30. No default is
        // named, and the only state starts by itself.
        host.Step(1f / 3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("spin"));
        Assert.Equal(30f, animator.transform.Find("arm")!.localEulerAngles.Y, 2);

        // Switching the object off and on starts the state again, and the time reads 0 before
        // another frame has run.
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    /// <summary>
    /// A pooled object's animator comes back in its rest pose: what a one-shot clip left on parts the
    /// default state does not animate (a recoiled gun, a squashed hull, a hidden flap) is undone.
    /// </summary>
    [Fact]
    public void ReenabledAnimatorStartsFromTheRestPose()
    {
        using var host = Host();
        var root = new GameObject("pooled");
        var gun = new GameObject("gun").transform;
        gun.SetParent(root.transform, false);
        // Set before the animator is added, so this pose is the one to be restored later. It
        // differs from zero to tell a real restore from a plain reset.
        gun.localPosition = new Vector3(0, 0.3f, 1);
        var flap = new GameObject("flap");
        flap.transform.SetParent(root.transform, false);
        var controller = new AnimatorController { name = "pooled", defaultState = "stand" };
        // Has no channels at all, so nothing in the default state could put the gun or the flap
        // back by animating them.
        controller.AddState("stand", new AnimationClip { name = "stand", length = 1, loop = true });
        var recoil = new AnimationClip { name = "recoil", length = 0.25f };
        recoil.AddChannel(new ClipChannel("gun", ClipProperty.PositionZ, AnimationCurve.Linear(0, -1, 0.25f, -0.7f)));
        recoil.AddChannel(new ClipChannel("gun", ClipProperty.ScaleY, AnimationCurve.Linear(0, 1, 0.25f, 0.2f)));
        recoil.AddChannel(new ClipChannel("flap", ClipProperty.Active, AnimationCurve.Linear(0, 0, 0.25f, 0)));
        controller.AddState("recoil", recoil);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        host.Step(0f);
        animator.Play("recoil");
        host.RunFrames(3, 0.25f);
        Assert.Equal(-0.7f, gun.localPosition.Z, 4);   // the clip's end holds
        Assert.False(flap.activeSelf);

        root.SetActive(false);
        root.SetActive(true);
        // Checked without a frame in between: the rest pose must be back as soon as the object is
        // active, not after the next update.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("stand"));
        Assert.Equal(new Vector3(0, 0.3f, 1), gun.localPosition);
        Assert.Equal(Vector3.One, gun.localScale);
        Assert.True(flap.activeSelf);
        host.Step(0.25f);
        Assert.Equal(1f, gun.localPosition.Z, 4);      // the default state leaves it there
    }
}

/// <summary>
/// Covers the way from stored files to live objects, and what the loaders do with bad ones: log an
/// error and give null instead of throwing.
/// </summary>
public class AnimationContentTests
{
    private const string Template = """
        { "name": "Enemy",
          "components": [
            { "type": "Animator", "runtimeAnimatorController": { "res": "Anim/enemy" } },
            { "type": "BoxCollider", "size": [1, 2, 1], "isTrigger": true }
          ],
          "children": [ { "name": "wing", "position": [1, 0, 0] } ] }
        """;

    /// <summary>
    /// The wing rises to 40 degrees at 0.5 s and returns, so the peak falls on a key where the
    /// smooth tangents do not affect the value. No default state is given.
    /// </summary>
    private const string Enemy = """
        { "states": [ { "name": "flap", "loop": true, "clip": { "length": 1,
            "curves": [ { "path": "wing", "property": "localEulerAngles.z", "keys": [[0, 0], [0.5, 40], [1, 0]], "tangents": "smooth" } ] } } ] }
        """;

    [Fact]
    public void TemplatesCarryAnimatorsAndCollidersIntoLiveCopies()
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Resources = new MemoryResourceSource()
                .Add("Enemies/Enemy.template.json", Template)
                .Add("Anim/enemy.controller.json", Enemy),
        });
        var template = Resources.Load<GameObject>("Enemies/Enemy");
        Assert.NotNull(template);
        var a = Objects.Instantiate(template!);
        var b = Objects.Instantiate(template!);
        host.Step(0f);
        // Two frames of 0.25 s reach the key at 0.5 s.
        host.RunFrames(2, 0.25f);
        foreach (var copy in new[] { a, b })
        {
            var animator = copy.GetComponent<Animator>()!;
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("flap"));
            Assert.Equal(40f, copy.transform.Find("wing")!.localEulerAngles.Z, 2);
            Assert.Equal(new System.Numerics.Vector3(1, 2, 1), copy.GetComponent<BoxCollider>()!.bounds.size);
        }
        // One collider per copy. The template's own collider must not be registered with physics.
        Assert.Equal(2, PhysicsService.Of(host.run).count);
        // The template itself is not animated.
        Assert.Equal(0f, template!.transform.Find("wing")!.localEulerAngles.Z);
    }

    /// <summary>
    /// Each row pairs a damaged clip with a fragment of the expected message. Structural errors
    /// must name the place, such as curves[0].keys[1], counted from zero. Colour and number keys
    /// may not be mixed in one track, in either order, and "inf" is refused as a key time although
    /// tangents accept it.
    /// </summary>
    [Theory]
    [InlineData("{ \"curves\": [ { \"path\": \"a\", \"property\": \"localPosition.w\", \"keys\": [[0, 1]] } ] }", "unknown property 'localPosition.w'")]
    [InlineData("{ \"curves\": [ { \"property\": \"active\", \"keys\": [[0]] } ] }", "curves[0].keys[0]")]
    [InlineData("{ \"events\": [ { \"time\": 1 } ] }", "an event needs a \"function\"")]
    [InlineData("{ \"length\": -1 }", "must not be negative")]
    [InlineData("{ \"curves\": [ ", "not valid JSON")]
    [InlineData("{ \"curves\": [ { \"property\": \"active\", \"keys\": [[\"inf\", 1]] } ] }", "expected a number")]
    [InlineData("{ \"curves\": [ { \"component\": \"UIWidget\", \"property\": \"color\", \"keys\": [[0, \"#FFFFFF\"], [1, 0.5]] } ] }", "curves[0].keys[1]: a colour is")]
    [InlineData("{ \"curves\": [ { \"component\": \"UIWidget\", \"property\": \"alpha\", \"keys\": [[0, 1], [1, \"#FFFFFF\"]] } ] }", "curves[0].keys[1]: a colour key in a track of numbers")]
    [InlineData("{ \"curves\": [ { \"component\": \"UIWidget\", \"property\": \"color\", \"keys\": [[0, \"#GG0000\"]] } ] }", "'#GG0000' is not a colour")]
    [InlineData("{ \"curves\": [ { \"component\": \"UIWidget\", \"property\": \"color\", \"keys\": [[0, \"#FFFFFF\", 0, 0]] } ] }", "a colour key is [time, colour]")]
    [InlineData("{ \"curves\": [ { \"component\": \"\", \"property\": \"alpha\", \"keys\": [] } ] }", "curves[0].component: is empty")]
    public void DamagedClipFilesAreRefusedWithTheFileAndPlace(string text, string expected)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceSource().Add("Anim/bad.clip.json", text) });
        Assert.Null(Resources.Load<AnimationClip>("Anim/bad"));
        Assert.True(host.log.Contains("Anim/bad.clip.json", LogLevel.Error));
        // On failure the whole log is printed, which shows the message that was written instead.
        Assert.True(host.log.Contains(expected, LogLevel.Error), string.Join("\n", host.log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void StoredInfiniteTangentsMakeSteps()
    {
        // Uses both spellings of a key, the array and the object, with an infinite tangent at
        // either end of the same segment. The parser is called directly, so no host is needed.
        var clip = AnimationLoaders.ParseClip(
            "{ \"curves\": [ { \"property\": \"localPosition.x\", \"keys\": [[0, 0, 0, \"inf\"], { \"time\": 1, \"value\": 5, \"inTangent\": \"inf\" }] } ] }",
            "step.clip.json");
        var curve = clip.channels[0].curve;
        // The first value holds right up to the second key and changes to 5 exactly on it, with no
        // ramp between.
        Assert.Equal(0f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
        // The file gives no length, so it comes from the last key, at 1 s.
        Assert.Equal(1f, clip.length);
    }

    /// <summary>
    /// Unlike a missing clip, which costs only the one state, these errors make the whole
    /// controller fail to load. The empty inline clips are valid, so the state names are the only
    /// thing wrong.
    /// </summary>
    [Fact]
    public void ControllersRefuseDuplicateStatesAndUnknownDefaults()
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Resources = new MemoryResourceSource()
                .Add("Anim/twice.controller.json", """{ "states": [ { "name": "a", "clip": {} }, { "name": "a", "clip": {} } ] }""")
                .Add("Anim/nodefault.controller.json", """{ "default": "b", "states": [ { "name": "a", "clip": {} } ] }"""),
        });
        Assert.Null(Resources.Load<AnimatorController>("Anim/twice"));
        Assert.True(host.log.Contains("state 'a' is defined twice", LogLevel.Error));
        Assert.Null(Resources.Load<AnimatorController>("Anim/nodefault"));
        Assert.True(host.log.Contains("default state 'b' is not one of the states", LogLevel.Error));
    }
}
