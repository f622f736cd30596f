/*
 * Turns numeric control ids into AI control objects for an enemy. Create looks the id up in the
 * Registry table, runs the maker found there with the actor, and stamps the id on the result.
 * Callers therefore need only the number, and a new control class becomes reachable by adding an
 * entry to the table.
 */
namespace Sortie.Game.Enemies;

/// <summary>Control ids and the classes they make.</summary>
public static class AIControls
{
    /// <summary>Id → maker of the control; ids not listed (21 and above among them) make <see cref="AIControlBase"/>.</summary>
    public static readonly IReadOnlyDictionary<uint, Func<AIControlEnemy, AIControlBase>> Registry = new Dictionary<uint, Func<AIControlEnemy, AIControlBase>>
    {
        [0] = a => new AIControlAutoFall(a),
        [1] = a => new AIControlLock(a),
        [2] = a => new AIControlTail(a),
        [3] = a => new AIControlRotation(a),
        [4] = a => new AIControlTimeEvent(a),
        [5] = a => new AIControlAnimatStand(a),
        [6] = a => new AIControlAnimatAll(a),
        [10] = a => new AIControlCreateList(a),
        [9] = a => new AIControlStraigthFly(a),
        [12] = a => new AIControlCurvesMove(a),
        [15] = a => new AIControlTail2(a),
        [7] = a => new AIControlSetNoHit(a),
        [8] = a => new AIControlHitBuff(a),
        [11] = a => new AIControlHidePart(a),
        [13] = a => new AIControlRelateLive(a),
        [14] = a => new AIControlExtraPart(a),
        [16] = a => new AIControlAIStand(a),
        [17] = a => new AIControlBarrageBoss(a),
        [18] = a => new AIControlBossCore(a),
        [19] = a => new AIControlCrashPart(a),
        [20] = a => new AIControlBarrageMonster(a),
    };

    /// <summary>
    /// An unlisted id does not fail: 21, for example, gives a plain AIControlBase whose kindId is
    /// still 21. The id is written after the constructor has run, so a control cannot rely on
    /// kindId while it is being constructed.
    /// </summary>
    public static AIControlBase Create(uint id, AIControlEnemy actor)
    {
        var control = Registry.TryGetValue(id, out var make) ? make(actor) : new AIControlBase(actor);
        control.kindId = id;
        return control;
    }
}
