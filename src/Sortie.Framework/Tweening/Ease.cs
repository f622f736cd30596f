namespace Sortie.Framework.Tweening;

/// <summary>Easing curves of tweens. The default ease of a new tween is <see cref="OutQuad"/> (see <see cref="Tweens.defaultEase"/>).</summary>
public enum Ease
{
    /// <summary>Not set: the tween uses <see cref="Tweens.defaultEase"/>.</summary>
    Unset = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
}
