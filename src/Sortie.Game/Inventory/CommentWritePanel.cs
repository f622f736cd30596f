/*
 * Takes a typed comment for one area and posts it. Show stores the area id and opens the panel;
 * each edit of the input refreshes the counter. SendComment checks the text, filters it, posts it,
 * asks for the current page again and closes the panel. The _sent flag links sending to closing,
 * so one opening yields one post.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Inventory;

/// <summary>
/// The comment writer: up to 200 UTF-16 units (the input's limit), a counter of what is left, the
/// sensitive-word filter, then the post and a fresh copy of the current page. Send is taken once:
/// further taps while the writer closes post nothing.
/// </summary>
public sealed class CommentWritePanel : PanelBase
{
    public const int MaxLength = 200;

    public UIInput? content;
    public UILabel? shengyu;
    public uint _id;
    /// <summary>
    /// True from an accepted send until the close callback runs or the panel is opened again.
    /// </summary>
    private bool _sent;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        content = FindInChild<UIInput>("content");
        if (content is null) DebugLog.Error("CommentWritePanel: the template has no input \"content\"");
        else content.onChange = _ => ChangeValue();
        shengyu = FindInChild<UILabel>("shengyu");
        if (FindChild("bt_send") is { } send) UIEventListener.Get(send).onClick = SendComment;
        else DebugLog.Error("CommentWritePanel: the template has no \"bt_send\"");
        if (FindChild("bt_close") is { } close) UIEventListener.Get(close).onClick = Close;
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (FindInChild<UILabel>("title") is { } title)
        {
            title.text = LanguageManager.GetWord("CommentWritePanel.title");
            title.text = LanguageManager.GetWord("CommentWritePanel.lan0");
        }
        if (content is not null) content.defaultText = LanguageManager.GetWord("CommentWritePanel.default");
        if (FindInChild<UILabel>("bt_close/label") is { } close) close.text = LanguageManager.GetWord("ReplayKitPanel.close");
        if (FindInChild<UILabel>("bt_send/label") is { } send) send.text = LanguageManager.GetWord("CommentWritePanel.send");
        // The counter's text is a language word too, so it is rebuilt here.
        ChangeValue();
    }

    public void Show(uint id)
    {
        _id = id;
        // If the writer is already open, just the target area changes and the typed text stays.
        if (!isOpen) UIManager.Instance.OpenView<CommentWritePanel>(true);
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        _sent = false;
    }

    /// <summary>The counter: what is left of the 200 units.</summary>
    public void ChangeValue()
    {
        // A missing input counts as empty and shows 200; 30 typed units show 170. A character
        // outside the basic plane, such as many emoji, takes two units.
        int length = content?.value.Length ?? 0;
        if (shengyu is not null) shengyu.text = LanguageManager.GetWord("CommentWritePanel.last", (MaxLength - length).ToString(CultureInfo.InvariantCulture));
    }

    public void SendComment(GameObject? go)
    {
        if (_sent) return;
        string text = content?.value ?? "";
        var ecode = NetContext.Current.Ecode;
        // Returns before _sent is set, so the player can type something and try again. A text of
        // spaces alone is not empty and passes.
        if (text.Length == 0)
        {
            ecode.ShowErrorMsg(LanguageManager.GetWord("CommentWritePanel.default"));
            return;
        }
        // Set before the requests and the close, because the button may still be tapped while the
        // closing animation plays.
        _sent = true;
        string filtered = FilterManager.Instance.FilterSensitive(text);
        var requests = NetContext.Current.Requests;
        Module_9.Send_C2S_9_3(requests, _id, filtered);
        // Requested after the post, so that the returned page can already include the new comment;
        // an open CommentPanel redraws from the reply.
        Module_9.Send_C2S_9_1(requests, _id, CommentController.Instance.index);
        UIManager.Instance.CloseView<CommentWritePanel>(true, null);
    }

    public void Close(GameObject? go) => UIManager.Instance.CloseView<CommentWritePanel>(true, null);

    public void BackHandle() => Close(null);

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        // The flag is released before the caller's callback runs, so that callback already sees a
        // writer ready to send.
        base.CloseView(playAnimat, () =>
        {
            _sent = false;
            animatclose?.Invoke();
        });
        // Cleared without waiting for the callback. A late tap on send meets _sent first, so a
        // successful post is not followed by the empty-text message.
        if (content is not null) content.value = "";
    }
}
