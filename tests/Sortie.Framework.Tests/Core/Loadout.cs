/*
 * Keeps ammo and parts as public data, while Spend logs the current ammo without lowering it.
 */
using Sortie.Framework;

namespace Sortie.Framework.Tests.Core;

[Serializable]
public sealed class Loadout
{
    public int ammo;
    public List<string> parts = new();
    private readonly List<int> _spent = new();

    public int Spend()
    {
        _spent.Add(ammo);
        return _spent.Count;
    }
}
