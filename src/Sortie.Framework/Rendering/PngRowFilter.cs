namespace Sortie.Framework;

/// <summary>The PNG filter <see cref="PngEncoder"/> puts on every row (the values are the PNG filter types).</summary>
public enum PngRowFilter : byte
{
    /// <summary>Rows as they are.</summary>
    None = 0,

    /// <summary>Each byte less the one a pixel to its left: cheap, and good on flat-coloured frames.</summary>
    Sub = 1,
}
