using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Platform;

/// <summary>
/// The nickname dialog: checks the name here, sends it (1_10) and closes when the server accepts it.
/// Its two actions stay stored until the next <see cref="Show"/>, within one login: a new login
/// never runs the actions the previous player's screens left.
/// </summary>
public sealed class SetNamePanel : PanelBase
{
    private readonly ReplyLock _sendLock = new(LoginRegisterName_S2C_1_10.Key);
    public UIInput? content;
    private Action? _closeAction;
    private Action? successAction;
    private uint _actionsOf;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        content = FindInChild<UIInput>("input");
        if (content is null) DebugLog.Error("SetNamePanel: the template has no input \"input\"");
        if (FindChild("bt_ok") is { } ok) UIEventListener.Get(ok).onClick = _ => SendComment();
        else DebugLog.Error("SetNamePanel: the template has no \"bt_ok\"");
        if (FindChild("bt_close") is { } close) UIEventListener.Get(close).onClick = _ => Close();
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("title", "SetNamePanel.title");
        SetWord("caption", "SetNamePanel.nickname");
        SetWord("tips1", "SetNamePanel.tips1");
        SetWord("tips2", "SetNamePanel.tips2");
        SetWord("bt_ok/label", "ConfirmPanel.OK");
        SetWord("bt_close/label", "ReplayKitPanel.close");
        if (content is not null) content.defaultText = LanguageManager.GetWord("SetNamePanel.input");
    }

    private static uint PlayerId => PlayerVo.Instance.id;

    /// <summary>Stores both actions and opens the dialog unless it is open.</summary>
    public void Show(Action? closeAction, Action? success)
    {
        _closeAction = closeAction;
        successAction = success;
        _actionsOf = PlayerId;
        if (!isOpen) UIManager.Instance.OpenView<SetNamePanel>(true);
    }

    /// <summary>Confirm: the first failing check shows (with the error sound) and nothing is sent; else 1_10 as typed.</summary>
    public void SendComment()
    {
        string name = content?.value ?? "";
        var ecode = NetContext.Current.Ecode;
        if (name.Length == 0)
        {
            ecode.ShowErrorMsg(LanguageManager.GetWord("SetNamePanel.noinputtips"));
            return;
        }
        if (FilterManager.Instance.HasSensitive(name))
        {
            ecode.ShowErrorMsg(LanguageManager.GetWord("SetNamePanel.noright"));
            return;
        }
        _sendLock.TrySend(r => Module_1.Send_C2S_1_10(r, name));
    }

    /// <summary>The close button: closes, no action.</summary>
    public void Close() => UIManager.Instance.CloseView<SetNamePanel>(true, null);

    public void BackHandle() => CloseThen(_closeAction);

    public void SuccessHandle() => CloseThen(successAction);

    /// <summary>Closes with the animation; the action runs once the close state has ended, for the player it was stored for.</summary>
    private void CloseThen(Action? action)
    {
        uint storedFor = _actionsOf;
        UIManager.Instance.CloseView<SetNamePanel>(true, () =>
        {
            if (action is null) return;
            if (storedFor != PlayerId)
            {
                DebugLog.Info("SetNamePanel: the stored action belongs to an earlier login; not run");
                return;
            }
            action();
        });
    }

    /// <summary>The nickname dialog as the login controller reaches it on an accepted name.</summary>
    public sealed class Handle : IPlatformSeam.ISetNamePanel
    {
        public void SuccessHandle()
        {
            if (UIManager.Instance.FindView<SetNamePanel>() is { } panel) panel.SuccessHandle();
        }
    }
}
