/*
 * Decides how UITweener.Update treats a factor past either end.
 */
namespace Sortie.Framework.UI;

public enum UITweenStyle
{
    Once,
    Loop,
    /// <summary>
    /// Factor 1.25 reflects to 0.75, direction reversed.
    /// </summary>
    PingPong,
}
