/*
 * Shows the player's affix set when it was dealt for the difficulty selected in GameInfoModel, and
 * an empty list otherwise. Awake finds the widgets and builds the rows, OpenView takes over the
 * top bar's return button and fills the rows through RefreshAffix, and BackHandle closes and
 * restores the button. The pair _borrowed and _returnBefore carries the earlier callback from open
 * to close.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Inventory;

/// <summary>
/// The read-only list of the affix set for the chosen difficulty, opened from the sector detail; its
/// rows enter on real time. It borrows the top bar's return button and gives it back on close.
/// </summary>
public sealed class AffixInfoPanel : PanelBase
{
    public UILabel? _mode;
    public UILabel? _reward;
    public GameObject? _group;
    public EffectItem? _effect;
    public AffixRows? _rows;
    private Action? _returnBefore;
    private bool _borrowed;

    public int _timer => _rows?._timer ?? 0;

    public int _currentShowIndex => _rows?._currentShowIndex ?? 0;

    protected override void Awake()
    {
        base.Awake();
        _mode = FindInChild<UILabel>("mode");
        _reward = FindInChild<UILabel>("reward");
        _group = FindChild("group");
        var template = FindChild("group/item");
        if (template is null) DebugLog.Error("AffixInfoPanel: the template has no row \"group/item\"");
        _rows = new AffixRows(template, true);
        template?.SetActive(false);
        if (FindChild("bt_close") is { } close) UIEventListener.Get(close).onClick = _ => BackHandle();
        base.RefreshLanguage();
        if (FindInChild<UILabel>("bt_close/label") is { } label) label.text = LanguageManager.GetWord("SupplyBuyPanel.close");
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        var menu = InventoryHooks.Current.Menu;
        // A second OpenView before closing must not read the callback again: it would get this
        // panel's own BackHandle and lose the one to restore.
        if (!_borrowed)
        {
            _returnBefore = menu.GetReturnCallback();
            _borrowed = true;
        }
        menu.ShowReturn(true, BackHandle, false);
        RefreshAffix();
        if (_mode is not null) _mode.text = AffixLook.ModeWord(GameInfoModel.Instance.SelectDiff, zeroAsTen: false);
    }

    public void RefreshAffix()
    {
        var list = PlayerVo.Instance.affixList;
        uint diff = GameInfoModel.Instance.SelectDiff;
        var rows = new List<SysAffixData>();
        // The first entry is the set's difficulty and at least one more must follow. With
        // difficulty 2 selected, a list starting with 3 gives no rows, so the group is hidden.
        if (list.Count >= 2 && list[0] == diff)
        {
            rows = AffixRows.RowsOf(list, "AffixInfoPanel");
            uint d = AffixController.Instance.GetExtraGold(diff);
            if (_reward is not null)
            {
                _reward.text = AffixLook.Reward(d);
                // No extra gold hides the label instead of showing 0%.
                _reward.gameObject.SetActive(d > 0);
            }
            // The bound is exclusive: 200 shows no field effect, 201 does, matching the blue
            // colour in AffixLook.Reward.
            ShowEffect(d > 200);
        }
        else
        {
            _reward?.gameObject.SetActive(false);
            if (list.Count < 2) ShowEffect(false);
        }
        _rows?.Fill(rows);
        _group?.SetActive(rows.Count > 0);
    }

    /// <summary>Closes the list and gives the top bar's return button back to the screen beneath.</summary>
    public void BackHandle()
    {
        CloseView(true, null);
        // A repeated call stops here, so it can't overwrite the top bar with an already cleared
        // callback.
        if (!_borrowed) return;
        _borrowed = false;
        // If there was no callback before opening, the return button is hidden again.
        InventoryHooks.Current.Menu.ShowReturn(_returnBefore is not null, _returnBefore, false);
        _returnBefore = null;
    }

    /// <summary>
    /// The result must be kept: AffixLook may have taken a new effect from the pool, and the next
    /// call shows or hides that one.
    /// </summary>
    public void ShowEffect(bool value) => _effect = AffixLook.ShowEffect(_effect, transform, value, new Vector3(0f, 295f, 0f));

    public void ShowItem() => _rows?.ShowItem();
}
