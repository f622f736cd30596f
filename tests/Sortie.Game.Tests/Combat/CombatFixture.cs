/*
 * Provides a headless battle for the combat tests, with doubles in place of the battle's services.
 * The CombatFixture constructor starts a game, installs its director, actors, clock, model and
 * random source in the shared contexts, sets up a camera and a play plane, and empties the data
 * tables. A test then adds rows, places actors and fires bullets through the helpers, and nothing
 * moves until Step or Frames is called. Afterwards it reads the lists and counters that the
 * doubles filled. Disposing the fixture disposes the game beneath it.
 */
using System.Numerics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Game.Tests.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Combat;

/// <summary>Draws scripted values in order (then repeats the last); integer draws map a value in [0, 1) onto the range.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> _values = new();
    /// <summary>
    /// Answers draws made before a value is scripted; later it holds the value taken last.
    /// </summary>
    private float _last = 0.5f;
    /// <summary>
    /// Counts the values handed out, so a test can prove that code did not draw at all.
    /// </summary>
    public int draws;

    public ScriptedRandom(params float[] values)
    {
        foreach (var v in values) _values.Enqueue(v);
    }

    public void Push(params float[] values)
    {
        foreach (var v in values) _values.Enqueue(v);
    }

    private float Next()
    {
        draws++;
        if (_values.Count > 0) _last = _values.Dequeue();
        return _last;
    }

    /// <summary>
    /// An empty or reversed range answers min without drawing, so neither the queue nor the counter
    /// moves.
    /// </summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        // With 0.5 scripted, Range(0, 4) gives 0 + (int)(0.5 × 4) = 2. The cap matters if a test
        // scripts 1: that would give 4, outside the range, and becomes 3.
        return Math.Min(maxExclusive - 1, min + (int)(Next() * (maxExclusive - min)));
    }

    /// <summary>
    /// Not capped: 0.5 between 2 and 6 gives 4, and a scripted 1 gives max itself.
    /// </summary>
    public float Range(float min, float max) => min + (max - min) * Next();
    public float value => Next();
}

/// <summary>The director double: numbers a test sets (the rest as a director answers outside a battle), and a record of the stage calls.</summary>
internal sealed class TestDirector : IBattleDirector
{
    /// <summary>
    /// Stage calls are noted as text with their arguments, in call order, and have no other effect.
    /// </summary>
    public readonly List<string> calls = new();
    public float bulletSpeed { get; set; } = 1f;
    public float animatSpeed { get; set; } = 1f;
    public ColorType CurrentColorType { get; set; } = ColorType.BLUE;
    public bool fightingBoss { get; set; }
    /// <summary>
    /// Units a second along the play plane; a bullet that falls with the scene moves by -3 along Z
    /// in half a second.
    /// </summary>
    public Vector3 DropSpeed { get; set; } = new(0, 0, -6);
    public uint sectorID { get; set; } = 21;
    public float extra_damage { get; set; }
    public int status { get; set; } = SceneControl.STATUS_PLAYING;
    public int difficult { get; set; } = 1;
    public float extra_live { get; set; }
    public uint currentWave { get; set; }
    /// <summary>
    /// Has no setter: a test changes the difficulty where AffixManager reads it.
    /// </summary>
    public uint SelectDiff => AffixManager.SelectDiff;

    public bool IsInSuidao() => false;
    public void SelectTalentComplete() => calls.Add("SelectTalentComplete");
    public bool IsCoach() => false;
    public void RemoveActor(ActorBase actor) => calls.Add("RemoveActor");
    /// <summary>
    /// Answered by the real scene control, unlike the recorded calls around it.
    /// </summary>
    public float GetBossBloodRatio() => SceneControl.Instance.GetBossBloodRatio();
    public void FightBoss(bool value) => calls.Add($"FightBoss({value})");
    public void PlayEvent() => calls.Add("PlayEvent");
    public void PlayBlackHole(List<List<uint>> other) => calls.Add($"PlayBlackHole({other[0][0]})");
    public void ShowSceneLayers(bool value) => calls.Add($"ShowSceneLayers({value})");
    public void PlayMusic(string url) => calls.Add("PlayMusic " + url);
    public void PlayEffect(string url) => calls.Add("PlayEffect " + url);

