using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>A whole texture (or the part <see cref="uvRect"/>) drawn over the widget.</summary>
public sealed class UITexture : UIWidget
{
    [SerializeField] private Texture? _mainTexture;

    /// <summary>The part of the texture shown, in texture coordinates (v up).</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public Texture? mainTexture
    {
        get => _mainTexture;
        set => _mainTexture = value;
    }

    public override void MakePixelPerfect()
    {
        if (_mainTexture is null) return;
        width = (int)MathF.Round(_mainTexture.width * uvRect.width);
        height = (int)MathF.Round(_mainTexture.height * uvRect.height);
    }

    internal override void Fill(UIDrawList list, in Matrix4x4 m, Color tint)
    {
        // An empty texture widget is a normal state (a picture not chosen yet): it draws nothing.
        if (_mainTexture is null) return;
        var rect = DrawRect();
        UIQuad.EmitRect(list, _mainTexture, m, tint, rect, UIQuad.SubUV(localRect, rect, uvRect));
    }
}
