using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// A group of widgets drawn together: the widgets whose nearest panel it is. Panels draw in depth
/// order (then in the order they became active); each panel's widgets by their own depth. A panel's
/// alpha multiplies that of every widget in it and of the panels inside it. With clipping, its
/// widgets draw and are hit only inside the clip region, narrowed by the clip of any panel above.
/// </summary>
public sealed class UIPanel : Behaviour
{
    [SerializeField] private float _alpha = 1f;

    public int depth;
    public UIClipping clipping;

    /// <summary>The clip region in the panel's space: centre x, centre y, width, height.</summary>
    public Vector4 baseClipRegion = new(0, 0, 300, 200);

    /// <summary>Shifts the clip region; a scroll view moves its panel and shifts this back, so the region stays put on screen.</summary>
    public Vector2 clipOffset;

    internal int _seq;
    internal int _frameStamp = -1;
    internal float _finalAlpha = 1f;
    internal UIPanel? _parentPanel;
    internal bool _hasClip;
    internal Rect _screenClip;
    internal readonly List<UIWidget> _widgets = new();

    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public float finalAlpha => _finalAlpha;

    /// <summary>The clip region in the panel's space, offset included.</summary>
    public Rect clipRect => new(baseClipRegion.X + clipOffset.X - baseClipRegion.Z / 2, baseClipRegion.Y + clipOffset.Y - baseClipRegion.W / 2, baseClipRegion.Z, baseClipRegion.W);

    /// <summary>Whether a screen point lies inside this panel's clip (and that of every panel above it).</summary>
    public bool IsVisible(Vector2 screenPoint)
    {
        for (var p = this; p is not null; p = ParentOf(p))
        {
            if (p.clipping == UIClipping.None) continue;
            if (!UIPivotMath.ToScreen(p.transform.localToWorldMatrix, p.clipRect).Contains(screenPoint)) return false;
        }
        return true;
    }

    internal static UIPanel? ParentOf(UIPanel p)
    {
        for (var t = p.transform.parent; t is not null; t = t.parent)
        {
            var q = t.gameObject.GetComponent<UIPanel>();
            if (q is not null && q.isActiveAndEnabled) return q;
        }
        return null;
    }

    protected internal override void OnEnable() => UISystem.Current.Register(this);

    protected internal override void OnDisable() => UISystem.CurrentOrNull?.Unregister(this);
}
