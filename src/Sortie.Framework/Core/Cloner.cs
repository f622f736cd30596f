using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sortie.Framework;

/// <summary>
/// Copies object trees: template assets into live objects, and live objects into new ones. A copied
/// component gets its public and <see cref="SerializeField"/> fields; references to objects and
/// components inside the tree point to their copies, lists and arrays are copied, anything else is
/// shared. Its other private fields start as a freshly made component's.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly object s_gate = new();

    /// <summary>Copies <paramref name="source"/> and its children as a detached tree (asset state, no hooks yet).</summary>
    public static GameObject CopyTree(GameObject source, CloneContext context)
    {
        var copy = CreateShells(source, context);
        CopyComponents(source, context);
        return copy;
    }

    private static GameObject CreateShells(GameObject source, CloneContext context)
    {
        var copy = new GameObject(source.name, null, asset: true) { tag = source.tag, layer = source.layer };
        if (!source.activeSelf) copy.SetActive(false);
        copy.transform.CopyLocalsFrom(source.transform);
        context.Add(source, copy);
        context.Add(source.transform, copy.transform);
        foreach (var c in source._components)
        {
            if (c is Transform || c._destroyed) continue;
            var made = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AttachBuiltComponent(made);
            context.Add(c, made);
        }
        var children = source.transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = CreateShells(children[i].gameObject, context);
            AttachChild(copy.transform, child.transform);
        }
        return copy;
    }

    private static void CopyComponents(GameObject source, CloneContext context)
    {
        foreach (var c in source._components)
        {
            if (c is Transform || c._destroyed) continue;
            var made = context.Remap(c);
            foreach (var field in FieldsOf(c.GetType()))
                field.SetValue(made, CopyValue(field.GetValue(c), context));
            if (c is Behaviour from && made is Behaviour to) to.enabled = from.enabled;
        }
        foreach (var c in source._components)
        {
            if (c is Transform || c._destroyed) continue;
            context.Remap(c).OnAfterClone(c, context);
        }
        var children = source.transform.ChildrenList;
        for (int i = 0; i < children.Count; i++) CopyComponents(children[i].gameObject, context);
    }

    internal static void AttachChild(Transform parent, Transform child) => child.AttachAsChildDirect(parent);

    private static object? CopyValue(object? value, CloneContext context)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component:
                return context.RemapObject(value);
            case string or Asset or Delegate:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (context.TryGetCopy(value, out var done)) return done;
        switch (value)
        {
            case Array array:
            {
                var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                context.Add(value, copy);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), context), i);
                return copy;
            }
            case IList list when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                context.Add(value, copy);
                foreach (var item in list) copy.Add(CopyValue(item, context));
                return copy;
            }
            case IDictionary dict when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                context.Add(value, copy);
                foreach (DictionaryEntry e in dict) copy[context.RemapObject(e.Key)!] = CopyValue(e.Value, context);
                return copy;
            }
        }
        if (IsPlainData(type))
        {
            // Plain [Serializable] data classes belong to the component, as their fields would.
            // Made as its constructor makes it, so fields a copy does not carry start as in a fresh one.
            var copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
                ? ctor.Invoke(null)
                : RuntimeHelpers.GetUninitializedObject(type);
            context.Add(value, copy);
            foreach (var field in FieldsOf(type)) field.SetValue(copy, CopyValue(field.GetValue(value), context));
            return copy;
        }
        return value;
    }

    private static bool IsPlainData(Type type) =>
        type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && type.Assembly != typeof(object).Assembly;

    /// <summary>
    /// The fields a copy carries over: public ones, [SerializeField] ones, and the hidden fields of
    /// auto-properties with a public getter and setter (templates set those too). Delegates are not
    /// copied: a copy must not call back into handlers registered on its original.
    /// </summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_gate)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeField), false) || IsPublicAutoPropertyField(t, f)) list.Add(f);
                }
            }
            var fields = list.ToArray();
            s_fields[type] = fields;
            return fields;
        }
    }

    private static bool IsPublicAutoPropertyField(Type declaring, FieldInfo f)
    {
        const string suffix = ">k__BackingField";
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(suffix, StringComparison.Ordinal)) return false;
        var name = f.Name[1..^suffix.Length];
        var p = declaring.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return p is not null && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true };
    }

    /// <summary>Turns a detached tree into live objects of the world and runs their hooks.</summary>
    public static void MakeLive(GameObject root, World world, Transform? parent, Scene? scene) =>
        MakeLive(root, world, parent, scene, null);

    /// <summary>As above; a world pose given is set after placing and before any hook runs.</summary>
    public static void MakeLive(GameObject root, World world, Transform? parent, Scene? scene, (System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)? worldPose)
    {
        if (parent is not null)
        {
            if (parent.gameObject._isAsset) throw new InvalidOperationException("cannot place a live copy under a template asset");
            if (parent.gameObject._destroyed) throw new InvalidOperationException($"cannot place a copy under the destroyed object '{parent.gameObject.name}'");
        }
        SetLive(root, world);
        if (parent is not null) root.transform.AttachAsChildDirect(parent);
        else (scene ?? world.ActiveSceneForNewObjects).AddRoot(root);
        if (worldPose is { } pose) root.transform.SetPositionAndRotation(pose.position, pose.rotation);
        bool parentActive = parent is null || parent.gameObject.activeInHierarchy;
        world.SetHierarchyActive(root, root.activeSelf && parentActive);
    }

    private static void SetLive(GameObject go, World world)
    {
        go._isAsset = false;
        go._world = world;
        go._activeInHierarchy = false;
        var children = go.transform.ChildrenList;
        for (int i = 0; i < children.Count; i++) SetLive(children[i].gameObject, world);
    }
}
