using Sortie.Framework;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// A hit shape built from the colliders under an object: one box (code 1), one other collider (10) or a
/// list (100). Refreshed each frame by its owner; tested by <see cref="HitLogic"/> without the physics service.
/// </summary>
public sealed class HitElement
{
    public const int COLLIDER_TYPE_BOX = (int)ShapeCode.Box;
    public const int COLLIDER_TYPE_SPHERE = (int)ShapeCode.Sphere;
    public const int COLLIDER_TYPE_BOX_LIST = (int)ShapeCode.BoxList;

    public Collider? collider;
    public Collider[]? colliders;
    public Transform? colliderTrans;
    public bool faceToCamera;
    public Transform? followTransform;
    public GameObject? owner;
    public bool canHit;
    public int colliderType;
    public Bounds bounds;
    public SphereCollider? _sphereCollider;
    public GroupType _groupType;
    public ElementType _elementType;

    private readonly List<Collider> _found = new();

    // Where the field's broad phase keeps this shape in the frame it was last built: a shape refreshed
    // after the build tells the grid, which keeps it in view when it moved out of its cells.
    internal EnemyGrid? _grid;
    internal int _gridBuild;
    internal int _gridOrder;

    public void Init(GameObject ownerObject, GroupType type, ElementType elementType)
    {
        owner = ownerObject;
        _groupType = type;
        _elementType = elementType;
        _found.Clear();
        ownerObject.GetComponentsInChildren(true, _found);
        if (_found.Count == 0)
        {
            canHit = false;
            return;
        }
        colliderTrans = _found[0].transform;
        if (_found.Count >= 2)
        {
            if (colliders is null || colliders.Length != _found.Count) colliders = new Collider[_found.Count];
            _found.CopyTo(colliders);
            collider = null;
            _sphereCollider = null;
            colliderType = COLLIDER_TYPE_BOX_LIST;
        }
        else
        {
            collider = _found[0];
            colliders = null;
            bool box = collider.GetType() == typeof(BoxCollider);
            colliderType = box ? COLLIDER_TYPE_BOX : COLLIDER_TYPE_SPHERE;
            _sphereCollider = box ? null : collider as SphereCollider;
            if (_sphereCollider is not null && _sphereCollider.GetType() != typeof(SphereCollider)) _sphereCollider = null;
        }
        canHit = true;
        _grid?.Refreshed(this);
    }

    public void Update()
    {
        if (faceToCamera && colliderTrans.Exists() && followTransform is not null)
            colliderTrans!.position = API.GetFaceToCameraPos(followTransform);
        if (NeedUpdateBounds()) bounds = collider!.bounds;
        _grid?.Refreshed(this);
    }

    public void SetFollowTrans(Transform? value)
    {
        followTransform = value;
        faceToCamera = value is not null;
    }

    public void SetFaceToCamera(bool value) => faceToCamera = value;

    public bool NeedUpdateBounds()
    {
        if (collider is null) return false;
        if (colliderType == COLLIDER_TYPE_BOX) return true;
        if (colliderType == COLLIDER_TYPE_SPHERE) return _groupType == GroupType.ME || _elementType == ElementType.MACHINE;
        return false;
    }

    /// <summary>The bounds a box test uses: cached, or read now for a sphere the owner does not refresh.</summary>
    public Bounds TestBounds() => collider is not null && !NeedUpdateBounds() && collider.Exists() ? collider.bounds : bounds;

    public Collider? GetCollider() => collider;

    public GameObject? GetColliderGo() => collider?.gameObject;

    public bool IsMyCollider(Collider? c)
    {
        if (c is null) return false;
        if (collider is not null) return ReferenceEquals(collider, c);
        if (colliders is not null) return Array.IndexOf(colliders, c) >= 0;
        return false;
    }

    public bool CanCollider()
    {
        var c = collider;
        return c is not null && c.Exists() && c.enabled && c.gameObject.activeInHierarchy;
    }

    public float radius()
    {
        if (_sphereCollider is not null && colliderTrans is not null) return _sphereCollider.radius * colliderTrans.lossyScale.X;
        return collider is not null ? collider.bounds.extents.X : 0f;
    }
}
