using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>A sub-view inside a panel that fades in and out (the object stays active).</summary>
public class ViewBase
{
    public GameObject? gameObject;
    public bool isShow;

    public virtual void Show()
    {
        if (isShow) return;
        isShow = true;
        Fade(0f, 1f);
    }

    public virtual void Hide()
    {
        if (!isShow) return;
        isShow = false;
        Fade(1f, 0f);
    }

    public virtual void Close(bool unselect) { }

    private void Fade(float from, float to)
    {
        if (gameObject is null) return;
        var tween = TweenAlpha.Begin(gameObject, 0.3f, to);
        tween.from = from;
        tween.value = from;
    }
}
