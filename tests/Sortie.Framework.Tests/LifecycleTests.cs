/*
 * Checks when component hooks run, how routines wait and how template copies relate, by stepping a
 * headless host and comparing recorded marks. Recorder writes its hooks to a shared static list,
 * which its test replaces first and clears between frames to look at one frame at a time. Waiter
 * marks its progress between a scaled and a real-time wait, and the template test loads its JSON
 * from memory.
 */
using System.Collections;
using Sortie.Framework;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static because Awake and OnEnable run inside AddComponent, before a test can give the
        /// new component a list or a label.
        /// </summary>
        public static List<string> Log = new();
        public string label = "";
        public Action<Recorder>? onUpdate;

        protected internal override void Awake() => Log.Add(label + ".Awake");
        protected internal override void OnEnable() => Log.Add(label + ".OnEnable");
        protected internal override void Start() => Log.Add(label + ".Start");
        protected internal override void Update()
        {
            Log.Add(label + ".Update");
            onUpdate?.Invoke(this);
        }
        protected internal override void LateUpdate() => Log.Add(label + ".LateUpdate");
        protected internal override void OnDisable() => Log.Add(label + ".OnDisable");
        protected internal override void OnDestroy() => Log.Add(label + ".OnDestroy");
    }

    [Fact]
    public void HooksRunInOrderAndObjectsMadeDuringAWalkJoinNextFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder.Log = log;
        var a = new GameObject("a").AddComponent<Recorder>();
        a.label = "a";
        Recorder? b = null;
        a.onUpdate = r =>
        {
            // Limits the creation to the first Update; otherwise each frame would add another
            // object.
            if (b is not null) return;
            b = new GameObject("b").AddComponent<Recorder>();
            b.label = "b";
        };
        // Drops the ".Awake" and ".OnEnable" that AddComponent logged while the label was still
        // empty.
        log.Clear();
        host.Step();
        // b wakes at once, inside a's Update and still without a label, but its Start, Update and
        // LateUpdate wait for the next frame.
        Assert.Equal(new[] { "a.Start", "a.Update", ".Awake", ".OnEnable", "a.LateUpdate" }, log);
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);

        log.Clear();
        Objects.Destroy(a.gameObject);
        // Destroy takes effect during the next step, so the object still exists here.
        Assert.True(a.Exists());
        host.Step();
        Assert.False(a.Exists());
        Assert.Contains("a.OnDisable", log);
        Assert.Contains("a.OnDestroy", log);
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> marks = new();

        public IEnumerator Body()
        {
            marks.Add("start");
            yield return new WaitForSeconds(1f);
            marks.Add("scaled");
            yield return new WaitForSecondsRealtime(1f);
            marks.Add("real");
        }
    }

    [Fact]
    public void ScaledWaitsStopAtTimeScaleZeroWhileRealWaitsGoOn()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        host.Step();
        var routine = w.StartRoutine(w.Body());
        Time.timeScale = 0;
        host.RunSeconds(2f);
        Assert.Equal(new[] { "start" }, w.marks);
        Time.timeScale = 1;
        // The extra 0.05 s is a margin for frame steps. The real wait begins only when the scaled
        // one ends, so hardly any of its second has passed at the next check.
        host.RunSeconds(1.05f);
        Assert.Equal(new[] { "start", "scaled" }, w.marks);
        Time.timeScale = 0;
        host.RunSeconds(1.05f);
        Assert.Equal(new[] { "start", "scaled", "real" }, w.marks);
        Assert.True(routine.isDone);
    }

    [Fact]
    public void TemplateCopiesAreIndependent()
    {
        var files = new MemoryResourceSource().Add("T/Thing.template.json", """
        { "name": "Thing", "children": [ { "name": "Arm", "active": false, "children": [ { "name": "Hand" } ] } ] }
        """);
        using var host = new HeadlessHost(new HeadlessOptions { Resources = files });
        var asset = Resources.Load<GameObject>("T/Thing")!;
        var one = Objects.Instantiate(asset);
        var two = Objects.Instantiate(asset);
        one.transform.Find("Arm/Hand")!.gameObject.name = "Changed";
        Assert.NotNull(two.transform.Find("Arm/Hand"));
        // The copy in two still has its Hand, but under an inactive Arm, where the global search
        // does not look. The path search and FindDeep on a transform do reach it.
        Assert.Null(GameObject.Find("Hand"));
        Assert.NotNull(two.transform.FindDeep("Hand"));
    }
}
