namespace Sortie.Framework;

/// <summary>The size of the drawing surface in pixels, set by the host.</summary>
public sealed class ScreenState
{
    internal ScreenState(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public int width { get; private set; }
    public int height { get; private set; }
    public float dpi { get; set; } = 96f;

    /// <summary>Raised after the size changes.</summary>
    public event Action<int, int>? resized;

    public void SetSize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) return;
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        resized?.Invoke(width, height);
    }
}
