namespace Sortie.Framework.UI;

/// <summary>A progress bar whose value follows a press and drag along the bar.</summary>
public sealed class UISlider : UIProgressBar, IUIEventHandler
{
    void IUIEventHandler.OnPress(bool isPressed)
    {
        if (isPressed) value = ValueAt(UISystem.Current.lastTouchPosition);
    }

    void IUIEventHandler.OnDrag(System.Numerics.Vector2 delta) => value = ValueAt(UISystem.Current.lastTouchPosition);
}
