/*
 * Draws the player's affix state and sends the requests that change it. The state lives in
 * PlayerVo: affixList, with the difficulty first, and the free counts for creating and re-dealing.
 * RefreshInfo redraws the whole screen from it, on opening and whenever the controller raises
 * InfoReceived while the panel is open. The button handlers check the same state, then send at
 * once if a free try is left or pass the price and the request to MoneyUtil.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Inventory;

/// <summary>
/// The affix screen over the menu's affix backdrop: the dealt set for its difficulty, its extra gold,
/// and the buttons that create a set or deal a new one, free while free counts remain, else for gold.
/// </summary>
public sealed class AffixPanel : PanelBase
{
    /// <summary>
    /// Used both for the price label and for the purchase in CreateHandle, so the two agree;
    /// RefreshPrice works the same way for the re-deal.
    /// </summary>
    public const uint CreatePrice = 100;
    public const uint RefreshPrice = 50;
    /// <summary>
    /// Also serves as the mark that IsGreyed looks for, so no button's normal colour may equal it.
    /// </summary>
    public static readonly Color GreyColor = Color.FromBytes(0x5A, 0x64, 0x78);

    public UILabel? _mode;
    public GameObject? _modeBg;
    /// <summary>The hint in the empty list: how to get a set.</summary>
    private UILabel? _empty;
    public UILabel? _reward;
    public UIButton? _create;
    public UIButton? _refresh;
    public UILabel? _createLabel;
    public UILabel? _refreshLabel;
    public GameObject? _createPrice;
    public GameObject? _refreshPrice;
    public GameObject? _createActive;
    public GameObject? _refreshActive;
    public EffectItem? _effect;
    public AffixRows? _rows;
    private Color _createColor = Color.white;
    private Color _refreshColor = Color.white;

    /// <summary>The re-deal button's lock: from the request 14_3 until its reply.</summary>
    public readonly ReplyLock refreshLock = new(AffixRefreshAffix_S2C_14_3.Key);

    public int _timer => _rows?._timer ?? 0;

    public int _currentShowIndex => _rows?._currentShowIndex ?? 0;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _mode = FindInChild<UILabel>("mode");
        _modeBg = FindChild("modeBg");
        _empty = FindInChild<UILabel>("list/empty");
        _reward = FindInChild<UILabel>("reward");
        _create = FindInChild<UIButton>("bt_create");
        _refresh = FindInChild<UIButton>("bt_refresh");
        // The normal colour has to be saved before the first RefreshInfo, because Grey overwrites
        // defaultColor and the original could not be read back.
        if (_create is not null) { UIEventListener.Get(_create.gameObject).onClick = CreateHandle; _createColor = _create.defaultColor; }
        if (_refresh is not null) { UIEventListener.Get(_refresh.gameObject).onClick = RefreahHandle; _refreshColor = _refresh.defaultColor; }
        _createLabel = FindInChild<UILabel>("bt_create/label");
        _refreshLabel = FindInChild<UILabel>("bt_refresh/label");
        _createPrice = FindChild("bt_create/price");
        _refreshPrice = FindChild("bt_refresh/price");
        _createActive = FindChild("bt_create/active");
        _refreshActive = FindChild("bt_refresh/active");
        if (FindInChild<UILabel>("bt_create/price/num") is { } cp) cp.text = CreatePrice.ToString(CultureInfo.InvariantCulture);
        if (FindInChild<UILabel>("bt_refresh/price/num") is { } rp) rp.text = RefreshPrice.ToString(CultureInfo.InvariantCulture);
        var template = FindChild("list/item");
        if (template is null) DebugLog.Error("AffixPanel: the template has no row \"list/item\"");
        _rows = new AffixRows(template, false);
        template?.SetActive(false);
        RefreshLanguage();
    }

    /// <summary>
    /// Sets only the fixed words; the mode, reward and button words depend on player state and are
    /// written by RefreshInfo. Awake calls it after finding _empty, which it fills.
    /// </summary>
    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (FindInChild<UILabel>("desc") is { } desc) desc.text = LanguageManager.GetWord("AffixPanel.lan8");
        if (FindInChild<UILabel>("title") is { } title) title.text = LanguageManager.GetWord("MainUIPanel.affix");
        if (_empty is not null) _empty.text = LanguageManager.GetWord("AffixPanel.empty");
    }

    private AffixController? _affix; // listened to while open

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        InventoryHooks.Current.Menu.ShowReturn(true, BackHandle, true);
        // Drops an earlier subscription first, so opening twice without closing doesn't run the
        // refresh twice per reply.
        Unlisten();
        _affix = AffixController.Instance;
        _affix.InfoReceived += OnInfo;
        RefreshInfo(null);
    }

    /// <summary>
    /// Unsubscribes from the stored instance, the one OpenView subscribed to, and does nothing when
    /// not listening, so it may be called repeatedly.
    /// </summary>
    private void Unlisten()
    {
        if (_affix is not null) _affix.InfoReceived -= OnInfo;
        _affix = null;
    }

    /// <summary>
    /// The reply is only a signal; the figures are read from PlayerVo.
    /// </summary>
    private void OnInfo(AffixInfo_S2C_14_1 reply) => RefreshInfo(null);

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        // From here on a late reply no longer redraws the closed panel.
        Unlisten();
    }

    /// <summary>
    /// Redraws from PlayerVo alone; the argument is not read, so callers may pass null.
    /// </summary>
    public void RefreshInfo(MyEvent? e)
    {
        var player = PlayerVo.Instance;
        var list = player.affixList;
        var rows = new List<SysAffixData>();
        // A set needs its difficulty and at least one affix; a shorter list is drawn as no set,
        // with blank texts and no field effect.
        if (list.Count >= 2)
        {
            rows = AffixRows.RowsOf(list, "AffixPanel");
            uint mode = list[0];
            if (_mode is not null) _mode.text = AffixLook.ModeWord(mode, zeroAsTen: true);
            uint d = AffixController.Instance.GetExtraGold(mode);
            if (_reward is not null) _reward.text = AffixLook.Reward(d);
            // The two buttons are opposites: with a set, create is grey and re-deal normal;
            // without one, the reverse.
            Grey(_create, true, _createColor);
            Grey(_refresh, false, _refreshColor);
            ShowEffect(d > 200);
            _modeBg?.SetActive(true);
        }
        else
        {
            if (_mode is not null) _mode.text = "";
            if (_reward is not null) _reward.text = "";
            Grey(_create, false, _createColor);
            Grey(_refresh, true, _refreshColor);
            ShowEffect(false);
            _modeBg?.SetActive(false);
        }
        // A free count goes into the word and hides the price: with 2 left the label is
        // "AffixPanel.update" with 2. At 0 it is "AffixPanel.update2" and the price of 50 appears.
        // The create button below follows the same pattern.
        if (_refreshLabel is not null)
            _refreshLabel.text = player.affixRefreshNum > 0
                ? LanguageManager.GetWord("AffixPanel.update", player.affixRefreshNum.ToString(CultureInfo.InvariantCulture))
                : LanguageManager.GetWord("AffixPanel.update2");
        _refreshPrice?.SetActive(player.affixRefreshNum == 0);
        _refreshActive?.SetActive(list.Count > 0);
        if (_createLabel is not null)
            _createLabel.text = player.affixCreateNum > 0
                ? LanguageManager.GetWord("AffixPanel.create", player.affixCreateNum.ToString(CultureInfo.InvariantCulture))
                : LanguageManager.GetWord("AffixPanel.create2");
        _createPrice?.SetActive(player.affixCreateNum == 0);
        _createActive?.SetActive(list.Count == 0);
        _empty?.gameObject.SetActive(rows.Count == 0);
        _rows?.Fill(rows);
    }

    /// <summary>Greys a button by its colour only: it stays enabled, so the tap reaches its handler, which decides.</summary>
    private static void Grey(UIButton? button, bool grey, Color normal)
    {
        if (button is null) return;
        button.defaultColor = grey ? GreyColor : normal;
        // Changing defaultColor alone is followed by a redraw so the new colour shows at once.
        button.UpdateLook();
    }

    /// <summary>
    /// Judges by colour, since a greyed button is still enabled; a missing button counts as not
    /// greyed.
    /// </summary>
    public static bool IsGreyed(UIButton? button) => button is not null && button.defaultColor == GreyColor;

    /// <summary>
    /// Refuses with a message while the list holds anything. Otherwise a free try sends directly,
    /// and without one the request is handed over as the callback of a purchase for CreatePrice.
    /// </summary>
    public void CreateHandle(GameObject? go)
    {
        var player = PlayerVo.Instance;
        if (player.affixList.Count > 0)
        {
            NetContext.Current.Ecode.ShowMsg(LanguageManager.GetWord("AffixPanel.has"));
            return;
        }
        if (player.affixCreateNum > 0) SendCreate();
        else MoneyUtil.OkFunc(1, CreatePrice, SendCreate);
    }

    /// <summary>
    /// Mirror of CreateHandle: an empty list is refused, because there is nothing to deal anew, and
    /// the price is RefreshPrice.
    /// </summary>
    public void RefreahHandle(GameObject? go)
    {
        var player = PlayerVo.Instance;
        if (player.affixList.Count == 0)
        {
            NetContext.Current.Ecode.ShowMsg(LanguageManager.GetWord("AffixPanel.cannotupdate"));
            return;
        }
        if (player.affixRefreshNum > 0) SendRefresh();
        else MoneyUtil.OkFunc(1, RefreshPrice, SendRefresh);
    }

    private static void SendCreate() => Module_14.Send_C2S_14_2(NetContext.Current.Requests);

    /// <summary>
    /// The free path and the paid callback both end here, so both pass through the reply lock.
    /// </summary>
    private void SendRefresh() => refreshLock.TrySend(r => Module_14.Send_C2S_14_3(r));

    /// <summary>
    /// Leaves the screen entirely: besides closing the panel it hides the menu's affix backdrop,
    /// the return button and the left button, which CloseHandle leaves alone.
    /// </summary>
    public void BackHandle()
    {
        var menu = InventoryHooks.Current.Menu;
        menu.HideAffix(menu.SetIdle);
        UIManager.Instance.CloseView<AffixPanel>(true, null);
        menu.ShowReturn(false, BackHandle, true);
        menu.ShowLeftBtn(false, null, "", true);
    }

    public void CloseHandle(GameObject? go) => UIManager.Instance.CloseView<AffixPanel>(true, null);

    /// <summary>
    /// Keeps the returned effect so that the next call reuses it instead of taking another from the
    /// pool.
    /// </summary>
    public void ShowEffect(bool value) => _effect = AffixLook.ShowEffect(_effect, transform, value, new Vector3(0f, 185f, 0f));

    public void ShowItem() => _rows?.ShowItem();
}
