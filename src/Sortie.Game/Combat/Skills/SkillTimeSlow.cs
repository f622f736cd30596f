/*
 * Slows the game to 0.4 speed and puts the battle clock into its own mode until Update reports
 * that the time is over; Dispose then takes back the clock settings and the model's flag.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>5: slow motion for 8 s; the player's side counts real time meanwhile.</summary>
public sealed class SkillTimeSlow : SkillLogicBase
{
    public const float Scale = 0.4f;
    public const float Duration = 8f;
    public float _startTime;
    /// <summary>
    /// A length in seconds, not a moment: with a start at 12, Update returns true once GetTime
    /// passes 20.
    /// </summary>
    public float _endTime;
    private readonly SkillBulletZeroPos _bullet = new();

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        // The inherited start runs on _bullet, not on this object, so this skill's own actor, data
        // and time mode must be set below.
        _bullet.Start(data, actor, unscaleTime, useTypeUi); // the base start (effect, sound) and its bullet
        _actor = actor;
        skillData = data;
        _unscaleTime = unscaleTime;
        _effect = null;
        Time.timeScale = Scale;
        _startTime = GetTime();
        _endTime = Duration;
        var clock = BattleContext.Current.Clock;
        clock.ignoreScaleTime = true;
        clock.timeScale = Scale;
        clock.RecoverTimeScale();
        BattleContext.Current.Model.isTimeSlow = true;
        return true;
    }

    public override bool Update() => GetTime() - _startTime > _endTime;

    public override void Dispose()
    {
        var clock = BattleContext.Current.Clock;
        clock.timeScale = 1;
        clock.RecoverTimeScale();
        clock.ignoreScaleTime = false;
        BattleContext.Current.Model.isTimeSlow = false;
        _bullet.CycleStartEffect();
    }
}
