using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// A whole texture (or the part <see cref="uvRect"/>) drawn over the widget. With a
/// <see cref="material"/> whose vector "_ClipRange0" is set, a rectangular hole is left undrawn: the
/// vector (offset x, offset y, scale x, scale y) maps a local point p to
/// (p.x × scale x + offset x, p.y × scale y + offset y), and the hole is where both lie in −1..1.
/// The texture is drawn as up to four quads around the hole.
/// </summary>
public sealed class UITexture : UIWidget
{
    /// <summary>The material vector that cuts the hole.</summary>
    public const string ClipRangeProperty = "_ClipRange0";

    [SerializeField] private Texture? _mainTexture;

    /// <summary>The part of the texture shown, in texture coordinates (v up).</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public Texture? mainTexture
    {
        get => _mainTexture;
        set => _mainTexture = value;
    }

    /// <summary>Shared with every copy made from the same template until it is replaced by a copy of its own.</summary>
    public Material? material { get; set; }

    public override void MakePixelPerfect()
    {
        if (_mainTexture is null) return;
        width = (int)MathF.Round(_mainTexture.width * uvRect.width);
        height = (int)MathF.Round(_mainTexture.height * uvRect.height);
    }

    /// <summary>
    /// The hole in local space cut by the material, or null when it cuts none (no material, no
    /// vector, or a scale that is not a finite positive number).
    /// </summary>
    public Rect? HoleRect()
    {
        if (material is null || !material.TryGetVector(ClipRangeProperty, out var v)) return null;
        if (!(v.Z > 0 && v.W > 0) || !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || !float.IsFinite(v.W)) return null;
        float cx = -v.X / v.Z, cy = -v.Y / v.W, hw = 1f / v.Z, hh = 1f / v.W;
        return Rect.MinMax(cx - hw, cy - hh, cx + hw, cy + hh);
    }

    internal override void Fill(UIDrawList list, in Matrix4x4 m, Color tint)
    {
        // An empty texture widget is a normal state (a picture not chosen yet): it draws nothing.
        if (_mainTexture is null) return;
        var rect = DrawRect();
        var whole = localRect;
        if (HoleRect() is not { } hole || hole.xMax <= rect.xMin || hole.xMin >= rect.xMax || hole.yMax <= rect.yMin || hole.yMin >= rect.yMax)
        {
            UIQuad.EmitRect(list, _mainTexture, m, tint, rect, UIQuad.SubUV(whole, rect, uvRect));
            return;
        }
        float x0 = MathF.Max(rect.xMin, hole.xMin), x1 = MathF.Min(rect.xMax, hole.xMax);
        float y0 = MathF.Max(rect.yMin, hole.yMin), y1 = MathF.Min(rect.yMax, hole.yMax);
        // Below and above the hole across the whole width, then left and right of it between them.
        Part(list, m, tint, whole, Rect.MinMax(rect.xMin, rect.yMin, rect.xMax, y0));
        Part(list, m, tint, whole, Rect.MinMax(rect.xMin, y1, rect.xMax, rect.yMax));
        Part(list, m, tint, whole, Rect.MinMax(rect.xMin, y0, x0, y1));
        Part(list, m, tint, whole, Rect.MinMax(x1, y0, rect.xMax, y1));
    }

    private void Part(UIDrawList list, in Matrix4x4 m, Color tint, Rect whole, Rect part) =>
        UIQuad.EmitRect(list, _mainTexture, m, tint, part, UIQuad.SubUV(whole, part, uvRect));
}
