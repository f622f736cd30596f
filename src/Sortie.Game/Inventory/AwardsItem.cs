using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Inventory;

/// <summary>
/// The goods cell of every reward and price list, wrapped around a widget of a template: the first
/// sprite, label and button on or under it. Money shows its count; a mecha or skin opens the mecha
/// card and a weapon skin the handbook when the widget has a button.
/// </summary>
public sealed class AwardsItem
{
    public readonly GameObject gameObject;
    public readonly UISprite? icon;
    public readonly UILabel? num;
    public SysGoodsData? goodsData;
    private readonly UIButton? _button;

    public AwardsItem(GameObject go)
    {
        gameObject = go;
        icon = go.GetComponentInChildren<UISprite>(true);
        num = go.GetComponentInChildren<UILabel>(true);
        _button = go.GetComponentInChildren<UIButton>(true);
        if (_button is not null) UIEventListener.Get(_button.gameObject).onClick = ClickGoods;
    }

    public bool hasButton => _button is not null;

    public void SetInfo(uint goodsId, uint count, bool setIconSize, bool setPos)
    {
        goodsData = DataCenter.Instance.getSysVoByID<SysGoodsData>(goodsId, false);
        if (goodsData is null)
        {
            DebugLog.Warning($"AwardsItem: goods {goodsId.ToString(CultureInfo.InvariantCulture)} has no row; the cell shows nothing");
            if (icon is not null) icon.spriteName = "";
            if (num is not null) num.text = "";
            return;
        }
        if (icon is null)
        {
            DebugLog.Warning($"AwardsItem: the widget '{gameObject.name}' has no sprite for goods {goodsId.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        GoodsIcons.Set(icon, goodsData);
        if (setIconSize && goodsData.size.Count >= 2)
        {
            icon.width = goodsData.size[0];
            icon.height = goodsData.size[1];
        }
        if (num is null) return;
        if (goodsData.type == GoodsController.GOODS_TYPE_MONEY)
        {
            num.text = count.ToString(CultureInfo.InvariantCulture);
            if (!setPos) return;
            icon.transform.localPosition = new Vector3(-icon.width / 2f, 0f, 0f);
            num.transform.localPosition = goodsId == GoodsController.GOLD ? new Vector3(-5f, -8f, 0f) : new Vector3(3f, -8f, 0f);
        }
        else
        {
            num.text = "";
            if (setPos) icon.transform.localPosition = Vector3.Zero;
        }
    }

    /// <summary>The cell's tap: the mecha card for a mecha or skin, the handbook for a weapon skin.</summary>
    public void ClickGoods(GameObject? go)
    {
        if (goodsData is not { } goods) return;
        var seams = ClientSeams.Current.MechaScreens;
        switch (goods.type)
        {
            case GoodsController.GOODS_TYPE_MECHA or GoodsController.GOODS_TYPE_MECHA_SKIN when goods.other.Count >= 1:
                uint k = goods.other[0];
                seams.CatchMechaPanel.Open();
                seams.CatchMechaPanel.SetCurrentMecha(k / 10, k % 10, false, null);
                break;
            case GoodsController.GOODS_TYPE_WEAPON_SKIN when goods.other.Count >= 2:
                seams.HandbookPanel.SetFocus(DataCenter.GetDoubleKey(goods.other[0], goods.other[1]));
                break;
        }
    }
}
