/*
 * Shows one mail in a dialog and turns a press of OK into the request for its attachments. Show
 * opens the view, stores the mail and calls Refresh, which draws the texts and the button word and
 * leaves the attachment cells to SetGoods. From OpenView to CloseView a MailReplies subscription
 * calls Refresh again after a reply, so the dialog follows the state of the stored mail.
 */
using System.Globalization;
using Sortie.Game.Net;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>One mail: title, time, text and up to three attachments; OK takes the attachments (10_3).</summary>
public sealed class MailContentPanel : PanelBase
{
    private readonly MailReplies _replies; // listened to while open

    /// <summary>
    /// The callback passes no mail: Refresh reads the field when the reply arrives, so it draws the
    /// mail shown at that moment.
    /// </summary>
    public MailContentPanel() => _replies = new MailReplies(() => Refresh(null));

    public const int MaxAttachments = 3;

    /// <summary>
    /// Filled once in Awake with the cells the template really has, so it can hold fewer than
    /// MaxAttachments; SetGoods goes by its count.
    /// </summary>
    private readonly List<AwardsItem> _awards = new();
    private readonly ReplyLock _takeLock = new(MailGetAwards_S2C_10_3.Key);
    private UIButton? _okBtn;
    private UILabel? content;
    /// <summary>
    /// Null until the first Show, which Refresh, SetGoods and ClickOk check for; closing does not
    /// clear it.
    /// </summary>
    public PMail? mail;
    private UILabel? time;
    private UILabel? title;
    private GameObject? _goodsGo;
    private UILabel? _okLabel;
    private UILabel? _closeLabel;

    public IReadOnlyList<AwardsItem> awards => _awards;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        title = FindInChild<UILabel>("title");
        time = FindInChild<UILabel>("time");
        content = FindInChild<UILabel>("scroll/content");
        _goodsGo = FindChild("goods");
        for (int n = 1; n <= MaxAttachments; n++)
        {
            // Template names count from 1 and the list from 0, so item1 becomes _awards[0]. A
            // missing cell is skipped and later ones move up: without item2, item3 becomes
            // _awards[1].
            string path = "goods/item" + n.ToString(CultureInfo.InvariantCulture) + "/item";
            if (FindChild(path) is { } cell) _awards.Add(new AwardsItem(cell));
            else DebugLog.Error($"MailContentPanel: the template has no \"{path}\"");
        }
        _okLabel = FindInChild<UILabel>("bt_queding/label");
        _closeLabel = FindInChild<UILabel>("bt_close/label");
        if (FindChild("bt_queding") is { } ok)
        {
            _okBtn = ok.GetComponent<UIButton>();
            UIEventListener.Get(ok).onClick = ClickOk;
        }
        else DebugLog.Error("MailContentPanel: the template has no \"bt_queding\"");
        if (FindChild("bt_close") is { } close) UIEventListener.Get(close).onClick = Close;
        else DebugLog.Error("MailContentPanel: the template has no \"bt_close\"");
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        // Only the close word is set here; the OK word depends on the mail, so Refresh chooses it.
        if (_closeLabel is not null) _closeLabel.text = LanguageManager.GetWord("ReplayKitPanel.close");
    }

    public void Show(PMail vo)
    {
        OpenView(true);
        mail = vo;
        Refresh(null);
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        // Listen drops an earlier subscription first, so opening an open dialog does not make each
        // reply redraw twice.
        _replies.Listen();
    }

    public void Refresh(MyEvent? value)
    {
        if (mail is null) return;
        var controller = MailController.Instance;
        // The operators' markup shows; a link in it stays inert (the text label has no link handler).
        if (title is not null) title.text = controller.GetMailContent(mail.content, "title");
        if (content is not null) content.text = controller.GetMailContent(mail.content, "content");
        if (time is not null) time.text = TimeText(mail.time);
        bool hasGoods = mail.goods.Count > 0;
        // With no attachments the button reads OK; with two it reads the reward word while the
        // mail is unread and the already-taken word once hasRead is set.
        if (_okLabel is not null)
            _okLabel.text = !hasGoods ? LanguageManager.GetWord("ConfirmPanel.OK")
                : mail.hasRead ? LanguageManager.GetWord("RewardPanel.hasget") : LanguageManager.GetWord("MailContentPanel.reward");
        _goodsGo?.SetActive(hasGoods);
        if (hasGoods) SetGoods();
    }

    /// <summary>A mail time (ticks since 1 January of year 1) in the invariant general pattern; a time out of range shows nothing.</summary>
    public static string TimeText(long ticks)
    {
        // The DateTime constructor throws outside this range. Zero ticks is inside it and gives
        // 01/01/0001 00:00:00.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            DebugLog.Warning($"MailContentPanel: mail time {ticks.ToString(CultureInfo.InvariantCulture)} is out of range");
            return "";
        }
        return new DateTime(ticks).ToString("G", CultureInfo.InvariantCulture);
    }

    public void SetGoods()
    {
        if (mail is null) return;
        if (mail.goods.Count > _awards.Count)
            DebugLog.Warning($"MailContentPanel: mail {mail.id.ToString(CultureInfo.InvariantCulture)} has {mail.goods.Count.ToString(CultureInfo.InvariantCulture)} attachments; the first {_awards.Count.ToString(CultureInfo.InvariantCulture)} show");
        // Runs over the cells, not the goods, so cells left from an earlier mail are hidden: two
        // goods fill cells 0 and 1 and switch off cell 2.
        for (int i = 0; i < _awards.Count; i++)
        {
            var cell = _awards[i];
            if (i < mail.goods.Count)
            {
                cell.gameObject.SetActive(true);
                cell.SetInfo(mail.goods[i].goodsID, mail.goods[i].num, true, false);
            }
            else cell.gameObject.SetActive(false);
        }
    }

    /// <summary>OK: takes the attachments (10_3, once until its reply); closes unless an unread mail with attachments waits for it.</summary>
    public void ClickOk(GameObject? go)
    {
        if (mail is null) return;
        var shown = mail;
        // A mail without attachments skips the lock and sends nothing. When the lock refuses, the
        // method returns and the dialog stays open.
        if (shown.goods.Count > 0 && !_takeLock.TrySend(r => Module_10.Send_C2S_10_3(r, shown.id))) return;
        if (shown.goods.Count == 0 || shown.hasRead) UIManager.Instance.CloseView<MailContentPanel>(true, null);
    }

    public void Close(GameObject? go) => UIManager.Instance.CloseView<MailContentPanel>(true, null);

    public void BackHandle() => Close(null);

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        // From here a reply no longer redraws the closed dialog.
        _replies.Unlisten();
    }
}
