/*
 * Fills one reusable dialog with whichever announcement Show is given. Show opens the view, writes
 * the texts and stores the read mark. The announcement is kept in a field, so RefreshLanguage can
 * write the same texts again later through ShowTexts.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;

namespace Sortie.Game.Platform;

/// <summary>Reads one announcement: title, date and its text (scrolled); opening it marks the title read for good.</summary>
public sealed class AnnouncementContentPanel : PanelBase
{
    private UILabel? _title;
    private UILabel? _date;
    private UILabel? _content;
    private UILabel? _closeLabel;
    private UIScrollView? _scrollView;
    /// <summary>
    /// Null until the first Show, and kept after closing; Awake's own RefreshLanguage call
    /// therefore finds nothing to write.
    /// </summary>
    private AnnounceVo? _shown;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _title = FindInChild<UILabel>("title");
        _date = FindInChild<UILabel>("date");
        _scrollView = FindInChild<UIScrollView>("scroll");
        _content = FindInChild<UILabel>("scroll/content");
        _closeLabel = FindInChild<UILabel>("closeBtn/label");
        if (FindChild("closeBtn") is { } close) UIEventListener.Get(close).onClick = Close;
        else DebugLog.Error("AnnouncementContentPanel: the template has no \"closeBtn\"");
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (_closeLabel is not null) _closeLabel.text = LanguageManager.GetWord("ReplayKitPanel.close");
        if (_shown is not null) ShowTexts(_shown);
    }

    public void Show(AnnounceVo vo)
    {
        OpenView(true);
        _shown = vo;
        ShowTexts(vo);
        // Comes after the new text is set, so the scroll offset left by the previous announcement
        // does not carry over.
        _scrollView?.ResetPosition();
        vo.hasRead = true;
        // Keyed by title, not shownTitle, so announcements with equal titles share one read mark.
        Settings.SetInt(vo.title, 1);
        Settings.Save();
    }

    private void ShowTexts(AnnounceVo vo)
    {
        // Everything here comes from the file host: plain text, never markup.
        if (_title is not null) _title.text = UILabel.EscapeMarkup(vo.shownTitle);
        if (_date is not null) _date.text = UILabel.EscapeMarkup(vo.date);
        // A backslash followed by n in the text becomes a real line break: the four characters
        // a\nb show as two lines, a and b.
        if (_content is not null) _content.text = UILabel.EscapeMarkup(vo.shownContent.Replace("\\n", "\n", StringComparison.Ordinal));
    }

    public void Close(GameObject? go) => UIManager.Instance.CloseView<AnnouncementContentPanel>(true, null);
}
