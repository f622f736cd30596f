using System.Runtime.InteropServices;

namespace Sortie.Framework;

/// <summary>
/// The run's live objects: scenes and their roots, the lists of behaviours to start and update,
/// routines, and deferred destruction. Adding or removing during a walk of a list is handled here,
/// in one place: additions wait in a pending list until the walk ends, removals blank their slot and
/// the list is compacted after the walk.
/// </summary>
public sealed class World
{
    private readonly Run _run;
    private readonly List<Scene> _scenes = new();
    private readonly BehaviourList _update = new(BehaviourList.Kind.Update);
    private readonly BehaviourList _late = new(BehaviourList.Kind.LateUpdate);
    private readonly BehaviourList _gui = new(BehaviourList.Kind.OnGUI);
    private List<Behaviour?> _starts = new();
    private List<Behaviour?> _startsSpare = new();
    private readonly List<PendingDestroy> _destroys = new();
    private readonly List<PendingDestroy> _destroysDue = new();

    internal World(Run run)
    {
        _run = run;
        keptScene = new Scene("DontDestroyOnLoad", this);
        activeScene = new Scene("Untitled", this) { isLoaded = true };
        _scenes.Add(keptScene);
        _scenes.Add(activeScene);
        routines = new RoutineScheduler(run);
    }

    internal Run Run => _run;

    public readonly RoutineScheduler routines;

    /// <summary>The scene that holds objects marked to survive scene changes.</summary>
    public Scene keptScene { get; }

    /// <summary>The scene new objects join.</summary>
    public Scene activeScene { get; internal set; }

    internal Scene ActiveSceneForNewObjects => activeScene;

    /// <summary>The loaded scenes, the kept scene first.</summary>
    public IReadOnlyList<Scene> scenes => _scenes;

    internal void ReplaceActiveScene(Scene next)
    {
        var old = activeScene;
        // The old scene stays active while it is torn down, so what its destroy hooks create
        // (an explosion on death, say) goes down with it instead of appearing in the next scene.
        DestroyRoots(old);
        old.isLoaded = false;
        _scenes.Remove(old);
        activeScene = next;
        _scenes.Add(next);
        next.isLoaded = true;
    }

    private void DestroyRoots(Scene scene)
    {
        for (int guard = 0; guard < 64 && scene.rootCount > 0; guard++)
            foreach (var root in scene.RootsSnapshot()) DestroyObjectNow(root);
        if (scene.rootCount > 0) _run.log.Error($"scene '{scene.name}': destroy hooks kept making objects; {scene.rootCount} left behind");
    }

    // ---- activity and enabling ----

    internal void OnComponentAdded(Component component)
    {
        var go = component.gameObject;
        if (!go._activeInHierarchy) return;
        if (component is Behaviour b) AwakeAndEnable(b);
        else component.OnActivityChanged(true);
    }

