using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;
using Sortie.Game.Tests.Combat;
using Sortie.Game.Tests.Net;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Player;

/// <summary>
/// Records every call the player's side makes into the battle flow, the camera, the team, the drops,
/// the HUD and the statistics; the director's combat and wave numbers are the combat room's.
/// </summary>
internal sealed class PlayerRecorder : IBattleDirector, IBattleCamera, IBattleStats, IFighterManager, IDropTables, IBattleHud, IDropNames
{
    public TestDirector director = null!;
    public float bulletSpeed => director.bulletSpeed;
    public float animatSpeed => director.animatSpeed;
    public ColorType CurrentColorType => director.CurrentColorType;
    public bool fightingBoss => director.fightingBoss;
    public Vector3 DropSpeed => director.DropSpeed;
    public uint sectorID => director.sectorID;
    public int difficult => director.difficult;
    public float extra_live => director.extra_live;
    public uint currentWave => director.currentWave;
    public uint SelectDiff => director.SelectDiff;
    public float GetBossBloodRatio() => director.GetBossBloodRatio();
    public void FightBoss(bool value) => director.FightBoss(value);
    public void PlayEvent() => director.PlayEvent();
    public void PlayBlackHole(List<List<uint>> other) => director.PlayBlackHole(other);
    public void ShowSceneLayers(bool value) => director.ShowSceneLayers(value);
    public void PlayMusic(string url) => director.PlayMusic(url);
    public void PlayEffect(string url) => director.PlayEffect(url);

    // the battle screens' part stays the scene director's
    public SysSceneData? sceneData => SceneControl.Instance.sceneData;
    public uint maxfloor => SceneControl.Instance.maxfloor;
    public bool sectorActive => SceneControl.Instance.sectorActive;
    public bool IsPause { get => SceneControl.Instance.IsPause; set => SceneControl.Instance.IsPause = value; }
    public void Lose() => SceneControl.Instance.Lose();
    public void OpenFinishPanel() => SceneControl.Instance.OpenFinishPanel();
    public void SceneChange(uint sceneID) => SceneControl.Instance.SceneChange(sceneID);
    public Transform? transform => null;
    public void StepNow() { }
    public SysWeaponData? GetRandomWeapon() => DropManager.Instance.GetRandomWeapon();
    public uint GetRandomTalent() => DropManager.Instance.GetRandomTalent(0);

    public readonly List<string> calls = new();
    public float extra_damage { get; set; }
    public int status { get; set; } = 1;
    public bool suidao = false;
    public bool coach = false;
    public bool Playing { get; set; }
    public bool HasFightList { get; set; } = true;
    public readonly Dictionary<int, uint> passives = new();
    public readonly List<Drop> cycled = new();
    public readonly List<Label> labels = new();

    public sealed class Label(PlayerRecorder owner) : IDropNameLabel
    {
        public string text = "";
        public bool cycled;
        public Transform? target;
        public void Follow(Transform t, Vector3 offset) => target = t;
        public void SetText(string value) => text = value;
        public void Cycle() { cycled = true; owner.calls.Add("Label.Cycle"); }
    }

