using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// Keeps one child of its object at the centre of the scroll view above it. When a drag of the
/// view or the momentum after it ends, the active child nearest the clip region's centre springs to
/// the centre (unscaled time, so it works while the game is paused); <see cref="CenterOn(Transform)"/>
/// does the same for a given child. <see cref="onCenter"/> is called once each time the centred
/// child changes, when the spring towards it begins. Centring replaces the scroll view's clamp:
/// the view's <see cref="UIScrollView.restrictWithinPanel"/> is switched off when this wakes.
/// </summary>
public sealed class UICenterOnChild : Behaviour, IUILayoutStep
{
    /// <summary>How fast the content springs: the distance left falls by e every 1/x seconds.</summary>
    public float springStrength = 8f;

    /// <summary>The newly centred child (null when there is none).</summary>
    public Action<GameObject?>? onCenter { get; set; }

    /// <summary>Called once when a spring has brought its child to the centre.</summary>
    public Action? onFinished { get; set; }

    private UIScrollView? _scrollView;
    private GameObject? _centered;
    private Transform? _target;
    private bool _wasMoving;

    /// <summary>The child centred last, or null before the first centring.</summary>
    public GameObject? centeredObject => _centered;

    /// <summary>Whether a spring is running.</summary>
    public bool isSpringing => _target is not null;

    public UIScrollView? scrollView => _scrollView.Exists() ? _scrollView : _scrollView = FindView();

    int IUILayoutStep.layoutOrder => 0;

    protected internal override void Awake()
    {
        if (scrollView is { } view) view.restrictWithinPanel = false;
        else DebugLog.Error($"UICenterOnChild '{UIWidget.PathOf(transform)}' has no scroll view on it or above it; it centres nothing");
    }

    protected internal override void OnEnable() => UISystem.Current.Register(this);

    protected internal override void OnDisable()
    {
        UISystem.CurrentOrNull?.Unregister(this);
        _target = null;
        _wasMoving = false;
    }

    private UIScrollView? FindView()
    {
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<UIScrollView>() is { } v) return v;
        return null;
    }

    /// <summary>Springs the active child nearest the centre of the clip region to the centre.</summary>
    public void Recenter()
    {
        var view = scrollView;
        if (view?.panel is null) return;
        Transform? best = null;
        float bestDistance = float.MaxValue;
        var centre = ClipCentre(view);
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            float d = (ViewPoint(view, child) - centre).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = child;
            }
        }
        if (best is not null) CenterOn(best);
    }

    /// <summary>Springs <paramref name="target"/> (a child of this object) to the centre of the clip region.</summary>
    public void CenterOn(Transform? target)
    {
        var view = scrollView;
        if (target is null || view?.panel is null) return;
        if (target.parent != transform)
        {
            DebugLog.Warning($"UICenterOnChild '{UIWidget.PathOf(transform)}': '{target.gameObject.name}' is not one of its children");
            return;
        }
        view.StopMotion();
        _target = target;
        bool changed = _centered != target.gameObject;
        _centered = target.gameObject;
        if (changed) onCenter?.Invoke(_centered);
    }

    public void CenterOn(GameObject? target) => CenterOn(target?.transform);

    /// <summary>Where the move that centres <paramref name="target"/> would take the content, in the view's space.</summary>
    private static Vector2 Offset(UIScrollView view, Transform target) => ClipCentre(view) - ViewPoint(view, target);

    private static Vector2 ClipCentre(UIScrollView view) => view.panel!.clipRect.center;

    /// <summary>A child's position in the scroll view's own space (where the clip region is given).</summary>
    private static Vector2 ViewPoint(UIScrollView view, Transform child)
    {
        if (!Matrix4x4.Invert(view.transform.localToWorldMatrix, out var toView)) return Vector2.Zero;
        var p = Vector3.Transform(child.position, toView);
        return new Vector2(p.X, p.Y);
    }

    void IUILayoutStep.LayoutStep(UISystem ui, float dt)
    {
        var view = scrollView;
        if (view?.panel is null) return;
        if (view.isDragging)
        {
            // The finger has the content again: the spring gives way.
            _target = null;
            _wasMoving = true;
            return;
        }
        if (view.currentMomentum != Vector2.Zero)
        {
            _wasMoving = true;
            return;
        }
        if (view.isPressed) return;
        if (_wasMoving)
        {
            _wasMoving = false;
            Recenter();
        }
        if (_target is null) return;
        if (!_target.Exists() || !_target.gameObject.activeInHierarchy)
        {
            _target = null;
            return;
        }
        var off = Axis(view, Offset(view, _target));
        if (off.Length() < 0.5f)
        {
            view.MoveRelative(off);
            _target = null;
            onFinished?.Invoke();
            return;
        }
        view.MoveRelative(off * (1f - MathF.Exp(-springStrength * dt)));
    }

    private static Vector2 Axis(UIScrollView view, Vector2 d) => view.movement switch
    {
        UIScrollMovement.Horizontal => new Vector2(d.X, 0),
        UIScrollMovement.Vertical => new Vector2(0, d.Y),
        _ => d,
    };
}
