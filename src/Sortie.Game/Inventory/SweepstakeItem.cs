using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Inventory;

/// <summary>One prize cell of the slider game: an icon and a count filled by the template.</summary>
public sealed class SweepstakeItem(GameObject go)
{
    public readonly GameObject gameObject = go;

    public void SetInfo(uint goodsID, uint num) { }
}
