/*
 * Kinds of UI event, matching the callbacks that IUIEventHandler implementers receive.
 */
namespace Sortie.Framework.UI;

internal enum UIEventKind
{
    Hover,
    Press,
    Click,
    DragStart,
    Drag,
    DragEnd,
    Select,
    Scroll,
}
