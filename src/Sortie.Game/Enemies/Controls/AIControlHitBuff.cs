/*
 * Update compares the mecha's distance from the enemy with the radius and acts only when the mecha
 * crosses the edge. SetBuff then adds or removes the buff according to _isInArea, so that flag
 * must be set before the call. Dead takes the buff off if the mecha was inside.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>Control 8: the player's mecha carries a buff while it is within a radius of the enemy.</summary>
public sealed class AIControlHitBuff : AIControlBase
{
    private uint _buffID;
    private float _distance;
    private bool _isInArea;

    public AIControlHitBuff(AIControlEnemy actor) : base(actor) { }

    public bool InArea => _isInArea;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        _buffID = ParamUInt(0);
        float r = ParamFloat(1);
        // Kept squared to match DistanceSquared: a radius of 5 is stored as 25, and a mecha
        // exactly 5 away is outside.
        _distance = r * r;
    }

    private static FightActorBase? Mecha => API.CurrentMecha as FightActorBase;

    public override void Update()
    {
        var mecha = Mecha;
        if (mecha is null || !mecha.Exists()) return;
        var at = (actor.Model ?? actor.gameObject).transform.position;
        bool inside = Vector3.DistanceSquared(at, mecha.transform.position) < _distance;
        if (inside == _isInArea) return;
        _isInArea = inside;
        SetBuff();
    }

    public void SetBuff()
    {
        var mecha = Mecha;
        if (mecha is null || !mecha.Exists()) return;
        // Removal repeats until RemoveBuff reports false.
        if (_isInArea) mecha.AddBuff(_buffID, actor);
        else while (mecha.RemoveBuff(_buffID)) { }
    }

    public void SetHit(bool value)
    {
        if (value == _isInArea) return;
        _isInArea = value;
        SetBuff();
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (!_isInArea) return;
        _isInArea = false;
        SetBuff();
    }
}
