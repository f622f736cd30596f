using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// Receives pointer and keyboard events on its object. A component that implements it makes its
/// object's widget a hit target. Drag deltas are in UI units. Disabled behaviours get nothing.
/// </summary>
public interface IUIEventHandler
{
    void OnHover(bool isOver) { }

    void OnPress(bool isPressed) { }

    /// <summary>A press released over the same target without becoming a drag.</summary>
    void OnClick() { }

    void OnDragStart() { }

    void OnDrag(Vector2 delta) { }

    void OnDragEnd() { }

    void OnSelect(bool selected) { }

    void OnScroll(float delta) { }
}
