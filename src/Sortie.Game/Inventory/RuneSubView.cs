/*
 * Opens and closes a rune panel's sub-view without cutting its closing animation short. Close
 * starts the animation, sets _waitToClose and joins the update hub; later Update calls poll the
 * animator, then hide the object and leave the hub. PlayOpen clears the flag, so reopening during
 * a close cancels the pending hide.
 */
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Foundation;

namespace Sortie.Game.Inventory;

/// <summary>Closes a rune sub-view once its animator's "Close" state has played to its end, polled on the update hub.</summary>
public abstract class RuneSubView : ViewBase, IUpdate
{
    protected readonly RunePanel _panel;
    public Animator? _animator;
    public bool _waitToClose;

    protected RuneSubView(GameObject go, RunePanel panel)
    {
        gameObject = go;
        _panel = panel;
        _animator = go.GetComponent<Animator>();
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        else DebugLog.Error($"RunePanel: the view \"{go.name}\" has no animator; it closes at once");
    }

    protected void PlayOpen()
    {
        gameObject?.SetActive(true);
        _waitToClose = false;
        _animator?.Play("Open", 0, 0f);
    }

    public override void Close(bool unselect)
    {
        _animator?.Play("Close", 0, 0f);
        _waitToClose = true;
        if (unselect) _panel.ClickItem(null);
        // With no animator there is nothing to wait for, so this direct call hides the object at
        // once.
        if (_animator is null) { Update(); return; }
        if (Engine.Instance is { } hub && !hub.HasUpdate(this)) hub.addUpdate(this);
    }

    public void Update()
    {
        if (!_waitToClose) return;
        if (_animator is not null)
        {
            var state = _animator.GetCurrentAnimatorStateInfo(0);
            // Time counts only once "Close" is the current state: at 0.4 the view stays, at 1 it
            // hides.
            if (!state.IsName("Close") || state.normalizedTime < 1f) return;
        }
        _waitToClose = false;
        gameObject?.SetActive(false);
        Engine.Instance?.removeUpdate(this);
    }

    public void ClearUpdate() { }

    public void CloseHandle(GameObject? go) => Close(true);
}
