namespace Sortie.Framework.Raylib;

/// <summary>
/// Fits the game's 9:16 picture into a window of any size: the largest centred rectangle of that
/// aspect, with bars on the two other sides.
/// </summary>
public static class Letterbox
{
    public const int DesignWidth = 576;
    public const int DesignHeight = 1024;

    /// <summary>The picture's rectangle in window pixels from the top left (x, y, width, height).</summary>
    public static (int x, int y, int width, int height) Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return (0, 0, 0, 0);
        // Compare in integers: width / height against 9 / 16.
        int width, height;
        if ((long)windowWidth * DesignHeight > (long)windowHeight * DesignWidth)
        {
            height = windowHeight;
            width = System.Math.Max(1, (int)System.Math.Round(windowHeight * (double)DesignWidth / DesignHeight));
        }
        else
        {
            width = windowWidth;
            height = System.Math.Max(1, (int)System.Math.Round(windowWidth * (double)DesignHeight / DesignWidth));
        }
        return ((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }
}
