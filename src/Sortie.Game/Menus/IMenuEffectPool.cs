using Sortie.Framework;

namespace Sortie.Game.Menus;

/// <summary>
/// What the menu screens take of the effect pool: a pointing hint or a one-shot effect by resource
/// path, and giving it back. <see cref="MenuEffectPool"/> answers it over the combat effect pool.
/// </summary>
public interface IMenuEffectPool
{
    /// <summary>An active effect object of that resource; with <paramref name="setcycleTime"/> it returns by itself after its play time.</summary>
    GameObject? GetEffect(string path, bool setcycleTime);

    /// <summary>Gives an effect back at once; nothing for null.</summary>
    void Cycle(GameObject? effect);
}
