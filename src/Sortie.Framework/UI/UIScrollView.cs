using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// Scrolls the widgets below it inside the clip region of the <see cref="UIPanel"/> on the same
/// object. A drag that starts on any event target below it (a row with a button, or a widget with
/// <see cref="UIWidget.raycastTarget"/>) moves the content; the panel's clip offset moves the other
/// way, so the visible region stays where it is on screen. After release the content keeps its
/// speed and slows down (momentum), and is held within the clip region (clamping): the content's
/// top (or left) edge never comes below (or right of) the region's, nor its far edge inside it
/// while it is larger than the region. Motion runs on unscaled time, so it works while paused.
/// </summary>
public sealed class UIScrollView : Behaviour, IUILayoutStep
{
    public UIScrollMovement movement = UIScrollMovement.Vertical;
    public UIDragEffect dragEffect = UIDragEffect.MomentumAndSpring;

    /// <summary>Keeps the content within the clip region.</summary>
    public bool restrictWithinPanel = true;

    /// <summary>No dragging while the content fits the region.</summary>
    public bool disableDragIfFits;

    /// <summary>How fast momentum dies: the speed falls by e every 1/x seconds.</summary>
    public float momentumDamping = 4f;

    /// <summary>How fast the content springs back into the region after an over-drag.</summary>
    public float springStrength = 13f;

    /// <summary>UI units moved per wheel step.</summary>
    public float scrollWheelFactor = 40f;

    private UIPanel? _panel;
    private Vector2 _velocity;
    private bool _pressed;
    private bool _dragging;
    private bool _springing;
    private readonly List<UIWidget> _scratch = new();

    public Action? onDragStarted { get; set; }
    public Action? onDragFinished { get; set; }

    /// <summary>Called once when motion after a drag has stopped.</summary>
    public Action? onStoppedMoving { get; set; }

    public UIPanel? panel => _panel ??= gameObject.GetComponent<UIPanel>();

    public bool isDragging => _dragging;

    /// <summary>Whether a pointer that went down on its content is still down.</summary>
    public bool isPressed => _pressed;

    /// <summary>The current speed after release, UI units per second.</summary>
    public Vector2 currentMomentum => _velocity;

    int IUILayoutStep.layoutOrder => 0;

    protected internal override void Awake()
    {
        if (panel is null) DebugLog.Error($"UIScrollView '{UIWidget.PathOf(transform)}' needs a UIPanel on its object; it will not scroll");
    }

    protected internal override void OnEnable() => UISystem.Current.Register(this);

    protected internal override void OnDisable()
    {
        UISystem.CurrentOrNull?.Unregister(this);
        _velocity = Vector2.Zero;
        _pressed = _dragging = _springing = false;
    }

    /// <summary>The content's bounds in the panel's space (every active widget below this object).</summary>
    public Rect bounds
    {
        get
        {
            _scratch.Clear();
            gameObject.GetComponentsInChildren(false, _scratch);
            bool any = false;
            float x0 = 0, y0 = 0, x1 = 0, y1 = 0;
            if (!Matrix4x4.Invert(transform.localToWorldMatrix, out var toLocal)) toLocal = Matrix4x4.Identity;
            for (int i = 0; i < _scratch.Count; i++)
            {
                var w = _scratch[i];
                if (w.gameObject == gameObject || !w.enabled) continue;
                var m = w.transform.localToWorldMatrix * toLocal;
                var r = UIPivotMath.ToScreen(m, w.localRect);
                if (!any) { x0 = r.xMin; y0 = r.yMin; x1 = r.xMax; y1 = r.yMax; any = true; }
                else { x0 = MathF.Min(x0, r.xMin); y0 = MathF.Min(y0, r.yMin); x1 = MathF.Max(x1, r.xMax); y1 = MathF.Max(y1, r.yMax); }
            }
            _scratch.Clear();
            return any ? Rect.MinMax(x0, y0, x1, y1) : default;
        }
    }

    /// <summary>Whether the content fits inside the clip region along the movement axes.</summary>
    public bool contentFits
    {
        get
        {
            var p = panel;
            if (p is null) return true;
            var b = bounds;
            var c = p.clipRect;
            bool fitsX = b.width <= c.width + 0.01f, fitsY = b.height <= c.height + 0.01f;
            return movement switch { UIScrollMovement.Horizontal => fitsX, UIScrollMovement.Vertical => fitsY, _ => fitsX && fitsY };
        }
    }

    /// <summary>The move that brings the content back within the clip region (zero when it is within).</summary>
    public Vector2 ConstrainOffset()
    {
        var p = panel;
        if (p is null) return Vector2.Zero;
        var b = bounds;
        if (b.width <= 0 && b.height <= 0) return Vector2.Zero;
        var c = p.clipRect;
        float dx = 0, dy = 0;
        if (movement != UIScrollMovement.Vertical)
        {
            if (b.width <= c.width) dx = c.xMin - b.xMin;
            else if (b.xMin > c.xMin) dx = c.xMin - b.xMin;
            else if (b.xMax < c.xMax) dx = c.xMax - b.xMax;
        }
        if (movement != UIScrollMovement.Horizontal)
        {
            if (b.height <= c.height) dy = c.yMax - b.yMax;
            else if (b.yMax < c.yMax) dy = c.yMax - b.yMax;
            else if (b.yMin > c.yMin) dy = c.yMin - b.yMin;
        }
        return new Vector2(dx, dy);
    }

