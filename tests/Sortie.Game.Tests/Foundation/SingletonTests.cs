/*
 * Covers the singleton bases, the object pool and the routine manager, each test inside its own
 * GameFixture. The fixture marks one run of the game: disposing it drops the Counter instance, and
 * Step moves the frame on so that destruction and routines take effect.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class SingletonTests
{
    public sealed class Counter : Singleton<Counter>
    {
        public int value;
    }

    /// <summary>
    /// Counts Init calls, which tells the registered instance from a spare one.
    /// </summary>
    public sealed class Widget : SceneSingleton<Widget>
    {
        public int inits;
        public override void Init() => inits++;
    }

    public sealed class Console : PersistentSceneSingleton<Console>
    {
    }

    /// <summary>
    /// Keeps the pool's callbacks in order, so a test can compare the whole life of an object at
    /// once.
    /// </summary>
    public sealed class Pooled : IPoolable
    {
        public readonly List<string> calls = new();
        public void Create() => calls.Add("Create");
        public void New() => calls.Add("New");
        public void Delete() => calls.Add("Delete");
    }

    [Fact]
    public void A_singleton_is_one_per_run()
    {
        // The block form ends the first run before the second fixture is made. The value 5 must
        // not carry over, so the new Counter reads 0.
        using (var f = new GameFixture(startTimers: false))
        {
            Counter.Instance.value = 5;
            Assert.Same(Counter.Instance, Counter.Instance);
        }
        using var g = new GameFixture(startTimers: false);
        Assert.Equal(0, Counter.Instance.value);
    }

    /// <summary>
    /// The spare widget is not destroyed. It waits without Init and becomes the instance once the
    /// first is gone; with none left, the instance is null. Each Destroy needs a Step before the
    /// change can be seen.
    /// </summary>
    [Fact]
    public void The_first_scene_singleton_is_registered_and_initialised_the_second_is_not()
    {
        using var f = new GameFixture(startTimers: false);
        var first = new GameObject("w1").AddComponent<Widget>();
        var second = new GameObject("w2").AddComponent<Widget>();
        Assert.Same(first, Widget.instance);
        Assert.Equal(1, first.inits);
        Assert.Equal(0, second.inits);
        Objects.Destroy(first.gameObject);
        f.Step();
        Assert.Same(second, Widget.instance);
        Objects.Destroy(second.gameObject);
        f.Step();
        Assert.Null(Widget.instance);
    }

    [Fact]
    public void A_second_persistent_singleton_destroys_itself()
    {
        using var f = new GameFixture(startTimers: false);
        var first = new GameObject("c1").AddComponent<Console>();
        var second = new GameObject("c2").AddComponent<Console>();
        f.Step();
        Assert.Same(first, Console.instance);
        // The component's own flag can still be read after its game object has gone, and it marks
        // the duplicate.
        Assert.True(second.isExist);
        Assert.False(second.gameObject.Exists());
        Assert.True(first.gameObject.Exists());
    }

    /// <summary>
    /// Create runs only for a fresh object, while New runs each time one is handed out. Set-up that
    /// must be repeated for a reused object therefore belongs in New.
    /// </summary>
    [Fact]
    public void The_pool_creates_once_and_reuses_with_New_only()
    {
        using var f = new GameFixture(startTimers: false);
        var a = ObjectPool.New<Pooled>();
        Assert.Equal(["Create", "New"], a.calls);
        ObjectPool.Delete(a);
        var b = ObjectPool.New<Pooled>();
        Assert.Same(a, b);
        Assert.Equal(["Create", "New", "Delete", "New"], b.calls);
    }

    /// <summary>
    /// The object was built directly, so the pool never handed it out. Pushing null is rejected
    /// separately, by PoolableObject itself.
    /// </summary>
    [Fact]
    public void Deleting_an_object_of_a_type_never_pooled_is_refused()
    {
        using var f = new GameFixture(startTimers: false);
        var e = Assert.Throws<InvalidOperationException>(() => ObjectPool.Delete(new Pooled()));
        Assert.Equal("ObjectPool.Delete can not be called for object which is not created using ObjectPool.New", e.Message);
        Assert.Throws<ArgumentNullException>(() => new PoolableObject(2).Push(null!));
    }

    [Fact]
    public void Tasks_pause_resume_and_stop()
    {
        using var f = new GameFixture(startTimers: false);
        int steps = 0;
        // Null means Finished has not been called. Assert.True fails on null too, so the last
        // check also proves that the callback ran.
        bool? stoppedByHand = null;
        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var task = RoutineManager.StartRoutine(Count(), true);
        task.Finished = manual => stoppedByHand = manual;
        f.Step();
        f.Step();
        // Taken as a baseline instead of a fixed number, so the test does not depend on whether
        // StartRoutine already runs the first step.
        int before = steps;
        RoutineManager.PauseRoutine(task);
        f.Step();
        f.Step();
        Assert.Equal(before, steps);
        RoutineManager.ResumeRoutine(task);
        f.Step();
        Assert.True(steps > before);
        RoutineManager.StopRoutine(task);
        f.Step();
        Assert.True(stoppedByHand);
        Assert.Empty(RoutineManager.taskList);
    }
}
