/*
 * Pins down at which point of which frame a routine resumes, and what ends it early. Each test
 * builds a HeadlessHost, adds a behaviour, starts routines on it and steps frames by hand, then
 * reads Trail.Of, local counters or the routine handle. StartRoutine runs a body up to its first
 * yield at once, so expected marks and counts include a step made before the next frame. The host
 * has to come first, because objects, Time and Trail.Of belong to the current run.
 */
using System.Collections;
using Sortie.Framework;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Core;

public class RoutineTests
{
    /// <summary>Writes routine marks and its own LateUpdate into the run's trail, with frame numbers.</summary>
    public sealed class Runner : Behaviour
    {
        public static void Mark(string text) => Trail.Of.lines.Add($"{Time.frameCount}:{text}");

        protected internal override void LateUpdate() => Mark("late");
    }

    /// <summary>
    /// The wait is created inside the running routine, not by the caller, so it starts counting at
    /// the moment the routine yields it.
    /// </summary>
    private static IEnumerator WaitThenMark(Func<object?> wait, Action? before = null)
    {
        Runner.Mark("before");
        before?.Invoke();
        yield return wait();
        Runner.Mark("after");
    }

    /// <summary>
    /// Takes n frames to finish: the first yield happens on start, so Frames(3) started at frame 0
    /// ends in frame 3.
    /// </summary>
    private static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    private static IEnumerator Nested()
    {
        Runner.Mark("nested");
        yield return null;
        Runner.Mark("nested-end");
    }

    /// <summary>
    /// Waits are factories because they need a live run and, for "another routine", the current
    /// Host. The 0.5 s cases resume in frame 30, which fits steps of 1/60 s. In the nested case the
    /// inner body starts at once in frame 0, and the outer one goes on in the same frame in which
    /// the inner one ends.
    /// </summary>
    public static TheoryData<string, Func<object?>, string> Waits => new()
    {
        // Started before frame 1 (frame count 0); "1:late" is the runner's LateUpdate of frame 1.
        { "next frame", () => null, "1:after 1:late" },
        { "end of frame", () => WaitForEndOfFrame.Instance, "1:late 1:after" },
        { "scaled seconds", () => new WaitForSeconds(0.5f), "1:late 30:after" },
        { "real seconds", () => new WaitForSecondsRealtime(0.5f), "1:late 30:after" },
        { "async operation", () => Resources.LoadAsync<TextAsset>("Nothing/Here"), "1:after 1:late" },
        { "another routine", () => Host.StartRoutine(Frames(3)), "1:late 3:after" },
        { "nested iterator", () => Nested(), "0:nested 1:nested-end 1:after 1:late" },
        { "wait until", () => new WaitUntil(() => Time.frameCount >= 4), "1:late 4:after" },
    };

    /// <summary>
    /// Gives the parameterless lambdas in Waits access to the test's runner. It must be set before
    /// StartRoutine, which already calls the lambda; being per thread, it is not shared with tests
    /// on other threads.
    /// </summary>
    [ThreadStatic] private static Runner? t_host;
    private static Runner Host => t_host!;

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitKindResumesOnTheExpectedFrame(string kind, Func<object?> wait, string expected)
    {
        using var host = new HeadlessHost();
        t_host = new GameObject("runner").AddComponent<Runner>();
        t_host.StartRoutine(WaitThenMark(wait));
        host.RunFrames(40);
        // Keeps one "late" mark, that of frame 1, to show whether a resume came before or after
        // LateUpdate; the other 39 would only clutter the comparison.
        var marks = Trail.Of.lines.Where(l => !l.EndsWith(":late", StringComparison.Ordinal) || l == "1:late").ToArray();
        Assert.True(string.Join(" ", marks) == "0:before " + expected, $"{kind}: {string.Join(" ", marks)}");
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> marks = new();

        public IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            marks.Add("scaled");
        }