    private void Log(string s) => calls.Add(s);
    public int Count(string prefix) => calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public bool IsInSuidao() => suidao;
    public void SelectTalentComplete() => Log("SelectTalentComplete");
    public bool IsCoach() => coach;
    public void RemoveActor(ActorBase actor) => Log("RemoveActor");
    public void Shake(float time, float strength, bool changeColor) => Log($"Shake({time},{strength},{changeColor})");
    public void Hurt(float value) => Log($"Hurt({value})");
    public void AddBattleInfo(uint kind, int value, bool add) => Log($"AddBattleInfo({kind},{value},{add})");
    public void SetValue(int kind, uint value) => Log($"SetValue({kind},{value})");
    public void AddScore(uint value) => Log($"AddScore({value})");
    public void AddGold(uint value) => Log($"AddGold({value})");
    public void UseSkill(uint id) => Log($"Stats.UseSkill({id})");
    public void SubcatchMechaFighter() => Log("SubcatchMechaFighter");
    public void ClearScoreFighter() => Log("ClearScoreFighter");
    public void AddScoreFighter() => Log("AddScoreFighter");
    public void ChangeDrop2Fighter(Drop drop) => Log("ChangeDrop2Fighter");
    public void RefreshPartner() => Log("RefreshPartner");
    public void SetShootStatus(bool value) => Log($"SetShootStatus({value})");
    public void CreatePartner() => Log("CreatePartner");
    public MechaAssistPartner? CreateAssistPartner(uint roleId, uint skin) { Log($"CreateAssistPartner({roleId})"); return null; }
    public void CreateOldWeaponDrop(uint weaponId) => Log($"CreateOldWeaponDrop({weaponId})");
    public void LearnTalent(uint talentId) => Log($"Drops.LearnTalent({talentId})");
    public void Cycle(Drop drop) { Log("Drops.Cycle"); cycled.Add(drop); drop.gameObject.SetActive(false); }
    public void SetHp(Vector3 dropPosition) => Log("Hud.SetHp");
    public void RefreshWeapon() => Log("Hud.RefreshWeapon");
    public void ShowCircleCatch(float time, uint fighterId, uint skin) => Log($"Hud.ShowCircleCatch({time},{fighterId},{skin})");
    public void ShowShieldEffect() => Log("Hud.ShowShieldEffect");
    public void CancalShieldEffect() => Log("Hud.CancalShieldEffect");
    public void SetScoreFly(Vector3 position) => Log("Hud.SetScoreFly");
    public void ShowScoreLevelUp() => Log("Hud.ShowScoreLevelUp");
    public void UpdateModelStatus() => Log("Hud.UpdateModelStatus");
    public IDropNameLabel GetItem() { var l = new Label(this); labels.Add(l); return l; }
    public void UpdateScoreFighter() => Log("UpdateScoreFighter");
}

/// <summary>A skill runner that records the skills it is asked to start and answers as told.</summary>
internal sealed class RecordingSkills : ISkillRunner
{
    public readonly List<string> calls;
    public bool answer = true;
    public RecordingSkills(List<string> calls) => this.calls = calls;
    public void SetOwner(FightActorBase owner, bool unscaleTime) { }
    public void Update() { }
    public bool UseSkill(SysSkillData data, int type) { calls.Add($"Skill.Use({data.id},{type})"); return answer; }
    public void CancelSkill(uint id) => calls.Add($"Skill.Cancel({id})");
    public void ClearUpdate() => calls.Add("Skill.ClearUpdate");
    public bool UseSkill(SysSkillData data) => UseSkill(data, (int)SkillControl.USE_TYPE_UI);
    public void ClearSkill() => calls.Add("Skill.Clear");
    public void SetFrozen(bool value) => calls.Add($"Skill.Frozen({value})");
}

/// <summary>
/// A headless battle of the player's side: the combat room, a client model with one fighter, the real
/// battle state, recording seams and the tables and templates of a small mecha, its weapons and drops.
/// </summary>
internal sealed class PlayerFixture : IDisposable
{
    public readonly CombatFixture combat;
    public readonly PlayerRecorder rec = new();
    public readonly RecordingSkills skills;
    public readonly TestSkills skillBook;
    public readonly BattleModel model;
    public readonly PFighter fighter;
    public float realTime = 100f;

    public const uint Skill0 = 501, Skill1 = 502, Skill2 = 503, Skill3 = 504;

