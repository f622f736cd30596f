/*
 * Checks the tween system as its callers see it: easing, delays, sequences, loops, killing,
 * pausing, time scale, and the reuse of ended tweens. Each test that runs tweens makes its own
 * HeadlessHost and moves time on by explicit steps, mostly of 0.25 s, so the expected values can
 * be worked out by hand. Tweens made through Tweens are run by the TweenService of the current
 * host, whose count shows how many top-level tweens are alive. Linear easing is set wherever a
 * value partway is compared, unless the default ease is itself under test.
 */
using System.Numerics;
using Sortie.Framework.Hosting;
using Sortie.Framework.Tweening;

namespace Sortie.Framework.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Values at half time. A power ease gives 0.5 to its power, such as 0.125 for InCubic; its Out
    /// form gives one minus that, 0.875. InExpo is 2^(10 × (0.5 - 1)) = 2^-5 = 0.03125. The InOut
    /// forms are symmetrical and so pass through 0.5.
    /// </summary>
    public static TheoryData<Ease, float> EaseCases => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 1f - MathF.Cos(MathF.PI / 4) },
        { Ease.OutSine, MathF.Sin(MathF.PI / 4) },
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f },
        { Ease.OutQuart, 0.9375f },
        { Ease.InOutQuart, 0.5f },
        { Ease.InExpo, 0.03125f },
        { Ease.OutExpo, 0.96875f },
        { Ease.InOutExpo, 0.5f },
    };

    [Theory]
    [MemberData(nameof(EaseCases))]
    public void EasesAtZeroHalfAndOne(Ease ease, float half)
    {
        // The ends must be met to five decimals. The bare formula for InExpo gives 2^-10, about
        // 0.001, at time 0 and would fail here, so the exponential eases need their ends handled
        // apart.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        Assert.Equal(half, Eases.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void DefaultEaseIsOutQuadAndSteppedEvaluationAgrees()
    {
        using var host = new HeadlessHost();
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        // Unset stands for the default ease: 1 - (1 - 0.5)² = 0.75, where linear would give 0.5.
        Assert.Equal(0.75f, Tweens.Evaluate(Ease.Unset, 0.5f), 5);
        Assert.Equal(5f, Tweens.EasedValue(0, 10, 0.5f, Ease.Linear), 5);

        var go = new GameObject("mover");
        host.Step();
        Tweens.Move(go.transform, new Vector3(4, 0, 0), 1f);
        host.RunFrames(2, 0.25f);
        Assert.Equal(4f * 0.75f, go.transform.position.X, 4); // out-quad at half way
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsReadAfterIt()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover");
        host.Step();
        // The timeline is 0.5 s of waiting and then 1 s of moving, crossed in steps of 0.25 s.
        var tween = Tweens.Move(go.transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Step(0.25f);
        Assert.True(tween.IsPlaying());
        go.transform.position = new Vector3(2, 0, 0); // moved during the delay: the tween starts from here
        // This step uses up the delay exactly, so the tween has started but not moved: X is still
        // the 2 that was set during the wait.
        host.Step(0.25f);
        Assert.Equal(2f, go.transform.position.X, 4);
        host.RunFrames(2, 0.25f);
        // Half of the way from 2 to 10 is 6. Had the start been read when the tween was made, this
        // would be 5.
        Assert.Equal(6f, go.transform.position.X, 4);
        host.RunFrames(2, 0.25f);
        Assert.Equal(10f, go.transform.position.X, 4);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void SequenceRunsCallbacksAndCompletionsInTimeOrder()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover");
        var log = new List<string>();
        host.Step();
        // The timeline in seconds: "early" at 0.1, the first move from 0 to 0.5 with "a" at its
        // end, a gap until 0.75, the second move from 0.75 to 1.25, the joined value from 0.75 to
        // 1, and "b" at 1.25. Join starts together with the tween appended before it, and
        // InsertCallback takes an absolute time, so being added last does not matter.
        var seq = Tweens.Sequence()
            .Append(Tweens.MoveBy(go.transform, new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("first")))
            .AppendCallback(() => log.Add("a"))
            .AppendInterval(0.25f)
            .Append(Tweens.MoveBy(go.transform, new Vector3(0, 1, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("second")))
            .Join(Tweens.Value(0, 1, 0.25f, _ => { }).OnComplete(() => log.Add("joined")))
            .AppendCallback(() => log.Add("b"))
            .InsertCallback(0.1f, () => log.Add("early"));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(1, TweenService.Of(host.run).count); // the children run inside the sequence

        // One long frame crosses everything; the order is still the timeline's.
        host.Step(1f / 3f);
        // Four steps of a third of a second reach 1.33 s, past the end at 1.25. The second step
        // runs from 0.33 to 0.67 and meets both "first" and "a" at 0.5, where a tween's completion
        // comes before the callback appended after it.
        host.Step(1f / 3f);
        host.Step(1f / 3f);
        host.Step(1f / 3f);
        Assert.Equal(new[] { "early", "first", "a", "joined", "second", "b", "done" }, log);
        Assert.Equal(new Vector3(1, 1, 0), go.transform.position);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void LoopingSequencesReplayTheirTimeline()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover");
        var log = new List<string>();
        host.Step();
        var seq = Tweens.Sequence()
            .Append(Tweens.MoveLocal(go.transform, new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("end of pass"))
            .SetLoops(2);
        host.RunFrames(3, 0.25f); // 0.75 s: the first pass ended and the second is half way
        Assert.Equal(new[] { "end of pass" }, log);
        // The second pass begins at 0 again and is half way to 2. If it took its start from where
        // the first pass ended, X would stay at 2.
        Assert.Equal(1f, go.transform.localPosition.X, 4);
        host.RunFrames(2, 0.25f);
        Assert.Equal(new[] { "end of pass", "end of pass" }, log);
        Assert.Equal(2f, go.transform.localPosition.X, 4);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void KillInsideACallbackStopsAtOnce()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Step();
        // Declared before it is assigned, because the callback needs to name the tween that it
        // belongs to.
        Tweener? self = null;
        self = Tweens.Value(0, 10, 1f, v => log.Add("set"))
            .OnUpdate(() => { log.Add("update"); self!.Kill(); })
            .OnComplete(() => log.Add("complete"));
        // Only the first of the five frames may leave a trace: the setter runs, then OnUpdate
        // kills the tween, and neither another update nor the completion follows.
        host.RunFrames(5, 0.25f);
        Assert.Equal(new[] { "set", "update" }, log);
        Assert.False(self.IsActive());

        // Killing a sequence from its own callback stops the rest of it.
        log.Clear();
        Sequence? seq = null;
        // All three callbacks lie at time 0 and fall due in the same step, so the kill must take
        // effect in the middle of that step.
        seq = Tweens.Sequence()
            .AppendCallback(() => log.Add("one"))
            .AppendCallback(() => { log.Add("two"); seq!.Kill(); })
            .AppendCallback(() => log.Add("three"));
        host.Step();
        Assert.Equal(new[] { "one", "two" }, log);

        // Kill(true) jumps to the end and completes.
        float value = 0;
        bool completed = false;
        var t = Tweens.Value(0, 8, 1f, v => value = v).OnComplete(() => completed = true);
        host.Step(0.25f);
        // The tween is only a quarter through its second, so the 8 and the completion come from
        // the kill and not from time.
        t.Kill(complete: true);
        Assert.Equal(8f, value);
        Assert.True(completed);
    }

    [Fact]
    public void NonsenseTimesEndTheTweenAtItsTarget()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover");
        host.Step();
        // Neither NaN may reach the time arithmetic, where it would spread into the position and
        // make every comparison with the end false. The move is over after a single step, at its
        // target, with a warning in the log.
        Tweens.Move(go.transform, new Vector3(3, 0, 0), float.NaN).SetDelay(float.NaN);
        host.Step();
        Assert.Equal(new Vector3(3, 0, 0), go.transform.position);
        Assert.True(host.log.Contains("duration NaN is not a time", LogLevel.Warning));
    }

    [Fact]
    public void PauseAndResume()
    {
        using var host = new HeadlessHost();
        float value = 0;
        host.Step();
        var t = Tweens.Value(0, 1, 1f, v => value = v).SetEase(Ease.Linear);
        host.Step(0.25f);
        t.Pause();
        Assert.False(t.IsPlaying());
        // A whole second passes while the tween is paused, enough to finish it if paused time
        // counted. After Play it goes on from 0.25 and not from the start.
        host.RunFrames(4, 0.25f);
        Assert.Equal(0.25f, value, 4);
        t.Play();
        Assert.True(t.IsPlaying());
        host.Step(0.25f);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void UnscaledTweensRunAtTimeScaleZero()
    {
        using var host = new HeadlessHost();
        float scaled = 0, unscaled = 0;
        host.Step();
        Tweens.Value(0, 1, 1f, v => scaled = v).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time. Its twin above, the same in every
        // other way, shows that the time scale of 0 does stop an ordinary one.
        Tweens.Value(0, 1, 1f, v => unscaled = v).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0;
        host.RunFrames(2, 0.25f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
    }

    [Fact]
    public void RelativeBlendableMovesAddUp()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover");
        go.transform.position = new Vector3(1, 1, 1);
        host.Step();
        Tweens.MoveBlendable(go.transform, new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear);
        Tweens.MoveBlendable(go.transform, new Vector3(0, 0, 4), 0.5f).SetEase(Ease.Linear);
        host.Step(0.25f);
        // After 0.25 s the first move has done a quarter of 2, so X is 1.5, and the second, twice
        // as fast, half of 4, so Z is 3.
        Assert.Equal(new Vector3(1.5f, 1, 3), go.transform.position);
        go.transform.position += new Vector3(0, 5, 0); // other movement is kept too
        host.RunFrames(3, 0.25f);
        // The start (1, 1, 1) plus both moves and the 5 added by hand. A tween that wrote absolute
        // positions would have wiped out the other move or the added Y.
        Assert.Equal(new Vector3(3, 6, 5), go.transform.position);

        // A plain relative move fixes its end when it starts, and a later one overrides it.
        var other = new GameObject("other");
        host.Step();
        Tweens.MoveLocalBy(other.transform, new Vector3(0, 2, 0), 0.5f);
        host.RunFrames(3, 0.25f);
        Assert.Equal(new Vector3(0, 2, 0), other.transform.localPosition);
    }

    [Fact]
    public void RotationLookAtAndMaterialTweens()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("turret");
        go.transform.eulerAngles = new Vector3(0, 350, 0);
        var material = new Material();
        host.Step();
        // 350 to 10 is 20 degrees the short way, not 340 the long way.
        Tweens.Rotate(go.transform, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Tweens.Color(material, Color.red, 1f, "_EmissionColor").SetEase(Ease.Linear);
        Tweens.Float(material, "_Glow", 2f, 1f).SetEase(Ease.Linear);
        host.RunFrames(2, 0.25f);
        // Half of the 20 degrees from 350 is 360, which reads back as 0. The long way round would
        // stand at 180.
        Assert.Equal(0f, go.transform.eulerAngles.Y, 2);
        // Neither property was set on the new material, and both are expected to start from 0: red
        // is half way to 1, and the glow half way to 2.
        Assert.Equal(0.5f, material.GetColor("_EmissionColor").r, 4);
        Assert.Equal(1f, material.GetFloat("_Glow"), 4);

        var looker = new GameObject("looker");
        Tweens.LookAt(looker.transform, new Vector3(5, 0, 0), 0.5f);
        host.RunFrames(3, 0.25f);
        var f = looker.transform.forward;
        // The looker stands at the origin and the point lies on the X axis, so forward must end as
        // +X. Three frames make 0.75 s, past the tween's 0.5 s.
        Assert.Equal(1f, f.X, 3);
    }

    [Fact]
    public void DestroyedTargetsEndQuietlyAndKillAllStopsEverything()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("doomed");
        bool completed = false, killed = false;
        host.Step();
        var t = Tweens.Move(go.transform, Vector3.One, 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        host.Step(0.25f);
        Objects.Destroy(go);
        // The 1.5 s run past the tween's planned end. Losing its target must count as a kill and
        // not as a completion, and must log no warning.
        host.RunFrames(6, 0.25f);
        Assert.False(completed);
        Assert.True(killed);
        Assert.False(t.IsActive());
        Assert.DoesNotContain(host.log.Entries, e => e.Level >= LogLevel.Warning);

        // Killing by target stops only that object's tweens.
        var keep = new GameObject("keep");
        var drop = new GameObject("drop");
        var kept = Tweens.MoveBy(keep.transform, Vector3.One, 1f);
        Tweens.MoveBy(drop.transform, Vector3.One, 1f);
        Tweens.Rotate(drop.transform, new Vector3(0, 90, 0), 1f);
        // Kill returns the number of tweens it stopped: the move and the rotation. No step has run
        // since they were made, so the object has not moved.
        Assert.Equal(2, Tweens.Kill(drop.transform));
        host.Step(0.25f);
        Assert.Equal(Vector3.Zero, drop.transform.position);
        Assert.True(kept.IsPlaying());
        // Removes the last survivor, so that the count from KillAll below covers just the two
        // tweens made next.
        kept.Kill();

        int a = 0, b = 0;
        Tweens.Value(0, 1, 1f, _ => a++);
        Tweens.Sequence().Append(Tweens.Value(0, 1, 1f, _ => b++));
        // The sequence counts as one and its child is not counted apart, so the result is 2 and
        // not 3.
        Assert.Equal(2, Tweens.KillAll());
        host.RunFrames(3);
        Assert.Equal(0, a + b);
        Assert.Equal(0, TweenService.Of(host.run).count);
    }

    [Fact]
    public void LoopsYoyoAndRecycling()
    {
        using var host = new HeadlessHost();
        var values = new List<float>();
        host.Step();
        Tweens.Value(0, 1, 0.5f, v => values.Add(v)).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        host.RunFrames(5, 0.25f);
        // Each pass takes two frames: up through 0.5 to 1, then back through 0.5 to 0. The fifth
        // frame adds nothing, since the tween has ended.
        Assert.Equal(new[] { 0.5f, 1f, 0.5f, 0f }, values);

        // With recycling, an ended tween's object is handed out again.
        var service = TweenService.Of(host.run);
        // This switch covers the whole service, so the tween below is reused without calling
        // SetRecyclable.
        service.recycle = true;
        bool firstDone = false;
        var first = Tweens.Value(0, 1, 0.25f, _ => { }).OnComplete(() => firstDone = true);
        host.RunFrames(2, 0.25f);
        Assert.True(firstDone);
        var second = Tweens.Value(0, 1, 0.25f, _ => { });
        Assert.Same(first, second);
        Assert.True(second.IsPlaying());
    }

    [Fact]
    public void A_tween_that_opts_in_is_reused_and_never_acts_for_its_old_owner()
    {
        using var host = new HeadlessHost();
        host.Step();
        int oldUpdates = 0, oldCompletes = 0, oldKills = 0;
        // This tween and the next share the same counters and differ only in SetRecyclable, so
        // what happens to them after their end can be put down to that call.
        var kept = Tweens.Value(0, 1, 0.25f, _ => { }).OnUpdate(() => oldUpdates++).OnComplete(() => oldCompletes++).OnKill(() => oldKills++);
        var first = Tweens.Value(0, 1, 0.25f, _ => { }).SetRecyclable().OnUpdate(() => oldUpdates++).OnComplete(() => oldCompletes++).OnKill(() => oldKills++);
        host.RunFrames(2, 0.25f);
        // OnKill runs at a natural end too, which is why both counts are 2 though nothing was
        // killed.
        Assert.Equal((2, 2), (oldCompletes, oldKills));
        int updatesBefore = oldUpdates;

        // only the opted-in tween went back: the next tween gets its object, the other stays its owner's
        int newCompletes = 0;
        var second = Tweens.Value(0, 1, 0.25f, _ => { }).OnComplete(() => newCompletes++);
        Assert.Same(first, second);
        var third = Tweens.Value(0, 1, 0.25f, _ => { });
        Assert.NotSame(kept, third);
        host.RunFrames(2, 0.25f);
        Assert.Equal(1, newCompletes);
        // The old counters must stand still while the reused object runs for its new owner, so its
        // callbacks have to be cleared before it is handed out again.
        Assert.Equal((updatesBefore, 2, 2), (oldUpdates, oldCompletes, oldKills));
    }

    [Fact]
    public void Tweens_killed_one_by_one_between_frames_leave_the_others_and_new_ones_running()
    {
        using var host = new HeadlessHost();
        host.Step();
        var service = TweenService.Of(host.run);
        var values = new float[100];
        var tweens = new List<Tween>();
        for (int i = 0; i < 100; i++)
        {
            // Each setter needs its own copy of the index. The loop variable is shared by all the
            // closures and would be 100 by the time they run.
            int k = i;
            tweens.Add(Tweens.Value(0, 1, 1f, v => values[k] = v).SetEase(Ease.Linear).SetRecyclable());
        }
        // a few kills leave holes in the list until the frame's step; many close them at once
        for (int i = 0; i < 100; i += 10) tweens[i].Kill();
        // The ten killed tweens leave the count at once, even before the next step.
        Assert.Equal(90, service.count);
        int newer = 0;
        var late = Tweens.Value(0, 1, 1f, _ => newer++);
        Assert.Equal(91, service.count);
        for (int i = 1; i < 100; i += 2) tweens[i].Kill();
        // The 50 odd tweens are gone as well. None of them is a multiple of ten, so nothing is
        // killed twice: 91 - 50 leaves 40 old tweens and the late one.
        Assert.Equal(41, service.count);
        host.RunFrames(2, 0.25f);
        for (int i = 0; i < 100; i++)
            Assert.Equal(i % 10 == 0 || i % 2 == 1 ? 0f : 0.5f, values[i]);
        // The late tween was updated once in each of the two frames, so closing the gaps in the
        // list neither skipped it nor ran it twice.
        Assert.Equal(2, newer);
        Assert.True(late.IsPlaying());
    }
}
