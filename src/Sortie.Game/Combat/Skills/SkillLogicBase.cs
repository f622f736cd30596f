/*
 * Gives the skill kinds their life cycle, shared state and readers for the row's data list. Start
 * sets the actor and the row that the helpers depend on, so those fields must be set before any
 * helper is called. Returning true means opposite things: from Start that the skill goes on
 * running, from Update that it is finished. A false from Start can be a one-shot that is done or a
 * failure, and refused tells the two apart.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>A skill kind: started once, stepped while it runs, disposed when it leaves the runner.</summary>
public class SkillLogicBase
{
    protected FightActorBase _actor = null!;
    public SysSkillData skillData = null!;
    protected bool _unscaleTime;
    protected EffectItem? _effect;
    protected uint _useType;

    /// <summary>Set by a start that could not act; the runner then answers false.</summary>
    public bool refused { get; protected set; }

    public virtual bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        _useType = useTypeUi;
        _actor = actor;
        skillData = data;
        _unscaleTime = unscaleTime;
        if (!string.IsNullOrEmpty(data.environment)) _effect = EffectPool.Instance.GetEffect(data.environment, true, false, 0);
        if (!string.IsNullOrEmpty(data.music)) SoundManager.Instance.PlayEffectAudio(data.music, false);
        return false;
    }

    /// <summary>
    /// Never reports an end, so a running kind that does not override it lasts until it is dropped.
    /// </summary>
    public virtual bool Update() => false;
    public virtual void Dispose() { }
    public virtual void SetFrozen(bool value) { }

    public float GetTime() => _unscaleTime ? BattleContext.Current.Clock.fightUnScaleTime : BattleContext.Current.Clock.fightTime;
    public float GetDeltaTime() => _unscaleTime ? Time.unscaledDeltaTime : Time.deltaTime;

    /// <summary>
    /// Compared by reference, so any other actor, the partner included, does not match.
    /// </summary>
    protected bool ActorIsMecha => ReferenceEquals(_actor, API.CurrentMecha);

    /// <summary>
    /// The group in the actor's record goes before the actor's own when there is a record.
    /// </summary>
    protected GroupType Side => _actor.GetVo()?.groupType ?? _actor.GetGroupType();

    protected string Data(int i) => i < skillData.data.Count ? skillData.data[i] : "";

    protected bool HasData(int i) => i < skillData.data.Count && skillData.data[i].Length > 0;

    /// <summary>
    /// A missing entry does not parse either, so it is logged and read as 0; test optional entries
    /// with HasData first.
    /// </summary>
    protected float Number(int i)
    {
        if (float.TryParse(Data(i), NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
        DebugLog.Error($"Skill {skillData.unikey}: data[{i}] \"{Data(i)}\" is not a number; 0 is used");
        return 0f;
    }

    /// <summary>
    /// Cuts toward zero: 2.9 gives 2.
    /// </summary>
    protected int Integer(int i) => (int)Number(i);

    protected SysBulletData? BulletRow(int i)
    {
        uint id = (uint)Number(i);
        return DataCenter.Instance.getSysVoByID<SysBulletData>(id);
    }

    /// <summary>Returns the start effect to the pool.</summary>
    public void CycleStartEffect()
    {
        if (_effect is not null) EffectPool.Instance.Cycle(_effect);
        // Cleared so that a second call cannot return the same effect twice.
        _effect = null;
    }

    /// <summary>
    /// An actor without a model is represented by its own game object.
    /// </summary>
    protected Transform ModelTransform => (_actor.Model ?? _actor.gameObject).transform;

    /// <summary>Ends the start without acting: logged, and the runner answers false.</summary>
    protected bool Refuse(string why)
    {
        DebugLog.Error($"Skill {skillData.unikey}: {why}");
        refused = true;
        return false;
    }
}