    /// <summary>A second of 8-bit mono silence as a RIFF file.</summary>
    public static byte[] Wav()
    {
        const int rate = 8000, n = rate;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray()); w.Write(36 + n); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8.ToArray()); w.Write(n); w.Write(Enumerable.Repeat((byte)128, n).ToArray());
        return ms.ToArray();
    }

    public static MemoryResourceSource Resources() => CombatFixture.Templates()
        .Add("Music/Effect/loop.wav", Wav())
        .Add("Music/Effect/pick.wav", Wav())
        .Add("Model/hero_ctl.controller.json", """
            { "name": "hero", "default": "idle", "states": [
                { "name": "idle", "clip": { "length": 1, "curves": [] } },
                { "name": "mecha_1_attack", "clip": { "length": 0.5, "curves": [] } },
                { "name": "mecha_2_attack", "clip": { "length": 0.5, "curves": [] } },
                { "name": "mecha_paoku_fly1", "clip": { "length": 1, "curves": [] } } ] }
            """)
        .Add("Model/hero.template.json", """
            { "name": "hero", "components": [ { "type": "Animator", "runtimeAnimatorController": { "res": "Model/hero_ctl" } } ],
              "children": [ { "name": "body", "components": [ { "type": "SphereCollider", "radius": 0.5, "simulated": false } ] },
                            { "name": "gun_l" }, { "name": "gun_r" }, { "name": "texiao" },
                            { "name": "shootPoint", "children": [ { "name": "shootpoint_1" } ] } ] }
            """)
        .Add("Model/Weapon/gun_5.template.json", """{ "name": "gun", "children": [ { "name": "shootpoint" }, { "name": "texiao" } ] }""")
        .Add("Model/Weapon/gun_5_2.template.json", """{ "name": "gun skin 2", "children": [ { "name": "shootpoint" } ] }""")
        .Add("Effect/xishou_ring.controller.json", """
            { "name": "ring", "default": "show", "states": [
                { "name": "show", "clip": { "length": 1, "loop": false, "curves": [] } },
                { "name": "back", "clip": { "length": 1, "loop": false, "curves": [] } } ] }
            """)
        .Add("Effect/1_1/effect_xishou_1.template.json", """
            { "name": "xishou", "components": [ { "type": "Animator", "runtimeAnimatorController": { "res": "Effect/xishou_ring" } } ] }
            """)
        .Add("Drop/drop.controller.json", """
            { "name": "drop", "default": "stand", "states": [
                { "name": "stand", "clip": { "length": 1, "curves": [] } }, { "name": "hide", "clip": { "length": 1, "curves": [] } },
                { "name": "open", "clip": { "length": 1, "curves": [] } }, { "name": "die", "clip": { "length": 0.4, "curves": [] } } ] }
            """)
        .Add("Drop/box.template.json", """{ "name": "box", "components": [ { "type": "Animator", "runtimeAnimatorController": { "res": "Drop/drop" } } ] }""")
        .Add("Drop/box2.template.json", """{ "name": "box2" }""")
        .Add("Drop/box3.template.json", """{ "name": "box3" }""")
        .Add("Drop/w_5_3.template.json", """{ "name": "weapon 5 skin 3" }""")
        .Add("Skill/skill_hd_b3_death.template.json", """{ "name": "break" }""")
        .Add("Effect/mecha_sjd_0.template.json", """{ "name": "marker" }""")
        .Add("Effect/1_1/mecha_help_dianchi.template.json", """{ "name": "battery" }""");

    public PlayerFixture()
    {
        combat = new CombatFixture(Resources());
        skills = new RecordingSkills(rec.calls);
        NetContext.Init(new FakeLink(), GameShell.Current);
        skillBook = new TestSkills(() => skills) { values = rec.passives };
        rec.director = combat.director;
        var battle = BattleContext.Current;
        battle.Skills = skillBook;
        battle.Director = rec;
        battle.Camera = rec;
        battle.Stats = rec;
        battle.Fighters = rec;
        battle.Drops = rec;
        battle.Hud = rec;
        battle.DropNames = rec;
        LanguageManager.SetUpWords(new Dictionary<string, string>
        {
            ["skill.a"] = "Lance", ["skill.b"] = "Nova", ["skill.c"] = "Aegis", ["skill.d"] = "Wings",
            ["WeaponViewItem.nonum"] = " empty", ["WeaponViewItem.cd"] = " cooling", ["talent.swap"] = "Swap for {0}",
            ["talent.power"] = "Power", ["drop.hp"] = "Repair", ["weapon.gun"] = "Pulse gun", ["mechaName1"] = "Falcon",
        });

        Tables();
        fighter = new PFighter
        {
            fighterID = 1, skin = 1, status = 4, fighter_index = 1, level = 1,
            skinList = [new PSkin { fighterID = 1, skin = 1, isOwn = true }],
            // positions: hp, shield, skill, suck, speed, violent, wing, power
            ability = [10, 5, 0, 2, 1, 1, 0, 0],
        };
        NetContext.Current.Player.fighters = [fighter];
        model = BattleModel.Instance;
        model.RealTime = () => realTime;
        model.WallClock = () => new DateTime(2026, 1, 1, 12, 0, 0, 345);
        model.InitData();
    }

    private void Tables()
    {
        combat.SetTable(
            (1001u, new SysRoleData { unikey = 1001, id = 1, skinID = 1, resourceID = "Model/hero", isOpen = true, skill = [Skill0, Skill1], default_weapon = 100, default_fuweapon = 20001, property = 1, fight_scale = 1, fight_rotation = [0, 0, 0], dead_music = "Music/Effect/dead", dead_effect = "Effect/flash" }),
            (8001u, new SysRoleData { unikey = 8001, id = 8, skinID = 1, resourceID = "Model/hero", isOpen = true, skill = [Skill1], default_weapon = 100 }),
            (2001u, new SysRoleData { unikey = 2001, id = 2, skinID = 1, resourceID = "Model/hero", isOpen = true, skill = [Skill2, Skill3], default_weapon = 100 }),
            (13001u, new SysRoleData { unikey = 13001, id = 13, skinID = 1, resourceID = "Model/hero", isOpen = true, skill = [Skill0, Skill0] }));
        combat.SetTable(
            (100000u, Weapon(100000, 0, 4)),
            (100002u, Weapon(100002, 2, 4)),
            (200000u, Weapon(200000, 0, 10)),
            (10000u, Weapon(10000, 0, 1)),
            (20001000u, new SysWeaponData { unikey = 20001000, id = 20001, shootpoint = [900] , shootpoint_index = [0] }),
            (20003000u, new SysWeaponData { unikey = 20003000, id = 20003, shootpoint = [900], shootpoint_index = [0] }),
            (5003u, new SysWeaponData { unikey = 5003, id = 5, skin = 3, icon = 5, name = "weapon.gun" }),
            (5000u, new SysWeaponData { unikey = 5000, id = 5, icon = 5, name = "weapon.gun" }));
        combat.SetTable(
            (900u, CombatFixture.Point(900, 0, 0.5f)),
            (901u, new SysShootpointData { unikey = 901, id = 901, bullet_id = 11000, cd = 0.2f, damage = 3, damage_boss = 7 }),
            (902u, new SysShootpointData { unikey = 902, id = 902, cd = 0.2f, damage = 5, damage_boss = 11 }));
        combat.Add(CombatFixture.Bullet(11000, speed: 40, life: 1));
        combat.SetTable(
            (Skill0, new SysSkillData { unikey = Skill0, id = Skill0, name = "skill.a", cd = [0, 5] }),
            (Skill1, new SysSkillData { unikey = Skill1, id = Skill1, name = "skill.b", cd = [1, 10] }),
            (Skill2, new SysSkillData { unikey = Skill2, id = Skill2, name = "skill.c", cd = [2, 30] }),
            (Skill3, new SysSkillData { unikey = Skill3, id = Skill3, name = "skill.d", cd = [3, 4] }));
        var ability = new List<(uint, SysAbilityData)>();
        for (uint lv = 0; lv <= 20; lv++)
        {
            ability.Add((lv, new SysAbilityData { unikey = lv, value = lv }));
            ability.Add((1000 + lv, new SysAbilityData { unikey = 1000 + lv, value = lv }));
            ability.Add((3000 + lv, new SysAbilityData { unikey = 3000 + lv, value = 100 }));
            ability.Add((5000 + lv, new SysAbilityData { unikey = 5000 + lv, value = 2 }));
            ability.Add((6000 + lv, new SysAbilityData { unikey = 6000 + lv, value = 0.3f * Math.Max(1, lv) }));
        }
        combat.SetTable(ability.ToArray());
        combat.SetTable(
            (10010u, new SysBuffData { unikey = 10010, id = 10010, type = BuffControl.BUFF_TYPE_PROTECT, time = 1000 }),
            (10008u, new SysBuffData { unikey = 10008, id = 10008, type = BuffControl.BUFF_TYPE_NOTHING, time = 1 }),
            (10012u, new SysBuffData { unikey = 10012, id = 10012, type = BuffControl.BUFF_TYPE_NOTHING, time = 3 }),
            (10019u, new SysBuffData { unikey = 10019, id = 10019, type = BuffControl.BUFF_TYPE_NOTHING, time = 1 }),
            (10020u, new SysBuffData { unikey = 10020, id = 10020, type = BuffControl.BUFF_TYPE_NOTHING, time = 2 }),
            (77u, new SysBuffData { unikey = 77, id = 77, type = BuffControl.BUFF_TYPE_PROTECT_ONCE, time = 1000 }),
            (10006u, new SysBuffData { unikey = 10006, id = 10006, type = BuffControl.BUFF_TYPE_NOTHING, time = 1000 }));
        combat.SetTable<SysTalentData>();
        combat.SetTable<SysDropData>();
    }

    public static SysWeaponData Weapon(uint key, uint skin, uint power) => new()
    {
        unikey = key, id = key / 1000, skin = skin, icon = 5, power = power, fight_scale = 1,
        resource = ["a", "b"], fight_resource = ["Model/Weapon/gun_{0}", skin == 0 ? "Model/Weapon/gun_{0}" : "Model/Weapon/gun_{0}_{1}"], wear_url = ["gun_l", "gun_r"],
        action_index = 1, violent_action_index = 2, shootpoint = [901], shootpoint_index = [1],
        violent_shootpoint = [901, 902], violent_shootpoint_index = [0, 2], loop_music = "Music/Effect/loop", violent_skill = Skill2,
    };

    public void AddTalent(uint id, uint type, params int[] value) =>
        CombatFixture.Table<SysTalentData>()[id] = new SysTalentData { unikey = id, id = id, type = type, name = "talent.power", value = value.ToList() };

    public SysDropData AddDrop(uint id, int type, int eat = Drop.EAT_TYPE_SUCK, float live = 0, string res = "Drop/box", params uint[] value)
    {
        var row = new SysDropData { unikey = id, id = id, type = type, eat_type = eat, eat_range = 9, live_time = live, resourcesID = res, value = value.ToList(), desc = "drop.hp", cycle = true, scale = 1 };
        CombatFixture.Table<SysDropData>()[id] = row;
        return row;
    }

    public HeadlessHost host => combat.host;
    public Camera camera => combat.camera;
    public ScriptedRandom random => combat.random;

    public void Step(float seconds = HeadlessHost.DefaultStep) => combat.Step(seconds);

    /// <summary>Frames of 0.1 s until that much time has passed.</summary>
    public void Wait(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 10); i++) Step(0.1f);
    }

    public void Frames(int n, float seconds = HeadlessHost.DefaultStep)
    {
        for (int i = 0; i < n; i++) Step(seconds);
    }

    /// <summary>The player's mecha of the fixture's fighter at a point, current and set up.</summary>
    public MechaHero Hero(Vector3 at, PFighter? f = null)
    {
        var go = new GameObject("hero");
        go.transform.position = at;
        var hero = go.AddComponent<MechaHero>();
        var vo = new MechaVo { fighterVo = f ?? fighter };
        hero.SetInfo(vo);
        hero.targetPos = at;
        API.CurrentMecha = hero;
        API.CurrentMechaVo = vo;
        return hero;
    }

    /// <summary>The screen point over a world point of the play plane.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Touch(Vector3 world, int finger = 0) => host.input.SetTouch(finger, Screen(world));

    public void Lift(int finger = 0) => host.input.LiftTouch(finger);

    public Drop MakeDrop(uint id, Vector3 at, bool extra = false, Vector3 dropPos = default)
    {
        var go = new GameObject("drop " + id);
        go.transform.position = at;
        var drop = go.AddComponent<Drop>();
        drop.SetInfo(new DropVo { id = id });
        drop.dropVo!.extra = extra;
        drop.dropVo.dropPos = dropPos;
        drop.ReNew();
        return drop;
    }

    public bool Logged(string text) => combat.Logged(text);

    public void Dispose() => combat.Dispose();
}
