/*
 * Builds a boss fight that runs without a screen, for tests to drive frame by frame. BossFixture
 * writes models, materials and animators as JSON text, fills the data tables so that rows and
 * model nodes agree by name, installs a RecordingStage as camera and fighter manager, and then
 * spawns the boss unless told not to. Tests adjust rows in the setup callback, advance time with
 * Seconds and destroy parts with Kill or KillPhase. What happens can be read from the shared call
 * record, the bossDead count and the boss itself.
 */
using System.Numerics;
using System.Text;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Combat;

namespace Sortie.Game.Tests.Enemies;

/// <summary>
/// The boss's camera and fighters, recorded together with the director's scene layers and sounds
/// (<paramref name="calls"/> is the director double's record); shakes go to the battle's record.
/// </summary>
internal sealed class RecordingStage : IBattleCamera, IFighterManager
{
    public readonly Transform rig;
    public readonly Transform camera;
    public readonly List<string> calls;
    private readonly RecordingBattle battle;

    /// <summary>
    /// The lists belong to the caller and are shared, not copied, so camera, fighter, layer and
    /// sound entries keep their order relative to each other.
    /// </summary>
    public RecordingStage(List<string> calls, RecordingBattle battle)
    {
        this.calls = calls;
        this.battle = battle;
        rig = new GameObject("rig").transform;
        var cam = new GameObject("cam");
        cam.transform.SetParent(rig, false);
        // Set after parenting, as a world position: the camera hangs 30 units above the origin
        // whatever the rig's own place at that time.
        cam.transform.position = new Vector3(0, 30, 0);
        camera = cam.transform;
    }

    /// <summary>
    /// Looked up on each use instead of being stored, so the calls below reach whichever manager is
    /// current.
    /// </summary>
    private static FighterManager Team => FighterManager.Instance;

    public Transform? transform => camera;
    public bool Playing => false;
    /// <summary>
    /// Does nothing, and Playing stays false, so code that waits for a camera move finds it already
    /// over.
    /// </summary>
    public void StepNow() { }
    public void Shake(float time, float strength, bool changeColor) => battle.Shake(time, strength, changeColor);

    /// <summary>
    /// Goes to the record alone, unlike the members below, which pass through to the real manager.
    /// </summary>
    public void SetShootStatus(bool value) => calls.Add($"SetShootStatus({value})");
    public bool HasFightList => Team.HasFightList;
    public void UpdateScoreFighter() => Team.UpdateScoreFighter();
    public void CreatePartner() => Team.CreatePartner();
    public void SubcatchMechaFighter() => Team.SubcatchMechaFighter();
    public void ClearScoreFighter() => Team.ClearScoreFighter();
    public void AddScoreFighter() => Team.AddScoreFighter();
    public void ChangeDrop2Fighter(Sortie.Game.Player.Drop drop) => Team.ChangeDrop2Fighter(drop);
    public void RefreshPartner() => Team.RefreshPartner();
    public Sortie.Game.Player.MechaAssistPartner? CreateAssistPartner(uint roleId, uint skin) => Team.CreateAssistPartner(roleId, skin);
}

/// <summary>
/// A headless boss room: a boss model with parts per phase, its timeline rows, the floor model and
/// the recording stage. Phase i's parts are "p{i}a", "p{i}b", … (monster ids 700 + 10 i + n).
/// </summary>
internal sealed class BossFixture : IDisposable
{
    /// <summary>
    /// BOSS and AI have the same value but are keys into different tables, monsters and boss AI;
    /// the boss row's ai list joins them.
    /// </summary>
    public const uint BOSS = 600;
    public const uint AI = 600;
    public readonly EnemyFixture f;
    public readonly RecordingStage stage;
    public readonly SysAiData ai;
    public readonly SysMonsterData bossRow;
    /// <summary>
    /// Raised by the BOSS_DEAD listener that the constructor adds, so a test can tell one death
    /// event from two.
    /// </summary>
    public int bossDead;

