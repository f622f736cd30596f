using System.Globalization;
using System.Numerics;
using System.Text;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>One of the 30 rune slots: its socket, the rune's icon and level mark, and the glow while filled.</summary>
public sealed class RuneEquipItem
{
    public int type;
    public GameObject? gameObject;
    public byte pos;
    public PRune? vo;
    public UISprite? icon;
    public UISprite? lv;
    public string _defaultName = "";
    public GameObject? activeGo;

    public void SetInfo(int i, int type1)
    {
        pos = (byte)i;
        type = type1;
        if (gameObject is null) return;
        icon = RuneText.Sprite(gameObject, "icon");
        lv = RuneText.Sprite(gameObject, "lv");
        activeGo = gameObject.transform.Find("fuwen_lujing_ani")?.gameObject;
        _defaultName = icon?.spriteName ?? "";
    }

    public void SetVo(PRune item)
    {
        if (!ReferenceEquals(vo, item)) Clear();
        vo = item;
        Refresh();
    }

    public void Refresh()
    {
        if (vo is null) return;
        var row = RuneText.Row(vo.id, "RuneEquipItem");
        if (row is null) return;
        icon?.gameObject.SetActive(true);
        lv?.gameObject.SetActive(true);
        activeGo?.SetActive(true);
        RuneText.SetSprite(icon, row.resourceID);
        RuneText.SetSprite(lv, RuneText.Level(row.level));
    }

    public void Clear()
    {
        vo = null;
        icon?.gameObject.SetActive(false);
        lv?.gameObject.SetActive(false);
        activeGo?.SetActive(false);
    }
}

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
            for (int n = first; n < first + 10; n++)
            {
                var item = new RuneEquipItem { gameObject = group?.transform.Find("fuwen_" + n.ToString(CultureInfo.InvariantCulture))?.gameObject };
                if (group is not null && item.gameObject is null) DebugLog.Error($"RunePanel: \"{path}\" has no slot \"fuwen_{n}\"");
                item.SetInfo(n, type);
                if (item.gameObject is { } go) UIEventListener.Get(go).onClick = ClickItem;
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
        if (reply.code == 0) RefreshView(0);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        if (_preShowView is not null && _preShowView.gameObject is { activeSelf: true }) _preShowView.Close(true);
        Unlisten();
        base.CloseView(playAnimat, animatclose);
    }

    public void BackHandle()
    {
        var menu = InventoryHooks.Current.Menu;
        menu.ShowReturn(false, null, true);
        menu.ShowLeftBtn(false, null, "", true);
        UIManager.Instance.CloseView<RunePanel>(true, menu.OpenHub);
    }

    public void ShowBag()
    {
        InventoryHooks.Current.Menu.ShowLeftBtn(false, null, "", true);
        UIManager.Instance.CloseView<RunePanel>(true, () => UIManager.Instance.OpenView<RuneBagPanel>(true));
    }

    public void LeftAll(GameObject? go) => Module_4.Send_C2S_4_2(NetContext.Current.Requests);

    public void PlayEquip() { }

    /// <summary>Redraws the slots from the player record; 2 then selects the next empty slot, 1 reopens the list for the last tapped slot.</summary>
    public void RefreshView(int afterAction)
    {
        foreach (var item in _itemList) item.Clear();
        foreach (var rune in PlayerVo.Instance.runes)
        {
            foreach (byte a in rune.ownList)
            {
                if (a == 0) continue;
                if (a > SlotCount)
                {
                    DebugLog.Warning($"RunePanel: rune {rune.id.ToString(CultureInfo.InvariantCulture)} names slot {a.ToString(CultureInfo.InvariantCulture)}, past the last slot {SlotCount}; that copy is not drawn");
                    continue;
                }
                _itemList[a - 1].SetVo(rune);
            }
        }
        RefreshProper();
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
            columns[k % 2].Append(RuneText.Line(id, sums[id], RuneText.IsPercent(id) ? "%[-]" : "[-]"));
            k++;
        }
        return (columns[0].ToString(), columns[1].ToString());
    }

    public void Unselect() => ClickItem(null);

    public void ClickItem(GameObject? go)
    {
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
            _select.transform.SetParent(slot.transform, false);
            _select.transform.localPosition = Vector3.Zero;
            _select.gameObject.SetActive(true);
        }
        ViewBase? opened;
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
        if (_preShowView is not null && !ReferenceEquals(_preShowView, opened)) _preShowView.Close(false);
        _preShowView = opened;
    }

    /// <summary>After an equip: the next empty slot above the last tapped one, else below it, else nothing selected.</summary>
    public void SelectNextEmpty()
    {
        int p = _preClick?.pos ?? 0;
        for (int n = p + 1; n <= SlotCount; n++)
        {
            if (_itemList[n - 1].vo is null) { ClickItem(_itemList[n - 1].gameObject); return; }
        }
        for (int n = Math.Min(p, SlotCount); n >= 1; n--)
        {
            if (_itemList[n - 1].vo is null) { ClickItem(_itemList[n - 1].gameObject); return; }
        }
        ClickItem(null);
    }

    void IInventorySeam.IRunePanel.RefreshView(int afterAction) => RefreshView(afterAction);
}

