/*
 * Covers the two ways RoutineManager runs coroutines: tasks, which start at once or wait for Start
 * and are kept in taskList, and hosted routines, which are grouped by name. The tests count how
 * far each iterator has advanced and step the fixture a frame at a time. Tasks run on one
 * RoutineHost placed under the object named "Other", which the first test creates before it starts
 * any.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class RoutineManagerTests
{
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
        ends.Finished = m => manual = m;
        var waits = RoutineManager.StartRoutine(Two(), false);
        f.Step();
        f.Step();
        // Null would mean Finished never ran; false means the task ended by itself.
        Assert.False(manual);
        // Both steps belong to the first task, as the waiting one has not begun.
        Assert.Equal(2, steps);
        Assert.Same(waits, Assert.Single(RoutineManager.taskList));
        Assert.False(waits.Running);

        var host = Assert.Single(other.GetComponentsInChildren<RoutineHost>());
        Assert.Equal(nameof(RoutineManager), host.gameObject.name);

        RoutineManager.StopAllRoutines();
        Assert.Empty(RoutineManager.taskList);
        Assert.True(waits.task.stopped);
        // Stopping is final: a late Start on a stopped task must not run it, so steps stays at 2.
        waits.Start();
        f.Step();
        Assert.Equal(2, steps);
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
        // Starting runs a routine up to its first yield, which gives 1, and the frame adds the
        // second tick.
        Assert.All(ticks, n => Assert.Equal(2, n));

        RoutineManager.StopHostedRoutine("Tick");
        f.Step();
        // Both "Tick" routines stay at 2 while "Other" moves on to 3.
        Assert.Equal([2, 2, 3], ticks);
        Assert.True(first.wasStopped);
        Assert.True(second.wasStopped);
        Assert.False(other.isDone);
    }
}
