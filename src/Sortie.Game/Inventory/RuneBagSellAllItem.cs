using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>One level row of the bulk sale: selected, it puts every kind of its level with a free copy into the sale.</summary>
public sealed class RuneBagSellAllItem
{
    public RuneBagSellAllInfoView _bagSellAllInfoView;
    public GameObject gameObject;
    public UISprite? iconBg;
    public bool isSelect;
    public int level;
    public UISprite? lvLabel;
    public GameObject? select;
    public GameObject? sellBtn;
    public List<PRune> sellList = new();
    public List<PRune> sellSelectList = new();

    public RuneBagSellAllItem(GameObject go, int lv, RuneBagSellAllInfoView view)
    {
        gameObject = go;
        level = lv;
        _bagSellAllInfoView = view;
        iconBg = RuneText.Sprite(go, "icon/ditu");
        lvLabel = RuneText.Sprite(go, "lv");
        RuneText.SetSprite(lvLabel, RuneText.Level(lv));
        select = go.transform.Find("select")?.gameObject;
        // The detail button lies inside "select", so only a selected row offers it.
        sellBtn = go.transform.Find("select/bt_sellinfo")?.gameObject;
        if (sellBtn is not null) UIEventListener.Get(sellBtn).onClick = ShowSellInfo;
        else DebugLog.Error($"RuneBagSellAllItem: \"{go.name}\" has no \"select/bt_sellinfo\"");
        select?.SetActive(false);
    }

    public void Refresh()
    {
        sellList = GetSellList();
        sellSelectList = new List<PRune>(sellList);
    }

    /// <summary>The player's kinds of this level with at least one free copy, in list order.</summary>
    public List<PRune> GetSellList()
    {
        var list = new List<PRune>();
        foreach (var rune in PlayerVo.Instance.runes)
        {
            var row = DataCenter.Instance.getSysVoByID<SysRuneData>(rune.id, false);
            if (row is not null && row.level == level && RuneText.FreeCount(rune) > 0) list.Add(rune);
        }
        return list;
    }

    public void SelectHandler()
    {
        isSelect = !isSelect;
        select?.SetActive(isSelect);
        if (isSelect) sellSelectList = new List<PRune>(sellList);
    }

    public void ShowSellInfo(GameObject? go) => _bagSellAllInfoView.Show(sellList, sellSelectList);
}
