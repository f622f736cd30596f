using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent, with children in order.
/// </summary>
/// <remarks>
/// Coordinates are Y-up and left-handed, as the client's maths assumes: +X right, +Y up, +Z forward.
/// Euler angles are degrees applied Z, then X, then Y (roll, pitch, yaw) about the parent's axes; a
/// positive angle about an axis turns clockwise when seen from the axis's positive end looking back at
/// the origin (so +90 about Y turns forward into right, +90 about Z turns right into up). World
/// matrices are cached; a local change marks only its own transform, and a descendant works its values
/// out again when read after an ancestor changed. Matrices are System.Numerics row-vector matrices:
/// local = scale * rotation * translation; world = local * parent world.
/// </remarks>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    // Whether the local values changed since the world values were last worked out.
    private bool _dirty = true;
    private bool _inverseDirty = true;
    // Counts the times the world values were worked out; a child keeps its parent's count from its
    // own last refresh, so a parent that moved is noticed when the child is read, not when it moves.
    private int _refreshes;
    private int _parentRefreshes = -1;
    // The change count (s_changes) at which this transform's world values were last found current.
    private long _checkedAt = -1;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _rotation = Quaternion.Identity;

    // Counts transforms becoming dirty, in every run: while it stands still nothing anywhere has
    // moved, so a transform found current at this count needs no look at its parents.
    private static long s_changes;

    /// <summary>Changes whenever this transform's world values change; renderers and caches compare it.</summary>
    public int version
    {
        get
        {
            EnsureCurrent();
            return _refreshes;
        }
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject._scene?.IndexOfRoot(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(System.Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Moves this transform under <paramref name="newParent"/> (null for the scene root).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        var go = gameObject;
        // A tree whose destroy hooks are running keeps its shape until it is gone.
        if (go._dying && !go._destroyed)
            throw new InvalidOperationException($"{name} is being destroyed and cannot change its parent");
        if (newParent is not null)
        {
            if (newParent.gameObject._dying && !newParent.gameObject._destroyed)
                throw new InvalidOperationException($"{name} cannot be parented under {newParent.name}, which is being destroyed");
            if (newParent.IsChildOf(this))
                throw new InvalidOperationException($"{name} cannot be parented under its own child {newParent.name}");
            if (go._isAsset != newParent.gameObject._isAsset)
                throw new InvalidOperationException("live objects and template assets cannot be mixed in one tree");
            if (newParent.gameObject._destroyed && !go._destroyed)
                throw new InvalidOperationException($"{name} cannot be parented under the destroyed object {newParent.name}");
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        // Unparented objects stay in the scene of their former root (a kept tree stays kept).
        var formerScene = go._isAsset ? null : go.scene;
        if (_parent is not null) _parent._children.Remove(this);
        else go._scene?.RemoveRoot(go);

        _parent = newParent;
        if (newParent is not null)
        {
            newParent._children.Add(this);
            go._scene = null;
        }
        else if (!go._isAsset && !go._destroyed)
        {
            var scene = formerScene is { isLoaded: true } || formerScene == go.World.keptScene ? formerScene : go.World.ActiveSceneForNewObjects;
            scene.AddRoot(go);
        }

        MarkDirty();
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            MarkDirty();
        }

        if (!go._isAsset && !go._destroyed)
        {
            bool parentActive = newParent is null || newParent.gameObject.activeInHierarchy;
            go.World.SetHierarchyActive(go, go.activeSelf && parentActive);
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>A descendant by path "a/b/c" of child names, inactive ones included; null when absent.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            if (segment.Length > 0)
            {
                Transform? next = null;
                foreach (var c in current._children)
                {
                    if (segment.SequenceEqual(c.gameObject.name)) { next = c; break; }
                }
                if (next is null) return null;
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>The first descendant with this name, depth first, inactive ones included.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.gameObject.name == childName) return c;
            var found = c.FindDeep(childName);
            if (found is not null) return found;
        }
        return null;
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    // A root's world position and rotation are its local ones (its world matrix copies them as they
    // are), so reading them needs no refresh of the matrix.
    public Vector3 position
    {
        get => _parent is null ? _localPosition : localToWorldMatrix.Translation;
        set
        {
            _localPosition = _parent is null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent is null) return _localRotation;
            EnsureCurrent();
            return _rotation;
        }
        set
        {
            _localRotation = Quaternion.Normalize(_parent is null ? value : Quaternion.Inverse(_parent.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureCurrent();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureCurrent();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rotations.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * Mathf.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * Mathf.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotations.LookRotation(dir, worldUp);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    internal void CopyLocalsFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    internal List<Transform> ChildrenList => _children;

    // Used while building or copying detached trees: no activity changes, no scene bookkeeping.
    internal void AttachAsChildDirect(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        gameObject._scene = null;
        MarkDirty();
    }

    internal void DetachForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
    }

    // Marking touches this transform only: its descendants find out that it moved when they are
    // read (EnsureCurrent), so a moving object never walks its parts, wherever they are read from.
    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        _inverseDirty = true;
        Interlocked.Increment(ref s_changes);
    }

    // Current when found so since the last change anywhere; otherwise current when its own values
    // and its parent's (made current first) have not changed since its last refresh. The drawer's
    // walk threads call this side by side while the game's thread waits: two of them may refresh a
    // transform at once, and both work out the same values.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void EnsureCurrent()
    {
        if (Volatile.Read(ref _checkedAt) != Volatile.Read(ref s_changes)) Check();
    }

    private void Check()
    {
        long changes = Volatile.Read(ref s_changes);
        var parent = _parent;
        if (parent is null)
        {
            if (Volatile.Read(ref _dirty)) Refresh(null);
        }
        else
        {
            parent.EnsureCurrent();
            if (Volatile.Read(ref _dirty) || Volatile.Read(ref _parentRefreshes) != Volatile.Read(ref parent._refreshes)) Refresh(parent);
        }
        Volatile.Write(ref _checkedAt, changes);
    }

    private void Refresh(Transform? parent)
    {
        int seen = parent is null ? 0 : Volatile.Read(ref parent._refreshes);
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        if (parent is null)
        {
            _localToWorld = local;
            _rotation = _localRotation;
        }
        else
        {
            // The parent is current here: its values are read as they are.
            _localToWorld = local * parent._localToWorld;
            _rotation = Quaternion.Normalize(parent._rotation * _localRotation);
        }
        _inverseDirty = true;
        // Published in this order for the walk threads, which may find this transform current while
        // another of them refreshes it (both work out the same values): the values, then the count
        // (which only ever grows, even under two refreshes at once, so that a count a child kept never
        // comes round again for other values), then what tells a reader the values are current.
        Interlocked.Increment(ref _refreshes);
        if (parent is not null) Volatile.Write(ref _parentRefreshes, seen);
        Volatile.Write(ref _dirty, false);
    }
}
