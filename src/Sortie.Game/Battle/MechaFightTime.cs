using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>
/// The battle clock: battle seconds that stand still while the battle is paused or the results are
/// open, and the time scale slow-motion effects give the engine.
/// </summary>
public sealed class MechaFightTime : Singleton<MechaFightTime>, IUpdate, IBattleClock
{
    public bool _catchMecha;
    public bool _pause;
    public bool ignoreScaleTime { get; set; }
    public float fightTime { get; set; }
    public float fightUnScaleTime { get; set; }
    public float timeScale { get; set; } = 1f;

    public void RecoverTimeScale() => Time.timeScale = timeScale;

    public void Pause(bool value) => _pause = value;

    public void CatchMecha(bool value) => _catchMecha = value;

    /// <summary>Battle start: both counters and the scale back to their start, and the stop flags cleared with them.</summary>
    public void ResetForBattle()
    {
        fightTime = 0;
        fightUnScaleTime = 0;
        timeScale = 1;
        _pause = false;
        _catchMecha = false;
        ignoreScaleTime = false;
    }

    public void Update()
    {
        if (_pause || _catchMecha) return;
        fightUnScaleTime += Time.unscaledDeltaTime;
        fightTime += Time.deltaTime;
    }

    public void ClearUpdate() => Engine.Instance?.removeUpdate(this);
}
