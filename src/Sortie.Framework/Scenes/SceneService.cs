using System.Text.Json;

namespace Sortie.Framework;

/// <summary>
/// Loads scenes described as data: the resource "Scenes/NAME" (a "NAME.scene.json" file:
/// <c>{ "name": "main", "objects": [ node, ... ] }</c>, nodes as in templates). Loading replaces the
/// active scene; objects kept across scenes stay. An asynchronous load reads and builds the scene over
/// the next frames, then holds at progress 0.9 until <see cref="AsyncOperation.allowSceneActivation"/>
/// is true, and activates at the start of a frame. A scene that is missing or malformed fails its load
/// (the operation's <c>error</c>, one log line) and the current scene stays.
/// </summary>
public sealed class SceneService
{
    private readonly Run _run;
    private readonly List<SceneLoad> _pending = new();

    internal SceneService(Run run) => _run = run;

    public Scene active => _run.world.activeScene;

    /// <summary>Starts an asynchronous load of the scene.</summary>
    public AsyncOperation LoadAsync(string name)
    {
        var op = new SceneLoad(name);
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads the scene at the start of the next frame.</summary>
    public AsyncOperation Load(string name)
    {
        var op = new SceneLoad(name) { immediate = true };
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads and activates the scene now; for hosts and tests, outside a frame's walks.</summary>
    public bool LoadNow(string name)
    {
        var op = new SceneLoad(name);
        Prepare(op);
        if (op.error is not null) return false;
        Activate(op);
        return true;
    }

    /// <summary>Whether a scene of this name exists in the resources.</summary>
    public bool Exists(string name) => _run.resources.FindFile(ScenePath(name), ".scene.json") is not null;

    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        bool activated = false;
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.stage == 0)
            {
                op.stage = 1;
                op.SetProgress(0.3f);
                if (!op.immediate) continue;
            }
            if (op.stage == 1)
            {
                Prepare(op);
                if (op.error is not null)
                {
                    _pending.RemoveAt(i--);
                    op.Fail();
                    continue;
                }
                op.stage = 2;
                op.SetProgress(0.9f);
                if (!op.immediate) continue;
            }
            if (op.stage == 2 && !activated)
            {
                // Loads activate in the order they were asked for, one a frame: a held load holds
                // the ones behind it too.
                activated = true;
                if (op.allowSceneActivation || op.immediate)
                {
                    _pending.RemoveAt(i--);
                    Activate(op);
                }
            }
        }
    }

    private static string ScenePath(string name) => "Scenes/" + name;

    private void Prepare(SceneLoad op)
    {
        var file = _run.resources.FindFile(ScenePath(op.sceneName), ".scene.json");
        if (file is null)
        {
            op.SetError($"scene '{op.sceneName}' not found (no {ScenePath(op.sceneName)}.scene.json in the resources)");
            _run.log.Error(op.error!);
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(file.ReadAllBytes(), DataJson.Options);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new TemplateException($"{file.location}: a scene file holds one object");
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("name" or "objects"))
                    throw new TemplateException($"{file.location}: unknown property '{p.Name}' of a scene");
            op.objects = root.TryGetProperty("objects", out var objects)
                ? new TemplateBuilder(file.location, _run.resources).BuildMany(objects, "objects")
                : new List<GameObject>();
        }
        catch (JsonException e)
        {
            op.SetError($"{file.location}: malformed scene (line {e.LineNumber + 1}): {e.Message}");
            _run.log.Error(op.error!);
        }
        catch (TemplateException e)
        {
            op.SetError(e.Message);
            _run.log.Error(e.Message);
        }
        catch (Exception e)
        {
            // Whatever a bad file makes fail (a component that cannot be made, say) fails this load only.
            op.SetError($"{file.location}: cannot be read: {e.GetType().Name}: {e.Message}");
            _run.log.Error(op.error!);
        }
    }

    private void Activate(SceneLoad op)
    {
        var world = _run.world;
        var scene = new Scene(op.sceneName, world);
        world.ReplaceActiveScene(scene);
        foreach (var go in op.objects!) Cloner.MakeLive(go, world, null, scene);
        op.Done();
    }

    private sealed class SceneLoad : AsyncOperation
    {
        public SceneLoad(string name)
        {
            sceneName = name;
            allowSceneActivation = true;
        }

        public readonly string sceneName;
        public int stage;
        public bool immediate;
        public List<GameObject>? objects;

        public void SetProgress(float p) => progress = p;

        public void SetError(string text) => error = text;

        public void Fail() => Complete();

        public void Done() => Complete();
    }
}
