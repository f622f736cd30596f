/*
 * Runs one wave step that adds a single enemy actor to the scene whenever a random wait runs out.
 * Start has to come first: it reads the interval from the wave row and draws the first wait. Each
 * Update call then compares the time since the last trigger with that wait, and draws a new one
 * when it triggers. Update returns true only for the meteorite event, once the step has run long
 * enough.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Enemies;

namespace Sortie.Game.Battle;

/// <summary>Spawns one resource, meteor or meteorite at random intervals.</summary>
public sealed class CreateProgressRandomTime : CreateProgressBass
{
    private sealed class Flag
    {
        public bool blood;
    }

    /// <summary>
    /// The flag lives in a service of the current run, so separate runs don't share it.
    /// </summary>
    public static bool drop_blood { get => Run.Current.Service<Flag>().blood; set => Run.Current.Service<Flag>().blood = value; }

    public float _nextTime;
    public float _randomTime;
    public double _progressStartTime;

    public override void Start(WaveInfo chapter)
    {
        base.Start(chapter);
        _progressStartTime = Time.timeAsDouble;
        if (!float.TryParse(chapter.waveData.data2, NumberStyles.Float, CultureInfo.InvariantCulture, out float interval))
        {
            SceneControl.TellOnce($"wave row {chapter.waveData.id}: interval \"{chapter.waveData.data2}\" is not a number; nothing spawns");
            // Update checks for -1 first, so this start time switches the step off.
            _startTime = -1;
            return;
        }
        _randomTime = interval / SceneControl.Instance.AnimationFactor;
        // With data2 "6" and a factor of 2, _randomTime is 3; a draw of 0.5 then waits 1.5 s.
        _nextTime = BattleRandoms.Engine.value * _randomTime;
    }

    public override bool Update()
    {
        if (_isPause || _startTime == -1 || WaveInfo is null) return false;
        double now = Time.timeAsDouble;
        if (!(_nextTime < now - _startTime)) return false;
        // The wait restarts before the event type is examined, so a trigger that spawns nothing
        // also uses it up.
        _startTime = now;
        _nextTime = BattleRandoms.Engine.value * _randomTime;
        var manager = ArrayDataManager.Instance;
        FightActorBase? spawned = null;
        switch (WaveInfo.waveData.eventType)
        {
            case WaveInfo.CREATE_RESOURCE:
                SceneControl.TellOnce("resource actors come with the assist mechas; none is made");
                return false;
            case WaveInfo.CREATE_METEOR:
                spawned = Spawn(manager.GetMonsterTypeID(400));
                break;
            case WaveInfo.CREATE_METEOROLITE:
                // Age is tested only when a wait ends: with waits ending at 38 s and 43 s, the
                // step finishes at 43.
                if (now - _progressStartTime > 40f) return true;
                spawned = Spawn(manager.GetMonsterTypeID(drop_blood ? 41u : 39u));
                break;
            default:
                return false;
        }
        if (spawned is not null) SceneManager.Instance.AddActor(spawned);
        return false;
    }

    private static FightActorBase? Spawn(uint id) =>
        id == 0 ? null : BattleContext.Current.Enemies.GetEnemy(id, null, null, null, Vector3.Zero, false, null);
}
