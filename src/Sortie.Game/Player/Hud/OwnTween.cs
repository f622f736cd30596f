using Sortie.Framework.Tweening;

namespace Sortie.Game.Player;

/// <summary>A tween kept in a field that may be reused by the tween pool once it ends: only our own take is killed.</summary>
public struct OwnTween
{
    private Tween? _tween;
    private int _generation;

    public void Set(Tween tween)
    {
        _tween = tween;
        _generation = tween.generation;
    }

    public readonly bool IsPlaying => _tween is not null && _tween.generation == _generation && _tween.IsActive();

    public void Kill()
    {
        if (IsPlaying) _tween!.Kill();
        _tween = null;
    }
}
