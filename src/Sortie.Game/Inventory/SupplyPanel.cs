/*
 * Runs the supply screen as a cycle around _isOpening. OpenHandle sends the request, and a reply
 * with code 0 reaches OpenSuccess, which sets the flag, fills the reward cells and brings the
 * button back later as an OK button. The next press goes through OpenHandle again to pack up, and
 * OpenFinish ends the cycle. The selected kind and the counts live in SupplyController, shared
 * with the 3D Supply object, which listens to the open reply itself but is called from here for
 * packing up and tab changes.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Inventory;

/// <summary>
/// The supply screen over the 3D chest: the two chest kinds as tabs, the count, the open button that
/// opens one chest and then packs its rewards up, the five reward cells and the buy dialog on the
/// top bar's left button.
/// </summary>
public sealed class SupplyPanel : PanelBase
{
    /// <summary>
    /// Seconds from a successful open reply until the button returns with its OK label.
    /// </summary>
    public const float ShowOkDelay = 2.5f;
    /// <summary>
    /// Seconds the button stays disabled while the chest shuts.
    /// </summary>
    public const float PackUpTime = 0.8f;

    /// <summary>
    /// True from a successful open reply until OpenFinish, so it also covers the packing up; tab
    /// changes and the back button are refused during that time.
    /// </summary>
    public bool _isOpening;
    private SupplyController? _supply; // listened to while open
    public readonly List<SupplyItem> _list = new();
    public UIToggle? _mecha;
    public UIToggle? _rune;
    public UILabel? _num;
    public UILabel? _num2;
    public UIButton? bt_kaiqi;
    public UILabel? kaiLabel;
    public GameObject? chubaoGo;
    public UILabel? desc;
    /// <summary>
    /// True only inside SetToggles, whose notifying Set calls would otherwise reach TabChange and
    /// switch the kind.
    /// </summary>
    private bool _resetting;

    /// <summary>The open button's lock: from the request 12_2 until its reply, a drop or the time-out.</summary>
    public readonly ReplyLock openLock = new(SupplyOpen_S2C_12_2.Key);

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _mecha = FindInChild<UIToggle>("tabs/mecha");
        _rune = FindInChild<UIToggle>("tabs/rune");
        if (_mecha is not null) _mecha.onChange = state => MechType(_mecha.gameObject, state);
        if (_rune is not null) _rune.onChange = state => RuneType(_rune.gameObject, state);
        _num = FindInChild<UILabel>("num");
        _num2 = FindInChild<UILabel>("num2");
        _num2?.gameObject.SetActive(false);
        bt_kaiqi = FindInChild<UIButton>("bt_kaiqi");
        kaiLabel = FindInChild<UILabel>("bt_kaiqi/label");
        if (bt_kaiqi is not null) UIEventListener.Get(bt_kaiqi.gameObject).onClick = OpenHandle;
        else DebugLog.Error("SupplyPanel: the template has no \"bt_kaiqi\"");
        if (FindChild("bt_shop") is { } shop) UIEventListener.Get(shop).onClick = OpenShop;
        chubaoGo = FindChild("chubao");
        chubaoGo?.SetActive(false);
        // A cell the template lacks is skipped, so the list can hold fewer than five; OpenSuccess
        // therefore works from its count.
        for (int i = 1; i <= 5; i++)
            if (FindChild("chubao/cell" + i.ToString(CultureInfo.InvariantCulture)) is { } cell) _list.Add(new SupplyItem(cell));
        desc = FindInChild<UILabel>("desc");
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (FindInChild<UILabel>("tabs/mecha/label") is { } mecha) mecha.text = LanguageManager.GetWord("SupplyPanel.mecha");
        if (FindInChild<UILabel>("tabs/rune/label") is { } rune) rune.text = LanguageManager.GetWord("SupplyPanel.rune");
        if (FindInChild<UILabel>("bt_shop/label") is { } shop) shop.text = LanguageManager.GetWord("MainUIPanel.shop");
        if (desc is not null) desc.text = LanguageManager.GetWord("SupplyPanel.desc");
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(true);
        var menu = InventoryHooks.Current.Menu;
        menu.ShowReturn(true, BackHandle, true);
        // Clears an earlier subscription first, so opening twice without closing does not handle a
        // reply twice.
        Unlisten();
        _supply = SupplyController.Instance;
        _supply.InfoReceived += OnInfo;
        _supply.OpenReceived += OnOpen;
        menu.ShowLeftBtn(true, BuySupply, LanguageManager.GetWord("SupplyPanel.buy"), true);
        SetToggles();
        RefreshInfo(null);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        // With rewards still on show, this call takes the packing branch of OpenHandle and sends
        // nothing; if packing has already begun, the disabled button makes it return at once.
        if (_isOpening) OpenHandle(null);
        Unlisten();
    }

    private void Unlisten()
    {
        if (_supply is not null)
        {
            _supply.InfoReceived -= OnInfo;
            _supply.OpenReceived -= OnOpen;
        }
        _supply = null;
    }

    private void OnInfo(SupplyInfo_S2C_12_1 reply) => RefreshInfo(null);

    private void OnOpen(SupplyOpen_S2C_12_2 reply)
    {
        if (reply.code == 0) OpenSuccess(null);
    }

    public void RefreshInfo(MyEvent? e)
    {
        var supply = SupplyController.Instance;
        uint n = supply.currentType == SupplyController.MECHA ? supply.box1Num : supply.box2Num;
        // Each tab counts its own chests, the ones its open button opens.
        if (_num is not null) _num.text = LanguageManager.GetWord("SupplyPanel.num", n.ToString(CultureInfo.InvariantCulture));
        if (_num2 is not null) _num2.text = LanguageManager.GetWord("SupplyPanel.num", supply.box2Num.ToString(CultureInfo.InvariantCulture));
        desc?.gameObject.SetActive(supply.currentType == SupplyController.MECHA);
        // The button is hidden when the selected kind has no chests left.
        bt_kaiqi?.gameObject.SetActive(n > 0);
        if (kaiLabel is not null) kaiLabel.text = LanguageManager.GetWord("SupplyPanel.open");
    }

    /// <summary>Opens a chest, or, while its rewards are on show, packs them up.</summary>
    public void OpenHandle(GameObject? go)
    {
        if (!_isOpening)
        {
            ushort type = SupplyController.Instance.currentType;
            // The flag is not set here but on the reply, so a refused request leaves the screen as
            // it was.
            openLock.TrySend(r => Module_12.Send_C2S_12_2(r, type));
            return;
        }
        // A disabled button means packing up is already running; without this check a second call
        // would replay the sound and start another OpenFinish timer.
        if (bt_kaiqi is { isEnabled: false }) return;
        SoundManager.Instance.PlayEffectAudio("Music/Effect/ui/close_baoxiang_1");
        if (bt_kaiqi is not null) bt_kaiqi.isEnabled = false;
        // _isOpening stays true until this timer fires, which keeps the tabs blocked until the
        // chest has had time to shut.
        TimerManager.Instance.AddOnce(PackUpTime, OpenFinish);
        chubaoGo?.SetActive(false);
        Supply.instance?.PackUp();
        // Turns the OK label back into the open label and hides the button if that was the last
        // chest.
        RefreshInfo(null);
    }

    public void OpenFinish()
    {
        _isOpening = false;
        if (bt_kaiqi is not null) bt_kaiqi.isEnabled = true;
    }

    public void OpenSuccess(MyEvent? e)
    {
        _isOpening = true;
        // Hidden until ShowOk, so the player cannot press it to pack up before the opening has
        // played.
        bt_kaiqi?.gameObject.SetActive(false);
        TimerManager.Instance.AddEvent(ShowOkDelay, 0f, 1, ShowOk, false);
        chubaoGo?.SetActive(true);
        var items = SupplyController.Instance.items;
        int shown = 0;
        foreach (var kv in items)
        {
            if (shown >= _list.Count) break;
            // The index moves on only when the cell was filled. With three rewards of which the
            // second has no row, the first and third land in cells 0 and 1, and the loop below
            // hides the rest.
            if (_list[shown].SetInfo(kv)) shown++;
        }
        for (int i = 0; i < _list.Count; i++) _list[i].gameObject.SetActive(i < shown);
        if (items.Count > _list.Count) DebugLog.Info($"SupplyPanel: the chest gave {items.Count} rewards; the first {_list.Count} are shown");
        _animator?.Play("SupplyPanel_kaixiang", 0, 0f);
    }

    private void ShowOk()
    {
        // Closing the panel can end the opening early: closed 1 s after the reply, OpenFinish runs
        // at 1.8 s, and this timer at 2.5 s must not bring the OK label back.
        if (!_isOpening) return;
        bt_kaiqi?.gameObject.SetActive(true);
        if (kaiLabel is not null) kaiLabel.text = LanguageManager.GetWord("ConfirmPanel.OK");
    }

    /// <summary>The kind shown on the tabs; flipping them here does not switch the kind.</summary>
    private void SetToggles()
    {
        _resetting = true;
        bool mecha = SupplyController.Instance.currentType == SupplyController.MECHA;
        _mecha?.Set(mecha, true);
        _rune?.Set(!mecha, true);
        _resetting = false;
    }

    public void MechType(GameObject? go, bool state) => TabChange(state, SupplyController.MECHA);

    public void RuneType(GameObject? go, bool state) => TabChange(state, SupplyController.RUNE);

    private void TabChange(bool state, ushort type)
    {
        // The toggle being switched off also reports a change; only the one turned on selects a
        // kind.
        if (_resetting || !state) return;
        if (_isOpening)
        {
            // The click has already flipped the toggles, so they are set back to the kind whose
            // chest is open.
            SetToggles();
            NetContext.Current.Ecode.ShowMsg(LanguageManager.GetWord("SupplyPanel.opening"));
            return;
        }
        SetType(type);
    }

    public void SetType(ushort type)
    {
        var supply = SupplyController.Instance;
        if (type == supply.currentType) return;
        // Must be set before the refreshes below, since both the panel and the 3D chest read the
        // kind from the controller.
        supply.currentType = type;
        if (_isOpening) OpenHandle(null);
        RefreshInfo(null);
        Supply.instance?.Refresh(null);
    }

    public void BuySupply() => UIManager.Instance.OpenView<SupplyBuyPanel>(true);

    public void BackHandle()
    {
        if (_isOpening)
        {
            NetContext.Current.Ecode.ShowMsg(LanguageManager.GetWord("SupplyPanel.opening"));
            return;
        }
        var menu = InventoryHooks.Current.Menu;
        // With a chest object present, SetIdle is handed over as its hide callback; without one it
        // is called directly, so the menu is not left waiting.
        if (Supply.instance is { } supply) supply.Hide(menu.SetIdle);
        else menu.SetIdle();
        UIManager.Instance.CloseView<SupplyPanel>(true, null);
        // Takes this screen's return and left buttons off the top bar, which OpenView had put
        // there.
        menu.ShowReturn(false, BackHandle, true);
        menu.ShowLeftBtn(false, null, "", true);
    }

    public void OpenShop(GameObject? go) => ClientSeams.Current.Inventory.StorePanel.OpenAndShowByType(0);
}
