using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// The raw device state a source reports each frame: what is held now, the pointer, the wheel, the
/// characters typed since the last frame, and real touches if the device has them. Positions are
/// screen pixels from the bottom left.
/// </summary>
public sealed class RawInput
{
    public readonly bool[] keys = new bool[(int)KeyCode.Count];
    public readonly bool[] mouseButtons = new bool[3];
    public Vector2 mousePosition;
    public Vector2 scroll;
    public readonly System.Text.StringBuilder typed = new();
    public readonly List<RawTouch> touches = new();

    /// <summary>True when the window lost focus: held touches end.</summary>
    public bool focusLost;

    public void ClearTransient()
    {
        scroll = default;
        typed.Clear();
        focusLost = false;
    }
}
