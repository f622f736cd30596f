/*
 * Selects the axis and end from which UIProgressBar measures its value.
 */
namespace Sortie.Framework.UI;

public enum UIProgressDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
