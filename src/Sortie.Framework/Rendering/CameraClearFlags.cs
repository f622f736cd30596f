namespace Sortie.Framework;

/// <summary>What a camera clears in its viewport before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (the background colour) and depth.</summary>
    SolidColor = 0,

    /// <summary>Depth only: the camera draws over what earlier cameras drew (UI and overlay cameras).</summary>
    Depth = 1,

    /// <summary>Nothing.</summary>
    Nothing = 2,
}
