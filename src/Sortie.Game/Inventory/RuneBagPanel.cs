/*
 * Lists the player's rune kinds filtered by a level (_showLevel) and a property group (_func), and
 * hosts the buy-and-sell and bulk sale views. A toggle sets one of the two filters and calls
 * RefreshInfo, which asks GetShowListVo for the matching kinds and lays them into reused cells.
 * The child views call RefreshInfo again after a sale, so the list follows the player record.
 * Opening and closing also slide the list and switch the menu's return and left buttons.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>
/// The rune catalogue: every rune kind of the player record, owned or not, by level and property
/// group, two to a row; an entry opens the buy-and-sell view, a button the bulk sale.
/// </summary>
public sealed class RuneBagPanel : PanelBase
{
    /// <summary>
    /// Property ids that place a rune in group 2; the next three lists serve groups 3 to 5. Each id
    /// from 1 to 15 stands in exactly one list, and group 1 has none because it does not filter.
    /// </summary>
    public static readonly int[] FUNC2 = [1, 2, 3, 7, 14, 15];
    public static readonly int[] FUNC3 = [9, 10];
    public static readonly int[] FUNC4 = [4, 5, 6];
    public static readonly int[] FUNC5 = [8, 11, 12, 13];
    /// <summary>The labels of the property groups 1 to 5.</summary>
    public static string[] GroupWords() =>
    [
        LanguageManager.GetWord("RuneBagPanel.all"), LanguageManager.GetWord("RuneBagPanel.power"), LanguageManager.GetWord("RuneBagPanel.hp"),
        LanguageManager.GetWord("RuneBagPanel.cooldown"), LanguageManager.GetWord("RuneBagPanel.function"),
    ];

    public int _func = 1;
    public readonly List<UIToggle> _funcToggle = new();
    public readonly List<RuneBagItem> _itemList = new();
    public readonly List<UIToggle> _levelToggle = new();
    public int _showLevel = 1;
    public UIScrollView? scroll;
    public RuneBagBuySellView? _bagBuySellView;
    public RuneBagSellAllView? _sellAllView;
    public RuneBagSellAllInfoView? _bagSellAllInfoView;
    private GameObject? _template;
    private Tween? _slide;

    /// <summary>
    /// Two columns, filled row by row; the integer division i / 2 gives the row. Cell 0 is at (17,
    /// 200), cell 1 at (305, 200), cell 2 at (17, 60).
    /// </summary>
    public static Vector3 ItemPosition(int i) => new(i % 2 * 288f + 17f, 200f - 140f * (i / 2), 0f);

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        scroll = FindInChild<UIScrollView>("RuneBag/Scroll");
        _template = FindChild("RuneBag/Scroll/RuneItem");
        if (_template is null) DebugLog.Error("RuneBagPanel: the template has no \"RuneBag/Scroll/RuneItem\"");
        if (FindChild("RuneBag/buy") is { } buy)
        {
            _bagBuySellView = new RuneBagBuySellView(buy, this);
            buy.SetActive(false);
        }
        if (FindChild("RuneBag/sellAllBtn") is { } sellAll) UIEventListener.Get(sellAll).onClick = ShowSellAll;
        // Built before the bulk sale view, whose constructor needs it to register the OK action.
        // Without it there is no bulk sale view and ShowSellAll does nothing.
        if (FindChild("RuneBag/sellAllInfo") is { } infoGo)
        {
            _bagSellAllInfoView = new RuneBagSellAllInfoView(infoGo);
            infoGo.SetActive(false);
        }
        if (FindChild("RuneBag/sellAll") is { } sellGo && _bagSellAllInfoView is not null)
        {
            _sellAllView = new RuneBagSellAllView(sellGo, _bagSellAllInfoView, this);
            sellGo.SetActive(false);
        }
        InitToggle();
        _func = 1;
        _showLevel = 1;
        RefreshInfo();
        RefreshLanguage();
    }

    public void InitToggle()
    {
        // The toggles must be added in ascending order: ToggleChange and FuncToggleChange take the
        // position in the list plus one as the level or group.
        for (int i = 1; i <= 5; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            if (FindInChild<UIToggle>("RuneBag/levelBtn" + n) is { } level)
            {
                level.onChange = state => ToggleChange(level.gameObject, state);
                _levelToggle.Add(level);
            }
            else DebugLog.Error("RuneBagPanel: the template has no toggle \"RuneBag/levelBtn" + n + "\"");
            if (FindInChild<UIToggle>("RuneBag/property" + n) is { } func)
            {
                func.onChange = state => FuncToggleChange(func.gameObject, state);
                _funcToggle.Add(func);
            }
            else DebugLog.Error("RuneBagPanel: the template has no toggle \"RuneBag/property" + n + "\"");
        }
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        _bagBuySellView?.RefreshLanguage();
        _sellAllView?.RefreshLanguage();
        _bagSellAllInfoView?.RefreshLanguage();
        var groups = GroupWords();
        for (int i = 0; i < groups.Length; i++)
            if (FindInChild<UILabel>("RuneBag/property" + (i + 1).ToString(CultureInfo.InvariantCulture) + "/Label_UPGRADE") is { } label)
                label.text = groups[i];
        if (FindInChild<UILabel>("RuneBag/sellAllBtn/Label_UPGRADE") is { } sell) sell.text = LanguageManager.GetWord("RuneBagPanel.sellall");
        _itemList.ForEach(i => i.Refresh());
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        // Copies may have come meanwhile (a chest, the rune screen): the entries show the record as it stands.
        RefreshInfo();
        SlideScroll(-700f, 0f);
        var menu = InventoryHooks.Current.Menu;
        menu.ShowReturn(true, BackHandle, false);
        menu.ShowLeftBtn(true, ShowEquip, LanguageManager.GetWord("RuneBagPanel.equip"), true);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        SlideScroll(0f, -700f);
        // Closing the open child views here also takes their listeners off the shared
        // RuneController.
        if (_bagBuySellView is { isShow: true } buy) buy.Close(null);
        if (_sellAllView is { isShow: true } sell) sell.Close(null);
        base.CloseView(playAnimat, animatclose);
    }

    /// <summary>Moves the list from x <paramref name="from"/> to <paramref name="to"/> in 0.5 s, easing out, on unscaled time.</summary>
    private void SlideScroll(float from, float to)
    {
        if (scroll is null) return;
        var t = scroll.transform;
        // A slide still running is stopped first, or two tweens would write the same position. The
        // list then jumps to the start value, even when the earlier slide was only halfway.
        _slide?.Kill();
        t.localPosition = new Vector3(from, 273f, 0f);
        _slide = Tweens.Value(from, to, 0.5f, x => t.localPosition = new Vector3(x, 273f, 0f)).SetEase(Ease.OutQuart).SetUpdate(true);
    }

    public void BackHandle()
    {
        var menu = InventoryHooks.Current.Menu;
        menu.ShowReturn(false, null, true);
        menu.ShowLeftBtn(false, null, "", true);
        UIManager.Instance.CloseView<RuneBagPanel>(true, menu.OpenHub);
    }

    public void ShowEquip()
    {
        InventoryHooks.Current.Menu.ShowLeftBtn(false, null, "", true);
        // The rune screen is opened from the close callback, not straight after the call. Only the
        // left button is cleared here; BackHandle clears the return button as well.
        UIManager.Instance.CloseView<RuneBagPanel>(true, () => UIManager.Instance.OpenView<RunePanel>(true));
    }

    public void ShowSellAll(GameObject? go) => _sellAllView?.Show();

    public void ToggleChange(GameObject? go, bool state)
    {
        int k = _levelToggle.FindIndex(t => t.gameObject == go);
        // An object that is not among the toggles falls back to level 1.
        _showLevel = k < 0 ? 1 : k + 1;
        RefreshInfo();
    }

    public void FuncToggleChange(GameObject? go, bool state)
    {
        int k = _funcToggle.FindIndex(t => t.gameObject == go);
        _func = k < 0 ? 1 : k + 1;
        RefreshInfo();
    }

    /// <summary>Group 1 takes every rune; groups 2 to 5 a rune with at least one property id in the group.</summary>
    public bool IsFitType(IReadOnlyList<float> proper) => IsFitType(_func, proper);

    public static bool IsFitType(int func, IReadOnlyList<float> proper)
    {
        int[]? ids = func switch { 2 => FUNC2, 3 => FUNC3, 4 => FUNC4, 5 => FUNC5, _ => null };
        if (ids is null) return true;
        // The list alternates id and value, so only even positions are compared. With [9, 5, 3, 2]
        // the ids are 9 and 3: the rune fits groups 3 and 2, but not 4 or 5. An empty list fits
        // group 1 only.
        for (int i = 0; i < proper.Count; i += 2)
            if (Array.IndexOf(ids, (int)proper[i]) >= 0) return true;
        return false;
    }

    /// <summary>The player's rune kinds of the shown level that fit the group, owned or not, in list order.</summary>
    public List<PRune> GetShowListVo()
    {
        var list = new List<PRune>();
        foreach (var rune in PlayerVo.Instance.runes)
        {
            var row = DataCenter.Instance.getSysVoByID<SysRuneData>(rune.id, false);
            if (row is null || row.level != _showLevel || !IsFitType(row.property)) continue;
            list.Add(rune);
        }
        return list;
    }

    public void RefreshInfo()
    {
        scroll?.ResetPosition();
        var list = GetShowListVo();
        for (int i = 0; i < list.Count; i++)
        {
            // Cells are created on demand and kept. The template itself becomes cell 0 and later
            // cells are clones of it, so positions and click handlers are set just once. Going
            // from three kinds to one rebinds cell 0 and hides cells 1 and 2 below.
            if (i >= _itemList.Count)
            {
                if (_template is null) break;
                var go = i == 0 ? _template : Objects.Instantiate(_template, _template.transform.parent);
                go.transform.localPosition = ItemPosition(i);
                UIEventListener.Get(go).onClick = ClickItem;
                _itemList.Add(new RuneBagItem(go));
            }
            _itemList[i].gameObject.SetActive(true);
            _itemList[i].SetVo(list[i]);
        }
        for (int i = list.Count; i < _itemList.Count; i++) _itemList[i].gameObject.SetActive(false);
        // Until a first kind has been shown the template is no cell yet, so the loop above cannot
        // hide it.
        if (_itemList.Count == 0) _template?.SetActive(false);
    }

    public void ClickItem(GameObject? go)
    {
        var item = _itemList.Find(i => i.gameObject == go);
        if (item?.runeVo is { } vo) _bagBuySellView?.Show(vo);
    }
}
