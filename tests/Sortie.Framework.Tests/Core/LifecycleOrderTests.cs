/*
 * Pins down the order in which a frame runs the hooks of behaviours, and what happens when a hook
 * creates, destroys, moves or switches objects. The tests share one pattern: a Probe adds a line
 * such as "a.Update" to the Trail as a hook runs, trail.On attaches an action to such a line, and
 * Take hands over the lines gathered so far and empties the list. Lines from set-up must therefore
 * be taken first, or they appear in the next assertion. One host.Step runs the pending Starts, the
 * Update walk, the LateUpdate walk and then the destroys asked for.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Core;

public class LifecycleOrderTests
{
    /// <summary>
    /// Adding a component to an active object runs Awake and OnEnable inside the call, and changes
    /// to enabled or SetActive run their hooks at once too. Start, Update and LateUpdate wait for a
    /// step.
    /// </summary>
    [Fact]
    public void HooksFollowTheDocumentedOrderAcrossActivityChangesAndDestroy()
    {
        using var host = new HeadlessHost();
        var trail = Trail.Of;
        var a = new GameObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, trail.Take());
        host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, trail.Take());
        a.enabled = false;
        // This step adds no line, because a disabled behaviour is left out of both walks.
        host.Step();
        a.enabled = true;
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, trail.Take());
        a.gameObject.SetActive(false);
        host.Step();
        a.gameObject.SetActive(true);
        // There is no second a.Start: it ran in the first frame and does not come again on
        // reactivation.
        host.Step();
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, trail.Take());
        Objects.Destroy(a.gameObject);
        // Destroy only marks the object here; it gets one more Update and LateUpdate before the
        // end of the frame removes it.
        Assert.True(a.Exists());
        host.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, trail.Take());
        host.Step();
        Assert.Empty(trail.Take());
    }

    [Fact]
    public void UpdatesKeepTheirOrderWhileObjectsLeaveAndComeBackBetweenFrames()
    {
        using var host = new HeadlessHost();
        var trail = Trail.Of;
        var probes = new Dictionary<string, Probe>();
        // A plain model of the walk: leaving takes a name out and coming back appends it, so a
        // returning object loses its old place.
        var expected = new List<string>();
        foreach (var name in "abcdefgh".Select(c => c.ToString()))
        {
            probes[name] = new GameObject(name).AddComponent<Probe>();
            expected.Add(name);
        }
        host.Step();
        trail.Take();
        // Each step: who goes inactive, who comes back (at the end of the walk), then two frames.
        // A few leaving stay holes in the walk; more of them close the holes: the order is one either way.
        (string off, string on)[] steps =
        [
            ("b", ""), ("", "b"), ("c", ""), ("ad", "c"), ("efg", ""), ("", "gae"), ("hb", "d"), ("", "hb"), ("cdefg", "fc"),
        ];
        // For example, the third and fourth steps turn a c d e f g h b into e f g h b c: c leaves,
        // then a and d leave and c joins at the end.
        foreach (var (off, on) in steps)
        {
            // Off comes before on, so in the last step c leaves and rejoins at the end. f is
            // already inactive there, and switching it off changes nothing.
            foreach (char c in off) { probes[c.ToString()].gameObject.SetActive(false); expected.Remove(c.ToString()); }
            foreach (char c in on) { probes[c.ToString()].gameObject.SetActive(true); expected.Add(c.ToString()); }
            for (int frame = 0; frame < 2; frame++)
            {
                host.Step();
                // The dot in the suffix keeps the LateUpdate lines out.
                var updates = trail.Take().Where(l => l.EndsWith(".Update")).Select(l => l[..^".Update".Length]);
                Assert.Equal(string.Join(",", expected), string.Join(",", updates));
            }
        }
    }

    /// <summary>
    /// Each row names the hook of a that creates b, then the lines up to the end of the first
    /// frame, then those of the second. In the rows from Start on, b comes too late for the first
    /// frame's Starts, so it waits for the next frame to start and update.
    /// </summary>
    public static TheoryData<string, string[], string[]> CreatedInsideAHook => new()
    {
        {
            "Awake",
            // b is enabled before a, so it is walked first from then on.
            new[] { "a.Awake", "b.Awake", "b.OnEnable", "a.OnEnable", "b.Start", "a.Start", "b.Update", "a.Update", "b.LateUpdate", "a.LateUpdate" },
            new[] { "b.Update", "a.Update", "b.LateUpdate", "a.LateUpdate" }
        },
        {
            "Start",
            new[] { "a.Awake", "a.OnEnable", "a.Start", "b.Awake", "b.OnEnable", "a.Update", "a.LateUpdate" },
            new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }
        },
        {
            "Update",
            new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" },
            new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }
        },
        {
            "LateUpdate",
            new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "b.Awake", "b.OnEnable" },
            new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }
        },
    };

    [Theory]
    [MemberData(nameof(CreatedInsideAHook))]
    public void AnObjectCreatedInsideAHookJoinsAtASafePoint(string hook, string[] firstFrame, string[] secondFrame)
    {
        using var host = new HeadlessHost();
        var trail = Trail.Of;
        // Registered before a exists, because Awake already runs inside AddComponent.
        trail.On("a." + hook, _ => new GameObject("b").AddComponent<Probe>());
        new GameObject("a").AddComponent<Probe>();
        host.Step();
        Assert.Equal(firstFrame, trail.Take());
        host.Step();
        Assert.Equal(secondFrame, trail.Take());
    }

    [Fact]
    public void AnObjectDestroyedInsideAnotherHookFinishesTheFrameThenIsGone()
    {
        using var host = new HeadlessHost();
        var trail = Trail.Of;
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        host.Step();
        trail.Take();
        // b is destroyed before its own turn in the walk, yet the removal waits for the end of the
        // frame, so b still gets its Update and LateUpdate.
        trail.On("a.Update", _ => Objects.Destroy(b.gameObject));
        host.Step();
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy" }, trail.Take());
        // The C# references are still there; Exists tells that the engine objects are gone, and
        // the lookups no longer return them.
        Assert.False(b.Exists());
        Assert.False(b.gameObject.Exists());
        Assert.Null(GameObject.Find("b"));
        Assert.DoesNotContain(b, Objects.FindObjectsOfType<Probe>(includeInactive: true));
        host.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, trail.Take());
        Assert.True(a.Exists());
    }

    [Fact]
    public void DestroyingTheParentInsideAChildHookTakesTheWholeTreeAtTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        var trail = Trail.Of;
        var parent = new GameObject("p").AddComponent<Probe>();
        var child = new GameObject("c").AddComponent<Probe>();
        child.transform.SetParent(parent.transform);
        var other = new GameObject("o").AddComponent<Probe>();
        host.Step();
        trail.Take();
        trail.On("c.Update", c => Objects.Destroy(c.transform.parent!.gameObject));
        // A destroy asked for by an OnDestroy hook is done in the same pass.
        trail.On("p.OnDestroy", _ => Objects.Destroy(other.gameObject));
        host.Step();
        var lines = trail.Take();
        Assert.Equal(new[] { "p.Update", "c.Update", "o.Update", "p.LateUpdate", "c.LateUpdate", "o.LateUpdate" }, lines[..6]);
        // The tree goes as one: OnDisable for parent and child, then OnDestroy in the same order.
        // o is destroyed from inside p.OnDestroy, but its own hooks wait until the tree is done.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy", "o.OnDisable", "o.OnDestroy" }, lines[6..]);
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.False(other.Exists());
        Assert.Null(GameObject.Find("p/c"));
        Assert.Empty(Scenes.active.GetRootGameObjects());
        host.Step();
        Assert.Empty(trail.Take());
    }

    [Fact]
    public void DestroyImmediateDuringTheUpdateWalkSkipsTheRestOfThatObjectsFrame()
    {
        using var host = new HeadlessHost();
        var trail = Trail.Of;
        new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        new GameObject("c").AddComponent<Probe>();
        host.Step();
        trail.Take();
        // DestroyImmediate runs b's hooks inside a.Update, so they come before c.Update. c must
        // not lose its turn when the entry before it goes.
        trail.On("a.Update", _ => Objects.DestroyImmediate(b.gameObject));
        host.Step();
        Assert.Equal(new[] { "a.Update", "b.OnDisable", "b.OnDestroy", "c.Update", "a.LateUpdate", "c.LateUpdate" }, trail.Take());
    }

    /// <summary>A probe that names objects for the update walk to fetch ahead of its turn.</summary>
    private sealed class HintedProbe : Probe
    {
        /// <summary>
        /// Passes first twice, so that a repeated object is among the hints too.
        /// </summary>
        public void Hint(object? first, object? second, object? third = null) => SetUpdateReads(first, second, third, first);
    }

    /// <summary>
    /// The rows put the destroyed range right behind the killer, further behind it, or before it in
    /// the walk; the row of three probes is the short list.
    /// </summary>
    [Theory]
    // how many probes, the probe whose Update destroys others, the first and last destroyed
    [InlineData(3, 0, 1, 2)]
    [InlineData(30, 4, 5, 16)]
    [InlineData(30, 4, 17, 29)]
    [InlineData(30, 20, 0, 19)]
    public void TheWalkSkipsWhatAnEarlierUpdateDestroysWhateverItsBehavioursNameToFetch(int count, int killer, int first, int last)
    {
        // The walk reads some entries ahead of its turn for what they name; entries taken out or
        // destroyed inside that window, odd or destroyed hints and lists shorter than the window
        // must leave the order of the frame as it is.
        using var host = new HeadlessHost();
        var trail = Trail.Of;
        var gone = new GameObject("gone");
        Objects.DestroyImmediate(gone);
        var probes = new List<HintedProbe>();
        for (int i = 0; i < count; i++)
        {
            var p = new GameObject("p" + i).AddComponent<HintedProbe>();
            // A third of the probes name a destroyed object, a string and a destroyed object's
            // transform, another third the previous probe and an array, and the rest nothing.
            if (i % 3 == 0) p.Hint(gone, "a text", gone.transform);
            else if (i % 3 == 1) p.Hint(probes.Count > 0 ? probes[^1] : null, new int[64]);
            probes.Add(p);
        }
        host.Step();
        trail.Take();
        trail.On($"p{killer}.Update", _ =>
        {
            for (int i = first; i <= last; i++) Objects.DestroyImmediate(probes[i].gameObject);
        });
        host.Step();
        var updates = trail.Take().Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).ToArray();
        // A destroyed probe still counts if its turn came before the killer's. With killer 20 and
        // 0 to 19 destroyed, 30 probes update in this frame and 10 in the next; with killer 4 and
        // 5 to 16 destroyed, it is 18 in both.
        var expected = Enumerable.Range(0, count).Where(i => i < first || i > last || i <= killer).Select(i => $"p{i}.Update").ToArray();
        Assert.Equal(expected, updates);
        host.Step();
        updates = trail.Take().Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Enumerable.Range(0, count).Where(i => i < first || i > last).Select(i => $"p{i}.Update"), updates);
    }

    /// <summary>
    /// Each row gives the hook that switches its object off, the lines up to that point, and the
    /// lines after reactivation and one frame. An Awake that has run does not come again.
    /// </summary>
    public static TheoryData<string, string[], string[]> ActivityChangedInsideAHook => new()
    {
        // Deactivated in Awake: no OnEnable, no Start, until it is active again.
        { "x.Awake", new[] { "x.Awake" }, new[] { "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate" } },
        // Deactivated in OnEnable: disabled at once, Start waits for the next activation.
        { "x.OnEnable", new[] { "x.Awake", "x.OnEnable", "x.OnDisable" }, new[] { "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate" } },
        // A parent deactivated by its own Awake keeps its child asleep.
        { "p.Awake", new[] { "p.Awake" }, new[] { "p.OnEnable", "x.Awake", "x.OnEnable", "p.Start", "x.Start", "p.Update", "x.Update", "p.LateUpdate", "x.LateUpdate" } },
    };

    [Theory]
    [MemberData(nameof(ActivityChangedInsideAHook))]
    public void SetActiveFalseInsideAwakeOrOnEnableHoldsTheObjectBack(string hook, string[] whileBuilt, string[] afterReactivation)
    {
        var files = new MemoryResourceSource().Add("T/Pair.template.json", """
        { "name": "p", "components": [ { "type": "Probe" } ],
          "children": [ { "name": "x", "components": [ { "type": "Probe" } ] } ] }
        """);
        // The template names Probe as a string, so the type is registered before the template is
        // loaded.
        ComponentTypes.Register(typeof(Probe));
        using var host = new HeadlessHost(new HeadlessOptions { Resources = files });
        var trail = Trail.Of;
        var template = Resources.Load<GameObject>("T/Pair")!;
        GameObject turnedOff = null!;
        trail.On(hook, p => { turnedOff = p.gameObject; p.gameObject.SetActive(false); });
        // The x rows use a lone object that starts inactive, so Awake comes from SetActive(true)
        // and not from AddComponent. The p row needs a child and so instantiates the template.
        if (hook.StartsWith("x.", StringComparison.Ordinal))
        {
            var lone = new GameObject("x");
            lone.SetActive(false);
            lone.AddComponent<Probe>();
            Assert.Empty(trail.Take());
            lone.SetActive(true);
        }
        else
        {
            Objects.Instantiate(template);
        }
        Assert.Equal(whileBuilt, trail.Take());
        // A frame passes while the object is off, to show that no Start or Update was left queued.
        host.Step();
        Assert.Empty(trail.Take());
        turnedOff.SetActive(true);
        host.Step();
        Assert.Equal(afterReactivation, trail.Take());
    }

    [Fact]
    public void ComponentsOfAnInactiveObjectSleepUntilItIsActive()
    {
        using var host = new HeadlessHost();
        var trail = Trail.Of;
        var go = new GameObject("a");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        host.Step();
        Assert.Empty(trail.Take());
        Objects.Destroy(go);
        host.Step();
        // It never woke, so it gets no OnDestroy.
        Assert.Empty(trail.Take());
        // The component is gone all the same; the missing hook does not mean that the destroy was
        // skipped.
        Assert.False(probe.Exists());
    }

    [Fact]
    public void ADelayedDestroyWaitsForScaledTime()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("later");
        Objects.Destroy(go, 0.5f);
        // 0.4 s is short of the 0.5 s delay. The second spent at timeScale 0 adds nothing, and the
        // last 0.15 s brings the scaled total to 0.55 s, past the delay.
        host.RunSeconds(0.4f);
        Assert.True(go.Exists());
        Time.timeScale = 0;
        host.RunSeconds(1f);
        Assert.True(go.Exists());
        Time.timeScale = 1;
        host.RunSeconds(0.15f);
        Assert.False(go.Exists());
    }

    [Fact]
    public void AnObjectCreatedAndDestroyedInTheSameFrameNeverStartsOrUpdates()
    {
        using var host = new HeadlessHost();
        var trail = Trail.Of;
        new GameObject("a").AddComponent<Probe>();
        host.Step();
        trail.Take();
        GameObject? b = null;
        // b is created after this frame's Starts and destroyed before the next ones. The action
        // fires once: the second frame makes no new b.
        trail.On("a.Update", _ => b = new GameObject("b").AddComponent<Probe>().gameObject);
        trail.On("a.LateUpdate", _ => Objects.Destroy(b));
        host.Step();
        host.Step();
        Assert.Equal(new[] { "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate", "b.OnDisable", "b.OnDestroy", "a.Update", "a.LateUpdate" }, trail.Take());
        Assert.False(b.Exists());
    }

    [Fact]
    public void AChildThatDeactivatesItsParentInAwakeKeepsItsSiblingsAsleep()
    {
        var files = new MemoryResourceSource().Add("T/Three.template.json", """
        { "name": "p", "children": [ { "name": "x", "components": [ { "type": "Probe" } ] },
                                     { "name": "y", "components": [ { "type": "Probe" } ] } ] }
        """);
        ComponentTypes.Register(typeof(Probe));
        using var host = new HeadlessHost(new HeadlessOptions { Resources = files });
        var trail = Trail.Of;
        trail.On("x.Awake", x => x.transform.parent!.gameObject.SetActive(false));
        var p = Objects.Instantiate(Resources.Load<GameObject>("T/Three")!);
        var y = p.transform.Find("y")!.gameObject;
        Assert.Equal(new[] { "x.Awake" }, trail.Take());
        Assert.False(y.activeInHierarchy);
        host.Step();
        Assert.Empty(trail.Take());
        // x has had its Awake and gets just OnEnable. y was held back when its parent went
        // inactive, so it now wakes in full.
        p.SetActive(true);
        Assert.Equal(new[] { "x.OnEnable", "y.Awake", "y.OnEnable" }, trail.Take());
    }

    [Fact]
    public void AnObjectTurnedBackOnByItsOwnOnDisableStaysWholeAndActive()
    {
        using var host = new HeadlessHost();
        var trail = Trail.Of;
        var p = new GameObject("p");
        p.AddComponent<Probe>();
        var c = new GameObject("c");
        c.transform.SetParent(p.transform);
        c.AddComponent<Probe>();
        host.Step();
        trail.Take();
        // The action runs while p is being switched off. Turning p on again there keeps the change
        // from reaching c, which records no hook and keeps its place in the walk.
        trail.On("p.OnDisable", probe => probe.gameObject.SetActive(true));
        p.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, trail.Take());
        Assert.True(p.activeInHierarchy);
        Assert.True(c.activeInHierarchy);
        host.Step();
        // p was enabled again last, so it is walked after c.
        Assert.Equal(new[] { "c.Update", "p.Update", "c.LateUpdate", "p.LateUpdate" }, trail.Take());
    }

    /// <summary>
    /// Each row gives a label, what to destroy and the action to try. The end of the label selects
    /// the hook in the test below, so rewording it can change the case.
    /// </summary>
    public static TheoryData<string, string, Action<Probe>> RevivalAttempts => new()
    {
        { "object turned on again in OnDisable", "object", p => { p.gameObject.SetActive(false); p.gameObject.SetActive(true); } },
        { "object turned on again in OnDestroy", "object", p => { p.gameObject.SetActive(false); p.gameObject.SetActive(true); } },
        { "behaviour enabled again in OnDestroy", "component", p => { p.enabled = false; p.enabled = true; } },
    };

    [Theory]
    [MemberData(nameof(RevivalAttempts))]
    public void HooksOfADestroyedObjectCannotBringItBack(string what, string destroyed, Action<Probe> revive)
    {
        using var host = new HeadlessHost();
        var trail = Trail.Of;
        var a = new GameObject("a").AddComponent<Probe>();
        host.Step();
        trail.On(what.EndsWith("OnDisable", StringComparison.Ordinal) ? "a.OnDisable" : "a.OnDestroy", revive);
        if (destroyed == "object") Objects.Destroy(a.gameObject);
        else Objects.Destroy(a);
        host.Step();
        // Lines of the destroying frame are dropped unchecked; what counts is that the frames
        // after it stay silent.
        trail.Take();
        host.RunFrames(2);
        Assert.Empty(trail.Take());
        Assert.False(a.Exists());
    }

    [Fact]
    public void AChildThatMovesItselfOutInAwakeDoesNotMakeItsSiblingMissItsTurn()
    {
        var files = new MemoryResourceSource().Add("T/Pair.template.json", """
        { "name": "p", "children": [ { "name": "a", "components": [ { "type": "Probe" } ] },
                                     { "name": "b", "components": [ { "type": "Probe" } ] } ] }
        """);
        ComponentTypes.Register(typeof(Probe));
        using var host = new HeadlessHost(new HeadlessOptions { Resources = files });
        var trail = Trail.Of;
        // Moving a out shortens p's list of children while they are being woken. A walk by plain
        // index would then step over b, which has moved into a's place.
        trail.On("a.Awake", a => a.transform.SetParent(null));
        var p = Objects.Instantiate(Resources.Load<GameObject>("T/Pair")!);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, trail.Take());
        Assert.True(p.transform.Find("b")!.gameObject.activeInHierarchy);
        Assert.Equal(1, p.transform.childCount);
    }

    private sealed class Quitter : Behaviour
    {
        public int quits;

        protected internal override void OnApplicationQuit() => quits++;
    }

    [Fact]
    public void QuitHooksRunOnceAtTheEndOfTheFrameOfQuitAndNotAgainWhenTheRunEnds()
    {
        // There is no using here: the test disposes the host itself, to read the counts after the
        // run has ended.
        var host = new HeadlessHost();
        var awake = new GameObject("q").AddComponent<Quitter>();
        var asleep = new GameObject("z");
        asleep.SetActive(false);
        var neverWoke = asleep.AddComponent<Quitter>();
        int raised = 0;
        host.run.application.quitting += () => raised++;
        host.Step();
        // Quit only asks; the hooks and the quitting event come with the next step.
        Application.Quit();
        Assert.Equal(0, awake.quits);
        host.Step();
        Assert.True(host.run.application.hasQuit);
        host.Dispose();
        // The behaviour that never woke gets no quit hook, and Dispose adds no second call for the
        // other or for the event.
        Assert.Equal((1, 0, 1), (awake.quits, neverWoke.quits, raised));
    }

    [Fact]
    public void ATreeBeingDestroyedKeepsItsShapeSoEveryPartGetsItsHooks()
    {
        using var host = new HeadlessHost();
        var trail = Trail.Of;
        var p = new GameObject("p");
        p.AddComponent<Probe>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            var child = new GameObject(name);
            child.transform.SetParent(p.transform);
            child.AddComponent<Probe>();
        }
        host.Step();
        trail.Take();
        // a tries to rescue its sibling b; the move is refused (and logged), so b is destroyed too.
        trail.On("a.OnDestroy", a => a.transform.parent!.Find("b")!.SetParent(null));
        Objects.Destroy(p);
        host.Step();
        var lines = trail.Take();
        // The filter leaves out the OnDisable lines. b keeps its turn between a and c, so the
        // refused move took it neither out of the tree nor out of the pass.
        Assert.Equal(new[] { "p.OnDestroy", "a.OnDestroy", "b.OnDestroy", "c.OnDestroy" }, lines.Where(l => l.EndsWith("OnDestroy", StringComparison.Ordinal)));
        Assert.True(host.log.Contains("is being destroyed and cannot change its parent", LogLevel.Error));
        Assert.Empty(Scenes.active.GetRootGameObjects());
    }
}
