namespace Sortie.Framework;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, World world)
    {
        this.name = name;
        World = world;
    }

    public string name { get; }
    public bool isLoaded { get; internal set; }
    internal World World { get; }

    public int rootCount => _roots.Count;

    internal List<GameObject> Roots => _roots;

    /// <summary>A copy of the root objects, so callers may change the scene while they go through it.</summary>
    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal GameObject[] RootsSnapshot() => _roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        go._scene = this;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        _roots.Remove(go);
        if (go._scene == this) go._scene = null;
    }

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => name;
}
