using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Inventory;

/// <summary>
/// Lets the floating record button be dragged anywhere on the screen and snaps it to the nearer
/// side edge, 10 units inside it, when let go. The button stays within the screen, so it can
/// always be grabbed again.
/// </summary>
public sealed class DropReplayBtn : Behaviour
{
    public const float EdgeInset = 10f;
    public const float SnapTime = 0.3f;

    public Vector3 _tempVec;
    public int _boardX;
    public int _boardY;
    private Tweener? _snap;

    /// <summary>Half the UI width in UI units, in integers: (active height × screen width ÷ screen height) ÷ 2.</summary>
    public static int BoardX(int activeHeight, int screenWidth, int screenHeight) =>
        screenHeight <= 0 ? 0 : (int)((long)activeHeight * screenWidth / screenHeight / 2);

    protected override void Awake()
    {
        _tempVec = transform.localPosition;
        int activeHeight = API.UIRoot?.GetComponent<UIRoot>() is { } root ? root.activeHeight : 1024;
        _boardY = activeHeight;
        _boardX = BoardX(activeHeight, Screen.width, Screen.height);
        transform.localPosition = GetEndPoint();
    }

    /// <summary>The nearer side edge at the current height, 10 units inside it.</summary>
    public Vector3 GetEndPoint()
    {
        var p = transform.localPosition;
        return p.X > 0f ? new Vector3(_boardX - EdgeInset, p.Y, 0f) : new Vector3(EdgeInset - _boardX, p.Y, 0f);
    }

    public void OnDragStart()
    {
        _snap?.Kill();
        _snap = null;
        _tempVec = transform.localPosition;
    }

    /// <summary>One drag step of <paramref name="delta"/> screen pixels; the button follows the pointer one to one.</summary>
    public void OnDrag(Vector2 delta)
    {
        int height = Screen.height;
        if (height <= 0) return;
        _tempVec += new Vector3(delta.X, delta.Y, 0f) * _boardY / height;
        float halfY = _boardY / 2f;
        transform.localPosition = new Vector3(Math.Clamp(_tempVec.X, -_boardX, _boardX), Math.Clamp(_tempVec.Y, -halfY, halfY), 0f);
    }

    public void OnDragEnd()
    {
        _snap?.Kill();
        _snap = Tweens.MoveLocal(transform, GetEndPoint(), SnapTime).SetUpdate(true).SetTarget(this);
    }

    protected override void OnDestroy() => _snap?.Kill();
}