    // the battle screens' part stays the scene director's
    public SysSceneData? sceneData => SceneControl.Instance.sceneData;
    public uint maxfloor => SceneControl.Instance.maxfloor;
    public bool sectorActive => SceneControl.Instance.sectorActive;
    public bool IsPause { get => SceneControl.Instance.IsPause; set => SceneControl.Instance.IsPause = value; }
    public void Lose() => SceneControl.Instance.Lose();
    public void OpenFinishPanel() => SceneControl.Instance.OpenFinishPanel();
    public void SceneChange(uint sceneID) => SceneControl.Instance.SceneChange(sceneID);
}

internal sealed class TestActors : IBattleActors
{
    /// <summary>
    /// GetEnemyList hands out this very list, so what a caller adds or removes shows up here.
    /// </summary>
    public readonly List<FightActorBase> enemies = new();
    public readonly List<ActorBase> added = new();

    public List<FightActorBase> GetEnemyList() => enemies;

    /// <summary>
    /// Picks the closest enemy that still exists, can be hit and has health left; null when none
    /// qualifies. Existence is tested first because the other checks ask the object itself.
    /// </summary>
    public FightActorBase? GetNearestEnemy(Transform center)
    {
        FightActorBase? best = null;
        float bestD = float.MaxValue;
        foreach (var e in enemies)
        {
            if (!e.Exists() || !e.CanBeHit() || e.curHP <= 0) continue;
            // Squared distances order the same way as distances and spare the root. The height
            // difference counts too.
            float d = Vector3.DistanceSquared(e.transform.position, center.position);
            // The strict comparison keeps the enemy listed earlier when two are equally far away.
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    public FightActorBase? GetShieldEnemy(Transform bullet, float maxdis) => null;
    /// <summary>
    /// Answers the first listed enemy without a draw, so scripted random values stay in step. It
    /// does not look at health or CanBeHit.
    /// </summary>
    public FightActorBase? GetRandomEnemy() => enemies.Count > 0 ? enemies[0] : null;
    public void AddActor(ActorBase actor) => added.Add(actor);

    /// <summary>A registered enemy leaves the list and is recorded; one not listed is left alone.</summary>
    public void RemoveEnemy(EnemyBase enemy, RemoveEnemyReson reson)
    {
        if (!enemies.Remove(enemy)) return;
        removed.Add((enemy, reson));
    }

    public void ClearEnemy()
    {
        // Counts the calls, not the enemies, so clearing an empty list counts as well.
        cleared++;
        EnemyClear.KillAll(enemies);
    }

    public readonly List<(EnemyBase enemy, RemoveEnemyReson reson)> removed = new();
    public int cleared;
}

internal sealed class TestClock : IBattleClock
{
    /// <summary>
    /// Follows Time.timeScale, while the unscaled time beside it does not; code under test picks
    /// between them through ignoreScaleTime.
    /// </summary>
    public float fightTime => Time.time;
    public float fightUnScaleTime => Time.unscaledTime;
    public bool ignoreScaleTime { get; set; }
    /// <summary>
    /// Separate from the engine's scale: setting it changes nothing until RecoverTimeScale copies
    /// it to Time.timeScale.
    /// </summary>
    public float timeScale { get; set; } = 1f;
    public void RecoverTimeScale() => Time.timeScale = timeScale;
}

/// <summary>The battle's skills with the runners a test makes; passive values from a test's table, else the run's passive skills.</summary>
internal sealed class TestSkills(Func<ISkillRunner> make) : IBattleSkills
{
    /// <summary>
    /// A public field, so a test can change the runner factory midway; NewRunner uses whichever is
    /// set at the time of the call. CombatFixture's constructor does not install this double.
    /// </summary>
    public Func<ISkillRunner> make = make;

    /// <summary>Passive values by property; null: the run's passive skills answer.</summary>
    public Dictionary<int, uint>? values;

    private static PassiveSkillDataManager Real => PassiveSkillDataManager.Instance;

    public ISkillRunner NewRunner() => make();
    public void InitPassiveAbility() => Real.InitPassiveAbility();
    public void InitPassive() => Real.InitPassive();
    /// <summary>
    /// With a table set, a property missing from it counts as 0 and does not fall back to the run's
    /// passive skills. An empty table therefore switches all passives off, while null leaves them
    /// on.
    /// </summary>
    public uint GetPassiveValue(int ability) => values is null ? Real.GetPassiveValue(ability) : values.TryGetValue(ability, out var v) ? v : 0;
}

internal sealed class TestBattleModel : IBattleModel
{
    /// <summary>
    /// The ratios start at 1 and the added damage at 0, so damage and time come out unchanged
    /// unless a test sets them.
    /// </summary>
    public bool isTimeSlow { get; set; }
    public float debuffHurtRatio { get; set; } = 1f;
    public float assistBuffValueRatio { get; set; } = 1f;
    public float assistBuffTimeRatio { get; set; } = 1f;
    public float debuffTimeRatio { get; set; } = 1f;
    public float skillHurtRatio { get; set; } = 1f;
    public float allDamage { get; set; }
    public float powerUp = 1f;
    public readonly List<string> calls = new();
    public float GetPowerUpValue() => powerUp;
    public SysAbilityData? GetAbilityData(PFighter fighter, int ability) => null;
    public void AddProerHandle(int property, float value) => calls.Add($"AddProerHandle({property},{value})");
    public void CutSkill() => calls.Add("CutSkill");
    public void AddViolent(uint value) => calls.Add($"AddViolent({value})");
    public int aliveNum { get; set; }
    public void AddOneSkill() => calls.Add("AddOneSkill");
    public void GetNewWeapon(uint weapon) => calls.Add($"GetNewWeapon({weapon})");
    /// <summary>
    /// Reports success but does not add to talents, so HasTalent keeps answering from what the test
    /// put there.
    /// </summary>
    public bool LearnTalent(uint talent) { calls.Add($"LearnTalent({talent})"); return true; }
    public void AddScoreFighter(Vector3 position) => calls.Add("AddScoreFighter");
    public uint GetAbilityLevel(PFighter fighter, int ability) => 1;

    public float meteoroliteRatio { get; set; } = 1f;
    public float bossRatio { get; set; } = 1f;
    public readonly List<(uint type, object? param)> effects = new();
    /// <summary>
    /// Kept apart from calls, as the parameter is stored as the object itself and not as text.
    /// </summary>
    public void ExcuteEffect(uint type, object? param) => effects.Add((type, param));

    // The battle flow's side of the state: counters the battle writes, answers a test sets.
    public readonly List<uint> talents = new();
    public int skillType3 = -1;
    public int inits;
    public void InitData() => inits++;
    public uint kill_boss { get; set; }
    public float bullet_speed_ratio { get; set; } = 1f;
    public int random_seed { get; set; }
    public List<uint> doubleWaveList { get; } = new();
    public int currentWeapon { get; set; } = 1;
    public uint weapon1 { get; set; }
    public uint weapon2 { get; set; }
    public uint GetCurrentWeaponDrop() => 0;
    public bool flyEffect => false;
    public int GetSkillType3Num() => skillType3;
    public void SetCanShoot(List<uint> data1, string data2) { }
    public void SetCanProtect(bool value) { }
    public void AddAllSkill(int value) { }
    public void InitSkill(PFighter fighter) { }
    public bool HasTalent(uint talentId) => talents.Contains(talentId);
}

/// <summary>A hittable enemy that records what hit it and takes the damage.</summary>
internal sealed class TestEnemy : FightActorBase
{
    public readonly List<float> damages = new();
    public readonly List<IHitAble> hitters = new();
    /// <summary>
    /// Set to false to take the enemy out of hit checks and of GetNearestEnemy while it stays
    /// listed.
    /// </summary>
    public bool canBeHit = true;

    public override bool CanBeHit() => canBeHit;
    public override GroupType GetGroupType() => GroupType.ENEMY;

    public override void BeHit(IHitAble hitThing)
    {
        hitters.Add(hitThing);
        // Damage is asked for once, and that one answer is both recorded and subtracted. Asking
        // again could spend another random draw or give a different number.
        float d = hitThing.GetDamage();
        damages.Add(d);
        // Health is lowered before the base class runs, so the base sees the value after the hit.
        // It is not held at zero.
        curHP -= d;
        base.BeHit(hitThing);
    }
}

/// <summary>The player's mecha: asks its hitter for damage once per hit, as the mecha does.</summary>
internal sealed class TestMecha : FightActorBase, IMechaHero
{
    public readonly List<float> damages = new();

    public void EnableControl(bool value) { }

    /// <summary>
    /// Drops the height, so the mecha ends up on the play plane whatever Y is given.
    /// </summary>
    public void ResetTartPos(Vector3 position) => transform.position = new Vector3(position.X, 0, position.Z);

    public override void BeHit(IHitAble hitThing)
    {
        // The damage is only noted here; unlike TestEnemy, this override does not subtract it from
        // curHP.
        damages.Add(hitThing.GetDamage());
        base.BeHit(hitThing);
    }
}

/// <summary>
/// A headless battle room: the update hub and timers, a camera looking straight down at the play plane,
/// recording battle seams, a scripted random source and the bullet and effect templates of the tests.
/// </summary>
internal sealed class CombatFixture : IDisposable
{
    public readonly GameFixture game;
    public readonly TestDirector director = new();
    public readonly TestActors actors = new();
    public readonly TestClock clock = new();
    public readonly TestBattleModel model = new();
    public readonly ScriptedRandom random = new();
    public readonly Camera camera;

    /// <summary>
    /// Each entry answers to its path without the suffix, so a row with "Bullet/round" gets the
    /// round template. Names matter to the tests: "model" is hidden when a trail bullet dies, and
    /// the state "grow" drives the child "hit", which starts inactive. Changing a size or a name
    /// here can change hits in tests that look unrelated.
    /// </summary>
    public static MemoryResourceSource Templates() => new MemoryResourceSource()
        .Add("Bullet/round.template.json", """{ "name": "round", "components": [ { "type": "SphereCollider", "radius": 0.3, "simulated": false } ] }""")
        .Add("Bullet/needle.template.json", """{ "name": "needle", "components": [ { "type": "BoxCollider", "size": [0.2, 0.2, 1], "simulated": false } ] }""")
        .Add("Bullet/trail.template.json", """
            { "name": "trail", "components": [ { "type": "SphereCollider", "radius": 0.3, "simulated": false } ],
              "children": [ { "name": "model" }, { "name": "trail", "components": [ { "type": "TrailRenderer", "time": 0.3 } ] } ] }
            """)
        .Add("Bullet/twins.template.json", """
            { "name": "twins", "components": [ { "type": "SphereCollider", "radius": 0.3, "simulated": false } ],
              "children": [ { "name": "a", "rotation": [0, 0, 30] }, { "name": "b", "rotation": [0, 0, 80] } ] }
            """)
        .Add("Bullet/grow.controller.json", """
            { "name": "grow", "default": "idle", "states": [
                { "name": "idle", "clip": { "length": 1, "curves": [ { "path": "hit", "property": "active", "keys": [[0, 0], [1, 0]] } ] } },
                { "name": "grow", "clip": { "length": 1, "curves": [ { "path": "hit", "property": "active", "keys": [[0, 1], [1, 1]] } ] } },
                { "name": "fire", "clip": { "length": 0.2, "curves": [] } } ] }
            """)
        .Add("Bullet/grower.template.json", """
            { "name": "grower", "components": [ { "type": "Animator", "runtimeAnimatorController": { "res": "Bullet/grow" } } ],
              "children": [ { "name": "hit", "active": false, "components": [ { "type": "SphereCollider", "radius": 0.3, "simulated": false } ] } ] }
            """)
        .Add("Enemy/box.template.json", """{ "name": "box", "components": [ { "type": "BoxCollider", "size": [2, 2, 2] } ] }""")
        .Add("Enemy/ball.template.json", """{ "name": "ball", "components": [ { "type": "SphereCollider", "radius": 1 } ] }""")
        .Add("Effect/spark.template.json", """{ "name": "spark" }""")
        .Add("Effect/flash.template.json", """{ "name": "flash" }""")
        .Add("Effect/warn.template.json", """{ "name": "warn" }""")
        .Add("Effect/Combat/dead_burst.template.json", """{ "name": "burst" }""")
        .Add("Effect/ring.template.json", """{ "name": "ring" }""")
        .Add("Effect/close.controller.json", """
            { "name": "close", "default": "idle", "states": [ { "name": "idle", "clip": { "length": 1, "curves": [] } }, { "name": "close", "clip": { "length": 0.3, "curves": [] } }, { "name": "Close", "clip": { "length": 0.3, "curves": [] } } ] }
            """)
        .Add("Effect/closing.template.json", """
            { "name": "closing", "components": [ { "type": "Animator", "runtimeAnimatorController": { "res": "Effect/close" } } ] }
            """);

    /// <summary>
    /// A source passed in replaces the standard templates entirely. To keep them, start from
    /// Templates() and add to the result.
    /// </summary>
    public CombatFixture(MemoryResourceSource? extra = null)
    {
        game = new GameFixture(new HeadlessOptions { Resources = extra ?? Templates() });
        BattleContext.Current.Director = director;
        BattleContext.Current.Actors = actors;
        BattleContext.Current.Clock = clock;
        BattleContext.Current.Model = model;
        CombatRandom.Source = random;
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        // From Y 40 straight down with a half height of 30, the view covers Z from about -30 to
        // 30. Tests of bullets leaving the view depend on these numbers.
        cam.transform.position = new Vector3(0, 40, 0);
        cam.transform.eulerAngles = new Vector3(90, 0, 0);
        camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 30;
        // The object is not moved, so its plane lies at Y 0, the height to which bullets are
        // projected.
        var plane = new GameObject("plane") { layer = LayerManager.PlaneLayer };
        plane.AddComponent<PlaneCollider>();
        // Called without rows, this installs an empty table. Add needs one to write into, so a row
        // type not set up here must go through SetTable first.
        SetTable<SysShootpointData>();
        SetTable<SysBulletData>();
        SetTable<SysBarrageData>();
        SetTable<SysEffectData>();
        SetTable<SysBuffData>();
        SetTable<SysColorData>();
        SetTable<SysAffixData>();
        // AddCurve relies on this dictionary being present, just as Add relies on the tables.
        DataCenter.Instance.curveDic = new Dictionary<uint, CurvesData>();
        DataCenter.Instance.barrageDic = new Dictionary<uint, List<BarrageItemVo>>();
    }

    public HeadlessHost host => game.host;

    public void Step(float seconds = HeadlessHost.DefaultStep) => game.Step(seconds);

    public void Frames(int n, float seconds = HeadlessHost.DefaultStep)
    {
        for (int i = 0; i < n; i++) game.Step(seconds);
    }

    public static Dictionary<uint, T> Table<T>(IEnumerable<(uint key, T row)> rows) where T : class
    {
        var d = new Dictionary<uint, T>();
        // A repeated key keeps the later row instead of throwing.
        foreach (var (k, r) in rows) d[k] = r;
        return d;
    }

    /// <summary>
    /// Replaces the whole table, dropping rows added before; use Add to put in a single one.
    /// </summary>
    public void SetTable<T>(params (uint key, T row)[] rows) where T : class => DataCenter.Instance.SetTable(Table(rows));

    /// <summary>
    /// Rows are keyed by unikey and overwrite an earlier row with the same key, which is why Fire
    /// may add the same row on each shot.
    /// </summary>
    public void Add(SysBulletData row) => Table<SysBulletData>()[row.unikey] = row;
    public void Add(SysShootpointData row) => Table<SysShootpointData>()[row.unikey] = row;
    public void Add(SysBarrageData row) => Table<SysBarrageData>()[row.unikey] = row;
    public void Add(SysEffectData row) => Table<SysEffectData>()[row.unikey] = row;
    public void Add(SysBuffData row) => Table<SysBuffData>()[row.unikey] = row;
    public void Add(SysColorData row) => Table<SysColorData>()[row.unikey] = row;
    public void Add(SysAffixData row) => Table<SysAffixData>()[row.unikey] = row;

    public static Dictionary<uint, T> Table<T>() where T : class => DataCenter.Instance.getDicByType<T>()!;

    /// <summary>
    /// Stores a curve that runs in straight lines between its keys. Key times must rise, since
    /// equal neighbours would divide by zero below.
    /// </summary>
    public void AddCurve(uint id, params (float t, float v)[] keys)
    {
        var c = new CurvesData { id = id };
        foreach (var (t, v) in keys) c.Keyframes.Add(new SimulationKeyframe { time = t, value = v });
        // A single key has no neighbour to take a slope from and keeps its default tangents.
        if (keys.Length >= 2)
        {
            // straight segments: tangents of the slope
            for (int i = 0; i < keys.Length; i++)
            {
                int a = Math.Max(0, i - 1), b = Math.Min(keys.Length - 1, i + 1);
                float slope = (keys[b].v - keys[a].v) / (keys[b].t - keys[a].t);
                // A tangent equal to the segment's slope at both ends makes the cubic a straight
                // line. For keys (0, 0) and (1, 60) the first key's out tangent and the second
                // key's in tangent are both 60. The outer sides of the end keys keep their
                // defaults.
                if (i > 0) c.Keyframes[i].inTangent = (keys[i].v - keys[i - 1].v) / (keys[i].t - keys[i - 1].t);
                if (i < keys.Length - 1) c.Keyframes[i].outTangent = (keys[i + 1].v - keys[i].v) / (keys[i + 1].t - keys[i].t);
                _ = slope;
            }
        }
        DataCenter.Instance.curveDic![id] = c;
    }

    /// <summary>
    /// Speed is given in units a second but stored per frame: 60 becomes 1. Zero leaves the speed
    /// list empty, and the bullet stays where it was fired. The kind is not set here, so a test
    /// that needs a special one sets type itself.
    /// </summary>
    public static SysBulletData Bullet(uint id, string path = "Bullet/round", int hurt = BulletControlBase.HURT_TYPE_ONCE, float speed = 0, float life = 5) =>
        new() { unikey = id, id = id, resourcesID = path, hurt_type = hurt, speed = speed == 0 ? new() : new() { 0, speed / 60f }, last_time = life };

    /// <summary>
    /// unikey and id get the same number, so a bullet's shoot_point entry can name the point by it.
    /// </summary>
    public static SysShootpointData Point(uint id, uint bullet = 0, float cd = 1, float shootTime = 0) =>
        new() { unikey = id, id = id, bullet_id = bullet, cd = cd, shoot_time = shootTime };

    public T Enemy<T>(Vector3 at, string model = "Enemy/box") where T : FightActorBase, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = at;
        var actor = go.AddComponent<T>();
        actor.SetInfo(new MonsterVo { resourcesID = model, groupType = GroupType.ENEMY });
        // Other enemy types are not listed, so a test has to add them to actors.enemies itself if
        // targeting should find them.
        if (actor is TestEnemy) actors.enemies.Add(actor);
        // Set after SetInfo, so that the health in the tests is 1000 whatever SetInfo assigned.
        actor.curHP = actor.maxHP = 1000;
        return actor;
    }

    public TestMecha Mecha(Vector3 at, string model = "Enemy/ball")
    {
        var go = new GameObject("mecha");
        go.transform.position = at;
        var mecha = go.AddComponent<TestMecha>();
        mecha.SetInfo(new MechaVo { resourcesID = model, groupType = GroupType.ME });
        mecha.curHP = mecha.maxHP = 1000;
        // Code under test finds the player through this; a second mecha takes the first one's
        // place.
        API.CurrentMecha = mecha;
        return mecha;
    }

    /// <summary>A shoot point on its own object at the position, facing the yaw.</summary>
    public ShootPoint ShootPointAt(SysShootpointData row, Vector3 at, float yaw = 0, FightActorBase? owner = null, GroupType side = GroupType.ENEMY,
        float damage = 10, float startDelay = 0, bool ignoreInview = true)
    {
        var go = new GameObject("point " + row.unikey);
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        // Adds the shoot point's row but not the row of the bullet it fires, which the test must
        // add separately.
        Add(row);
        return new ShootPoint(go.transform, row, side, owner, damage, startDelay, ignoreInview, 0);
    }

    /// <summary>
    /// Fires one bullet at once, without stepping a frame, so it can be examined before it flies or
    /// hits. The angle is taken from yaw even when a shoot point is given. The return is declared
    /// non-null, so a test of a failing row should call the factory itself.
    /// </summary>
    public BulletControlBase Fire(SysBulletData row, Vector3 at, float yaw = 0, GroupType side = GroupType.ENEMY, FightActorBase? owner = null,
        float damage = 10, ShootPoint? point = null, int fall = 0)
    {
        Add(row);
        return BulletFactory.Instance.GetBullet(owner, row, side, damage, point, at, 0, fall, new Vector3(0, yaw, 0), BulletFactory.EULER_TYPE_EULER)!;
    }

    /// <summary>
    /// Searches the messages of the whole run at any level, matching case exactly.
    /// </summary>
    public bool Logged(string text) => host.log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => game.Dispose();
}
