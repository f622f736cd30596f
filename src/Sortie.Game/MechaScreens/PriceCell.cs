/*
 * Wraps one price cell of a template: the constructor finds the icon and the label, SetInfo
 * records the goods and amount, shows the cell and fills it, and Hide switches it off. Without an
 * object the values are still recorded, but shown stays false.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>A price cell of the strengthening screen: the goods icon (in the template's atlas) and the amount.</summary>
public sealed class PriceCell
{
    public readonly GameObject? gameObject;
    private readonly UISprite? _icon;
    private readonly UILabel? _num;

    public uint goodsId { get; private set; }
    public uint amount { get; private set; }
    public bool shown => gameObject is { activeSelf: true };

    public PriceCell(GameObject? go)
    {
        gameObject = go;
        if (go is null)
        {
            DebugLog.Error("HangarPanel: the template lacks a price cell");
            return;
        }
        _icon = go.transform.Find("icon")?.gameObject.GetComponent<UISprite>();
        _num = go.transform.Find("num")?.gameObject.GetComponent<UILabel>();
    }

    public void SetInfo(uint goods, uint count)
    {
        goodsId = goods;
        amount = count;
        gameObject?.SetActive(true);
        // A missing goods row costs only the icon, whose sprite name becomes empty; the amount is
        // still written, so the price stays readable.
        var row = DataCenter.Instance.getSysVoByID<SysGoodsData>(goods, false);
        if (row is null) DebugLog.Warning($"HangarPanel: price goods {goods.ToString(CultureInfo.InvariantCulture)} has no goods row");
        if (_icon is not null) _icon.spriteName = row?.resourceID ?? "";
        if (_num is not null) _num.text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The last goodsId and amount survive hiding, so callers need shown to tell whether they are
    /// on display.
    /// </summary>
    public void Hide() => gameObject?.SetActive(false);
}
