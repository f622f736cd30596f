/*
 * Binds one cell of the bag grid to a goods record: the constructor looks up the icon and count
 * widgets once, SetInfo stores the record, and UpdateInfo redraws from what is stored.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>One cell of the bag: the goods icon (in the template's atlas) and its count.</summary>
public sealed class BagItem
{
    public readonly GameObject gameObject;
    public PGoods? goods;
    private readonly UISprite? _icon;
    private readonly UILabel? _num;

    public BagItem(GameObject go)
    {
        gameObject = go;
        _icon = go.transform.Find("icon")?.gameObject.GetComponent<UISprite>();
        _num = go.transform.Find("num")?.gameObject.GetComponent<UILabel>();
    }

    public UISprite? icon => _icon;
    public UILabel? num => _num;

    public void SetInfo(PGoods? vo)
    {
        goods = vo;
        UpdateInfo();
    }

    public void UpdateInfo()
    {
        // A null record marks an empty slot: icon and count are hidden, while the cell's own
        // object is left as it is.
        _icon?.gameObject.SetActive(goods is not null);
        _num?.gameObject.SetActive(goods is not null);
        if (goods is null) return;
        var row = DataCenter.Instance.getSysVoByID<SysGoodsData>(goods.goodsID, false);
        if (row is null) DebugLog.Warning($"BagItem: goods {goods.goodsID.ToString(CultureInfo.InvariantCulture)} has no row; its icon stays empty");
        // Cells are reused, so an id without a row must clear the sprite name, or the previous
        // goods' icon would remain.
        if (_icon is not null) _icon.spriteName = row?.resourceID ?? "";
        if (_num is not null) _num.text = goods.num.ToString(CultureInfo.InvariantCulture);
    }
}