    /// <summary>Moves the content by a delta in the panel's space, keeping the clip region in place.</summary>
    public void MoveRelative(Vector2 delta)
    {
        if (delta == Vector2.Zero) return;
        var t = transform;
        t.localPosition += new Vector3(delta, 0);
        var p = panel;
        if (p is not null) p.clipOffset -= delta;
    }

    /// <summary>Stops motion and brings the content to its start (top, or left, aligned with the region).</summary>
    public void ResetPosition()
    {
        _velocity = Vector2.Zero;
        _springing = false;
        var p = panel;
        if (p is null) return;
        var b = bounds;
        if (b.width <= 0 && b.height <= 0) return; // nothing to align
        var c = p.clipRect;
        float dx = movement == UIScrollMovement.Vertical ? 0 : c.xMin - b.xMin;
        float dy = movement == UIScrollMovement.Horizontal ? 0 : c.yMax - b.yMax;
        MoveRelative(new Vector2(dx, dy));
    }

    /// <summary>Stops a drag, its momentum and any spring where the content is now.</summary>
    public void StopMotion()
    {
        _dragging = false;
        _springing = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>Brings the content within the region at once or by springing.</summary>
    public void RestrictWithinBounds(bool instant)
    {
        var off = ConstrainOffset();
        if (off.LengthSquared() < 1e-6f) return;
        if (instant) MoveRelative(off);
        else _springing = true;
    }

    internal void OnPress(bool pressed)
    {
        _pressed = pressed;
        if (pressed)
        {
            _velocity = Vector2.Zero;
            _springing = false;
        }
        else if (!_dragging && restrictWithinPanel) RestrictWithinBounds(dragEffect == UIDragEffect.None);
    }

    internal void OnDragStart()
    {
        if (disableDragIfFits && contentFits) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        onDragStarted?.Invoke();
    }

    internal void OnDrag(Vector2 delta)
    {
        if (!_dragging) return;
        delta = Axis(delta);
        if (restrictWithinPanel)
        {
            var off = ConstrainOffset();
            bool pastEnd = (off.X != 0 && MathF.Sign(off.X) != MathF.Sign(delta.X)) || (off.Y != 0 && MathF.Sign(off.Y) != MathF.Sign(delta.Y));
            if (dragEffect == UIDragEffect.MomentumAndSpring)
            {
                // Past an end the content follows the finger at half speed.
                if (pastEnd) delta *= 0.5f;
            }
        }
        MoveRelative(delta);
        if (restrictWithinPanel && dragEffect != UIDragEffect.MomentumAndSpring) RestrictWithinBounds(true);
        float dt = Run.Current.time.unscaledDeltaTime;
        if (dt > 0) _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
    }

    internal void OnDragEnd()
    {
        if (!_dragging) return;
        _dragging = false;
        if (dragEffect == UIDragEffect.None) _velocity = Vector2.Zero;
        if (restrictWithinPanel && ConstrainOffset() != Vector2.Zero)
        {
            _velocity = Vector2.Zero;
            _springing = true;
        }
        onDragFinished?.Invoke();
        if (_velocity == Vector2.Zero && !_springing) onStoppedMoving?.Invoke();
    }

    internal void OnScroll(float wheel)
    {
        if (disableDragIfFits && contentFits) return;
        var d = movement == UIScrollMovement.Horizontal ? new Vector2(wheel * scrollWheelFactor, 0) : new Vector2(0, -wheel * scrollWheelFactor);
        MoveRelative(d);
        if (restrictWithinPanel) RestrictWithinBounds(true);
    }

    private Vector2 Axis(Vector2 d) => movement switch
    {
        UIScrollMovement.Horizontal => new Vector2(d.X, 0),
        UIScrollMovement.Vertical => new Vector2(0, d.Y),
        _ => d,
    };

    void IUILayoutStep.LayoutStep(UISystem ui, float dt)
    {
        if (_pressed || _dragging || dt <= 0) return;
        bool wasMoving = _velocity != Vector2.Zero || _springing;
        if (_velocity != Vector2.Zero)
        {
            MoveRelative(_velocity * dt);
            _velocity *= MathF.Exp(-momentumDamping * dt);
            if (restrictWithinPanel)
            {
                var off = ConstrainOffset();
                if (off != Vector2.Zero)
                {
                    _velocity = Vector2.Zero;
                    if (dragEffect == UIDragEffect.MomentumAndSpring) _springing = true;
                    else MoveRelative(off);
                }
            }
            if (_velocity.Length() < 1f) _velocity = Vector2.Zero;
        }
        if (_springing)
        {
            var off = ConstrainOffset();
            if (off.Length() < 0.5f)
            {
                MoveRelative(off);
                _springing = false;
            }
            else MoveRelative(off * (1f - MathF.Exp(-springStrength * dt)));
        }
        if (wasMoving && _velocity == Vector2.Zero && !_springing) onStoppedMoving?.Invoke();
    }
}