/// <summary>Closes a rune sub-view once its animator's "Close" state has played to its end, polled on the update hub.</summary>
public abstract class RuneSubView : ViewBase, IUpdate
{
    protected readonly RunePanel _panel;
    public Animator? _animator;
    public bool _waitToClose;

    protected RuneSubView(GameObject go, RunePanel panel)
    {
        gameObject = go;
        _panel = panel;
        _animator = go.GetComponent<Animator>();
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        else DebugLog.Error($"RunePanel: the view \"{go.name}\" has no animator; it closes at once");
    }

    protected void PlayOpen()
    {
        gameObject?.SetActive(true);
        _waitToClose = false;
        _animator?.Play("Open", 0, 0f);
    }

    public override void Close(bool unselect)
    {
        _animator?.Play("Close", 0, 0f);
        _waitToClose = true;
        if (unselect) _panel.ClickItem(null);
        if (_animator is null) { Update(); return; }
        if (Engine.Instance is { } hub && !hub.HasUpdate(this)) hub.addUpdate(this);
    }

    public void Update()
    {
        if (!_waitToClose) return;
        if (_animator is not null)
        {
            var state = _animator.GetCurrentAnimatorStateInfo(0);
            if (!state.IsName("Close") || state.normalizedTime < 1f) return;
        }
        _waitToClose = false;
        gameObject?.SetActive(false);
        Engine.Instance?.removeUpdate(this);
    }

    public void ClearUpdate() { }

    public void CloseHandle(GameObject? go) => Close(true);
}

/// <summary>One entry of the list of free runes: its bonuses, icon, frame, level and "x" + free copies; a tap equips the first free copy.</summary>
public sealed class RuneEquipBagItem
{
    public GameObject gameObject;
    public PRune? runeVo;
    public UILabel? getInfo;
    public UILabel? content;
    public UISprite? icon;
    public UISprite? iconBg;
    public UISprite? lv;
    public SysRuneData? _runeData;
    public byte pos;
    private readonly ReplyLock _lock;

    public RuneEquipBagItem(GameObject go, ReplyLock equipLock)
    {
        gameObject = go;
        _lock = equipLock;
        getInfo = RuneText.Label(go, "getinfo");
        content = RuneText.Label(go, "property");
        icon = RuneText.Sprite(go, "icon");
        iconBg = RuneText.Sprite(go, "icon/ditu");
        lv = RuneText.Sprite(go, "lv");
        UIEventListener.Get(go).onClick = EquipItem;
    }

    public void SetVo(PRune value, byte p)
    {
        runeVo = value;
        pos = p;
        Refresh();
    }

    public void Refresh()
    {
        if (runeVo is null) return;
        _runeData = RuneText.Row(runeVo.id, "RuneEquipBagItem");
        if (_runeData is null) return;
        if (content is not null) content.text = RuneBagItem.GetContent(_runeData.property);
        RuneText.SetSprite(icon, _runeData.resourceID);
        RuneText.SetSprite(lv, RuneText.Level(_runeData.level));
        RuneText.SetSprite(iconBg, RuneEquipChangeView.GetBgNameByType(_runeData.type));
        if (getInfo is not null) getInfo.text = "x" + RuneText.FreeCount(runeVo).ToString(CultureInfo.InvariantCulture);
    }

    public void EquipItem(GameObject? go)
    {
        if (runeVo is null) return;
        int index = RuneText.FirstFree(runeVo);
        if (index < 0) return;
        uint id = runeVo.id;
        byte slot = pos;
        _lock.TrySend(r => Module_4.Send_C2S_4_5(r, id, (byte)index, slot));
    }
}

/// <summary>The list of the player's free runes of one slot type, newest kinds first, two to a row.</summary>
public sealed class RuneEquipBagView : RuneSubView
{
    public int type = -1;
    public readonly List<RuneEquipBagItem> _itemList = new();
    public byte pos;
    public UIScrollView? scroll;
    private readonly GameObject? _template;

    /// <summary>The equip button's lock, shared by every entry: from the send until the reply 4_5.</summary>
    public readonly ReplyLock equipLock = new(RuneRuneEquip_S2C_4_5.Key);

    public RuneEquipBagView(GameObject go, RunePanel panel) : base(go, panel)
    {
        scroll = go.transform.Find("Scroll")?.gameObject.GetComponent<UIScrollView>();
        _template = go.transform.Find("Scroll/RuneItem")?.gameObject;
        if (_template is null) DebugLog.Error("RuneEquipBagView: the template has no \"Scroll/RuneItem\"");
        if (go.transform.Find("bt_close")?.gameObject is { } close) UIEventListener.Get(close).onClick = CloseHandle;
    }

