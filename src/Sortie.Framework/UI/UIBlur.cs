using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// Frosted glass: within its rectangle it shows what was drawn beneath it this frame (the scene and
/// the UI of lower depth), blurred by <see cref="radius"/> UI units and tinted by <see cref="tint"/>.
/// The widget's colour multiplies the blurred picture and its drawn alpha fades the effect in and out.
/// At radius 0 it draws nothing, so an idle blur costs nothing. Both values can be animated
/// ("radius", "tint" of component "UIBlur").
/// </summary>
/// <remarks>A rotated blur covers the screen box around its rectangle.</remarks>
public sealed class UIBlur : UIWidget
{
    [SerializeField] private float _radius;

    /// <summary>Laid over the blurred picture by its alpha (clear: none).</summary>
    public Color tint = new(0, 0, 0, 0);

    /// <summary>How far the blur spreads, in UI units (never below 0).</summary>
    public float radius
    {
        get => _radius;
        set => _radius = value > 0 ? value : 0;
    }

    internal override void Fill(UIDrawList list, in Matrix4x4 m, Color drawn)
    {
        if (_radius <= 0) return;
        var rect = UIPivotMath.ToScreen(m, DrawRect());
        // UI units to screen pixels: the mean length of the widget's axes on screen.
        float scale = (new Vector2(m.M11, m.M12).Length() + new Vector2(m.M21, m.M22).Length()) * 0.5f;
        list.AddBlur(rect, _radius * scale, drawn, tint);
    }
}
