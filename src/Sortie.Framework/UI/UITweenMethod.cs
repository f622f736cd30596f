namespace Sortie.Framework.UI;

/// <summary>The easing of a UI tween.</summary>
public enum UITweenMethod
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}