        public IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            marks.Add("real");
        }
    }

    [Fact]
    public void ScaledWaitsStopAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        var scaled = w.StartRoutine(w.Scaled());
        var real = w.StartRoutine(w.Real());
        Time.timeScale = 0;
        // Longer than the 1 s wait in real time, but adds nothing to scaled time.
        host.RunSeconds(1.5f);
        Assert.Equal(new[] { "real" }, w.marks);
        Assert.True(real.isDone);
        Assert.False(scaled.isDone);
        Time.timeScale = 0.5f;
        // At half speed 1.9 s adds 0.95 s of scaled time, just short of the 1 s wait; the 0.2 s
        // below brings it to 1.05 s.
        host.RunSeconds(1.9f);
        Assert.False(scaled.isDone);
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "real", "scaled" }, w.marks);
    }

    [Fact]
    public void ARealTimeWaitCountsClockTimeEvenWhenAFrameIsLongerThanTheCap()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        host.Step();
        var real = w.StartRoutine(w.Real());
        // One stalled frame of 2 s: frame time is capped, real time is not.
        host.Step(2f);
        Assert.True(Time.unscaledDeltaTime < 1f);
        // The wait may end one frame after the stall. By then the clock has passed 1 s, although
        // the stalled frame reported less than that.
        host.Step();
        Assert.True(real.isDone);
    }

    [Fact]
    public void EndOfFrameWaitsRunAfterLateUpdateAndBeforeDestroys()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var doomed = new GameObject("doomed");
        IEnumerator Body()
        {
            // The first pass requests the destroy at the end of frame 2; the second looks again
            // one frame later.
            for (int i = 0; i < 2; i++)
            {
                yield return WaitForEndOfFrame.Instance;
                Runner.Mark(doomed.Exists() ? "end, doomed still there" : "end, doomed gone");
                Objects.Destroy(doomed);
            }
        }
        host.Step();
        // Removes the mark of frame 1, so the expected list starts with frame 2.
        Trail.Of.lines.Clear();
        runner.StartRoutine(Body());
        host.RunFrames(2);
        Assert.Equal(new[] { "2:late", "2:end, doomed still there", "3:late", "3:end, doomed gone" }, Trail.Of.lines);
    }

    /// <summary>
    /// Ways to end the runner's routines from outside. The parent case relies on the test having
    /// put the runner under a parent.
    /// </summary>
    public static TheoryData<string, Action<Runner>> HostEnds => new()
    {
        { "object destroyed", r => Objects.Destroy(r.gameObject) },
        { "component destroyed", r => Objects.Destroy(r) },
        { "object deactivated", r => r.gameObject.SetActive(false) },
        { "parent deactivated", r => r.transform.parent!.gameObject.SetActive(false) },
        { "stopped by hand", r => r.StopAllRoutines() },
    };

    [Theory]
    [MemberData(nameof(HostEnds))]
    public void ARoutineStopsWithItsHost(string how, Action<Runner> end)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.transform.SetParent(parent.transform);
        int ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var routine = runner.StartRoutine(Count());
        // Sits on its own object outside the parent, so ending the runner does not end this
        // routine too.
        var waiter = new GameObject("w").AddComponent<Runner>();
        bool waiterResumed = false;
        IEnumerator Wait()
        {
            yield return routine;
            waiterResumed = true;
        }
        waiter.StartRoutine(Wait());
        host.RunFrames(3);
        // One tick on start plus one in each of three frames.
        Assert.Equal(4, ticks);
        end(runner);
        host.RunFrames(3);
        // Allows one more tick after the end call, since a destroy need not take effect at once.
        Assert.True(ticks <= 5, how);
        Assert.True(routine.isDone && routine.wasStopped, how);
        // Waiting on a routine that was stopped, not finished, must still release the waiter.
        Assert.True(waiterResumed, how);
    }

    [Fact]
    public void DisablingTheBehaviourAloneKeepsItsRoutinesRunning()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        runner.StartRoutine(Count());
        // Only the component is disabled; the object stays active, and that is what the routine
        // depends on. The count of 4 is again one on start plus three frames.
        runner.enabled = false;
        host.RunFrames(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndStoppedWithoutStoppingTheFrame()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("boom in a routine");
        }
        var routine = runner.StartRoutine(Fails());
        host.RunFrames(2);
        Assert.True(routine.isDone && routine.wasStopped);
        Assert.True(host.log.Contains("boom in a routine", LogLevel.Error));
        // The throw comes in frame 1, so a LateUpdate mark from frame 2 shows that the run and the
        // runner carried on.
        Assert.Contains("2:late", Trail.Of.lines);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveHost()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.gameObject.SetActive(false);
        bool ran = false;
        IEnumerator Body() { ran = true; yield break; }
        // The caller still gets a handle, already done, and the body is never entered.
        var routine = runner.StartRoutine(Body());
        Assert.True(routine.isDone);
        Assert.False(ran);
        Assert.True(host.log.Contains("Routine not started", LogLevel.Warning));
    }

    [Fact]
    public void AWaiterResumedByARoutineEndingAtTheEndOfFrameStepsOnceThatFrame()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        IEnumerator First()
        {
            yield return WaitForEndOfFrame.Instance;
        }
        var first = runner.StartRoutine(First());
        IEnumerator Second()
        {
            yield return first;
            Runner.Mark("first ended");
            // This wait begins while the end of frame 1 is being handled. It must hold until frame
            // 2; resuming in the same pass would put both marks in frame 1.
            yield return WaitForEndOfFrame.Instance;
            Runner.Mark("one end of frame later");
        }
        runner.StartRoutine(Second());
        host.RunFrames(2);
        Assert.Equal(new[] { "1:late", "1:first ended", "2:late", "2:one end of frame later" }, Trail.Of.lines);
    }
}
