/*
 * Shows a dialog that takes a typed gift code and sends it to the server. Awake wires the buttons
 * and texts, OpenView empties the field, and BindHandle sends through a lock keyed to the 9_4
 * reply. The panel does not read that reply itself: the close after a success comes from outside
 * through Handle, while the player's close button uses CloseHandle.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Platform;

/// <summary>Redeems a gift code (9_4 with the text as typed); the comment controller closes it on code 0.</summary>
public sealed class GiftPanel : PanelBase
{
    private readonly ReplyLock _sendLock = new(CommentGift_S2C_9_4.Key);
    public UIInput? _uiInput;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _uiInput = FindInChild<UIInput>("input");
        if (_uiInput is null) DebugLog.Error("GiftPanel: the template has no input \"input\"");
        if (FindChild("bt_ok") is { } ok) UIEventListener.Get(ok).onClick = _ => BindHandle();
        else DebugLog.Error("GiftPanel: the template has no \"bt_ok\"");
        if (FindChild("bt_close") is { } close) UIEventListener.Get(close).onClick = _ => CloseHandle();
        // Runs after the input lookup, because it also writes the field's placeholder text.
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (FindInChild<UILabel>("title") is { } title) title.text = LanguageManager.GetWord("GiftPanel.title");
        if (FindInChild<UILabel>("bt_ok/label") is { } ok) ok.text = LanguageManager.GetWord("ConfirmPanel.OK");
        if (FindInChild<UILabel>("bt_close/label") is { } close) close.text = LanguageManager.GetWord("ReplayKitPanel.close");
        if (_uiInput is not null) _uiInput.defaultText = LanguageManager.GetWord("GiftPanel.input");
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        if (_uiInput is not null) _uiInput.value = "";
    }

    /// <summary>Sends the code as typed; an empty field sends nothing, a tap while a code waits for its reply neither.</summary>
    public void BindHandle()
    {
        // A template without the input counts as an empty code. The text is not trimmed, so a
        // single space has length 1 and is sent.
        string code = _uiInput?.value ?? "";
        if (code.Length == 0) return;
        _sendLock.TrySend(r => Module_9.Send_C2S_9_4(r, code));
    }

    public void CloseHandle() => UIManager.Instance.CloseView<GiftPanel>(true, null);

    /// <summary>The gift dialog as the comment controller closes it.</summary>
    public sealed class Handle : IInventorySeam.IGiftPanel
    {
        public void Close()
        {
            // The player may have closed the dialog before the reply arrives; then there is
            // nothing to close.
            if (UIManager.Instance.FindView<GiftPanel>() is { isOpen: true }) UIManager.Instance.CloseView<GiftPanel>(true, null);
        }
    }
}
