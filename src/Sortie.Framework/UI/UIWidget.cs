using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// A rectangle of the UI: size in UI units, a pivot, a depth within its panel, a colour whose alpha
/// is the widget's alpha. A plain widget draws nothing; it groups, receives events and anchors.
/// Sprites, textures and labels derive from it.
/// </summary>
/// <remarks>
/// The widget's drawn alpha is its own alpha times that of the nearest widget above it and of its
/// panel chain, so fading a group widget fades what lies under it. A widget is a target of pointer
/// events when <see cref="raycastTarget"/> is set or its object carries an event handler (a button,
/// a listener, a toggle, an input field, a slider).
/// </remarks>
public class UIWidget : Behaviour
{
    [SerializeField] private int _width = 100;
    [SerializeField] private int _height = 100;
    [SerializeField] private UIPivot _pivot = UIPivot.Center;
    [SerializeField] private int _depth;
    [SerializeField] private Color _color = Color.white;
    [SerializeField] private Vector4 _drawRegion = new(0, 0, 1, 1);

    /// <summary>Receives pointer events even without a handler on its object (masks, list rows).</summary>
    public bool raycastTarget;

    internal int _seq;
    internal int _frameStamp = -1;
    internal float _finalAlpha = 1f;
    internal UIWidget? _parentWidget;
    internal UIPanel? _panel;
    internal bool _registered;
    private bool _warned;

    public int width
    {
        get => _width;
        set
        {
            int v = System.Math.Max(0, value);
            if (v == _width) return;
            _width = v;
            OnGeometryChanged();
        }
    }

    public int height
    {
        get => _height;
        set
        {
            int v = System.Math.Max(0, value);
            if (v == _height) return;
            _height = v;
            OnGeometryChanged();
        }
    }

    public UIPivot pivot
    {
        get => _pivot;
        set
        {
            if (value == _pivot) return;
            _pivot = value;
            OnGeometryChanged();
        }
    }

    /// <summary>Draw order within the panel: higher depths draw later, on top.</summary>
    public int depth
    {
        get => _depth;
        set => _depth = value;
    }

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The widget's own alpha (the colour's alpha).</summary>
    public float alpha
    {
        get => _color.a;
        set => _color.a = Mathf.Clamp01(value);
    }

    /// <summary>The part of the rectangle drawn, as fractions (x0, y0, x1, y1); progress bars use it.</summary>
    public Vector4 drawRegion
    {
        get => _drawRegion;
        set => _drawRegion = new Vector4(Mathf.Clamp01(value.X), Mathf.Clamp01(value.Y), Mathf.Clamp01(value.Z), Mathf.Clamp01(value.W));
    }

    /// <summary>The alpha the widget was last drawn with: its own times its groups' and panels'.</summary>
    public float finalAlpha => _finalAlpha;

    /// <summary>The panel that draws this widget (nearest above it), or null.</summary>
    public UIPanel? panel => _panel ?? FindPanel();

    public Vector2 pivotOffset => UIPivotMath.Offset(_pivot);

    /// <summary>The widget's rectangle in its own object's space.</summary>
    public Rect localRect
    {
        get
        {
            var p = pivotOffset;
            return new Rect(-p.X * _width, -p.Y * _height, _width, _height);
        }
    }

    /// <summary>The rectangle in screen pixels (axis-aligned around it when rotated).</summary>
    public Rect screenRect => UIPivotMath.ToScreen(transform.localToWorldMatrix, localRect);

    /// <summary>The local rectangle narrowed to <see cref="drawRegion"/>.</summary>
    internal Rect DrawRect()
    {
        var r = localRect;
        var d = _drawRegion;
        return Rect.MinMax(r.xMin + r.width * d.X, r.yMin + r.height * d.Y, r.xMin + r.width * d.Z, r.yMin + r.height * d.W);
    }

    /// <summary>Sets width and height from the picture it shows (sprites and textures).</summary>
    public virtual void MakePixelPerfect()
    {
    }

    /// <summary>Called when size or pivot changed; labels lay out again.</summary>
    protected virtual void OnGeometryChanged()
    {
    }

    protected internal override void OnEnable()
    {
        UISystem.Current.Register(this);
    }

    protected internal override void OnDisable()
    {
        UISystem.CurrentOrNull?.Unregister(this);
    }

    /// <summary>Draws the widget. The matrix takes its local space to screen pixels.</summary>
    internal virtual void Fill(UIDrawList list, in Matrix4x4 toScreen, Color tint)
    {
    }

    /// <summary>Logs a problem of this widget once (missing sprite, atlas, font, texture).</summary>
    internal void WarnOnce(string message)
    {
        if (_warned) return;
        _warned = true;
        DebugLog.Error($"{GetType().Name} '{PathOf(transform)}': {message}");
    }

    internal void ClearWarning() => _warned = false;

    internal static string PathOf(Transform t)
    {
        var name = t.gameObject.name;
        for (var p = t.parent; p is not null; p = p.parent) name = p.gameObject.name + "/" + name;
        return name;
    }

    private UIPanel? FindPanel()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var p = t.gameObject.GetComponent<UIPanel>();
            if (p is not null && p.isActiveAndEnabled) return p;
        }
        return null;
    }
}
