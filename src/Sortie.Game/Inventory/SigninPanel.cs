/*
 * Shows the sign-in calendar and keeps it in step with the player's stored state. Opening draws
 * the rows and subscribes to the controller's sign reply; the button sends the request, and a
 * reply with code 0 redraws everything through UpdateInfo. Nothing is marked as signed on the
 * click itself, as the display reads PlayerVo. Closing ends the subscription.
 */
using Sortie.Game.Net;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Inventory;

/// <summary>The daily sign-in calendar, opened by the sign-in state reply; its one button signs in for today.</summary>
public sealed class SigninPanel : PanelBase
{
    /// <summary>
    /// The cells handed to UIScrollCreate on each refresh, and the ones CloseView animates out.
    /// </summary>
    private readonly List<SigninItem> _list = new();
    private readonly ReplyLock _signLock = new(CollectSignHandle_S2C_13_4.Key);
    private CollectController? _collect; // listened to while open
    private UIScrollView? _scroll;
    private GameObject? _itemGo;
    private UIButton? _button;
    private GameObject? _ok;
    private GameObject? _notok;

    public IReadOnlyList<SigninItem> items => _list;
    public UIButton? button => _button;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _scroll = FindInChild<UIScrollView>("Scroll");
        _itemGo = FindChild("Scroll/taskItem");
        if (_itemGo is null) DebugLog.Error("SigninPanel: the template has no row \"Scroll/taskItem\"");
        if (FindChild("btn_default") is { } btn)
        {
            UIEventListener.Get(btn).onClick = AwardsHandle;
            _button = btn.GetComponent<UIButton>();
        }
        else DebugLog.Error("SigninPanel: the template has no \"btn_default\"");
        _ok = FindChild("btn_default/ok");
        _notok = FindChild("btn_default/notok");
        base.RefreshLanguage();
    }

    /// <summary>Shows the state the sign-in reply has just stored.</summary>
    public void Open()
    {
        // An open panel is only redrawn, which keeps its scroll position and its subscription.
        if (isOpen) UpdateInfo(null);
        else UIManager.Instance.OpenView<SigninPanel>(true);
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        _scroll?.ResetPosition();
        InventoryHooks.Current.Menu.ShowReturn(true, BackHandle, true);
        UpdateInfo(null);
        // Dropping any earlier subscription first keeps a repeated OpenView from handling each
        // reply twice.
        Unlisten();
        _collect = CollectController.Instance;
        _collect.SignHandleReceived += OnSignHandle;
    }

    private void Unlisten()
    {
        // Detaches from the controller that was subscribed to, held in _collect, rather than
        // asking for Instance again.
        if (_collect is not null) _collect.SignHandleReceived -= OnSignHandle;
        _collect = null;
    }

    private void OnSignHandle(CollectSignHandle_S2C_13_4 reply)
    {
        // Any other code leaves the calendar and button as they were.
        if (reply.code == 0) UpdateInfo(null);
    }

    public void UpdateInfo(MyEvent? value)
    {
        // A missing table gives an empty list, so the refresh still reaches the button.
        var rows = DataCenter.Instance.getDicByType<SysSigninData>()?.Values.ToList() ?? new List<SysSigninData>();
        if (_itemGo is not null) UIScrollCreate.UpdateScrollView(rows, _itemGo, _list);
        // One flag drives both captions and the button, so they can't disagree.
        bool signed = PlayerVo.Instance.signin;
        _ok?.SetActive(!signed);
        _notok?.SetActive(signed);
        if (_button is not null) _button.isEnabled = !signed;
    }

    /// <summary>The sign button: request 13_4, once until its reply.</summary>
    public void AwardsHandle(GameObject? go)
    {
        // The click listener sits on the object, not on the UIButton, so the signed state is
        // checked here as well as through isEnabled.
        if (PlayerVo.Instance.signin) return;
        _signLock.TrySend(Module_13.SignHandle);
    }

    public void BackHandle()
    {
        UIManager.Instance.CloseView<SigninPanel>(true, null);
        // Takes back the return button that OpenView put up with this handler.
        InventoryHooks.Current.Menu.ShowReturn(false, null, true);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        foreach (var item in _list) item.ShowCloseAnimat();
        Unlisten();
    }
}
