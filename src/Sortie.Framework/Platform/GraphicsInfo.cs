namespace Sortie.Framework;

/// <summary>What the drawing backend reports of the graphics device (nothing when headless).</summary>
public sealed class GraphicsInfo
{
    public string name = "headless";
    public int memoryMb;
}