    internal void SetHierarchyActive(GameObject go, bool active)
    {
        if (go._activeInHierarchy == active || go._destroyed || (active && go._dying)) return;
        go._activeInHierarchy = active;
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c._destroyed) continue;
            if (active)
            {
                if (c is Behaviour b) AwakeAndEnable(b);
                else c.OnActivityChanged(true);
                if (!go._activeInHierarchy) return; // a hook turned it off again
            }
            else
            {
                if (c is Behaviour b)
                {
                    if (b._enabledCalled) DisableBehaviour(b);
                    if (b._routineCount > 0) routines.StopAll(b);
                }
                else c.OnActivityChanged(false);
                if (go._activeInHierarchy) return; // a hook turned it on again, and that call did the rest
            }
        }
        var children = go.transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            // A child's hook may have turned this object (or an ancestor) the other way meanwhile.
            if (go._activeInHierarchy != active) return;
            var child = children[i];
            SetHierarchyActive(child.gameObject, active && child.gameObject.activeSelf);
            // A hook moved children in or out: go over the list again (children already done are skipped).
            if (i >= children.Count || children[i] != child) i = -1;
        }
    }

    private void AwakeAndEnable(Behaviour b)
    {
        if (!b._awoken)
        {
            b._awoken = true;
            Call(b, HookName.Awake);
            if (b._destroyed || !b.gameObject._activeInHierarchy) return;
        }
        if (b.enabled && !b._enabledCalled) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b._enabledCalled || b._destroyed || b._dying) return;
        if (!b._awoken)
        {
            AwakeAndEnable(b);
            return;
        }
        b._enabledCalled = true;
        var hooks = b.Hooks;
        if ((hooks & Behaviour.HookMask.Update) != 0) _update.Add(b);
        if ((hooks & Behaviour.HookMask.LateUpdate) != 0) _late.Add(b);
        if ((hooks & Behaviour.HookMask.OnGUI) != 0) _gui.Add(b);
        if (!b._started && b._startSlot < 0)
        {
            b._startSlot = _starts.Count;
            _starts.Add(b);
        }
        Call(b, HookName.OnEnable);
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b._enabledCalled) return;
        b._enabledCalled = false;
        _update.Remove(b);
        _late.Remove(b);
        _gui.Remove(b);
        if (b._startSlot >= 0)
        {
            if (b._startSlot < _starts.Count && _starts[b._startSlot] == b) _starts[b._startSlot] = null;
            b._startSlot = -1;
        }
        Call(b, HookName.OnDisable);
    }

    // ---- per-frame walks ----

    internal void RunStarts()
    {
        if (_starts.Count == 0) return;
        // Behaviours enabled during these Starts go into the fresh list and start next frame.
        var walking = _starts;
        _starts = _startsSpare;
        _startsSpare = walking;
        for (int i = 0; i < walking.Count; i++)
        {
            var b = walking[i];
            if (b is null) continue;
            b._startSlot = -1;
            if (b._started || !b._enabledCalled || b._destroyed) continue;
            b._started = true;
            Call(b, HookName.Start);
        }
        walking.Clear();
    }

    internal void RunUpdates() => _update.Walk(this);

    internal void RunLateUpdates() => _late.Walk(this);

    /// <summary>Whether any enabled behaviour has an OnGUI hook (started or not).</summary>
    internal bool hasGuiBehaviours => _gui.hasItems;

    internal void RunOnGUI(ImmediateUI.GuiContext gui) => _gui.Walk(this, gui);

    internal bool HasStarted(Behaviour b) => b._started;

    internal void Call(Behaviour b, HookName hook)
    {
        try
        {
            switch (hook)
            {
                case HookName.Awake: b.Awake(); break;
                case HookName.OnEnable: b.OnEnable(); break;
                case HookName.Start: b.Start(); break;
                case HookName.Update: b.Update(); break;
                case HookName.LateUpdate: b.LateUpdate(); break;
                case HookName.OnGUI: b.OnGUI(); break;
                case HookName.OnDisable: b.OnDisable(); break;
                case HookName.OnDestroy: b.OnDestroy(); break;
                case HookName.OnApplicationQuit: b.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            _run.log.Exception(e, $"{b.GetType().Name}.{hook} on '{b._gameObject?.name}'");
        }
    }

    internal enum HookName
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        OnGUI,
        OnDisable,
        OnDestroy,
        OnApplicationQuit,
    }

    // ---- destruction ----

    internal void QueueDestroy(GameObject go, float delay)
    {
        if (go._isAsset) throw new InvalidOperationException($"'{go.name}' is a template asset; instantiate it before destroying copies");
        if (go._destroyed) return;
        if (delay <= 0) go._destroyQueued = true;
        _destroys.Add(new PendingDestroy(go, null, _run.time.timeAsDouble + System.Math.Max(0, delay)));
    }

    internal void QueueDestroy(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("a Transform cannot be destroyed alone; destroy its object");
        _destroys.Add(new PendingDestroy(null, c, _run.time.timeAsDouble));
    }

    internal void ProcessDestroys()
    {
        // Destroys requested from OnDestroy hooks are handled in the same pass.
        for (int guard = 0; guard < 64 && _destroys.Count > 0; guard++)
        {
            double now = _run.time.timeAsDouble;
            _destroysDue.Clear();
            for (int i = _destroys.Count - 1; i >= 0; i--)
            {
                if (_destroys[i].Due <= now)
                {
                    _destroysDue.Add(_destroys[i]);
                    _destroys.RemoveAt(i);
                }
            }
            if (_destroysDue.Count == 0) return;
            for (int i = _destroysDue.Count - 1; i >= 0; i--)
            {
                var d = _destroysDue[i];
                if (d.Object is not null) DestroyObjectNow(d.Object);
                else if (d.Component is not null) DestroyComponentNow(d.Component);
            }
        }
    }

    internal void DestroyObjectNow(GameObject go)
    {
        if (go._destroyed) return;
        MarkDying(go);
        if (go._activeInHierarchy) SetHierarchyActive(go, false);
        CallDestroyHooks(go);
        var t = go.transform;
        if (t.parent is not null) t.DetachForDestroy();
        else go._scene?.RemoveRoot(go);
        MarkDestroyed(go);
    }

    private void CallDestroyHooks(GameObject go)
    {
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c._destroyed) continue;
            if (c is Behaviour b)
            {
                if (b._routineCount > 0) routines.StopAll(b);
                if (b._awoken) Call(b, HookName.OnDestroy);
            }
            try { c.OnRemoved(); }
            catch (Exception e) { _run.log.Exception(e, $"{c.GetType().Name} removal"); }
        }
        var children = go.transform.ChildrenList;
        for (int i = 0; i < children.Count; i++) CallDestroyHooks(children[i].gameObject);
    }

    private static void MarkDying(GameObject go)
    {
        go._dying = true;
        foreach (var c in go._components) c._dying = true;
        foreach (var child in go.transform.ChildrenList) MarkDying(child.gameObject);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go._destroyed = true;
        go._activeInHierarchy = false;
        foreach (var c in go._components) c._destroyed = true;
        foreach (var child in go.transform.ChildrenList) MarkDestroyed(child.gameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c._destroyed || c._gameObject is null || c._gameObject._destroyed) return;
        c._dying = true;
        if (c is Behaviour b)
        {
            if (b._enabledCalled) DisableBehaviour(b);
            if (b._routineCount > 0) routines.StopAll(b);
            if (b._awoken) Call(b, HookName.OnDestroy);
        }
        else if (c.gameObject._activeInHierarchy) c.OnActivityChanged(false);
        try { c.OnRemoved(); }
        catch (Exception e) { _run.log.Exception(e, $"{c.GetType().Name} removal"); }
        c._destroyed = true;
        c._gameObject._components.Remove(c);
    }

    internal void DestroyAll()
    {
        foreach (var scene in _scenes.ToArray()) DestroyRoots(scene);
        _destroys.Clear();
    }

    private readonly record struct PendingDestroy(GameObject? Object, Component? Component, double Due);

    // ---- queries ----

    internal GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var path = name.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var scene in _scenes)
            {
                foreach (var root in scene.Roots)
                {
                    if (root.name != rootName || !root.activeInHierarchy) continue;
                    if (slash < 0) return root;
                    var t = root.transform.Find(path[(slash + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            }
            return null;
        }
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = FindActive(root, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        var children = go.transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindActive(children[i].gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on objects of the loaded scenes, active ones only unless asked.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in _scenes)
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(includeInactive, results);
    }

    internal void CallQuit()
    {
        var list = new List<Behaviour>();
        FindAll(list, includeInactive: true);
        foreach (var b in list)
            if (b._awoken) Call(b, HookName.OnApplicationQuit);
    }

    /// <summary>A list of behaviours walked once a frame; see the class comment for the walk rules.</summary>
    private sealed class BehaviourList(BehaviourList.Kind kind)
    {
        public enum Kind { Update, LateUpdate, OnGUI }

        // A frame of thousands of behaviours (a field of bullets) waits on memory more than it
        // computes. The walk asks for each behaviour twelve entries before its turn, for its object
        // and the objects it names (read from the behaviour, fetched by then) eight before, and for
        // its transform (read from the object) four before, so no step waits on the step before.
        private const int Ahead = 4;

        private static void FetchAhead(Span<Behaviour?> items, int i, int count)
        {
            // Seven lines hold the fields of the largest behaviours that come in thousands (bullets).
            if (i + 3 * Ahead < count) MemoryHints.Fetch(items[i + 3 * Ahead], 7);
            if (i + 2 * Ahead < count && items[i + 2 * Ahead] is { } named)
            {
                MemoryHints.Fetch(named._gameObject, 2);
                MemoryHints.Fetch(named._readHint0, 2);
                MemoryHints.Fetch(named._readHint1, 2);
                MemoryHints.Fetch(named._readHint2, 2);
                MemoryHints.Fetch(named._readHint3, 2);
            }
            if (i + Ahead < count && items[i + Ahead] is { _gameObject: { } go }) MemoryHints.Fetch(go.transform, 4);
        }

        private readonly List<Behaviour?> _items = new();
        private readonly List<Behaviour> _pending = new();
        private bool _walking;
        private int _holes;

        private ref int Slot(Behaviour b)
        {
            if (kind == Kind.Update) return ref b._updateSlot;
            if (kind == Kind.LateUpdate) return ref b._lateSlot;
            return ref b._guiSlot;
        }

        public bool hasItems => _items.Count - _holes > 0 || _pending.Count > 0;

        public void Add(Behaviour b)
        {
            if (Slot(b) >= 0) return;
            if (_walking)
            {
                Slot(b) = int.MaxValue; // marks "pending"
                _pending.Add(b);
                return;
            }
            Slot(b) = _items.Count;
            _items.Add(b);
        }

        public void Remove(Behaviour b)
        {
            ref int slot = ref Slot(b);
            if (slot < 0) return;
            if (slot == int.MaxValue) _pending.Remove(b);
            else if (slot < _items.Count && _items[slot] == b)
            {
                _items[slot] = null;
                _holes++;
            }
            slot = -1;
        }

        public void Walk(World world, ImmediateUI.GuiContext? gui = null)
        {
            _walking = true;
            try
            {
                // Entries added during the walk wait in the pending list and removals only blank
                // their slot, so the list's storage and count stay as they are until the walk ends.
                var items = CollectionsMarshal.AsSpan(_items);
                int count = items.Length;
                var hook = kind switch { Kind.Update => HookName.Update, Kind.LateUpdate => HookName.LateUpdate, _ => HookName.OnGUI };
                for (int i = 0; i < count; i++)
                {
                    FetchAhead(items, i, count);
                    var b = items[i];
                    if (b is null || !b._started || b._destroyed) continue;
                    if (gui is null)
                    {
                        world.Call(b, hook);
                        continue;
                    }
                    // Each behaviour starts from the default state and cannot leave views open for the next.
                    gui.BeginBehaviour();
                    world.Call(b, hook);
                    gui.EndBehaviour(b);
                }
            }
            finally
            {
                _walking = false;
            }
            // Holes are skipped by the walk, and closing them keeps the order, so they are closed only
            // once they are a quarter of the list: a field of pooled objects leaving and coming back
            // every frame does not move every entry (and write its slot) every frame.
            if (_holes > 0 && _holes * 4 >= _items.Count) Compact();
            if (_pending.Count > 0)
            {
                foreach (var b in _pending)
                {
                    Slot(b) = _items.Count;
                    _items.Add(b);
                }
                _pending.Clear();
            }
        }

        private void Compact()
        {
            // Entries before the first hole keep their places and slots.
            int write = _items.IndexOf(null);
            if (write < 0) write = _items.Count;
            var items = CollectionsMarshal.AsSpan(_items);
            for (int read = write; read < items.Length; read++)
            {
                // Each kept entry's slot is written: ask for the behaviours some entries ahead.
                if (read + 3 * Ahead < items.Length) MemoryHints.Fetch(items[read + 3 * Ahead], 2);
                var b = items[read];
                if (b is null) continue;
                items[write] = b;
                Slot(b) = write;
                write++;
            }
            _items.RemoveRange(write, _items.Count - write);
            _holes = 0;
        }
    }
}
