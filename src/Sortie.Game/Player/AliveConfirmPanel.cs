/*
 * Offers a revive and guards its buttons while a request is open. ShowNormal and ShowDiff6 choose
 * the fighter and the kind of offer, then InitPanel lays out the buttons and the price. Each tap
 * passes Locked first; a revive tap ends in Send, which notes the request and the connection it
 * went out on. The reply comes back through the IAliveConfirmPanel seam, which either unlocks the
 * buttons or closes the panel.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

/// <summary>
/// The revive offer: asks the server to revive one fighter (1_9) and waits for the reply; free with
/// goods 10008, else 100 gold. One request at a time: its buttons do nothing until the reply, or
/// until the connection drops.
/// </summary>
public sealed class AliveConfirmPanel : PanelBase, IPlayerSeam.IAliveConfirmPanel
{
    public const uint REVIVE_GOODS = 10008;
    public const uint REVIVE_GOLD = 100;
    public const string FreeText = "召回";
    public const string PriceText = "100";

    private GameObject? _cancelAndOk;
    private UILabel? _content;
    private UILabel? _okLabel;
    private UILabel? _cancelLabel;
    private GameObject? _ok;
    private GameObject? _adsBtn;
    private GameObject? _cancelBtn;
    private GameObject? _reviveBtn;
    private GameObject? _gold;
    private PFighter? _vo;
    /// <summary>
    /// 0 is the offer after the last fighter fell, 1 the offer from the picker; it decides the
    /// cancel caption and whether declining leaves the battle.
    /// </summary>
    private uint _type;
    private bool _pending;
    /// <summary>
    /// The context the open request was sent on; a different current context means its reply can no
    /// longer be expected.
    /// </summary>
    private NetContext? _pendingOn;

    public uint type => _type;
    public PFighter? vo => _vo;
    public UILabel? okLabel => _okLabel;
    public UILabel? cancelLabel => _cancelLabel;
    public UILabel? content => _content;
    public GameObject? goldIcon => _gold;
    public GameObject? adsButton => _adsBtn;
    public GameObject? cancelButton => _cancelBtn;
    public GameObject? reviveButton => _reviveBtn;

    /// <summary>A revive request is under way on a live connection.</summary>
    public bool pending
    {
        get
        {
            // Reading the property also clears a stale request: when the context was replaced or
            // its link is down, the flag drops and the buttons work again without any event.
            if (_pending && (_pendingOn is null || !ReferenceEquals(_pendingOn, Run.CurrentOrNull?.FindService<NetContext>()) || !_pendingOn.Link.isConnect))
                _pending = false;
            return _pending;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        base.RefreshLanguage();
        _cancelBtn = FindChild("okAndCancel/bt_CANCEL");
        _adsBtn = FindChild("okAndCancel/bt_OK");
        _reviveBtn = FindChild("ok/bt_OK");
        if (_cancelBtn is not null) UIEventListener.Get(_cancelBtn).onClick = CancelHandle;
        if (_adsBtn is not null) UIEventListener.Get(_adsBtn).onClick = ADSHandle;
        if (_reviveBtn is not null) UIEventListener.Get(_reviveBtn).onClick = OKHandle;
        _cancelAndOk = FindChild("okAndCancel");
        _content = FindInChild<UILabel>("YOU WILL LOSE YOUR SHIP!");
        _okLabel = FindInChild<UILabel>("ok/bt_OK/OK");
        _cancelLabel = FindInChild<UILabel>("okAndCancel/bt_CANCEL/CANCEL");
        _ok = FindChild("ok");
        _gold = FindChild("ok/bt_OK/gold");
        // The two captions are constants rather than language words, so their characters are
        // requested here before a label shows them.
        Run.Current.Service<GlyphRequests>().Request((FreeText + PriceText).AsSpan());
    }

    /// <summary>The offer after the last fighter fell.</summary>
    public void ShowNormal()
    {
        if (!isOpen) UIManager.Instance.OpenView<AliveConfirmPanel>(true);
        _type = 0;
        // Stays null when the current mecha is not a MechaVo; Send then logs a warning and sends
        // nothing.
        _vo = (API.CurrentMechaVo as MechaVo)?.fighterVo;
        if (_content is not null) _content.text = LanguageManager.GetWord("AliveConfirmPanel.aliveNum");
        InitPanel();
    }

    /// <summary>The offer from the mecha picker for a fallen fighter.</summary>
    public void ShowDiff6(PFighter value)
    {
        if (!isOpen) UIManager.Instance.OpenView<AliveConfirmPanel>(true);
        _vo = value;
        _type = 1;
        if (_content is not null)
            _content.text = LanguageManager.GetWord("AliveConfirmPanel.aliveNum2",
                LanguageManager.GetWord("mechaName" + value.fighterID.ToString(CultureInfo.InvariantCulture)));
        InitPanel();
    }

    /// <summary>
    /// With an advertisement on offer, cancel moves to -144 and revive to 0, leaving room for the
    /// third button; without one the two stand at -100 and 100.
    /// </summary>
    public void InitPanel()
    {
        bool ad = BattleScreenHooks.Current.NeedSeeAliveAds();
        _adsBtn?.SetActive(ad);
        if (_cancelBtn is not null) _cancelBtn.transform.localPosition = new Vector3(ad ? -144 : -100, -24, 0);
        if (_reviveBtn is not null) _reviveBtn.transform.localPosition = new Vector3(ad ? 0 : 100, -24, 0);
        if (_cancelLabel is not null) _cancelLabel.text = LanguageManager.GetWord(_type == 1 ? "ConfirmPanel.cancel" : "ConfirmPanel.exit");
        bool free = HasReviveGoods();
        _gold?.SetActive(!free);
        if (_okLabel is not null)
        {
            _okLabel.text = free ? FreeText : PriceText;
            // The price is moved 16 to the right to make room for the gold icon, which is hidden
            // when the revive is free.
            _okLabel.transform.localPosition = free ? Vector3.Zero : new Vector3(16, 0, 0);
        }
    }

    private static bool HasReviveGoods() => NetContext.Current.Goods.HasGoods(REVIVE_GOODS);

    public void OKHandle(GameObject? go)
    {
        if (Locked("revive")) return;
        // The goods are checked again at the tap, as they may have changed since the label was
        // set. Without them OKResult is handed to OkFunc as its callback, and type 1 is sent only
        // when that is called.
        if (HasReviveGoods()) Send(0);
        else MoneyUtil.OkFunc(GameInfoModel.MONEY_TYPE_GOLD, REVIVE_GOLD, OKResult);
    }

    public void OKResult() => Send(1);

    public void ADSHandle(GameObject? go)
    {
        if (Locked("advertisement")) return;
        // An advertisement revive sends the same type 0 as one paid with goods.
        Send(0);
        BattleScreenHooks.Current.SetNeedShowAds();
    }

    public void CancelHandle(GameObject? go)
    {
        if (Locked("decline")) return;
        CloseView(true, null);
        // Only the offer after the last fighter leaves the battle; declining the picker's offer
        // just closes the panel.
        if (_type == 0) BattleScreens.LeaveBattle();
    }

    private bool Locked(string what)
    {
        // Taps during closing are swallowed without a log line, so a button cannot act twice while
        // the panel goes away.
        if (isClosing) return true;
        if (!pending) return false;
        DebugLog.Info($"AliveConfirmPanel: a revive request waits for its reply; the {what} tap does nothing");
        return true;
    }

    private void Send(uint reviveType)
    {
        if (_vo is null)
        {
            DebugLog.Warning("AliveConfirmPanel: no fighter to revive");
            return;
        }
        var net = NetContext.Current;
        Module_1.Send_C2S_1_9(net.Requests, _vo.fighterID, reviveType);
        // Only a live link can bring a reply, so a request made while it is down does not lock the
        // buttons.
        _pending = net.Link.isConnect;
        _pendingOn = net;
    }

    /// <summary>Waits for a revive reply in a running battle.</summary>
    bool IPlayerSeam.IAliveConfirmPanel.WaitsForReply =>
        isOpen && pending && SceneChangeManager.Instance.IsFight() && BattleContext.Current.Director.status == SceneControl.STATUS_PLAYING;

    /// <summary>
    /// Unlocks the buttons but leaves the panel open, so the player can try again or decline.
    /// </summary>
    void IPlayerSeam.IAliveConfirmPanel.ReplyFailed() => _pending = false;

    void IPlayerSeam.IAliveConfirmPanel.Close()
    {
        // The flag is cleared even if the panel is already closed, so the next offer does not
        // start locked.
        _pending = false;
        if (isOpen) CloseView(true, null);
    }
}
