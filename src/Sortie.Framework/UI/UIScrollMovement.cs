/*
 * Selects the axes along which UIScrollView moves and constrains its content.
 */
namespace Sortie.Framework.UI;

public enum UIScrollMovement
{
    Horizontal,
    Vertical,
    Unrestricted,
}
