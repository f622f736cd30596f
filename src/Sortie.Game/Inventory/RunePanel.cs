/*
 * Draws the rune slots from the player record and opens the matching sub view for a tapped slot.
 * Awake builds the fixed slot list, and RefreshView clears it and refills it from PlayerVo, so the
 * slots hold no state of their own that must survive a redraw. ClickItem is the one place that
 * changes the selection: _preClick is the selected slot, _preShowView the sub view opened for it,
 * and the info box shows while nothing is selected. Equip and take-off requests change nothing
 * here; the screen follows when RefreshView runs again.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Inventory;

/// <summary>
/// The rune screen over the capsule's mecha: 30 slots in three groups of ten, each group taking one
/// rune type; an empty slot opens the list of free runes of its type, a filled one the rune's details
/// with the take-off button; the summed bonuses of every equipped rune below.
/// </summary>
public sealed class RunePanel : PanelBase, IInventorySeam.IRunePanel
{
    /// <summary>The three slot groups: template object, first slot, slot type.</summary>
    public static readonly (string Path, int First, int Type)[] Groups =
    [
        ("RuneEquip/fuwen/fuwen_bb1", 1, 2),
        ("RuneEquip/fuwen/fuwen_bb2", 11, 3),
        ("RuneEquip/fuwen/fuwen_bb3", 21, 1),
    ];

    /// <summary>
    /// Slots are numbered from 1 to this value, and slot n sits at _itemList[n - 1].
    /// </summary>
    public const int SlotCount = 30;

    public readonly List<RuneEquipItem> _itemList = new();
    public RuneEquipChangeView? _changeView;
    public RuneEquipBagView? _bagView;
    public UISprite? _select;
    public ViewBase? _preShowView;
    public RuneEquipItem? _preClick;
    public UILabel? level;
    public UILabel? property1;
    public UILabel? property2;
    public Animator? animator;
    public GameObject? info;

    // The info box's hint while no rune gives a bonus.
    private UILabel? _empty;
    private RuneController? _rune; // listened to while open
    /// <summary>
    /// Set by RefreshProper and kept so that a language change can rewrite the level text without
    /// summing again.
    /// </summary>
    public int lv;

    /// <summary>The run's rune panel when it has been made, else null (the controller's redraw then does nothing).</summary>
    public static RunePanel? Current => UIManager.Instance.FindView<RunePanel>();

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        if (FindChild("RuneEquip/change") is { } change) _changeView = new RuneEquipChangeView(change, this);
        else DebugLog.Error("RunePanel: the template has no \"RuneEquip/change\"");
        if (FindChild("RuneEquip/bag") is { } bag) _bagView = new RuneEquipBagView(bag, this);
        else DebugLog.Error("RunePanel: the template has no \"RuneEquip/bag\"");
        _changeView?.gameObject?.SetActive(false);
        _bagView?.gameObject?.SetActive(false);
        foreach (var (path, first, type) in Groups)
        {
            var group = FindChild(path);
            if (group is null) DebugLog.Error($"RunePanel: the template has no \"{path}\"");
            // The second group starts at 11, so n runs from 11 to 20 and its slots land at indexes
            // 10 to 19. This needs Groups to stay in ascending order without gaps.
            for (int n = first; n < first + 10; n++)
            {
                var item = new RuneEquipItem { gameObject = group?.transform.Find("fuwen_" + n.ToString(CultureInfo.InvariantCulture))?.gameObject };
                if (group is not null && item.gameObject is null) DebugLog.Error($"RunePanel: \"{path}\" has no slot \"fuwen_{n}\"");
                item.SetInfo(n, type);
                if (item.gameObject is { } go) UIEventListener.Get(go).onClick = ClickItem;
                // Added even when its object is missing; skipping it would shift the later slots
                // and break the lookup by slot number.
                _itemList.Add(item);
            }
        }
        _select = FindInChild<UISprite>("RuneEquip/fuwen/fuwen_select");
        level = FindInChild<UILabel>("RuneEquip/level");
        property1 = FindInChild<UILabel>("RuneEquip/info/content1");
        property2 = FindInChild<UILabel>("RuneEquip/info/content2");
        _empty = FindInChild<UILabel>("RuneEquip/info/empty");
        info = FindChild("RuneEquip/info");
        if (FindChild("RuneEquip/info/bt_one") is { } one) UIEventListener.Get(one).onClick = LeftAll;
        // Needs the complete slot list, because RefreshView indexes it by the slot numbers in the
        // player record.
        RefreshView(0);
        info?.SetActive(true);
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        _changeView?.RefreshLanguage();
        _bagView?.RefreshLanguage();
        if (FindInChild<UILabel>("RuneEquip/info/bt_one/Label_UPGRADE") is { } reset) reset.text = LanguageManager.GetWord("RunePanel.reset");
        if (_empty is not null) _empty.text = LanguageManager.GetWord("RunePanel.empty");
        ShowLevel();
    }

    private void ShowLevel()
    {
        if (level is not null) level.text = LanguageManager.GetWord("RunePanel.totalLv") + lv.ToString(CultureInfo.InvariantCulture);
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        var menu = InventoryHooks.Current.Menu;
        menu.ShowMecha(true, LayerManager.DefaultLayer);
        menu.ShowLeftBtn(true, ShowBag, LanguageManager.GetWord("RunePanel.storage"), true);
        menu.ShowReturn(true, BackHandle, true);
        // Removes an earlier subscription, so opening twice without a close does not redraw twice
        // for one reply.
        Unlisten();
        _rune = RuneController.Instance;
        _rune.LeftallReceived += OnLeftall;
    }

    private void Unlisten()
    {
        if (_rune is not null) _rune.LeftallReceived -= OnLeftall;
        _rune = null;
    }

    private void OnLeftall(RuneRuneLeftall_S2C_4_2 reply)
    {
        // 0 redraws without opening a sub view or moving the selection.
        if (reply.code == 0) RefreshView(0);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        // A sub view that was already closed stays in _preShowView, so its object is checked
        // before closing it again.
        if (_preShowView is not null && _preShowView.gameObject is { activeSelf: true }) _preShowView.Close(true);
        Unlisten();
        base.CloseView(playAnimat, animatclose);
    }

    public void BackHandle()
    {
        var menu = InventoryHooks.Current.Menu;
        menu.ShowReturn(false, null, true);
        menu.ShowLeftBtn(false, null, "", true);
        // The hub is handed over as the close callback rather than opened here, after the return
        // and left buttons have been taken down.
        UIManager.Instance.CloseView<RunePanel>(true, menu.OpenHub);
    }

    public void ShowBag()
    {
        InventoryHooks.Current.Menu.ShowLeftBtn(false, null, "", true);
        UIManager.Instance.CloseView<RunePanel>(true, () => UIManager.Instance.OpenView<RuneBagPanel>(true));
    }

    /// <summary>
    /// The slots stay as drawn until the reply reaches OnLeftall.
    /// </summary>
    public void LeftAll(GameObject? go) => Module_4.Send_C2S_4_2(NetContext.Current.Requests);

    public void PlayEquip() { }

    /// <summary>Redraws the slots from the player record; 2 then selects the next empty slot, 1 reopens the list for the last tapped slot.</summary>
    public void RefreshView(int afterAction)
    {
        // A slot that has just been emptied is named by no rune, so the loop below would never
        // reach it; clearing everything first is what removes its old icon.
        foreach (var item in _itemList) item.Clear();
        foreach (var rune in PlayerVo.Instance.runes)
        {
            foreach (byte a in rune.ownList)
            {
                // 0 marks a free copy, which has no slot to draw.
                if (a == 0) continue;
                // Keeps a bad slot number from indexing past the end of _itemList.
                if (a > SlotCount)
                {
                    DebugLog.Warning($"RunePanel: rune {rune.id.ToString(CultureInfo.InvariantCulture)} names slot {a.ToString(CultureInfo.InvariantCulture)}, past the last slot {SlotCount}; that copy is not drawn");
                    continue;
                }
                // The same record is set in each slot its copies name: entries 0, 3, 14 fill
                // indexes 2 and 13.
                _itemList[a - 1].SetVo(rune);
            }
        }
        RefreshProper();
        // Both follow-up actions start from the selected slot, so without one the redraw is all
        // that happens.
        if (_preClick is null) return;
        if (afterAction == 2) SelectNextEmpty();
        else if (afterAction == 1 && _bagView is not null)
        {
            _bagView.Show(_preClick.type, _preClick.pos);
            _preShowView = _bagView;
        }
    }

    /// <summary>The level total and the summed bonuses, odd lines in the first column, even lines in the second.</summary>
    public void RefreshProper()
    {
        // The out argument writes the level total straight into the field, which ShowLevel reads
        // next.
        var sums = GameInfoModel.Instance.GetActiveRuneProper(out lv);
        ShowLevel();
        var (first, second) = ProperColumns(sums);
        if (property1 is not null) property1.text = first;
        if (property2 is not null) property2.text = second;
        _empty?.gameObject.SetActive(first.Length == 0 && second.Length == 0);
    }

    /// <summary>The bonus lines of ids 1 to 36 whose sum is not 0, alternating between two columns; id 0 is never shown.</summary>
    public static (string First, string Second) ProperColumns(float[] sums)
    {
        var columns = new[] { new StringBuilder(), new StringBuilder() };
        int k = 0;
        for (int id = 1; id < sums.Length; id++)
        {
            if (sums[id] == 0) continue;
            // k counts the lines written, not the ids, so skipped ids leave no gaps: with sums at
            // ids 2, 5 and 9, the lines of 2 and 9 go into the first column and that of 5 into the
            // second.
            columns[k % 2].Append(RuneText.Line(id, sums[id], RuneText.IsPercent(id) ? "%[-]" : "[-]"));
            k++;
        }
        return (columns[0].ToString(), columns[1].ToString());
    }

    public void Unselect() => ClickItem(null);

    public void ClickItem(GameObject? go)
    {
        // The null check is needed because a slot missing from the template has a null gameObject,
        // and a search for null would select it instead of clearing the selection.
        _preClick = go is null ? null : _itemList.Find(i => i.gameObject == go);
        if (_preClick is null)
        {
            _preShowView?.Close(false);
            _preShowView = null;
            _select?.gameObject.SetActive(false);
            info?.SetActive(true);
            return;
        }
        if (_select is not null && _preClick.gameObject is { } slot)
        {
            // One marker is moved from slot to slot; the zero local position puts it at the origin
            // of its new parent.
            _select.transform.SetParent(slot.transform, false);
            _select.transform.localPosition = Vector3.Zero;
            _select.gameObject.SetActive(true);
        }
        ViewBase? opened;
        // A filled slot opens its details; an empty one, or any slot when the details view is
        // missing, opens the list for the slot's type.
        if (_preClick.vo is { } vo && _changeView is not null)
        {
            _changeView.Show(vo, _preClick.pos);
            opened = _changeView;
        }
        else
        {
            _bagView?.Show(_preClick.type, _preClick.pos);
            opened = _bagView;
        }
        info?.SetActive(false);
        // When the same sub view serves both slots it has just been shown with new content, so
        // closing it here would undo that.
        if (_preShowView is not null && !ReferenceEquals(_preShowView, opened)) _preShowView.Close(false);
        _preShowView = opened;
    }

    /// <summary>After an equip: the next empty slot above the last tapped one, else below it, else nothing selected.</summary>
    public void SelectNextEmpty()
    {
        // With slot 5 tapped and 6 and 7 filled, an empty 8 is chosen. If nothing above is empty
        // the second loop counts down from 5 itself, which may still be empty, and with slot 30
        // tapped the first loop does not run at all.
        int p = _preClick?.pos ?? 0;
        for (int n = p + 1; n <= SlotCount; n++)
        {
            if (_itemList[n - 1].vo is null) { ClickItem(_itemList[n - 1].gameObject); return; }
        }
        for (int n = Math.Min(p, SlotCount); n >= 1; n--)
        {
            if (_itemList[n - 1].vo is null) { ClickItem(_itemList[n - 1].gameObject); return; }
        }
        // With no empty slot left this clears the selection, closes the sub view and brings the
        // info box back.
        ClickItem(null);
    }

    /// <summary>
    /// Lets callers that hold the interface reach the same redraw and its follow-up actions.
    /// </summary>
    void IInventorySeam.IRunePanel.RefreshView(int afterAction) => RefreshView(afterAction);
}
