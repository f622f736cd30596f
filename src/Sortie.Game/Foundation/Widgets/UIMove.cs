/*
 * Create puts the component on the drag area, whose drag events shift the target along the area
 * axis picked by m_type. On release the target glides back to its remembered rest position in 0.3
 * s, unless recoverFun accepts the distance moved.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>Moves a model along one axis of the drag area while dragging; it springs back unless allowed to stay.</summary>
public sealed class UIMove : Behaviour
{
    public MoveType m_type;
    private GameObject? _targetObj;
    private Vector3 _orgin;
    public float speed = 1f;
    public Func<Vector3, bool>? recoverFun;

    public GameObject? targetObj
    {
        get => _targetObj;
        set
        {
            _targetObj = value;
            // Rest is the local position at the moment of assignment, so place the target before
            // assigning it; null keeps the old rest.
            if (value is not null) _orgin = value.transform.localPosition;
        }
    }

    public static UIMove? Create(GameObject? spinDragSpaceObj, GameObject? targetObj)
    {
        if (spinDragSpaceObj is null)
        {
            DebugLog.Error("UIMove Create Fail,must have a drag space");
            return null;
        }
        var move = spinDragSpaceObj.AddComponent<UIMove>();
        move.targetObj = targetObj;
        return move;
    }

    protected override void Awake()
    {
        var listener = UIEventListener.Get(gameObject);
        listener.onDrag += (_, delta) => OnDrag(InputUtil.ToScreenDelta(delta));
        listener.onDragEnd += _ => OnDragOut();
    }

    public void OnDrag(Vector2 delta)
    {
        if (_targetObj is not { } t || !t.Exists()) return;
        var area = transform;
        Vector3? axis = m_type switch
        {
            MoveType.x => area.right,
            MoveType.y => area.up,
            MoveType.z => area.forward,
            _ => null,
        };
        // Only the horizontal drag counts, whatever the axis: at speed 1, a delta.X of 10 along
        // (0, 1, 0) translates by (0, -10, 0) in the target's own space.
        if (axis is { } a) t.transform.Translate(a * (-speed * delta.X), Space.Self);
    }

    public void OnDragOut()
    {
        if (_targetObj is not { } t || !t.Exists()) return;
        if (recoverFun is { } stay && stay(t.transform.localPosition - _orgin)) return;
        Tweens.MoveLocal(t.transform, _orgin, 0.3f);
    }
}
