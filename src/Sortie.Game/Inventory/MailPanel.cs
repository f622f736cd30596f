/*
 * Lists the player's mails in a scroll view and brings the rows in one after another. OpenView
 * fills the rows through UpdateInfo, hides them and starts a timer; each tick calls ShowItem,
 * which plays the row at _currentShowIndex and moves the index on. While the view is open, mail
 * replies call UpdateInfo to sort and redraw, and CloseView stops the timer and the subscription.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>The mail list: unread mails first, rows entering 0.08 s apart in real time, the unread count in the title.</summary>
public sealed class MailPanel : PanelBase
{
    private readonly MailReplies _replies; // listened to while open

    public MailPanel() => _replies = new MailReplies(() => UpdateInfo(null));

    public const float RowInterval = 0.08f;

    private readonly List<MailItem> _list = new();
    private UILabel? weidu;
    private UIScrollView? _scroll;
    private GameObject? _itemGo;
    private UILabel? _title;
    private UILabel? _closeLabel;
    private int _currentShowIndex;
    /// <summary>
    /// Id of the running entrance timer; 0 means there is none.
    /// </summary>
    private int _showTimer;

    public IReadOnlyList<MailItem> items => _list;
    public UILabel? unreadLabel => weidu;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        weidu = FindInChild<UILabel>("title/weidu");
        _scroll = FindInChild<UIScrollView>("Scroll");
        _itemGo = FindChild("Scroll/Item");
        if (_itemGo is null) DebugLog.Error("MailPanel: the template has no row \"Scroll/Item\"");
        _title = FindInChild<UILabel>("title");
        _closeLabel = FindInChild<UILabel>("bt_close/label");
        if (FindChild("bt_close") is { } close) UIEventListener.Get(close).onClick = Close;
        else DebugLog.Error("MailPanel: the template has no \"bt_close\"");
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (_title is not null) _title.text = LanguageManager.GetWord("MailPanel.title");
        if (_closeLabel is not null) _closeLabel.text = LanguageManager.GetWord("ReplayKitPanel.close");
        if (_itemGo?.transform.Find("bt/title11")?.gameObject.GetComponent<UILabel>() is { } check) check.text = LanguageManager.GetWord("MailPanel.check");
        // A row without a mail gets the check word; SetInfo chooses again when a mail is put in.
        foreach (var item in _list)
            if (item.checkText is { } label) label.text = item.vo is { hasRead: true } ? LanguageManager.GetWord("MailContentPanel.hasRead") : LanguageManager.GetWord("MailPanel.check");
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        _scroll?.ResetPosition();
        UpdateInfo(null);
        _replies.Listen();
        // Filling a row switches it on, so hiding has to come after UpdateInfo, or the rows would
        // show before their entrance.
        foreach (var item in _list) item.gameObject?.SetActive(false);
        _currentShowIndex = 0;
        // Ends a timer left from an earlier opening, since two would advance the same index.
        StopEntrance();
        int count = PlayerVo.Instance.mails.Count;
        // Five mails give five calls, the last about 0.32 s after the first. With no mails no
        // timer starts and the id stays 0.
        if (count > 0) _showTimer = TimerManager.Instance.AddEvent(0f, RowInterval, count, ShowItem, true);
    }

    /// <summary>Mail order: unread first, then fewer attachments, then the lower id.</summary>
    public static int SortMail(PMail x, PMail y)
    {
        // A negative result puts x first, so an unread mail with id 9 comes before a read one with
        // id 1.
        if (x.hasRead != y.hasRead) return x.hasRead ? 1 : -1;
        if (x.goods.Count != y.goods.Count) return x.goods.Count.CompareTo(y.goods.Count);
        // List.Sort does not keep the order of equal items; comparing ids settles ties, so redraws
        // do not shuffle the rows.
        return x.id.CompareTo(y.id);
    }

    public void UpdateInfo(MyEvent? value)
    {
        var mails = PlayerVo.Instance.mails;
        // Sorts the player's own list in place, so its other readers see this order too.
        mails.Sort(SortMail);
        if (_itemGo is not null) UIScrollCreate.UpdateScrollView(mails, _itemGo, _list);
        if (weidu is not null) weidu.text = LanguageManager.GetWord("MailPanel.unread", MailController.Instance.GetUnReadNum().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Lets the next row enter; a row that holds no mail stays hidden.</summary>
    public void ShowItem()
    {
        // The number of ticks was fixed at opening, so the index is checked against the rows there
        // are now.
        if (_currentShowIndex < _list.Count) _list[_currentShowIndex].ShowOpenAnimat();
        _currentShowIndex++;
    }

    public void Close(GameObject? go) => UIManager.Instance.CloseView<MailPanel>(true, null);

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        // Stopped first, so that no further row enters while the view closes.
        StopEntrance();
        base.CloseView(playAnimat, animatclose);
        _currentShowIndex = 0;
        // Rows that have not entered yet are inactive, and ShowCloseAnimat passes over them.
        foreach (var item in _list) item.ShowCloseAnimat();
        _replies.Unlisten();
    }

    private void StopEntrance()
    {
        // When the timer manager is already gone there is nothing to remove, and only the id is
        // cleared.
        if (_showTimer != 0 && TimerManager.HasInstance) TimerManager.Instance.RemoveEvent(_showTimer);
        _showTimer = 0;
    }
}
