/*
 * Builds a headless battle in which enemies can be spawned, stepped and killed, and records what
 * they ask of their surroundings. EnemyFixture starts a CombatFixture, then puts its own doubles
 * into BattleContext.Current for the director, actors, camera, statistics, blood bars, mecha and
 * skill runners, and installs the enemy factory. A test adds rows, spawns enemies, which also
 * enters them in the shared enemy list, and advances time with Step, Frames or Seconds.
 * RecordingBattle takes removed enemies out of that same list. Dispose must run at the end, as it
 * ends the combat fixture underneath.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Game.Tests.Combat;

namespace Sortie.Game.Tests.Enemies;

/// <summary>
/// The battle as enemies see it: the director's wave numbers to set, and a record of removals,
/// shakes, clears, statistics and boss calls; the combat numbers, the actor queries and the rest of
/// the statistics are the combat room's.
/// </summary>
internal sealed class RecordingBattle : IBattleDirector, IBattleActors, IBattleCamera, IBattleStats
{
    private readonly TestActors _actors;
    private readonly TestDirector _director;
    private readonly IBattleStats _stats;
    /// <summary>
    /// One list for different kinds of call, written as text in the order they came, so tests can
    /// compare both arguments and sequence.
    /// </summary>
    public readonly List<string> calls = new();
    /// <summary>
    /// Holds only removals of enemies that were in the scene list at the time, see RemoveEnemy.
    /// </summary>
    public readonly List<(EnemyBase enemy, RemoveEnemyReson reson)> removed = new();

    public RecordingBattle(CombatFixture combat) : this(combat.director, combat.actors) { }

    public RecordingBattle(TestDirector director, TestActors actors)
    {
        _actors = actors;
        _director = director;
        // Takes the statistics that are in the context now, so this must run before the context's
        // Stats is set to this object. Otherwise _stats would be this object itself and Hurt would
        // call itself without end.
        _stats = BattleContext.Current.Stats;
    }

    /// <summary>
    /// These values are read from the test director on each access, so a test may change the
    /// director after the battle has been built.
    /// </summary>
    public float bulletSpeed => _director.bulletSpeed;
    public float animatSpeed => _director.animatSpeed;
    public ColorType CurrentColorType => _director.CurrentColorType;
    public bool fightingBoss => _director.fightingBoss;
    public System.Numerics.Vector3 DropSpeed => _director.DropSpeed;
    public uint sectorID => _director.sectorID;
    public float extra_damage => _director.extra_damage;
    public int status => _director.status;
    public bool IsInSuidao() => _director.IsInSuidao();
    public void SelectTalentComplete() => _director.SelectTalentComplete();
    public bool IsCoach() => _director.IsCoach();
    public void RemoveActor(ActorBase actor) => _director.RemoveActor(actor);
    public void ShowSceneLayers(bool value) => _director.ShowSceneLayers(value);
    public void PlayMusic(string url) => _director.PlayMusic(url);
    public void PlayEffect(string url) => _director.PlayEffect(url);

    // the battle screens' part stays the scene director's
    public SysSceneData? sceneData => SceneControl.Instance.sceneData;
    public uint maxfloor => SceneControl.Instance.maxfloor;
    public bool sectorActive => SceneControl.Instance.sectorActive;
    public bool IsPause { get => SceneControl.Instance.IsPause; set => SceneControl.Instance.IsPause = value; }
    public void Lose() => SceneControl.Instance.Lose();
    public void OpenFinishPanel() => SceneControl.Instance.OpenFinishPanel();
    public void SceneChange(uint sceneID) => SceneControl.Instance.SceneChange(sceneID);

    public List<FightActorBase> GetEnemyList() => _actors.GetEnemyList();
    public FightActorBase? GetNearestEnemy(Transform center) => _actors.GetNearestEnemy(center);
    public FightActorBase? GetShieldEnemy(Transform bullet, float maxdis) => _actors.GetShieldEnemy(bullet, maxdis);
    public FightActorBase? GetRandomEnemy() => _actors.GetRandomEnemy();
    public void AddActor(ActorBase actor) => _actors.AddActor(actor);

    /// <summary>
    /// The camera has no transform and is never playing. Shakes are only written down, so no frame
    /// time passes through the camera.
    /// </summary>
    public Transform? transform => null;
    public bool Playing => false;
    public void StepNow() { }

    public void Hurt(float value) => _stats.Hurt(value);
    public void SetValue(int kind, uint value) => _stats.SetValue(kind, value);
    public void AddScore(uint value) => _stats.AddScore(value);
    public void AddGold(uint value) => _stats.AddGold(value);
    public void UseSkill(uint id) => _stats.UseSkill(id);

    /// <summary>
    /// Wave and difficulty figures that tests set directly; they start at 1, while extra_live
    /// starts at 0.
    /// </summary>
    public int difficult { get; set; } = 1;
    public float extra_live { get; set; }
    public uint currentWave { get; set; } = 1;
    public uint SelectDiff { get; set; } = 1;
    /// <summary>
    /// The ratio that GetBossBloodRatio returns; 1 leaves a multiplied value unchanged.
    /// </summary>
    public float bossBloodRatio = 1f;

    public float GetBossBloodRatio() => bossBloodRatio;
    public void FightBoss(bool value) => calls.Add($"FightBoss({value})");
    public void PlayEvent() => calls.Add("PlayEvent");
    /// <summary>
    /// Notes only the first id of the first list, so the caller must pass at least one non-empty
    /// list or the indexer throws.
    /// </summary>
    public void PlayBlackHole(List<List<uint>> other) => calls.Add($"PlayBlackHole({other[0][0]})");

    public void RemoveEnemy(EnemyBase enemy, RemoveEnemyReson reson)
    {
        // An enemy not in the list is ignored, so a second removal of the same enemy leaves no
        // second record. This is what lets tests expect exactly one entry.
        if (!_actors.enemies.Remove(enemy)) return;
        removed.Add((enemy, reson));
    }

    public void ClearEnemy()
    {
        // Noted before the killing starts, so the clear stands ahead of any calls the resulting
        // deaths make.
        calls.Add("ClearEnemy");
        // Hands over the live list, the one RemoveEnemy takes entries from, not a copy.
        EnemyClear.KillAll(_actors.enemies);
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point whatever the machine's culture is, so tests can
    /// compare with "Shake(0.3,3)". The changeColor flag is not recorded.
    /// </summary>
    public void Shake(float time, float strength, bool changeColor) => calls.Add(FormattableString.Invariant($"Shake({time},{strength})"));
    /// <summary>
    /// The flag is written as 1 or 0, unlike FightBoss, which writes True or False.
    /// </summary>
    public void AddBattleInfo(uint type, int value, bool add) => calls.Add($"AddBattleInfo({type},{value},{(add ? 1 : 0)})");
}

/// <summary>The player's mecha as enemies see it: a real hit shape, and a record of what touched it.</summary>
internal sealed class RecordingTarget : IEnemyTarget
{
    public readonly TestMecha mecha;
    public readonly List<IHitAble> hits = new();
    public readonly List<uint> removedBuffs = new();
    public int property { get; set; }
    /// <summary>
    /// How many RemoveBuff calls may still succeed. At the default 0 each one fails.
    /// </summary>
    public int buffsToRemove { get; set; }

    public RecordingTarget(TestMecha mecha) => this.mecha = mecha;

    public Transform transform => mecha.transform;
    public GameObject? Model => mecha.Model;
    public float curHP => mecha.curHP;
    public int GetProperty() => property;
    public HitElement GetHitElement() => mecha.GetHitElement();
    /// <summary>
    /// Only records the hit. The mecha's hit points stay as they are, so a test can count hits
    /// without the target dying.
    /// </summary>
    public void BeHit(IHitAble hitThing) => hits.Add(hitThing);

    public bool RemoveBuff(uint id)
    {
        // The id is noted before the check, so failed attempts are listed too. With buffsToRemove
        // at 1, two calls return true then false, and both ids are recorded.
        removedBuffs.Add(id);
        if (buffsToRemove <= 0) return false;
        buffsToRemove--;
        return true;
    }
}

/// <summary>
/// Makes a new bar for each request and never hands one out twice. Returned bars are just counted
/// in cycled, so made keeps every bar for inspection.
/// </summary>
internal sealed class RecordingBars : IBloodBars
{
    internal sealed class Bar : IBloodBar
    {
        public Transform? target;
        public Vector2 size;
        /// <summary>
        /// Reads 2 until SetType is called.
        /// </summary>
        public int type = 2;
        /// <summary>
        /// The whole history of values, not just the latest, so a test can follow how the bar went
        /// down.
        /// </summary>
        public readonly List<float> values = new();
        public bool active = true;
        /// <summary>
        /// The offset is not kept; only the target can be checked.
        /// </summary>
        public void SetTarget(Transform t, Vector3 offset) => target = t;
        public void SetSize(Vector2 s) => size = s;
        public void SetType(int t) => type = t;
        public void SetValue(float v) => values.Add(v);
        public void SetActive(bool v) => active = v;
    }

    public readonly List<Bar> made = new();
    public int cycled;

    public IBloodBar GetBlood()
    {
        var b = new Bar();
        made.Add(b);
        return b;
    }

    public void Cycle(IBloodBar bar) => cycled++;
}

/// <summary>A skill runner that records what it is asked.</summary>
internal sealed class FakeSkillRunner : ISkillRunner
{
    /// <summary>
    /// The type is dropped, so both overloads leave the same record and a test cannot tell them
    /// apart.
    /// </summary>
    public bool UseSkill(SysSkillData skill, int type) => UseSkill(skill);
    public void CancelSkill(uint id) => calls.Add("CancelSkill " + id);
    public readonly List<string> calls = new();
    public readonly List<uint> used = new();
    /// <summary>
    /// Updates are counted here and not written to calls, so the list keeps its exact order however
    /// many frames run.
    /// </summary>
    public int updates;
    public bool frozen;

    public void SetOwner(FightActorBase owner, bool unscaled) => calls.Add("SetOwner");
    /// <summary>
    /// Reports success for any skill, so the enemy's code goes on as if the skill had started.
    /// </summary>
    public bool UseSkill(SysSkillData skill) { used.Add(skill.id); calls.Add("UseSkill " + skill.id); return true; }
    public void Update() => updates++;
    public void ClearSkill() => calls.Add("ClearSkill");
    public void ClearUpdate() => calls.Add("ClearUpdate");
    /// <summary>
    /// Stores the flag and notes the call, but Update goes on counting while frozen.
    /// </summary>
    public void SetFrozen(bool value) { frozen = value; calls.Add($"SetFrozen({value})"); }
}

/// <summary>
/// A headless battle room for enemies: the combat fixture's seams, recording doubles of the battle,
/// the mecha, the blood bars and the skill runner, enemy models, and monster rows put in place.
/// </summary>
internal sealed class EnemyFixture : IDisposable
{
    public readonly CombatFixture combat;
    public readonly RecordingBattle battle;
    public readonly RecordingBars bars = new();
    /// <summary>
    /// One entry for each runner made through the context, in order of creation.
    /// </summary>
    public readonly List<FakeSkillRunner> runners = new();
    /// <summary>
    /// Null until Mecha is called, and enemies then find no mecha.
    /// </summary>
    public RecordingTarget? target;

    /// <summary>
    /// Adds the enemy models, controllers and effects to the combat fixture's templates. Tests
    /// depend on the names: "part" is the child that a death action hides, "die2" is "die" with its
    /// value suffix, and "enemy_mesh" carries the renderer. The fighter has no animator, so tests
    /// of death animations must use the animated model. A test with special needs can add entries
    /// to the returned source and pass it to the constructor.
    /// </summary>
    public static MemoryResourceSource Models() => CombatFixture.Templates()
        .Add("Model/Enemy/fighter.template.json", """
            { "name": "fighter", "components": [ { "type": "BoxCollider", "size": [2, 2, 2] } ],
              "children": [
                { "name": "enemy_mesh", "components": [ { "type": "MeshFilter", "primitive": "Cube" }, { "type": "MeshRenderer" } ] },
                { "name": "turret", "children": [ { "name": "shootpoint_1", "position": [0, 0, -1] } ] },
                { "name": "shootpoint_2", "position": [0.5, 0, -1] },
                { "name": "wing", "components": [ { "type": "MeshRenderer" } ] } ] }
            """)
        .Add("Model/Enemy/animated_ctl.controller.json", """
            { "name": "animated", "default": "stand", "states": [
                { "name": "stand", "clip": { "length": 1, "loop": true, "curves": [] } },
                { "name": "die", "clip": { "length": 0.5, "curves": [] } },
                { "name": "die2", "clip": { "length": 0.5, "curves": [] } },
                { "name": "hit", "clip": { "length": 0.3, "curves": [] } },
                { "name": "boss_hexin_ani1", "clip": { "length": 0.4, "curves": [] } },
                { "name": "boss_hexin_ani2", "clip": { "length": 0.4, "curves": [] } },
                { "name": "boss_hexin_ani3", "clip": { "length": 0.4, "curves": [] } },
                { "name": "boss_hexin_ani4", "clip": { "length": 0.4, "curves": [] } },
                { "name": "boss_hexin_ani5", "clip": { "length": 0.4, "curves": [] } },
                { "name": "boss_hexin_ani6", "clip": { "length": 0.4, "curves": [] } },
                { "name": "boss_hexin_ani7", "clip": { "length": 0.4, "curves": [] } },
                { "name": "boss_hexin_ani8", "clip": { "length": 0.4, "curves": [] } },
                { "name": "boss_hexin_ani9", "clip": { "length": 0.4, "curves": [] } },
                { "name": "enemy_boss_open", "clip": { "length": 0.5, "curves": [] } },
                { "name": "enemy_boss_close", "clip": { "length": 0.5, "curves": [] } } ] }
            """)
        .Add("Model/Enemy/animated.template.json", """
            { "name": "animated", "components": [ { "type": "BoxCollider", "size": [2, 2, 2] },
                { "type": "Animator", "runtimeAnimatorController": { "res": "Model/Enemy/animated_ctl" } } ],
              "children": [ { "name": "enemy_mesh", "components": [ { "type": "MeshRenderer" } ] }, { "name": "part" },
                            { "name": "shootpoint_1" },
                            { "name": "boss_1_3", "children": [ { "name": "boss_hexin", "children": [ { "name": "mesh" } ] } ] },
                            { "name": "boss_zhamao", "active": false }, { "name": "boss_bingdong", "active": false } ] }
            """)
        .Add("Other/carrier.controller.json", """
            { "name": "carrier", "default": "Dm_boss_ani_1", "states": [
                { "name": "Dm_boss_ani_1", "clip": { "length": 2, "curves": [] } },
                { "name": "Dm_boss_ani_2", "clip": { "length": 3, "curves": [] } } ] }
            """)
        .Add("Other/Dm_boss_ani.template.json", """
            { "name": "carrier", "components": [ { "type": "Animator", "runtimeAnimatorController": { "res": "Other/carrier" } } ],
              "children": [ { "name": "0.5", "scale": 0.5 } ] }
            """)
        .Add("Effect/enemy_zdb/effect_zibao_yujing.template.json", """{ "name": "warn1" }""")
        .Add("Effect/enemy_zdb/effect_zibao_yujing2.template.json", """{ "name": "warn2" }""")
        .Add("Effect/enemy_zdb/effect_zibao2_follow.template.json", """{ "name": "follow" }""")
        .Add("Effect/keep.template.json", """{ "name": "keep" }""")
        .Add("Effect/boom.template.json", """{ "name": "boom" }""");

    public EnemyFixture(MemoryResourceSource? resources = null)
    {
        // Must come first: it sets up the battle context whose statistics RecordingBattle picks up
        // on the next line.
        combat = new CombatFixture(resources ?? Models());
        battle = new RecordingBattle(combat);
        var context = BattleContext.Current;
        // From here one object answers for director, actors, camera and statistics, so the calls
        // of all four end up in the same record.
        context.Director = battle;
        context.Actors = battle;
        context.Camera = battle;
        context.Stats = battle;
        context.BloodBars = bars;
        // A lambda, not a value: it reads target at each request, so a mecha made after the
        // constructor is still found.
        context.MechaSource = () => target;
        // Each request gets a runner of its own, which is also kept in runners so that tests can
        // look at it afterwards.
        context.Skills = new TestSkills(() =>
        {
            var r = new FakeSkillRunner();
            runners.Add(r);
            return r;
        });
        // The tables have to be in place before rows are added, since the Add methods write
        // straight into them.
        combat.SetTable<SysMonsterData>();
        combat.SetTable<SysBarrageskillData>();
        combat.SetTable<SysSkillData>();
        combat.SetTable<SysAipartData>();
        combat.SetTable<SysArrayData>();
        // Comes after the context and tables are set, and makes the factory the context's source
        // of enemies.
        EnemyFactory.Install();
    }

    public ScriptedRandom random => combat.random;
    public TestDirector director => combat.director;
    /// <summary>
    /// The same object as model, under a second name.
    /// </summary>
    public TestBattleModel battleModel => combat.model;

    /// <summary>The battle-time state enemies read and report to: the combat room's.</summary>
    public TestBattleModel model => combat.model;
    /// <summary>
    /// The list that RecordingBattle searches and shrinks, so a removed enemy disappears from here
    /// as well.
    /// </summary>
    public List<FightActorBase> enemies => combat.actors.enemies;
    public EnemyFactory factory => EnemyFactory.Instance;

    /// <summary>
    /// The key and the id are the same number, so the id given to Spawn finds the row that Add
    /// stored under its key. The default type 1 yields an AIControlEnemy.
    /// </summary>
    public static SysMonsterData Row(uint id, string model = "Model/Enemy/fighter", int hp = 100, uint type = 1, uint status = 7) =>
        new() { unikey = id, id = id, resourcesID = model, hp = hp, type = type, init_status = status, groupType = (uint)GroupType.ENEMY, buff_scale_ratio = 1 };

    public SysMonsterData Add(SysMonsterData row)
    {
        // Assigning by key replaces an earlier row with the same id instead of throwing. The row
        // itself is returned, so a test can go on changing it until the spawn.
        CombatFixture.Table<SysMonsterData>()[row.unikey] = row;
        return row;
    }

    public void Add(SysBarrageskillData row) => CombatFixture.Table<SysBarrageskillData>()[row.unikey] = row;

    public void AddSkill(uint id) => CombatFixture.Table<SysSkillData>()[id] = new SysSkillData { unikey = id, id = id };

    public void Add(SysAipartData row) => CombatFixture.Table<SysAipartData>()[row.unikey] = row;

    /// <summary>Spawns a monster and registers it with the scene as a spawner would.</summary>
    public T Spawn<T>(uint id, Vector3 at, SysArrayData? array = null) where T : EnemyBase
    {
        // The false asks for a fully renewed enemy; true would be a preload, which skips filling
        // in the row's values.
        var e = factory.GetEnemy(id, null, array, null, at, false, null);
        // An unknown id makes the factory return null, so a missing row stops the test here and
        // not at a later null access.
        Assert.NotNull(e);
        // Keeps one entry for each enemy. RemoveEnemy takes out a single occurrence, so a
        // duplicate would leave a dead enemy in the list.
        if (!enemies.Contains(e!)) enemies.Add(e!);
        // Throws if the row's type gave another class than T; use Spawn<EnemyBase> when the class
        // varies.
        return (T)e!;
    }

    public AIControlEnemy Spawn(uint id, Vector3 at, SysArrayData? array = null) => Spawn<AIControlEnemy>(id, at, array);

    public RecordingTarget Mecha(Vector3 at)
    {
        var m = combat.Mecha(at);
        // Replaces any earlier target, so the hits recorded on the old one stop growing.
        target = new RecordingTarget(m);
        return target;
    }

    public void Step(float seconds = 1f / 60f) => combat.Step(seconds);

    public void Frames(int n, float seconds = 1f / 60f) => combat.Frames(n, seconds);

    public void Seconds(float seconds, float step = 1f / 60f)
    {
        // Rounds because a float quotient can land just under a whole number, and cutting it off
        // would lose a frame: 0.55 s at 1/60 gives 33. A span under half a step runs no frame at
        // all.
        int n = (int)MathF.Round(seconds / step);
        combat.Frames(n, step);
    }

    public bool Logged(string text) => combat.Logged(text);

    /// <summary>
    /// Fails the test if the condition does not come true within maxFrames, so a wait cannot run on
    /// forever.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600) => Assert.True(combat.host.RunUntil(condition, maxFrames));

    /// <summary>
    /// Counts the events raised while act runs. Anything delayed has to be brought about inside act
    /// by running frames there, as the listener is removed right after it.
    /// </summary>
    public int Count(string eventName, Action act)
    {
        int n = 0;
        MyEventDispatcher.CallBack cb = _ => n++;
        CommonDispatcher.Instance.addEventListener(eventName, cb);
        act();
        CommonDispatcher.Instance.removeEventListener(eventName, cb);
        return n;
    }

    public void Dispose() => combat.Dispose();
}

/// <summary>A hit of fixed damage, type and element.</summary>
internal sealed class FixedHit : IHitAble
{
    /// <summary>
    /// Set by object initializer for each hit, so damage = 100 kills an enemy with 10 hit points in
    /// one BeHit.
    /// </summary>
    public float damage = 10;
    public int type;
    public int property;
    public FightActorBase? owner { get; set; }
    public string effect = "";
    public List<uint>? buffs { get; set; }

    /// <summary>
    /// Does nothing: the hit has no collision of its own and takes effect only when a test passes
    /// it to BeHit.
    /// </summary>
    public void TestHit() { }
    public float GetDamage() => damage;
    public int GetDamageType() => type;
    public string GetHitEffect() => effect;
    public List<uint>? GetBuffInfo() => buffs;
    public Vector3 HitPostion() => Vector3.Zero;
    public FightActorBase? GetOwner() => owner;
    public int GetProperty() => property;
}
