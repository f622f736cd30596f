using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>A material copy with its original colour and the same colour at alpha 0.</summary>
public sealed class AlphaMat
{
    public readonly Material mat;
    public readonly Color ogrinColor;
    public readonly Color alphaColor;

    public AlphaMat(Material m, string colorName)
    {
        mat = m;
        ogrinColor = m.GetColor(colorName);
        alphaColor = new Color(ogrinColor.r, ogrinColor.g, ogrinColor.b, 0f);
    }
}
