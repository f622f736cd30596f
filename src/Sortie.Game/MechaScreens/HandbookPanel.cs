using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;
using Sortie.Game.Player;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Sortie.Game.Battle;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The weapon handbook: a carousel of the weapons the server records for the player (list mode),
/// or one weapon on its own (focus mode), over the stat sheet of the weapon in focus with its skins.
/// </summary>
public sealed class HandbookPanel : PanelBase, IMechaScreenSeam.IHandbookPanel
{
    /// <summary>The word of the title in list mode.</summary>
    public const string ListTitleWord = "HandbookPanel.title";

    private readonly List<HanbookItem> _hanbookItems = new();
    private SectorController? _sector; // listened to while open
    private UICenterOnChild? _properScrollView;
    private GameObject? _scroll;
    private GameObject? _itemGo;
    private HandbookDetailView? _handbookDetailView;
    private UILabel? _name;
    private HanbookItem? _focusItem;
    private bool _isFocus;

    public IReadOnlyList<HanbookItem> items => _hanbookItems;
    public HandbookDetailView? detail => _handbookDetailView;
    public UILabel? title => _name;
    public UICenterOnChild? centerOnChild => _properScrollView;
    public GameObject? carousel => _scroll;
    public bool isFocus => _isFocus;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _scroll = FindChild("list");
        _properScrollView = FindInChild<UICenterOnChild>("list/scroll/grid");
        _itemGo = FindChild("list/scroll/grid/item");
        if (_properScrollView is null || _itemGo is null) DebugLog.Error("HandbookPanel: the template has no carousel \"list/scroll/grid\" with its cell \"item\"");
        if (_properScrollView is not null) _properScrollView.onCenter = SetProperty;
        _name = FindInChild<UILabel>("title");
        if (FindChild("detail") is { } sheet) _handbookDetailView = new HandbookDetailView(sheet);
        else DebugLog.Error("HandbookPanel: the template has no \"detail\"");
        if (FindChild("backBtn") is { } back) UIEventListener.Get(back).onClick = _ => BackHandle();
        base.RefreshLanguage();
    }

    public override int GetLayer() => LayerManager.TopUILayer;

    /// <summary>List mode over the player's records, in the server's order.</summary>
    public void ShowHandbook()
    {
        _isFocus = false;
        if (!isOpen) UIManager.Instance.OpenView<HandbookPanel>(true);
        _scroll?.SetActive(true);
        _focusItem?.gameObject?.SetActive(false);
        Refresh();
    }

    public void Refresh()
    {
        if (_name is not null) _name.text = LanguageManager.GetWord(ListTitleWord);
        if (_itemGo is null) return;
        var known = new List<PHandbook>();
        foreach (var entry in PlayerVo.Instance.handbooks)
        {
            if (DataCenter.Instance.GetWeaponData(entry.id, 0) is null) DebugLog.Warning($"HandbookPanel: weapon {entry.id} has no weapon row; it stays out of the carousel");
            else known.Add(entry);
        }
        UIScrollCreate.UpdateScrollView(known, _itemGo, _hanbookItems);
        // The carousel shows the weapon nearest its centre from the start.
        if (_properScrollView is { centeredObject: null } && known.Count > 0) _properScrollView.Recenter();
        else if (_properScrollView?.centeredObject is { } centred) SetProperty(centred);
    }

    /// <summary>Focus mode on the weapon row with table key <paramref name="id"/>; a key without a row changes nothing.</summary>
    public void SetFocus(uint id)
    {
        var row = DataCenter.Instance.getSysVoByID<SysWeaponData>(id);
        if (row is null)
        {
            DebugLog.Warning($"HandbookPanel: no weapon row {id}; the handbook stays as it was");
            return;
        }
        _isFocus = true;
        if (!isOpen) UIManager.Instance.OpenView<HandbookPanel>(true);
        _scroll?.SetActive(false);
        var record = new PHandbook { id = row.id, skin = row.skin, active = true, exp = 0, time = 0, skins = new List<uint>() };
        if (_name is not null) _name.text = LanguageManager.GetWord(row.name);
        _handbookDetailView?.SetInfo(record);
    }

    /// <summary>The centred cell is chosen, the others not; the sheet shows its record.</summary>
    public void SetProperty(GameObject? centeredObject)
    {
        if (centeredObject is null) return;
        HanbookItem? centred = null;
        foreach (var item in _hanbookItems)
        {
            bool isCentre = ReferenceEquals(item.gameObject, centeredObject);
            item.SetStatus(isCentre ? HanbookItem.SELECT : HanbookItem.UNSELECT);
            if (isCentre) centred = item;
        }
        if (centred?.vo is { } vo) _handbookDetailView?.SetInfo(vo);
    }

    /// <summary>A stand-alone cell on a copy of the carousel's cell, without its click-to-centre part.</summary>
    public void InitFocusItem()
    {
        if (_focusItem is not null || _itemGo is null) return;
        var copy = Objects.Instantiate(_itemGo, transform);
        if (copy.GetComponent<UICenterOnClick>() is { } click) Objects.Destroy(click);
        copy.SetActive(false);
        _focusItem = new HanbookItem();
        _focusItem.InitComponent(copy);
        copy.SetActive(false);
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        Unlisten();
        _sector = SectorController.Instance;
        _sector.ChangeWeaponSkinReceived += OnChangeWeaponSkin;
    }

    private void Unlisten()
    {
        if (_sector is not null) _sector.ChangeWeaponSkinReceived -= OnChangeWeaponSkin;
        _sector = null;
    }

    private void OnChangeWeaponSkin(SectorChangeWeaponSkin_S2C_2_18 reply)
    {
        if (reply.code == 0) UpdateHandbook(null);
    }

    public void UpdateHandbook(MyEvent? e) => _handbookDetailView?.Refresh();

    /// <summary>Back: to the pause screen in a battle, to the hub over the capsule, else just closed.</summary>
    public void BackHandle()
    {
        if (ClientSeams.Current.SceneChange.SceneChangeManager.IsFight())
        {
            UIManager.Instance.CloseView<HandbookPanel>(true, null);
            BattleContext.Current.Screens.ShowPause();
        }
        else if (MechaHooks.Current.Menu.IsCapsuleShown())
        {
            UIManager.Instance.CloseView<HandbookPanel>(true, MechaHooks.Current.Menu.OpenHub);
        }
        else
        {
            UIManager.Instance.CloseView<HandbookPanel>(true, null);
        }
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        foreach (var item in _hanbookItems) item.Close();
        _focusItem?.Close();
        Unlisten();
    }
}
