/*
 * Pins down edge cases of three core services: the update hub, the routine manager and the sound
 * manager. The tests drive frames by hand with Step and then check what ran, what is still
 * registered and what was logged. Routines also run once when started, before any Step, which the
 * expected counts include.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class CoreConformanceTests
{
    private sealed class Ticker(string name, List<string> trace) : IUpdate
    {
        public Action? onClear;
        public void Update() => trace.Add(name);
        public void ClearUpdate() => onClear?.Invoke();
    }

    [Fact]
    public void A_failing_ClearUpdate_reaches_the_caller_and_removals_before_it_are_kept()
    {
        using var f = new GameFixture(startTimers: false);
        var trace = new List<string>();
        var a = new Ticker("a", trace) { onClear = () => throw new InvalidOperationException("clear failed") };
        var b = new Ticker("b", trace);
        // Set after construction because the lambda refers to b itself.
        b.onClear = () => f.hub.removeUpdate(b);
        f.hub.addUpdate(a);
        f.hub.addUpdate(b);
        Assert.Throws<InvalidOperationException>(() => f.hub.Clear());
        // b was added last and has removed itself although a throws, so the exception undoes
        // nothing. a stays registered and still ticks on the next step.
        Assert.Equal(1, f.hub.updateCount);
        f.Step();
        Assert.Equal(["a"], trace);
    }

    [Fact]
    public void Tasks_end_on_their_own_or_wait_to_be_started_and_run_on_a_kept_host_under_Other()
    {
        using var f = new GameFixture(startTimers: false);
        var other = new GameObject("Other");
        int steps = 0;
        System.Collections.IEnumerator Two()
        {
            steps++;
            yield return null;
            steps++;
        }
        bool? manual = null;
        var ends = RoutineManager.StartRoutine(Two(), true);
        // False means that the routine ended by itself, true that it was stopped by hand.
        ends.Finished = m => manual = m;
        var waits = RoutineManager.StartRoutine(Two(), false);
        f.Step();
        f.Step();
        Assert.False(manual);
        Assert.Equal(2, steps);
        // A finished task leaves the list by itself, while one created without auto start stays
        // there until it is started or stopped.
        Assert.Same(waits, Assert.Single(RoutineManager.taskList));
        Assert.False(waits.Running);

        var host = Assert.Single(other.GetComponentsInChildren<RoutineHost>());
        Assert.Equal(nameof(RoutineManager), host.gameObject.name);

        RoutineManager.StopAllRoutines();
        Assert.Empty(RoutineManager.taskList);
        Assert.True(waits.task.stopped);
        // Stopping is final, even for a task that never ran: a later Start adds no steps.
        waits.Start();
        f.Step();
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Resuming_players_that_hold_no_clip_plays_nothing_and_logs_nothing()
    {
        using var f = new UiFixture();
        var sound = SoundManager.Instance;
        sound.PlaySceneAudio("Music/BMG/ms_mainui_1", true);
        sound.PlayEffectAudio(SoundPlayer.BUTTON_1, true);
        // StopAll leaves the players without a clip, so the resume calls below have nothing to
        // play and must not warn about it.
        sound.StopAll();
        sound.PauseBMG();
        sound.ResumeBMG();
        sound.ResumeAll();
        Assert.False(f.host.log.Contains("without a clip", LogLevel.Warning));
        Assert.All(sound.Players, p => Assert.False(p.IsPlaying));

        // Speech has only its flag: setting it changes no player of the other channels.
        sound.PlayEffectAudio(SoundPlayer.BUTTON_2);
        sound.SpeechMute = true;
        Assert.True(sound.SpeechMute);
        Assert.All(sound.Players, p => Assert.False(p.Mute));
    }

    [Fact]
    public void Hosted_routines_of_one_name_run_side_by_side_until_that_name_is_stopped()
    {
        using var f = new GameFixture(startTimers: false);
        var ticks = new int[3];
        System.Collections.IEnumerator Tick(int slot)
        {
            while (true)
            {
                ticks[slot]++;
                yield return null;
            }
        }
        var first = RoutineManager.StartHostedRoutine("Tick", Tick(0));
        var second = RoutineManager.StartHostedRoutine("Tick", Tick(1));
        var other = RoutineManager.StartHostedRoutine("Other", Tick(2));
        f.Step();
        // One tick comes from the start itself, which runs up to the first yield, and one from the
        // Step.
        Assert.All(ticks, n => Assert.Equal(2, n));

        RoutineManager.StopHostedRoutine("Tick");
        f.Step();
        // Stopping by name ends both "Tick" routines at 2, while "Other" goes on to 3.
        Assert.Equal([2, 2, 3], ticks);
        Assert.True(first.wasStopped);
        Assert.True(second.wasStopped);
        Assert.False(other.isDone);
    }
}
