/*
 * Shifts the enemy by the battle's drop speed each frame, with four optional parameters for ratio,
 * box limits and direction space, and sends it out of view once outside the box.
 */
using Sortie.Framework;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

/// <summary>Control 0: drifts with the scrolling field and leaves at the border box.</summary>
public sealed class AIControlAutoFall : AIControlBase
{
    public float _boardZ = 25f;
    public float _boardX = 16f;
    public float ratio = 1f;
    public int type;

    public AIControlAutoFall(AIControlEnemy actor) : base(actor) { }

    public override bool Rewindable => true;

    /// <summary>
    /// Init keeps the current values when it gets no parameters, so a reused control must return to
    /// these defaults here.
    /// </summary>
    protected override void Restart()
    {
        _boardZ = 25f;
        _boardX = 16f;
        ratio = 1f;
        type = 0;
    }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        if (paramvalue is null || paramvalue.Count == 0) return;
        ratio = ParamFloat(0);
        _boardZ = ParamFloat(1);
        _boardX = ParamFloat(2);
        type = ParamInt(3);
    }

    public override void Update() => FallHandle();

    public void FallHandle()
    {
        var v = BattleContext.Current.Director.DropSpeed * (ratio * Time.deltaTime);
        // Type 0 drifts along the world axes; any other type follows the enemy's own rotation.
        actor.transform.Translate(v, type == 0 ? Space.World : Space.Self);
        if (IsOut()) actor.SetOutOfView();
    }

    public bool IsOut()
    {
        // Tests the model's position where there is one, because it can sit away from the actor's
        // root.
        var p = (actor.Model ?? actor.gameObject).transform.position;
        return Steer.OutOfBox(p, _boardX, _boardZ);
    }
}
