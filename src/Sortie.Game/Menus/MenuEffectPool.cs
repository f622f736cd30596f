using Sortie.Framework;
using Sortie.Game.Combat;

namespace Sortie.Game.Menus;

/// <summary>The menu's effects from the combat effect pool: pooled by resource path, given back by their object.</summary>
public sealed class MenuEffectPool : IMenuEffectPool
{
    private readonly Dictionary<GameObject, EffectItem> _inUse = new();

    public GameObject? GetEffect(string path, bool setcycleTime)
    {
        var item = EffectPool.Instance.GetEffect(path, setcycleTime, false, 0);
        if (item?.go is not { } go) return null;
        _inUse[go] = item;
        return go;
    }

    public void Cycle(GameObject? effect)
    {
        if (effect is null || !_inUse.Remove(effect, out var item)) return;
        EffectPool.Instance.Cycle(item);
    }
}
