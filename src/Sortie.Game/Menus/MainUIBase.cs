using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Menus;

/// <summary>
/// Base of the menu's 3D views. A view is shown behind the fading black mask and hidden behind it:
/// the mask fades in over the hide time, then the view goes off and the hide callback runs, which
/// shows the next view. The hide delay counts game time.
/// </summary>
public abstract class MainUIBase<T> : SceneSingleton<T> where T : MainUIBase<T>
{
    public float _showTweenTime = 0.3f;
    public float _hideTweenTime = 0.3f;
    protected Action? _hideCallBack;
    private int _hideTimer = -1;

    /// <summary>A hide is scheduled and has not completed yet.</summary>
    public bool isHiding => _hideTimer >= 0;

    public virtual void Show()
    {
        gameObject.SetActive(true);
        Mask()?.TweenToHide(_showTweenTime, true, null);
    }

    /// <summary>
    /// Fades the mask in and schedules <see cref="HideComplete"/>. A second hide while one is
    /// pending only replaces the callback, so the next view is shown once.
    /// </summary>
    public virtual void Hide(Action? hideCallBack)
    {
        _hideCallBack = hideCallBack;
        if (_hideTimer >= 0) return;
        Mask()?.TweenToShow(_hideTweenTime, false, null);
        _hideTimer = TimerManager.Instance.AddOnce(_hideTweenTime, RunHideComplete);
    }

    private void RunHideComplete()
    {
        _hideTimer = -1;
        HideComplete();
    }

    public virtual void HideComplete()
    {
        gameObject.SetActive(false);
        var callback = _hideCallBack;
        _hideCallBack = null;
        callback?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_hideTimer >= 0 && Run.CurrentOrNull is not null) TimerManager.Instance.RemoveEvent(_hideTimer);
        _hideTimer = -1;
        base.OnDestroy();
    }

    private static MaskPanel? Mask() => UIManager.Instance.GetView<MaskPanel>();
}
