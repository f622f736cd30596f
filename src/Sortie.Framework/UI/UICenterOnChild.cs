using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// Centres a scroll view on one of this object's children: when a drag of the scroll view ends, the
/// active child nearest the centre of its clip region springs to the centre (unscaled time);
/// <see cref="CenterOn"/> does the same for a given child. <see cref="onCenter"/> hears each change
/// of the centred child once. Sits on the object that holds the cells, below the scroll view.
/// </summary>
public sealed class UICenterOnChild : Behaviour
{
    /// <summary>How fast the content springs (per second, exponential).</summary>
    public float springStrength = 10f;

    /// <summary>The centred child changed (not raised again for the same child).</summary>
    public Action<GameObject>? onCenter;

    private UIScrollView? _scrollView;
    private Transform? _target;

    /// <summary>The child centred last, or null.</summary>
    public GameObject? centeredObject { get; private set; }

    /// <summary>A spring towards <see cref="centeredObject"/> is running.</summary>
    public bool isSpringing => _target is not null;

    private UIScrollView? scrollView
    {
        get
        {
            if (_scrollView is null)
            {
                _scrollView = gameObject.GetComponentInParent<UIScrollView>();
                if (_scrollView is not null) _scrollView.onDragFinished += Recenter;
            }
            return _scrollView;
        }
    }

    protected internal override void OnEnable() => _ = scrollView;

    /// <summary>Springs the child nearest the clip centre to the centre.</summary>
    public void Recenter()
    {
        var sv = scrollView;
        if (sv?.panel is not { } panel) return;
        var centre = ClipCentre(panel);
        Transform? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            float d = Vector2.DistanceSquared(Flatten(sv, PanelPoint(panel, child)), Flatten(sv, centre));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = child;
            }
        }
        if (best is not null) CenterOn(best);
    }

    /// <summary>Springs <paramref name="target"/> to the clip centre and reports it when it is a new choice.</summary>
    public void CenterOn(Transform? target)
    {
        if (target is null || scrollView is null) return;
        _target = target;
        if (!ReferenceEquals(centeredObject, target.gameObject))
        {
            centeredObject = target.gameObject;
            onCenter?.Invoke(target.gameObject);
        }
    }

    protected internal override void Update()
    {
        if (_target is null) return;
        var sv = scrollView;
        if (sv?.panel is not { } panel || !_target.Exists())
        {
            _target = null;
            return;
        }
        if (sv.isDragging)
        {
            _target = null;
            return;
        }
        var offset = Flatten(sv, ClipCentre(panel) - PanelPoint(panel, _target));
        if (offset.Length() < 0.5f)
        {
            sv.MoveRelative(offset);
            _target = null;
            return;
        }
        float dt = Run.Current.time.unscaledDeltaTime;
        sv.MoveRelative(offset * (1f - MathF.Exp(-springStrength * dt)));
    }

    private static Vector2 ClipCentre(UIPanel panel) =>
        new(panel.baseClipRegion.X + panel.clipOffset.X, panel.baseClipRegion.Y + panel.clipOffset.Y);

    private static Vector2 PanelPoint(UIPanel panel, Transform child)
    {
        var p = panel.transform.InverseTransformPoint(child.position);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 Flatten(UIScrollView sv, Vector2 v) => sv.movement switch
    {
        UIScrollMovement.Horizontal => new Vector2(v.X, 0),
        UIScrollMovement.Vertical => new Vector2(0, v.Y),
        _ => v,
    };
}

/// <summary>A tap on this cell centres it through the <see cref="UICenterOnChild"/> above it.</summary>
public sealed class UICenterOnClick : Behaviour, IUIEventHandler
{
    public void OnClick()
    {
        var center = gameObject.GetComponentInParent<UICenterOnChild>();
        center?.CenterOn(transform);
    }
}
