/*
 * Fades the panel in or out in unscaled time: both entry points go through Fade, which opens the
 * panel and starts the tween, and FinishHide then closes it if asked and calls the caller's
 * action.
 */
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>The full-screen fade mask.</summary>
public sealed class MaskPanel : PanelBase
{
    private bool _needClose;
    public Action? complete;

    public override int GetLayer() => LayerManager.TopUILayer;

    public void TweenToShow(float time, bool needClose, Action? func) => Fade(0f, 1f, time, needClose, func);

    public void TweenToHide(float time, bool needClose, Action? func) => Fade(1f, 0f, time, needClose, func);

    private void Fade(float from, float to, float time, bool needClose, Action? func)
    {
        OpenView(true);
        _needClose = needClose;
        complete = func;
        var tween = TweenAlpha.Begin(gameObject, time, to);
        tween.ignoreTimeScale = true;
        tween.ClearOnFinished();
        // With no time to fade, the action runs before the call returns.
        if (time <= 0)
        {
            FinishHide();
            return;
        }
        tween.from = from;
        tween.value = from;
        tween.SetOnFinished(FinishHide);
    }

    private void FinishHide()
    {
        if (_needClose) CloseView(true, null);
        var action = complete;
        action?.Invoke();
        // The action may start another fade that stores its own action; clearing just an unchanged
        // one keeps the new one.
        if (complete == action) complete = null;
    }
}
