/*
 * Moves the enemy each frame by the velocities two curves give for x and z. Init reads the curve
 * ids, the ratios, the starting time and the space, and fetches the curves through CurveCache.
 * Update advances the curve time and translates the enemy, or does nothing when either curve is
 * missing.
 */
using System.Numerics;
using Sortie.Data;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>Control 12: moves by two velocity curves of time (x and z).</summary>
public sealed class AIControlCurvesMove : AIControlBase
{
    public CurvesData? _XCurvesData;
    public CurvesData? _ZCurvesData;
    public float _passTime;
    public float _valueRatio;
    public float _timeRatio;
    public int type;
    private Sortie.Framework.Animation.AnimationCurve? _x;
    private Sortie.Framework.Animation.AnimationCurve? _z;

    public AIControlCurvesMove(AIControlEnemy actor) : base(actor) { }

    public override bool Rewindable => true;

    /// <summary>
    /// Every field that Init or Update sets is reset here; a new one needs its own line, or a
    /// rewound control would start with the old life's value.
    /// </summary>
    protected override void Restart()
    {
        _XCurvesData = null;
        _ZCurvesData = null;
        _passTime = 0;
        _valueRatio = 0;
        _timeRatio = 0;
        type = 0;
        _x = null;
        _z = null;
    }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        uint xId = ParamUInt(0), zId = ParamUInt(1);
        _valueRatio = GetAnimatGrowValue(ParamFloat(2));
        _timeRatio = GetAnimatGrowValue(ParamFloat(3));
        _passTime = ParamFloat(4);
        type = ParamInt(5);
        _XCurvesData = DataCenter.Instance.GetCurevDataByID(xId);
        _ZCurvesData = DataCenter.Instance.GetCurevDataByID(zId);
        if (_XCurvesData is null || _ZCurvesData is null)
            DebugLog.Error($"monster {actor.monsterVo?.id}: curve move names curves {xId} and {zId}, and one is missing; it stands still");
        _x = _XCurvesData is null ? null : CurveCache.Of(_XCurvesData);
        _z = _ZCurvesData is null ? null : CurveCache.Of(_ZCurvesData);
    }

    public override void Update()
    {
        if (_x is null || _z is null) return;
        float dt = Time.deltaTime;
        // The time ratio changes how fast the curves are read, not the distance of a step. From
        // 0.5 with a ratio of 2, a frame of 0.02 reads the curves at 0.54.
        _passTime += dt * _timeRatio;
        float vx = _x.Evaluate(_passTime), vz = _z.Evaluate(_passTime);
        actor.transform.Translate(new Vector3(dt * vx * _valueRatio, 0, dt * vz * _valueRatio), type == 0 ? Space.World : Space.Self);
    }
}
