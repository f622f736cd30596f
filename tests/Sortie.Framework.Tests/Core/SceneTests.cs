/*
 * Drives scene loading through a headless host: held and queued loads, teardown of the old scene,
 * failed loads, and scenes written as JSON. Each test opens its own host over in-memory files,
 * asks for a scene, then steps frames, because a load asked for through Scenes is checked only
 * after a frame has run, while LoadNow is checked at once. Hook order is read from the Trail of
 * the current run, so a host must exist before Trail is touched, and Take empties it before the
 * part being measured.
 */
using System.Collections;
using Sortie.Framework;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The "broken" scene puts a good object before the one with an unknown component, so a
    /// half-built scene left behind would show. The "garbled" scene stops in the middle of an
    /// object and so fails while parsing, before there is anything to build.
    /// </summary>
    private static MemoryResourceSource Files() => new MemoryResourceSource()
        .Add("Scenes/one.scene.json", """{ "name": "one", "objects": [ { "name": "a", "components": [ { "type": "Probe" } ] } ] }""")
        .Add("Scenes/two.scene.json", """
        { "name": "two", "objects": [
            { "name": "b", "components": [ { "type": "Probe" } ] },
            { "name": "ship", "position": [0, 0, 0], "components": [ { "type": "Mover", "speed": 2 } ],
              "children": [ { "name": "gun" } ] } ] }
        """)
        .Add("Scenes/broken.scene.json", """
        { "name": "broken", "objects": [ { "name": "fine" }, { "name": "bad", "components": [ { "type": "NoSuchType" } ] } ] }
        """)
        .Add("Scenes/garbled.scene.json", """{ "name": "garbled", "objects": [ { "name": """);

    /// <summary>
    /// Scene JSON names components by type, so the types are registered before a load can need
    /// them. Repeating this for each host lets the tests run alone or in any order.
    /// </summary>
    private static HeadlessHost Host()
    {
        ComponentTypes.Register(typeof(Probe));
        ComponentTypes.Register(typeof(Mover));
        ComponentTypes.Register(typeof(Counter));
        return new HeadlessHost(new HeadlessOptions { Resources = Files() });
    }

    [Fact]
    public void AnAsyncLoadHoldsAtNinetyPercentAndActivatesOnlyAfterReleaseWhileKeptObjectsKeepTheirState()
    {
        using var host = Host();
        Assert.True(host.run.scenes.LoadNow("one"));
        var keeper = new GameObject("keeper").AddComponent<Counter>();
        Objects.KeepAcrossScenes(keeper.gameObject);
        host.Step();
        // Drops the hooks recorded while "one" was loading, so that the later checks see only what
        // the second load causes.
        Trail.Of.Take();

        var op = Scenes.LoadAsync("two");
        op.allowSceneActivation = false;
        // Starts at -1 so that a routine that never resumes cannot pass the frame comparison
        // below.
        int resumedOnFrame = -1;
        IEnumerator WaitForLoad()
        {
            yield return op;
            resumedOnFrame = Time.frameCount;
        }
        // The routine runs on the kept object, which outlives the scene swap that the routine
        // waits for.
        keeper.StartRoutine(WaitForLoad());

        host.RunFrames(10);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("one", Scenes.active.name);
        Assert.NotNull(GameObject.Find("a"));
        Assert.Null(GameObject.Find("b"));
        // No hook of "b" may have run yet: a held load must not wake its objects.
        Assert.DoesNotContain(Trail.Of.lines, l => l.StartsWith("b.", StringComparison.Ordinal));
        // Taken after the ten held frames. The single step after release must add exactly one
        // update, so the swap neither skips the kept object nor updates it twice.
        int countBefore = keeper.updates;

        op.allowSceneActivation = true;
        Trail.Of.Take();
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Null(op.error);
        Assert.Equal("two", Scenes.active.name);
        // The waiting routine must resume in the very frame that activates the scene, not one
        // later.
        Assert.Equal(Time.frameCount, resumedOnFrame);
        var lines = Trail.Of.Take();
        // Only the first four entries are fixed: the old object goes down before the new one
        // wakes. What follows in the same frame is left open.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable" }, lines[..4]);
        Assert.Null(GameObject.Find("a"));
        Assert.NotNull(GameObject.Find("ship/gun"));
        Assert.True(keeper.Exists());
        Assert.Same(keeper, GameObject.Find("keeper")!.GetComponent<Counter>());
        Assert.Equal(countBefore + 1, keeper.updates);
    }

    [Fact]
    public void WhatTheOldScenesDestroyHooksCreateGoesDownWithItNotIntoTheNextScene()
    {
        using var host = Host();
        Assert.True(host.run.scenes.LoadNow("one"));
        Trail.Of.On("a.OnDestroy", _ => new GameObject("boom").AddComponent<Probe>());
        // Take clears the recorded lines but not the registered actions, so the OnDestroy action
        // set above is still armed.
        Trail.Of.Take();
        Scenes.Load("two");
        host.Step();
        Assert.Equal("two", Scenes.active.name);
        var lines = Trail.Of.Take();
        // "boom" is born while "one" is being torn down, so it must wake and be destroyed before
        // "b" wakes.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy", "boom.Awake", "boom.OnEnable", "boom.OnDisable", "boom.OnDestroy", "b.Awake" }, lines[..7]);
        Assert.Null(GameObject.Find("boom"));
    }

    [Fact]
    public void AHeldLoadHoldsTheLoadsAskedForAfterIt()
    {
        using var host = Host();
        var first = Scenes.LoadAsync("two");
        first.allowSceneActivation = false;
        var second = Scenes.LoadAsync("one");
        host.RunFrames(5);
        Assert.False(first.isDone);
        Assert.False(second.isDone);
        first.allowSceneActivation = true;
        // One step finishes one load: the released "two" becomes active here, and "one", which was
        // never held itself, needs the next step.
        host.Step();
        Assert.Equal("two", Scenes.active.name);
        Assert.False(second.isDone);
        host.Step();
        Assert.Equal("one", Scenes.active.name);
        Assert.True(second.isDone);
    }

    /// <summary>
    /// A row gives a scene name and the fragments its error must contain: no such file, a file that
    /// parses but names an unknown type, and a file cut short on its first line.
    /// </summary>
    public static TheoryData<string, string[]> BadScenes => new()
    {
        { "nowhere", new[] { "scene 'nowhere' not found", "Scenes/nowhere.scene.json" } },
        { "broken", new[] { "Scenes/broken.scene.json", "objects", "NoSuchType", "not a known component" } },
        { "garbled", new[] { "Scenes/garbled.scene.json", "malformed scene (line 1)" } },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void ASceneThatCannotBeBuiltFailsItsLoadAndLeavesTheCurrentSceneAlone(string name, string[] named)
    {
        using var host = Host();
        Assert.True(host.run.scenes.LoadNow("one"));
        var op = Scenes.LoadAsync(name);
        // A failed load also ends with isDone true, so the wait ends either way and error tells
        // the outcomes apart.
        Assert.True(host.RunUntil(() => op.isDone, 10));
        Assert.NotNull(op.error);
        foreach (var n in named) Assert.Contains(n, op.error, StringComparison.Ordinal);
        Assert.True(host.log.Contains(op.error!, LogLevel.Error));
        Assert.Equal("one", Scenes.active.name);
        Assert.NotNull(GameObject.Find("a"));
        // "fine" comes before the bad object in the file, so its absence and the root count of 1
        // show that nothing half-built stayed.
        Assert.Null(GameObject.Find("fine"));
        Assert.Equal(1, Scenes.active.rootCount);
    }

    [Fact]
    public void TheHeadlessHostRunsASceneDescribedAsData()
    {
        using var host = Host();
        Scenes.Load("two");
        host.Step();
        Assert.Equal("two", Scenes.active.name);
        var ship = GameObject.Find("ship")!;
        Assert.Equal(2f, ship.GetComponent<Mover>()!.speed);
        float z = ship.transform.position.Z;
        host.RunSeconds(1.5f);
        // Speed 2 for 1.5 seconds is 3 units along Z, compared to three decimals.
        Assert.Equal(z + 3f, ship.transform.position.Z, 3);
        // The gun has no position in the JSON, so it sits exactly on its parent.
        Assert.Equal(ship.transform.position, ship.transform.Find("gun")!.position);
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Sortie.slnx and returns the
    /// content folder beside that file. It throws when the climb passes the drive's root.
    /// </summary>
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sortie.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void ASceneUsingTheContentsMaterialsAndTexturesLoadsHeadless()
    {
        var scene = new MemoryResourceSource().Add("Scenes/uses-content.scene.json", """
        { "name": "uses-content", "objects": [
            { "name": "Hull", "components": [ { "type": "MeshFilter", "primitive": "Cube" },
                                              { "type": "MeshRenderer", "sharedMaterial": { "res": "Samples/hull" } } ] },
            { "name": "Spark", "components": [ { "type": "SpriteRenderer", "texture": { "res": "Samples/spark" } } ] } ] }
        """);
        // The content's textures are drawn by the content tool at build time; a small one stands in.
        scene.Add("Samples/spark.png", PngEncoder.Encode(2, 2, new byte[2 * 2 * 4]));
        // The host gets both sources: the scene and the spark texture come from memory, while the
        // hull material is not there and has to come from the content folder.
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = ContentFolder(), Resources = scene });
        Assert.True(host.run.scenes.LoadNow("uses-content"), string.Join(" | ", host.log.Entries.Select(e => e.Message)));
        host.RunFrames(3);
        Assert.NotNull(GameObject.Find("Hull")!.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.NotNull(GameObject.Find("Spark")!.GetComponent<SpriteRenderer>()!.texture);
        Assert.DoesNotContain(host.log.Entries, e => e.Level == LogLevel.Error);
    }
}
