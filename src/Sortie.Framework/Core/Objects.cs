using System.Numerics;

namespace Sortie.Framework;

/// <summary>Instantiating, destroying and keeping objects in the current run.</summary>
public static class Objects
{
    /// <summary>
    /// A live copy of <paramref name="original"/> (a template asset or a live object) and its children,
    /// under <paramref name="parent"/> or at the root of the active scene; its hooks run inside this call.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed) throw new InvalidOperationException($"'{original.name}' is destroyed and cannot be copied");
        var world = Run.Current.world;
        var copy = Cloner.CopyTree(original, new CloneContext());
        Cloner.MakeLive(copy, world, parent, null);
        return copy;
    }

    /// <summary>As above, placed at a world position and rotation before its hooks run.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed) throw new InvalidOperationException($"'{original.name}' is destroyed and cannot be copied");
        var world = Run.Current.world;
        var copy = Cloner.CopyTree(original, new CloneContext());
        Cloner.MakeLive(copy, world, parent, null, (position, rotation));
        return copy;
    }

    /// <summary>A live copy of the object that holds <paramref name="original"/>; returns the copy's component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.Exists()) throw new InvalidOperationException($"'{original}' is destroyed and cannot be copied");
        var world = Run.Current.world;
        var context = new CloneContext();
        var copy = Cloner.CopyTree(original.gameObject, context);
        Cloner.MakeLive(copy, world, parent, null);
        return context.Remap(original);
    }

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(GameObject? obj, float delay = 0)
    {
        if (obj is null || obj._destroyed) return;
        obj.World.QueueDestroy(obj, delay);
    }

    /// <summary>Removes the component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component._destroyed || component._gameObject is null) return;
        component.gameObject.World.QueueDestroy(component);
    }

    /// <summary>Destroys at once; for tools and tests, and for engine code outside any walk.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        if (obj._isAsset)
        {
            obj._destroyed = true;
            return;
        }
        obj.World.DestroyObjectNow(obj);
    }

    /// <summary>Keeps the object's root across scene changes.</summary>
    public static void KeepAcrossScenes(GameObject obj)
    {
        var root = obj.transform.root.gameObject;
        if (root._isAsset || root._destroyed) return;
        var world = root.World;
        if (root._scene == world.keptScene) return;
        root._scene?.RemoveRoot(root);
        world.keptScene.AddRoot(root);
    }

    /// <summary>The first active component of type T in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Run.Current.world.scenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Run.Current.world.FindAll(list, includeInactive);
        return list;
    }
}
