/*
 * Shows the goods held as a scrolling grid that can be filtered by type. Awake binds the
 * template's widgets and tabs; opening the panel resets the filter, and a tab tap changes it. Both
 * then go through UpdateInfo, which asks GoodsController for the entries of the current type and
 * writes them into a pool of cells. Closing hands the shared top bar back to the roster panel.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Inventory;

/// <summary>The bag: a grid of the goods held, four to a row, with a tab for everything and one per goods type 1 to 3.</summary>
public sealed class BagPanel : PanelBase
{
    public const int FirstCells = 20;
    public const float CellSpacing = 104f;

    /// <summary>
    /// The pool of cells in grid order, so a cell's index decides its position. It grows when
    /// needed and is not shrunk.
    /// </summary>
    private readonly List<BagItem> _list = new();
    private UIScrollView? _scroll;
    private UILabel? _title;
    /// <summary>
    /// The type passed to GoodsController; -1 asks for everything.
    /// </summary>
    private int _currentType = -1;
    private readonly List<UIToggle> _toggles = new();
    private GameObject? _itemGo;

    public IReadOnlyList<BagItem> items => _list;
    public IReadOnlyList<UIToggle> toggles => _toggles;
    public int currentType => _currentType;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _title = FindInChild<UILabel>("title");
        _scroll = FindInChild<UIScrollView>("Scroll");
        _itemGo = FindChild("Scroll/Item");
        if (_itemGo is null) DebugLog.Error("BagPanel: the template has no cell \"Scroll/Item\"");
        for (int i = 1; i <= 4; i++)
        {
            string name = "toggle" + i.ToString(CultureInfo.InvariantCulture);
            if (FindInChild<UIToggle>(name) is not { } toggle)
            {
                DebugLog.Error($"BagPanel: the template has no toggle \"{name}\"");
                continue;
            }
            // The toggle variable is declared inside the loop, so each handler keeps its own
            // toggle.
            toggle.onChange = state => ClickToggle(toggle.gameObject, state);
            _toggles.Add(toggle);
        }
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (_title is not null) _title.text = LanguageManager.GetWord("BagPanel.title");
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(true);
        var menu = InventoryHooks.Current.Menu;
        menu.ShowReturn(true, BackHandle, false);
        menu.ShowLeftBtn(false, null, menu.GetLeftString(), true);
        if (_toggles.Count > 0) _toggles[0].Set(true, false);
        // Set directly, so that the list matches the first tab whether or not the toggle's handler
        // runs.
        _currentType = -1;
        UpdateInfo(null);
        _scroll?.ResetPosition();
    }

    public void BackHandle() => UIManager.Instance.CloseView<BagPanel>(true, null);

    public void ClickToggle(GameObject? go, bool state)
    {
        int k = _toggles.FindIndex(t => t.value);
        if (k < 0) k = 4;
        // The tab's index serves as the goods type, except index 0: the third toggle (index 2)
        // filters by type 2, the first gives -1.
        _currentType = k == 0 ? -1 : k;
        UpdateInfo(null);
        _scroll?.ResetPosition();
    }

    public void UpdateInfo(MyEvent? value)
    {
        if (_itemGo is null) return;
        // The template object itself becomes cell 0 and 19 copies follow, which makes 20 cells, or
        // five rows.
        if (_list.Count == 0)
        {
            _list.Add(new BagItem(_itemGo));
            for (int i = 1; i < FirstCells; i++) _list.Add(MakeCell());
        }
        var entries = GoodsController.Instance.GetGoodsTypeList(_currentType);
        for (int i = 0; i < entries.Count; i++)
        {
            // Grows by a full row to keep the grid rectangular: with 20 cells and 21 entries,
            // index 20 adds four, and the loop below blanks cells 21 to 23.
            if (i >= _list.Count)
                for (int j = 0; j < 4; j++) _list.Add(MakeCell());
            Place(i);
            _list[i].SetInfo(entries[i]);
        }
        // Cells past the last entry stay visible as empty slots, which also wipes goods left from
        // a longer list.
        for (int i = entries.Count; i < _list.Count; i++)
        {
            Place(i);
            _list[i].SetInfo(null);
        }
    }

    /// <summary>The local position of cell <paramref name="i"/>: four columns 104 apart from x −177, rows 104 apart from y 36.</summary>
    public static Vector3 CellPosition(int i) => new(i % 4 * CellSpacing - 177f, 36f - i / 4 * CellSpacing, 0f);

    private void Place(int i)
    {
        var go = _list[i].gameObject;
        // For example, cell 5 is column 1 of row 1: x = 104 - 177 = -73, y = 36 - 104 = -68.
        go.transform.localPosition = CellPosition(i);
        go.SetActive(true);
    }

    /// <summary>
    /// Needs a non-null template, which UpdateInfo checks before calling. The copy shares the
    /// template's parent, so CellPosition applies to both. It may carry the goods cell 0 is
    /// showing, so SetInfo must follow.
    /// </summary>
    private BagItem MakeCell()
    {
        var copy = Objects.Instantiate(_itemGo!, _itemGo!.transform.parent);
        return new BagItem(copy);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        ShowRosterBar();
    }

    /// <summary>The top bar goes back to the roster's: return to its back handle, the left button to the bag again.</summary>
    private static void ShowRosterBar()
    {
        var roster = UIManager.Instance.FindView<Sortie.Game.MechaScreens.MechaPanel>();
        if (roster is null)
        {
            DebugLog.Warning("BagPanel: no roster to hand the top bar back to");
            return;
        }
        var menu = InventoryHooks.Current.Menu;
        menu.ShowReturn(true, roster.BackHandle, false);
        menu.ShowLeftBtn(true, roster.BagPanel, LanguageManager.GetWord("BagPanel.bag"), true);
    }
}
