/*
 * Numbers three blend choices; an unset value is Opaque, being zero.
 */
namespace Sortie.Framework;

public enum BlendMode
{
    Opaque = 0,
    Alpha = 1,
    Additive = 2,
}
