using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>Keeps a UI element over a world object; out of view it hides its children and parks far away.</summary>
public sealed class UIFollowTarget : Behaviour
{
    private static readonly Vector3 _farAwayPos = new(-1000, 0, 0);

    public Vector3 _pos;
    public Transform? target;
    public float minBoard;
    public float maxBoard = 1f;
    public Vector3 offset;
    public bool inactiveWhenOutView = true;
    public Camera? gameCamera;
    public UICamera? uiCamera;
    public bool disableIfInvisible = true;
    private Transform? mTrans;
    private bool mIsVisible = true;

    public bool isVisible => mIsVisible;

    protected override void Awake() => mTrans = transform;

    // The first-enable check waits for the first frame walk: code that adds a follower sets its
    // target right after AddComponent, which already enables it.
    protected override void Start()
    {
        if (target is not null)
        {
            AutoSetCamera();
            if (disableIfInvisible) SetVisible(false);
        }
        else
        {
            DebugLog.Error("Expected to have 'target' set to a valid transform");
            enabled = false;
        }
        _pos = transform.position;
    }

    public void AutoSetCamera()
    {
        if (gameCamera is null && target is not null)
        {
            foreach (var c in Camera.allCameras)
                if (c.DrawsLayer(target.gameObject.layer)) { gameCamera = c; break; }
        }
        uiCamera ??= UICamera.FindCameraForLayer(gameObject.layer);
    }

    public void SetVisible(bool val)
    {
        mIsVisible = val;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(val);
    }

    public void SetPos(Vector3 pos)
    {
        uiCamera ??= UICamera.FindCameraForLayer(gameObject.layer);
        if (uiCamera is null) return;
        var w = uiCamera.ViewportToWorldPoint(pos);
        // The element's z takes the point's y, as the follow bars expect.
        _pos = new Vector3(w.X, w.Y, w.Y);
        (mTrans ?? transform).position = _pos + offset;
    }

    protected override void Update() => Step();

    /// <summary>The per-frame placement; callers may run it to place the element at once.</summary>
    public void Step()
    {
        if (gameCamera is null || target is null || !target.Exists()) return;
        var v = gameCamera.WorldToViewportPoint(target.position);
        if (!inactiveWhenOutView)
        {
            SetPos(v);
            return;
        }
        bool inView = (gameCamera.orthographic || v.Z > 0f)
            && (!disableIfInvisible || (v.X > minBoard && v.X < maxBoard && v.Y > minBoard && v.Y < maxBoard));
        if (inView)
        {
            if (!mIsVisible) SetVisible(true);
            SetPos(v);
        }
        else
        {
            if (mIsVisible) SetVisible(false);
            (mTrans ?? transform).position = _farAwayPos;
        }
    }
}
