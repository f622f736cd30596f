namespace Sortie.ContentTool.Art;

/// <summary>
/// One sprite of an atlas: drawn on its own canvas of <paramref name="Width"/> × <paramref name="Height"/>;
/// <paramref name="Inset"/> pixels on each side are drawn but left out of the sprite's rectangle
/// (so filtering never samples outside a solid sprite). Borders are the nine-slice margins
/// left, bottom, right, top.
/// </summary>
public sealed record SpriteRecipe(string Name, int Width, int Height, Action<Canvas> Draw, int[]? Border = null, int Inset = 0);