    public static Vector3 ItemPosition(int i) => new(i % 2 * 293f, 200f - 140f * (i / 2), 0f);

    public void Show(int type1, byte p)
    {
        PlayOpen();
        if (type1 != type) scroll?.ResetPosition();
        type = type1;
        pos = p;
        var list = GetFreeRune();
        for (int i = 0; i < list.Count; i++)
        {
            if (i >= _itemList.Count)
            {
                if (_template is null) break;
                var go = i == 0 ? _template : Objects.Instantiate(_template, _template.transform.parent);
                go.transform.localPosition = ItemPosition(i);
                _itemList.Add(new RuneEquipBagItem(go, equipLock));
            }
            _itemList[i].gameObject.SetActive(true);
            _itemList[i].SetVo(list[i], p);
        }
        for (int i = list.Count; i < _itemList.Count; i++) _itemList[i].gameObject.SetActive(false);
        if (_itemList.Count == 0) _template?.SetActive(false);
    }

    /// <summary>The rune kinds of the view's type with a free copy, from the last entry of the player's list to the first.</summary>
    public List<PRune> GetFreeRune()
    {
        var runes = PlayerVo.Instance.runes;
        var list = new List<PRune>();
        for (int i = runes.Count - 1; i >= 0; i--)
        {
            var rune = runes[i];
            var row = DataCenter.Instance.getSysVoByID<SysRuneData>(rune.id, false);
            if (row is null || row.type != type || RuneText.FreeCount(rune) == 0) continue;
            list.Add(rune);
        }
        return list;
    }

    public void RefreshLanguage()
    {
        RuneText.SetText(gameObject, "title", LanguageManager.GetWord("RuneEquipBagView.title"));
        RuneText.SetText(gameObject, "bt_close/Label_UPGRADE", LanguageManager.GetWord("SupplyBuyPanel.close"));
    }
}

/// <summary>The details of the rune in a filled slot, with the button that takes it off.</summary>
public sealed class RuneEquipChangeView : RuneSubView
{
    public UISprite? _uiSprite;
    public UISprite? _iconBg;
    public UISprite? _lv;
    public UILabel? content;
    public UILabel? name;
    public byte pos;
    public PRune? runeVo;

    public RuneEquipChangeView(GameObject go, RunePanel panel) : base(go, panel)
    {
        _uiSprite = RuneText.Sprite(go, "icon");
        _iconBg = RuneText.Sprite(go, "ditu");
        _lv = RuneText.Sprite(go, "lv");
        content = RuneText.Label(go, "content");
        name = RuneText.Label(go, "name");
        if (go.transform.Find("bt_close")?.gameObject is { } close) UIEventListener.Get(close).onClick = CloseHandle;
        if (go.transform.Find("bt_left")?.gameObject is { } left) UIEventListener.Get(left).onClick = Left;
    }

    /// <summary>The frame of a rune type: 1 orange, 2 blue, 3 green, else none.</summary>
    public static string GetBgNameByType(int type) => type switch
    {
        1 => "fuwen_chengdi",
        2 => "fuwen_landi",
        3 => "fuwen_lvdi",
        _ => "",
    };

    public void Show(PRune vo, byte p)
    {
        PlayOpen();
        pos = p;
        runeVo = vo;
        RreshInfo();
    }

    public void RreshInfo()
    {
        if (runeVo is null || RuneText.Row(runeVo.id, "RuneEquipChangeView") is not { } row) return;
        if (name is not null) name.text = LanguageManager.GetWord(row.name);
        if (content is not null) content.text = RuneBagItem.GetContent(row.property);
        RuneText.SetSprite(_uiSprite, row.resourceID);
        RuneText.SetSprite(_iconBg, GetBgNameByType(row.type));
        RuneText.SetSprite(_lv, RuneText.Level(row.level));
    }

    public void Left(GameObject? go)
    {
        if (runeVo is null) return;
        int index = runeVo.ownList.IndexOf(pos);
        if (index >= 0)
        {
            uint id = runeVo.id;
            Module_4.Send_C2S_4_6(NetContext.Current.Requests, id, (byte)index);
        }
        else DebugLog.Warning($"RuneEquipChangeView: rune {runeVo.id.ToString(CultureInfo.InvariantCulture)} has no copy in slot {pos.ToString(CultureInfo.InvariantCulture)}; nothing is sent");
        Close(false);
    }

    public void RefreshLanguage()
    {
        RuneText.SetText(gameObject, "title", LanguageManager.GetWord("RuneEquipChangeView.title"));
        RuneText.SetText(gameObject, "property", LanguageManager.GetWord("RuneEquipChangeView.property"));
        RuneText.SetText(gameObject, "bt_close/Label_UPGRADE", LanguageManager.GetWord("SupplyBuyPanel.close"));
        RuneText.SetText(gameObject, "bt_left/Label_UPGRADE", LanguageManager.GetWord("RuneEquipChangeView.left"));
    }
}
