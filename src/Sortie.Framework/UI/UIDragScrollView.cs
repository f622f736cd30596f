namespace Sortie.Framework.UI;

/// <summary>
/// Whether drags that start on its object move the scroll view above it. The switch is read at
/// every drag event, not only at the press: turning it off during a drag stops the view where it is
/// (no momentum), turning it on again lets the next drag event move it.
/// </summary>
public sealed class UIDragScrollView : Behaviour
{
}
