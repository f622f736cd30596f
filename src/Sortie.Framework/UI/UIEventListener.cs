using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// Turns the pointer events of its object into callbacks that receive the object. The callbacks are
/// not copied with the object (a copy is wired by the code that makes it).
/// </summary>
public sealed class UIEventListener : Behaviour, IUIEventHandler
{
    /// <summary>Anything the wiring code wants to find again in a callback.</summary>
    public object? parameter { get; set; }

    public Action<GameObject>? onClick { get; set; }
    public Action<GameObject, bool>? onPress { get; set; }
    public Action<GameObject>? onRelease { get; set; }
    public Action<GameObject, bool>? onHover { get; set; }
    public Action<GameObject>? onDragStart { get; set; }

    /// <summary>Each drag step with its delta in UI units.</summary>
    public Action<GameObject, Vector2>? onDrag { get; set; }

    public Action<GameObject>? onDragEnd { get; set; }
    public Action<GameObject, bool>? onSelect { get; set; }
    public Action<GameObject, float>? onScroll { get; set; }

    /// <summary>The listener of an object, added when it has none.</summary>
    public static UIEventListener Get(GameObject go) => go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();

    void IUIEventHandler.OnClick() => onClick?.Invoke(gameObject);

    void IUIEventHandler.OnPress(bool isPressed)
    {
        onPress?.Invoke(gameObject, isPressed);
        if (!isPressed) onRelease?.Invoke(gameObject);
    }

    void IUIEventHandler.OnHover(bool isOver) => onHover?.Invoke(gameObject, isOver);

    void IUIEventHandler.OnDragStart() => onDragStart?.Invoke(gameObject);

    void IUIEventHandler.OnDrag(Vector2 delta) => onDrag?.Invoke(gameObject, delta);

    void IUIEventHandler.OnDragEnd() => onDragEnd?.Invoke(gameObject);

    void IUIEventHandler.OnSelect(bool selected) => onSelect?.Invoke(gameObject, selected);

    void IUIEventHandler.OnScroll(float delta) => onScroll?.Invoke(gameObject, delta);
}
