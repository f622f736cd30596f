using System.Numerics;

namespace Sortie.Framework;

/// <summary>One finger (or the emulating mouse button) in this frame. Positions are screen pixels from the bottom left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}
