/*
 * Create attaches the component to the drag area; horizontal drag steps then turn the target, and
 * Update watches for the release to start the turn back. isDragging links the two: drag start sets
 * it, Update clears it.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>Turns a model about its up axis while dragging; on release it turns back to rest in 0.3 s.</summary>
public sealed class UISpin : Behaviour
{
    public bool isDragging;
    public bool isMoveMent;
    public Vector2 lastDelta;
    public float moveStartTime;
    public float moveTime = 0.5f;
    public float speed = 1f;
    private GameObject? _targetObj;

    public GameObject? targetObj { get => _targetObj; set => _targetObj = value; }

    public static UISpin? Create(GameObject? spinDragSpaceObj, GameObject? targetObj)
    {
        if (spinDragSpaceObj is null)
        {
            DebugLog.Error("UISpin Create Fail,must have a spin drag space");
            return null;
        }
        var spin = spinDragSpaceObj.AddComponent<UISpin>();
        spin._targetObj = targetObj;
        return spin;
    }

    protected override void Awake()
    {
        var listener = UIEventListener.Get(gameObject);
        listener.onDragStart += _ => isDragging = true;
        listener.onDrag += (_, delta) => OnDrag(InputUtil.ToScreenDelta(delta));
    }

    public void OnDrag(Vector2 delta)
    {
        lastDelta = delta;
        if (_targetObj is { } t && t.Exists())
        {
            var tr = t.transform;
            // At speed 1 a delta.X of 10 turns the target by -10 degrees.
            tr.Rotate(tr.up, -delta.X * speed, Space.World);
        }
    }

    protected override void Update()
    {
        // The release is read from the mouse button; clearing the flag starts the tween once per
        // drag, not on each frame.
        if (!isDragging || Input.GetMouseButton(0)) return;
        isDragging = false;
        // Rest is zero rotation, not the rotation the target had when it was assigned.
        if (_targetObj is { } t && t.Exists()) Tweens.Rotate(t.transform, Vector3.Zero, 0.3f);
    }
}
