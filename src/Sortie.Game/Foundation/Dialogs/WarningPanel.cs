/*
 * Shows a banner that runs on two chained timers. OpenView activates the panel with its content
 * hidden and starts the first timer, which reveals the content and starts the second, which calls
 * CloseView. Both methods drop pending timers first, so one showing cannot cut another short.
 */
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>A timed warning banner: its content shows after 0.5 s and the panel closes 3 s later.</summary>
public sealed class WarningPanel : PanelBase
{
    private GameObject? _content;
    private UILabel? _warning;
    private int _showTimer;
    private int _closeTimer;

    protected override void Awake()
    {
        base.Awake();
        _content = FindChild("content");
        _warning = FindInChild<UILabel>("content/warning");
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (_warning is not null) _warning.text = LanguageManager.GetWord("WarningPanel.warning");
    }

    public override void OpenView(bool playAnimat)
    {
        gameObject.SetActive(true);
        _content?.SetActive(false);
        _isOpen = true;
        var timers = TimerManager.Instance;
        // Reopening restarts the sequence: a second call 2 s after the first closes the panel at
        // 5.5 s, not at 3.5 s.
        timers.RemoveEvent(_showTimer);
        timers.RemoveEvent(_closeTimer);
        _showTimer = timers.AddOnce(0.5f, () =>
        {
            _content?.SetActive(true);
            // The panel may be destroyed or closed before this fires, hence both checks.
            _closeTimer = TimerManager.Instance.AddOnce(3f, () => { if (this.Exists() && isOpen) CloseView(false, null); });
        });
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        var timers = TimerManager.Instance;
        timers.RemoveEvent(_showTimer);
        timers.RemoveEvent(_closeTimer);
        _isOpen = false;
        gameObject.SetActive(false);
    }
}
