/*
 * Keeps the chapter and a pausable clock for derived spawn classes, whose Update returns true to
 * end; the base version does not end by itself.
 */
using Sortie.Framework;

namespace Sortie.Game.Battle;

/// <summary>The spawn progress of a chapter: stepped by the director each frame until it reports done.</summary>
public class CreateProgressBass
{
    public WaveInfo? WaveInfo;
    public bool _isPause;
    public double _pauseTime = -1;
    public double _startTime = Time.timeAsDouble;

    public virtual void Start(WaveInfo chapter) => WaveInfo = chapter;

    public virtual bool Update() => false;

    public WaveInfo? GetChaterData() => WaveInfo;

    public virtual void Pause(bool value)
    {
        _isPause = value;
        if (value) _pauseTime = Time.timeAsDouble;
        else if (_pauseTime != -1)
        {
            // Shifts the origin by the paused time: 100 becomes 105 after a pause from 110 to 115.
            _startTime += Time.timeAsDouble - _pauseTime;
            _pauseTime = -1;
        }
    }

    protected static float Scaled(List<float> l)
    {
        if (l.Count < 2) return 0f;
        return l[0] == 0 ? l[1] / SceneControl.Instance.AnimationFactor : l[1];
    }
}
