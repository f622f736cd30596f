using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;

namespace Sortie.Game.Platform;

/// <summary>
/// The operator's announcements before login: one row per announcement, entering one after
/// another (0.1 s apart, game time); a row's button opens the text.
/// </summary>
public sealed class AnnouncementPanel : PanelBase
{
    public const float RowInterval = 0.1f;

    private readonly List<AnnouncementItem> _list = new();
    private UIScrollView? _scrollView;
    private GameObject? _itemGo;
    private UILabel? _title;
    private UILabel? _closeLabel;
    private int _currentShowIndex;
    private int _showTimer;
    private int _shownCount;

    public IReadOnlyList<AnnouncementItem> items => _list;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _scrollView = FindInChild<UIScrollView>("scroll");
        _itemGo = FindChild("scroll/item");
        _title = FindInChild<UILabel>("title");
        _closeLabel = FindInChild<UILabel>("closeBtn/label");
        if (_itemGo is null) DebugLog.Error("AnnouncementPanel: the template has no row \"scroll/item\"");
        if (FindChild("closeBtn") is { } close) UIEventListener.Get(close).onClick = Close;
        else DebugLog.Error("AnnouncementPanel: the template has no \"closeBtn\"");
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (_closeLabel is not null) _closeLabel.text = LanguageManager.GetWord("ReplayKitPanel.close");
        if (_title is not null) _title.text = LanguageManager.GetWord("AnnouncementPanel.title");
        if (_itemGo?.transform.Find("checkBtn/label")?.gameObject.GetComponent<UILabel>() is { } label)
            label.text = LanguageManager.GetWord("AnnouncementPanel.check");
        foreach (var item in _list)
        {
            item.SetCheckWord();
            item.RefreshTitle();
        }
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        _scrollView?.ResetPosition();
        UpdateInfo(null);
    }

    /// <summary>Fills the rows from the model, hides them all and schedules their entrance.</summary>
    public void UpdateInfo(MyEvent? e)
    {
        StopEntrance();
        var list = AnnouncementModel.Instance.list;
        if (_itemGo is null) return;
        UIScrollCreate.UpdateScrollView(list, _itemGo, _list);
        foreach (var item in _list) item.Hide();
        _currentShowIndex = 0;
        _shownCount = list.Count;
        // A timer runs at least once: an empty list schedules nothing, so the template row never shows.
        if (_shownCount > 0) _showTimer = TimerManager.Instance.AddEvent(0f, RowInterval, _shownCount, ShowItem, false);
    }

    /// <summary>Lets the next row enter; nothing past the last announcement.</summary>
    public void ShowItem()
    {
        if (_currentShowIndex >= _shownCount || _currentShowIndex >= _list.Count) return;
        _list[_currentShowIndex].ShowOpenAnimat();
        _currentShowIndex++;
    }

    /// <summary>Plays the close state of the row at the show index and moves on.</summary>
    public void HideItem()
    {
        if (_currentShowIndex >= _list.Count) return;
        _list[_currentShowIndex].ShowCloseAnimat();
        _currentShowIndex++;
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        StopEntrance();
        base.CloseView(playAnimat, animatclose);
        _currentShowIndex = 0;
        foreach (var item in _list) item.ShowCloseAnimat();
    }

    public void Close(GameObject? go) => UIManager.Instance.CloseView<AnnouncementPanel>(true, null);

    private void StopEntrance()
    {
        if (_showTimer != 0 && TimerManager.HasInstance) TimerManager.Instance.RemoveEvent(_showTimer);
        _showTimer = 0;
    }
}
