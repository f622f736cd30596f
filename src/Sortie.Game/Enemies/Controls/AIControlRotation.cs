/*
 * Turns a part by one of two modes that InitParam reads into _type: 0 spins it about its own axes,
 * 1 orbits it about the vertical axis through the world origin. Update runs a timer that rises and
 * wraps, and turns the part only in the later stretch of each round and while the enemy has hit
 * points. Dead sets the local angles back to zero.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

/// <summary>Control 3: spins a part about its own axes or orbits it about the world origin, in timed windows.</summary>
public sealed class AIControlRotation : AIControlBase
{
    public Transform? _rotationGo;
    public float _startTime;
    public float _endTime;
    public float _time;
    public Vector3 _rotationSpeed;
    public float _rotationSpeed2;
    public int _type;

    public AIControlRotation(AIControlEnemy actor) : base(actor) { }

    public override bool Rewindable => true;

    protected override void Restart()
    {
        _rotationGo = null;
        _startTime = 0;
        _endTime = 0;
        _time = 0;
        _rotationSpeed = Vector3.Zero;
        _rotationSpeed2 = 0;
        _type = 0;
    }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        InitParam();
    }

    public void InitParam()
    {
        _rotationGo = ChildOrSelf(ParamText(0));
        _type = ParamInt(1);
        _time = GetAnimatGrowTime(ParamFloat(2));
        _startTime = GetAnimatGrowTime(ParamFloat(3));
        _endTime = GetAnimatGrowTime(ParamFloat(4));
        float s = BattleContext.Current.Director.bulletSpeed;
        // Both speeds scale with bulletSpeed whether or not the monster row has animat_grow,
        // unlike the times above.
        if (_type == 0) _rotationSpeed = new Vector3(ParamFloat(5), ParamFloat(6), ParamFloat(7)) * s;
        else if (_type == 1) _rotationSpeed2 = ParamFloat(5) * s;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        _time += dt;
        if (!(actor.curHP > 0 && _time > _startTime) || _rotationGo is null) return;
        if (_type == 1) _rotationGo.RotateAround(Vector3.Zero, Vector3.UnitY, _rotationSpeed2 * dt);
        else if (_type == 0) _rotationGo.Rotate(_rotationSpeed * dt, Space.Self);
        // Subtracting keeps the overshoot. With start 1 and end 3, the part rests up to 1, turns
        // until 3, and a time of 3.02 becomes 0.02.
        if (_time > _endTime) _time -= _endTime;
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_rotationGo.Exists()) _rotationGo!.localEulerAngles = Vector3.Zero;
    }
}
