/*
 * Builds a small fight from SandboxActorPlan entries and plays their timed skills. Start installs
 * the engine, timers and battle context first, then places the enemies, the mecha and the optional
 * partner through Place, which returns null when the model did not load. Skills registers a
 * SkillControl for an actor whose plan lists skills, and Update uses those skills as the scene
 * clock passes their times. The partner's own SkillControl is ticked here too.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat.Sandbox;

/// <summary>
/// The combat sandbox scene's script: sets up the services a battle would (update hub, timers, the battle
/// context's director and actor lists), then places enemies with their shoot points and the player's mecha with its weapons, all from
/// the shipped tables, so bullets, barrages, effects and buffs can be watched without a battle flow.
/// </summary>
public sealed class CombatSandbox : Behaviour
{
    public List<SandboxActorPlan> enemies = new();
    public SandboxActorPlan mecha = new();
    public SandboxActorPlan? partner;
    /// <summary>
    /// Copied over the mecha's own default sway at the start.
    /// </summary>
    public float mechaSway = 5f;

    public readonly List<SandboxEnemy> placed = new();
    public SandboxMecha? hero;
    public SandboxPartner? friend;
    /// <summary>
    /// next is the index in plan.skills of the first pair not yet used.
    /// </summary>
    private readonly List<(SkillControl control, SandboxActorPlan plan, int next)> _skillUsers = new();
    private float _time;

    protected override void Start()
    {
        if (Engine.Instance is null) new GameObject("Main").AddComponent<Engine>();
        // Initialised only when the engine does not already update the timers.
        if (!Engine.Instance!.HasUpdate(TimerManager.Instance)) TimerManager.Instance.Init();
        var actors = new SandboxActors();
        BattleContext.Current.Actors = actors;
        // Set before actors are placed, because a growing ShootPoint reads the director's
        // bulletSpeed while it is being constructed.
        BattleContext.Current.Director = new SandboxDirector();
        DataCenter.Instance.InitCurveData();
        foreach (var plan in enemies)
        {
            var e = Place<SandboxEnemy>(plan, "enemy", GroupType.ENEMY);
            if (e is null) continue;
            actors.AddActor(e);
            foreach (var id in plan.buffs) e.AddBornBuff(id);
            placed.Add(e);
            Skills(e, plan, false);
        }
        hero = Place<SandboxMecha>(mecha, "mecha", GroupType.ME);
        if (hero is not null)
        {
            hero.sway = mechaSway;
            API.CurrentMecha = hero;
            foreach (var id in mecha.buffs) hero.AddBuff(id, hero);
            Skills(hero, mecha, true);
        }
        if (partner is not null && Place<SandboxPartner>(partner, "partner", GroupType.ME) is { } p)
        {
            friend = p;
            API.CurrentPartner = p;
        }
    }

    private void Skills(FightActorBase actor, SandboxActorPlan plan, bool unscaled)
    {
        // Fewer than two entries cannot hold a full pair of time and skill id.
        if (plan.skills.Count < 2) return;
        var control = new SkillControl();
        control.SetOwner(actor, unscaled);
        _skillUsers.Add((control, plan, 0));
    }

    protected override void Update()
    {
        _time += Time.deltaTime;
        for (int i = 0; i < _skillUsers.Count; i++)
        {
            var (control, plan, next) = _skillUsers[i];
            // A loop, so a long frame uses all pairs that came due. With [1, 7, 3, 8], time 1.2
            // uses skill 7 and leaves next at 2. Pairs must be in rising time order, since a later
            // one waits behind those before it; an id without a row is passed over.
            while (next + 1 < plan.skills.Count && plan.skills[next] <= _time)
            {
                if (DataCenter.Instance.getSysVoByID<SysSkillData>((uint)plan.skills[next + 1]) is { } row) control.UseSkill(row);
                next += 2;
            }
            // The tuple is a value copy, so the advanced index has to be written back.
            _skillUsers[i] = (control, plan, next);
            control.Update();
        }
        friend?.Skills.Update();
    }

    private T? Place<T>(SandboxActorPlan plan, string name, GroupType side) where T : FightActorBase, new()
    {
        var go = new GameObject(name);
        go.transform.position = plan.position;
        go.transform.eulerAngles = new Vector3(0, plan.yaw, 0);
        var actor = go.AddComponent<T>();
        actor.SetInfo(side == GroupType.ME
            ? new MechaVo { resourcesID = plan.model, groupType = side }
            : new MonsterVo { resourcesID = plan.model, groupType = side });
        if (actor.Model is null)
        {
            Objects.Destroy(go);
            return null;
        }
        // Set after SetInfo, so the plan's health and shield are the ones that stand.
        actor.curHP = actor.maxHP = plan.hp;
        actor.shield = actor.maxShield = plan.shield;
        for (int i = 0; i < plan.points.Count; i++)
        {
            var row = DataCenter.Instance.getSysVoByID<SysShootpointData>(plan.points[i]);
            // A missing row is skipped while i still advances, so later points keep the mount of
            // their own position in the list.
            if (row is null) continue;
            var at = actor.GetShootPoint(i) ?? go.transform;
            float damage = side == GroupType.ME ? row.damage : 5;
            float delay = AnalyzeConfig.GetValueByInfo(row.init_cd, 0, 1, -1);
            // Passing true for ignoreInview lets the point fire while its actor is outside the
            // border.
            actor.ShootPoints.Add(new ShootPoint(at, row, side, actor, damage, delay, true, 0));
        }
        return actor;
    }
}