    /// <summary>
    /// The child names are a contract with the SysAipartData rows made in the constructor: live,
    /// ring, wreck and mesh are looked up by name, so renaming one here means changing it there.
    /// "live" starts inactive, so a test can see it being switched on.
    /// </summary>
    private static string Part(string name, float x) => $$"""
        { "name": "{{name}}", "position": [{{x}}, 1, 0], "children": [
            { "name": "mesh", "components": [ { "type": "MeshFilter", "primitive": "Cube" }, { "type": "MeshRenderer", "sharedMaterial": { "res": "Mat/glow" } } ] },
            { "name": "live", "active": false }, { "name": "ring" }, { "name": "wreck" }, { "name": "fire" }, { "name": "shield" },
            { "name": "hit", "components": [ { "type": "BoxCollider", "size": [2, 2, 2] } ] },
            { "name": "shootpoint_1", "position": [0, 0, -1] } ] }
        """;

    /// <summary>
    /// Joins the states with commas for a JSON array. The loop flag is spelled out because C# would
    /// print a bool as True, which JSON does not accept.
    /// </summary>
    private static string States(params (string name, float length, bool loop)[] states)
    {
        var sb = new StringBuilder();
        foreach (var (n, l, loop) in states)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append($$"""{ "name": "{{n}}", "clip": { "length": {{l}}, "loop": {{(loop ? "true" : "false")}}, "curves": [] } }""");
        }
        return sb.ToString();
    }

    public static MemoryResourceSource Resources()
    {
        // Makes sixteen parts, four for each of four phases, however many a test uses. Each one
        // starts with a comma because the list is pasted in behind "core_point". Part p2b stands
        // at x = 2 × 4 + 1 = 9, so no two share a place.
        var parts = new StringBuilder();
        for (int phase = 0; phase < 4; phase++)
            for (int n = 0; n < 4; n++)
                parts.Append(',').Append(Part($"p{phase}{(char)('a' + n)}", phase * 4 + n));
        // Holds each state that the default timeline rows name, plus "loopy", a short loop that
        // has no row of its own.
        var states = States(("stand", 1, true), ("walk", 1, true), ("change_phase", 1, false), ("idle2", 1, true), ("idle3", 1, true),
            ("skill1", 1, false), ("skill2", 1, false), ("skill3", 1, false), ("skill5", 1, false), ("skill7", 1, false), ("loopy", 0.5f, true));
        var slabs = new StringBuilder();
        // Slabs lie 27.376 apart, from z = −50 for the first to −50 + 5 × 27.376 = 86.88 for the
        // sixth. Six spacings make 164.256, which matches the track length of 164.26 that the
        // floor tests expect when a slab wraps.
        for (int i = 1; i <= 6; i++)
        {
            if (i > 1) slabs.Append(',');
            slabs.Append($$"""
                { "name": "shiban{{i}}", "position": [0, 0, {{-50 + (i - 1) * 27.376f}}],
                  "components": [ { "type": "Animator", "runtimeAnimatorController": { "res": "Anim/floor" } } ],
                  "children": [
                    { "name": "plate", "components": [ { "type": "MeshFilter", "primitive": "Cube" }, { "type": "MeshRenderer", "sharedMaterial": { "res": "Mat/floor" } } ] },
                    { "name": "light", "components": [ { "type": "MeshFilter", "primitive": "Cube" }, { "type": "MeshRenderer", "sharedMaterial": { "res": "Mat/effect_light2" } } ] },
                    { "name": "youbian", "position": [15, 0, 0], "children": [ { "name": "r0", "position": [0, 0, -5] }, { "name": "r1", "position": [0, 0, 5] } ] },
                    { "name": "zuobian", "position": [-15, 0, 0], "children": [ { "name": "l0", "position": [0, 0, -5] }, { "name": "l1", "position": [0, 0, 5] } ] } ] }
                """);
        }
        return EnemyFixture.Models()
            .Add("Mat/glow.mat", """{ "shader": "Standard", "colors": { "_Color": "#3A4A66", "_EmissionColor": "#000000" } }""")
            .Add("Mat/floor.mat", """{ "shader": "Standard", "colors": { "_Color": "#1A2233" } }""")
            .Add("Mat/effect_light2.mat", """{ "shader": "Unlit/Color", "colors": { "_Color": "#1E3468" } }""")
            .Add("Anim/boss.controller.json", $$"""{ "name": "boss", "default": "walk", "states": [ {{states}} ] }""")
            .Add("Anim/floor.controller.json", $$"""{ "name": "floor", "default": "idle", "states": [ {{States(("idle", 1, true), ("open", 0.6f, false), ("close", 0.6f, false))}} ] }""")
            .Add("Model/Enemy/testboss.template.json", $$"""
                { "name": "testboss", "components": [ { "type": "Animator", "runtimeAnimatorController": { "res": "Anim/boss" } } ],
                  "children": [
                    { "name": "body", "components": [ { "type": "MeshFilter", "primitive": "Cube" }, { "type": "MeshRenderer", "sharedMaterial": { "res": "Mat/glow" } } ] },
                    { "name": "wing", "children": [ { "name": "tip" } ] }, { "name": "core_point" }
                    {{parts}} ] }
                """)
            .Add("Model/Enemy/door.template.json", """{ "name": "door", "components": [ { "type": "BoxCollider", "size": [2, 2, 2] } ] }""")
            .Add("Model/Enemy/boss/zuobiao.template.json", $$"""{ "name": "zuobiao", "children": [ {{slabs}} ] }""");
    }

    /// <summary>A boss whose phase i has the given number of counted parts; <paramref name="setup"/> edits the rows before the spawn.</summary>
    public BossFixture(int[] partsPerPhase, int phaseNum = 3, Action<BossFixture>? setup = null, bool spawn = true)
    {
        // The enemy fixture comes first because the stage records into its director and battle
        // doubles. The stage must be in the battle context before the boss spawns.
        f = new EnemyFixture(Resources());
        stage = new RecordingStage(f.director.calls, f.battle);
        BattleContext.Current.Camera = stage;
        BattleContext.Current.Fighters = stage;
        // Tells the loader which class to put on the floor model; Floor and the floor tests cast
        // to it.
        ResourcesManager.BossFloorType = typeof(BossFloor);
        // The tables must be there before the rows below are written into them.
        f.combat.SetTable<SysAiData>();
        f.combat.SetTable<SysAnimateventData>();
        f.combat.SetTable<SysAipartData>();
        // Several values are names in the test model: "wing" and "body" are nodes, "idle2" and
        // "idle3" animator states. They have to change together with Resources.
        ai = new SysAiData
        {
            unikey = AI, id = AI, phase_num = phaseNum, skill_length = new() { 1, 2, 3 }, dead_speed = 4,
            start_pos = "[0,0,40]", stand_pos = "[0,0,9]", floor_pos = "[0,-9,0]", eulerAnglse = "[0,0,0]",
            phase2_active = "[wing]", hit_name = "body", phase2_idle_status = "idle2", phase3_idle_status = "idle3",
            phase_active_part = new() { 0, 1, 2, 3 }, idle_time = 1.5f, floor_speed = 2,
        };
        CombatFixture.Table<SysAiData>()[AI] = ai;
        bossRow = EnemyFixture.Row(BOSS, model: "Model/Enemy/testboss", hp: 1, type: MonsterType.Boss, status: 0);
        bossRow.ai = new() { AI };
        bossRow.other = new();
        // The index in the boss row's list is the phase, so a phase without parts still adds an
        // empty list. { 2, 0, 1 } gives 700 and 701, nothing, then 720. More than four parts or
        // four phases would name nodes the model lacks.
        for (int phase = 0; phase < partsPerPhase.Length; phase++)
        {
            var ids = new List<uint>();
            for (int n = 0; n < partsPerPhase[phase]; n++)
            {
                uint id = PartId(phase, n);
                // The model of a part is the name of a node inside the boss, not a resource path,
                // and its ai entry is its own id, under which the part data is stored.
                var row = EnemyFixture.Row(id, model: $"p{phase}{(char)('a' + n)}", hp: 100, type: MonsterType.BossPaoPart);
                row.ai = new() { id };
                row.dead_action = 1;
                row.show_hit_effect = true;
                f.Add(row);
                f.Add(new SysAipartData { unikey = id, id = id, setwithoutParent = true, live_active = "[live,0,ring,1]", dead_active = "[wreck,0]", hit_name = new() { "mesh" }, hit_porperty = "_EmissionColor" });
                ids.Add(id);
            }
            bossRow.other.Add(ids);
        }
        f.Add(bossRow);
        f.Add(EnemyFixture.Row(Boss.WRECK_ID, model: "Model/Enemy/door", hp: 1, status: 0));
        f.Add(EnemyFixture.Row(Boss.DOOR_ID, model: "Model/Enemy/door", hp: 100, status: 6));
        // One-shot states last 1 s, like their clips; the looping ones and "stand" have length 0.
        foreach (var (name, length, loop) in new[] { ("walk", 0f, true), ("stand", 0f, false), ("change_phase", 1f, false), ("idle2", 0f, true), ("idle3", 0f, true),
                     ("skill1", 1f, false), ("skill2", 1f, false), ("skill3", 1f, false), ("skill5", 1f, false), ("skill7", 1f, false) })
            AddTimeline(new SysAnimateventData { name = name, length = length, loop = loop });
        // Added before the spawn, so no death event can be missed.
        CommonDispatcher.Instance.addEventListener(CommonEnum.BOSS_DEAD, _ => bossDead++);
        // Runs after the defaults and before the spawn, so its changes win and the boss is built
        // from them.
        setup?.Invoke(this);
        if (spawn) Spawn();
    }

    private uint _nextTimeline = 1;

    /// <summary>
    /// Replaces a row instead of adding a rival: this boss's row of the same name is removed first,
    /// over a snapshot since the table changes during the loop. Ids only count up. The constructor
    /// uses 1 to 10, so a new "skill1" in setup drops row 6 and becomes 11. The caller's id and
    /// bossID are overwritten.
    /// </summary>
    public SysAnimateventData AddTimeline(SysAnimateventData row)
    {
        var table = CombatFixture.Table<SysAnimateventData>();
        foreach (var (k, r) in table.ToList())
            if (r.name == row.name && r.bossID == BOSS) table.Remove(k);
        row.unikey = row.id = _nextTimeline++;
        row.bossID = BOSS;
        table[row.unikey] = row;
        return row;
    }

    /// <summary>
    /// Leaves ten ids per phase; n = 10 would run into the next one, as PartId(0, 10) equals
    /// PartId(1, 0).
    /// </summary>
    public static uint PartId(int phase, int n) => (uint)(700 + phase * 10 + n);

    /// <summary>
    /// Stays null when the fixture is made with spawn: false, until Spawn is called.
    /// </summary>
    public Boss boss = null!;

    public void Spawn()
    {
        boss = (Boss)f.factory.GetEnemy(BOSS, Vector3.Zero)!;
        f.enemies.Add(boss);
    }

    public BossFloor Floor => (BossFloor)API.CurrentBossFloor!;

    public IEnumerable<BossPaoBase> Parts(int phase) => boss.bossParts.Where(p => p.phase == phase);

    /// <summary>
    /// Throws if the boss has no such part, so a mistyped phase or number fails here.
    /// </summary>
    public void Kill(int phase, int n) => boss.bossParts.First(p => p.monsterVo!.id == PartId(phase, n)).SetDead();

    /// <summary>
    /// Kills only parts whose data lists no activation condition; the rest stay alive for the test
    /// to deal with. Works on a copy because a death may change the boss's list.
    /// </summary>
    public void KillPhase(int phase)
    {
        foreach (var p in Parts(phase).ToList())
            if (p.AipartData is { active_condition.Count: 0 }) p.SetDead();
    }

    /// <summary>
    /// During a cross-fade the state being entered counts, so this is true from the first frame of
    /// the change. Without an animator it is false.
    /// </summary>
    public bool Playing(string state) => boss.ModelAnimator is { } a &&
        (a.IsInTransition(0) ? a.GetNextAnimatorStateInfo(0) : a.GetCurrentAnimatorStateInfo(0)).IsName(state);

    public void Seconds(float s, float step = 1f / 60f) => f.Seconds(s, step);

    public void Dispose() => f.Dispose();
}
