using Sortie.Framework;

namespace Sortie.Game.Inventory;

/// <summary>One prize cell of the slider game: an icon and a count filled by the template.</summary>
public sealed class SweepstakeItem(GameObject go)
{
    public readonly GameObject gameObject = go;

    public void SetInfo(uint goodsID, uint num) { }
}
