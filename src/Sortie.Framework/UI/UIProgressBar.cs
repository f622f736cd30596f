using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// Shows a value from 0 to 1 as the part of <see cref="foregroundWidget"/> drawn: a filled sprite
/// gets the value as its fill amount, any other widget draws the matching part of its rectangle.
/// A <see cref="thumb"/>, when given, sits at the value's end of the bar.
/// </summary>
public class UIProgressBar : Behaviour, IUILayoutStep
{
    [SerializeField] private float _value = 1f;

    public UIWidget? foregroundWidget;

    /// <summary>The bar's full extent (for sliders and the thumb); the foreground when null.</summary>
    public UIWidget? backgroundWidget;

    public Transform? thumb;
    public UIProgressDirection fillDirection = UIProgressDirection.LeftToRight;

    /// <summary>When above 1, the value snaps to this many evenly spaced steps.</summary>
    public int numberOfSteps;

    private float _shown = -1f;

    public Action<float>? onChange { get; set; }

    /// <summary>The progress bar whose change callback is running.</summary>
    public static UIProgressBar? current
    {
        get => t_current;
        private set => t_current = value;
    }

    [ThreadStatic] private static UIProgressBar? t_current;

    public float value
    {
        get => _value;
        set
        {
            float v = Snap(Mathf.Clamp01(value));
            if (v == _value) return;
            _value = v;
            ForceUpdate();
            var previous = current;
            current = this;
            try { onChange?.Invoke(v); }
            finally { current = previous; }
        }
    }

    int IUILayoutStep.layoutOrder => 3;

    private float Snap(float v)
    {
        if (numberOfSteps <= 1) return v;
        int steps = numberOfSteps - 1;
        return MathF.Round(v * steps) / steps;
    }

    protected internal override void OnEnable()
    {
        UISystem.Current.Register(this);
        ForceUpdate();
    }

    protected internal override void OnDisable() => UISystem.CurrentOrNull?.Unregister(this);

    /// <summary>Shows the value on the foreground and thumb now.</summary>
    public void ForceUpdate()
    {
        _shown = _value;
        var fg = foregroundWidget;
        if (fg is UISprite { type: UISpriteType.Filled } s)
        {
            s.fillAmount = _value;
            if (s.fillDirection != UIFillDirection.Radial360)
            {
                bool across = fillDirection is UIProgressDirection.LeftToRight or UIProgressDirection.RightToLeft;
                s.fillDirection = across ? UIFillDirection.Horizontal : UIFillDirection.Vertical;
                s.invert = fillDirection is UIProgressDirection.RightToLeft or UIProgressDirection.TopToBottom;
            }
        }
        else if (fg is not null)
        {
            float v = _value;
            fg.drawRegion = fillDirection switch
            {
                UIProgressDirection.LeftToRight => new Vector4(0, 0, v, 1),
                UIProgressDirection.RightToLeft => new Vector4(1 - v, 0, 1, 1),
                UIProgressDirection.BottomToTop => new Vector4(0, 0, 1, v),
                _ => new Vector4(0, 1 - v, 1, 1),
            };
        }
        if (thumb is not null)
        {
            var bar = backgroundWidget ?? fg;
            if (bar is not null)
            {
                var r = bar.localRect;
                var local = fillDirection switch
                {
                    UIProgressDirection.LeftToRight => new Vector2(r.xMin + r.width * _value, r.center.Y),
                    UIProgressDirection.RightToLeft => new Vector2(r.xMax - r.width * _value, r.center.Y),
                    UIProgressDirection.BottomToTop => new Vector2(r.center.X, r.yMin + r.height * _value),
                    _ => new Vector2(r.center.X, r.yMax - r.height * _value),
                };
                var world = bar.transform.TransformPoint(new Vector3(local, 0));
                var at = thumb.position;
                // Only a real move touches the transform, so a resting bar costs no matrix updates.
                if (MathF.Abs(at.X - world.X) > 1e-4f || MathF.Abs(at.Y - world.Y) > 1e-4f) thumb.position = new Vector3(world.X, world.Y, at.Z);
            }
        }
    }

    /// <summary>The value at a screen point along the bar.</summary>
    internal float ValueAt(Vector2 screenPoint)
    {
        var bar = backgroundWidget ?? foregroundWidget;
        if (bar is null || !Matrix4x4.Invert(bar.transform.localToWorldMatrix, out var inv)) return _value;
        var p = Vector2.Transform(screenPoint, inv);
        var r = bar.localRect;
        return fillDirection switch
        {
            UIProgressDirection.LeftToRight => r.width > 0 ? (p.X - r.xMin) / r.width : _value,
            UIProgressDirection.RightToLeft => r.width > 0 ? (r.xMax - p.X) / r.width : _value,
            UIProgressDirection.BottomToTop => r.height > 0 ? (p.Y - r.yMin) / r.height : _value,
            _ => r.height > 0 ? (r.yMax - p.Y) / r.height : _value,
        };
    }

    void IUILayoutStep.LayoutStep(UISystem ui, float dt)
    {
        // Keeps the thumb on the bar when the bar moves (anchors, layouts).
        if (thumb is not null || _shown != _value) ForceUpdate();
    }
}
