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
    public List<SandboxActorSpec> enemies = new();
    public SandboxActorSpec mecha = new();
    public SandboxActorSpec? partner;
    public float mechaSway = 5f;

    public readonly List<SandboxEnemy> placed = new();
    public SandboxMecha? hero;
    public SandboxPartner? friend;
    private readonly List<(SkillControl control, SandboxActorSpec spec, int next)> _skillUsers = new();
    private float _time;

    protected override void Start()
    {
        if (Engine.Instance is null) new GameObject("Main").AddComponent<Engine>();
        if (!Engine.Instance!.HasUpdate(TimerManager.Instance)) TimerManager.Instance.Init();
        var actors = new SandboxActors();
        BattleContext.Current.Actors = actors;
        BattleContext.Current.Director = new SandboxDirector();
        DataCenter.Instance.InitCurveData();
        foreach (var spec in enemies)
        {
            var e = Place<SandboxEnemy>(spec, "enemy", GroupType.ENEMY);
            if (e is null) continue;
            actors.AddActor(e);
            foreach (var id in spec.buffs) e.AddBornBuff(id);
            placed.Add(e);
            Skills(e, spec, false);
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

    private void Skills(FightActorBase actor, SandboxActorSpec spec, bool unscaled)
    {
        if (spec.skills.Count < 2) return;
        var control = new SkillControl();
        control.SetOwner(actor, unscaled);
        _skillUsers.Add((control, spec, 0));
    }

    protected override void Update()
    {
        _time += Time.deltaTime;
        for (int i = 0; i < _skillUsers.Count; i++)
        {
            var (control, spec, next) = _skillUsers[i];
            while (next + 1 < spec.skills.Count && spec.skills[next] <= _time)
            {
                if (DataCenter.Instance.getSysVoByID<SysSkillData>((uint)spec.skills[next + 1]) is { } row) control.UseSkill(row);
                next += 2;
            }
            _skillUsers[i] = (control, spec, next);
            control.Update();
        }
        friend?.Skills.Update();
    }

    private T? Place<T>(SandboxActorSpec spec, string name, GroupType side) where T : FightActorBase, new()
    {
        var go = new GameObject(name);
        go.transform.position = spec.position;
        go.transform.eulerAngles = new Vector3(0, spec.yaw, 0);
        var actor = go.AddComponent<T>();
        actor.SetInfo(side == GroupType.ME
            ? new MechaVo { resourcesID = spec.model, groupType = side }
            : new MonsterVo { resourcesID = spec.model, groupType = side });
        if (actor.Model is null)
        {
            Objects.Destroy(go);
            return null;
        }
        actor.curHP = actor.maxHP = spec.hp;
        actor.shield = actor.maxShield = spec.shield;
        for (int i = 0; i < spec.points.Count; i++)
        {
            var row = DataCenter.Instance.getSysVoByID<SysShootpointData>(spec.points[i]);
            if (row is null) continue;
            var at = actor.GetShootPoint(i) ?? go.transform;
            float damage = side == GroupType.ME ? row.damage : 5;
            float delay = AnalyzeConfig.GetValueByInfo(row.init_cd, 0, 1, -1);
            actor.ShootPoints.Add(new ShootPoint(at, row, side, actor, damage, delay, true, 0));
        }
        return actor;
    }
}
