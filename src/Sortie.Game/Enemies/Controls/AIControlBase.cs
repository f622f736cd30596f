using System.Globalization;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// One behaviour control of an <see cref="AIControlEnemy"/>, chosen by id from the monster row's
/// <c>ai</c> list and given the matching <c>ai_param</c> list. The base does nothing; the enemy
/// forwards its frame, status, death, freeze, silence and hit flashes to every control.
/// </summary>
public class AIControlBase : MyEventDispatcher
{
    public AIControlEnemy actor;
    public List<string>? param;

    /// <summary>The life of the enemy when the control was made (or rewound); deferred work checks it.</summary>
    protected int _life;

    public AIControlBase(AIControlEnemy actor)
    {
        this.actor = actor;
        _life = actor.Life;
    }

    /// <summary>The id the control was made for (its entry in the row's <c>ai</c> list); <see cref="NoKind"/> for one made by hand.</summary>
    public uint kindId { get; internal set; } = NoKind;

    public const uint NoKind = uint.MaxValue;

    /// <summary>
    /// True for a kind that leaves nothing behind its life, so a later life of the same enemy may rewind
    /// it instead of making a new one: it has no timers, tweens, callbacks or effects of its own, or it
    /// ends them with the life and every callback they run checks the life it was made for.
    /// </summary>
    public virtual bool Rewindable => false;

    /// <summary>Makes a rewindable control what a new one made now for the enemy would be, before its <see cref="Init"/>.</summary>
    internal void Rewind()
    {
        _life = actor.Life;
        param = null;
        clear();
        Restart();
    }

    /// <summary>Puts the kind's own fields back to a new control's values.</summary>
    protected virtual void Restart() { }

    /// <summary>True while the enemy is still in the life this control was made for.</summary>
    protected bool Alive => actor.IsLife(_life);


    public virtual void Init(List<string>? paramvalue) => param = paramvalue;

    public virtual void Update() { }

    public virtual void SetStatus(uint status) { }

    public virtual void Dead(RemoveEnemyReson reson, int action) { }

    public virtual void SetFrozen(bool value) { }

    public virtual void SetSlient(bool value) { }

    public virtual void BeHitEffect(Color color) { }

    private bool Grow => actor.monsterVo?.sysMonsterData?.animat_grow == true;

    public float GetAnimatGrowValue(float value) => Grow ? BattleContext.Current.Director.animatSpeed * value : value;

    public float GetAnimatGrowTime(float value) => Grow ? value / BattleContext.Current.Director.animatSpeed : value;

    public float GetBulletGrowValue(float value) => Grow ? BattleContext.Current.Director.bulletSpeed * value : value;

    public float GetBulletGrowTime(float value) => Grow ? value / BattleContext.Current.Director.bulletSpeed : value;

    /// <summary>A required parameter: a missing or unreadable entry fails the control's set-up.</summary>
    protected float ParamFloat(int index)
    {
        string s = ParamText(index);
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            throw new FormatException($"{GetType().Name} of monster {actor.monsterVo?.id}: parameter {index} \"{s}\" is not a number");
        return v;
    }

    protected int ParamInt(int index)
    {
        string s = ParamText(index);
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new FormatException($"{GetType().Name} of monster {actor.monsterVo?.id}: parameter {index} \"{s}\" is not a whole number");
        return v;
    }

    protected uint ParamUInt(int index)
    {
        string s = ParamText(index);
        if (!uint.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"{GetType().Name} of monster {actor.monsterVo?.id}: parameter {index} \"{s}\" is not an id");
        return v;
    }

    protected string ParamText(int index)
    {
        if (param is null || index >= param.Count)
            throw new FormatException($"{GetType().Name} of monster {actor.monsterVo?.id}: parameter {index} is missing");
        return param[index].Trim();
    }

    /// <summary>The model's child at the path; the enemy's own object for an empty path.</summary>
    protected Transform ChildOrSelf(string path)
    {
        if (string.IsNullOrEmpty(path)) return actor.transform;
        var t = actor.Model?.transform.Find(path);
        if (t is null) throw new FormatException($"{GetType().Name} of monster {actor.monsterVo?.id}: the model has no child \"{path}\"");
        return t;
    }
}
