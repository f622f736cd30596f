using System.Globalization;
using System.Text.Json;
using Sortie.Data.Records;

namespace Sortie.ContentTool.Tests.Reach;

/// <summary>Which side of the battle a row is met on.</summary>
public enum Side { Enemy, Player }

/// <summary>
/// Walks the content tables from what a player reaches without developer mode and records every
/// bullet kind, bullet control, skill kind, buff type, enemy control and talent kind met on the way,
/// with the side it was met on and the first road to it.
/// </summary>
/// <remarks>
/// Roots: the sectors the menu lists (open, on a planet slot) with their battle scenes, waves,
/// formations, monster types and bosses; the tutorial (scene 2101 and its practice enemies 904 to
/// 906, which the tutorial makes itself); the open roles; the weapons a role carries or a drop gives;
/// the talents of the talent drops, once a reached enemy's drop or an ownable role's passive offers
/// them (a talent row joins the offer only when some difficulty lists it and its condition is met).
/// Edges: sector → scene → wave groups → chapters → formations → monster types → monsters (or
/// bullets, ids of 10000 and more) → shoot points → bullets and barrages → controls and buffs;
/// monsters → controls (with the ids their parameters name), born buffs, drops, death bullets,
/// parts, laser-net nodes, the black hole's enemy mecha, the barrage boss's core; skills → the shoot
/// points, bullets, buffs and skills their data names; role → skills and weapons; weapon → shoot
/// points and skill; talent → its kind, the skills and buffs it names and the role of the mecha it
/// makes.
/// </remarks>
public sealed class ReachWalk
{
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The new player's battle and the monsters its lessons make by id.</summary>
    public const uint TutorialScene = 2101;
    public static readonly uint[] TutorialMonsters = [904, 905, 906];

    /// <summary>The monster a barrage boss leaves behind when it dies, and the enemy laser net's beam.</summary>
    public const uint BarrageCore = 99;
    public const uint LaserBeam = 31001;

    /// <summary>The carriers a transport chapter sends, by the transport talents learned: none, hit points, skill charges, both.</summary>
    public static readonly uint[] Transports = [9990, 9991, 9992, 9993];

    /// <summary>The monster types a timed-meteorite chapter draws from its sector: plain, and after the meteorite talent.</summary>
    public const uint MeteoriteType = 39, RichMeteoriteType = 41;

    /// <summary>Chapters the battle director plays by itself rather than by a round row: the fixed chapters, the bonus wave, the wave after an event, the event banner and the event groups.</summary>
    private static bool DirectorGroup(uint g) => g >= 1000 || g is 25 or 57 or 99 || (g >= 100 && g <= 600 && g % 100 == 0);

    /// <summary>Monster types made as a class that reads no behaviour controls: meteorites, bosses, boss parts and hulls, the enemy mecha, battery planes and batteries.</summary>
    private static readonly HashSet<uint> OwnAiRows = [2, 4, 5, 8, 9, 11, 12];

    private readonly Dictionary<uint, SysSceneData> _scenes;
    private readonly Dictionary<uint, SysSectorData> _sectors;
    private readonly List<SysRoundData> _rounds;
    private readonly List<SysWaveData> _waves;
    private readonly List<SysArrayData> _formations;
    private readonly List<SysMonstertypeData> _monsterTypes;
    private readonly Dictionary<uint, SysMonsterData> _monsters;
    private readonly Dictionary<uint, SysShootpointData> _shootPoints;
    private readonly Dictionary<uint, SysBulletData> _bullets;
    private readonly Dictionary<uint, SysBarrageData> _barrages;
    private readonly Dictionary<uint, SysSkillData> _skills;
    private readonly Dictionary<uint, SysBarrageskillData> _steps;
    private readonly Dictionary<uint, SysBuffData> _buffs;
    private readonly Dictionary<uint, SysMonsterdropData> _monsterDrops;
    private readonly Dictionary<uint, SysDropData> _drops;
    private readonly Dictionary<uint, SysTalentData> _talents;
    private readonly List<SysRoleData> _roles;
    private readonly Dictionary<uint, SysWeaponData> _weapons;

    private readonly HashSet<(uint, Side)> _seenMonsters = new(), _seenPoints = new(), _seenBullets = new(), _seenSkills = new(), _seenBarrages = new();
    private readonly HashSet<uint> _seenWeapons = new();

    /// <summary>The first road to a talent offer (an enemy's talent drop, a talent passive); none when no offer is reached.</summary>
    private string? _talentRoad;

    /// <summary>The monsters met, with the first road to each.</summary>
    public readonly Dictionary<uint, string> Monsters = new();

    /// <summary>The event types of the chapters a battle plays, with the first road to each.</summary>
    public readonly Dictionary<string, string> Chapters = new();

    /// <summary>What was met: (table of kinds, kind) → sides and the first road.</summary>
    public readonly Dictionary<(string Table, int Kind), (HashSet<Side> Sides, string Road)> Met = new();

    public ReachWalk(string dataFolder)
    {
        _scenes = Keyed<SysSceneData>(dataFolder, r => r.unikey);
        _sectors = Keyed<SysSectorData>(dataFolder, r => r.unikey);
        _rounds = Rows<SysRoundData>(dataFolder);
        _waves = Rows<SysWaveData>(dataFolder);
        _formations = Rows<SysArrayData>(dataFolder);
        _monsterTypes = Rows<SysMonstertypeData>(dataFolder);
        _monsters = Keyed<SysMonsterData>(dataFolder, r => r.unikey);
        _shootPoints = Keyed<SysShootpointData>(dataFolder, r => r.unikey);
        _bullets = Keyed<SysBulletData>(dataFolder, r => r.unikey);
        _barrages = Keyed<SysBarrageData>(dataFolder, r => r.unikey);
        _skills = Keyed<SysSkillData>(dataFolder, r => r.unikey);
        _steps = Keyed<SysBarrageskillData>(dataFolder, r => r.unikey);
        _buffs = Keyed<SysBuffData>(dataFolder, r => r.unikey);
        _monsterDrops = Keyed<SysMonsterdropData>(dataFolder, r => r.unikey);
        _drops = Keyed<SysDropData>(dataFolder, r => r.unikey);
        _talents = Keyed<SysTalentData>(dataFolder, r => r.unikey);
        _roles = Rows<SysRoleData>(dataFolder);
        _weapons = Keyed<SysWeaponData>(dataFolder, r => r.unikey);
    }

    /// <summary>The model resources of the roles a player can own.</summary>
    public static IReadOnlyList<string> OwnableRoleModels(string dataFolder) =>
        Rows<SysRoleData>(dataFolder).Where(r => r.isOpen && r.resourceID.Length > 0).Select(r => r.resourceID).Distinct().Order().ToList();

    /// <summary>A monster's row, when the tables hold it.</summary>
    public SysMonsterData? Monster(uint id) => _monsters.GetValueOrDefault(id);

    private static List<T> Rows<T>(string folder) =>
        JsonSerializer.Deserialize<List<T>>(File.ReadAllText(Path.Combine(folder, typeof(T).Name + ".json")), Json)!;

    private static Dictionary<uint, T> Keyed<T>(string folder, Func<T, uint> key) => Rows<T>(folder).ToDictionary(key);

    public ReachWalk Walk()
    {
        foreach (var sector in _sectors.Values.Where(s => s.isOpen && s.pos > 0).OrderBy(s => s.id))
            if (_scenes.TryGetValue(sector.id * 100 + 1, out var scene)) Scene(scene, $"sector {sector.id}");
        if (_scenes.TryGetValue(TutorialScene, out var tutorial)) Scene(tutorial, "the tutorial");
        foreach (var id in TutorialMonsters) Monster(id, Side.Enemy, "the tutorial's lessons");

        foreach (var role in _roles.Where(r => r.isOpen)) Role(role, $"role {role.id} skin {role.skinID}");
        // the battle drops every open weapon of skin 0 whose row sets drop, and the drops of kind 9 name weapons
        foreach (var w in _weapons.Values.Where(w => w.isOpen && w.drop != 0 && w.skin == 0)) Weapon(w.id, "a weapon drop");
        foreach (var d in _drops.Values.Where(d => d.type == 9 && d.value.Count > 0)) Weapon(d.value[0], $"drop {d.id}");
        // a role whose passive learns a talent at the fight's start draws from the same pool as the drops
        foreach (var role in _roles.Where(r => r.isOpen && r.passive_skill_value.Count > 0 && r.passive_skill_value[0] == 5))
            _talentRoad ??= $"role {role.id} skin {role.skinID} (passive)";
        if (_talentRoad is not null) Talents(_talentRoad);
        return this;
    }

    /// <summary>The roles a talent makes fly beside the player: the wingman, the assist drone and the score fighter.</summary>
    public const uint WingmanRole = 203, DroneRole = 202, ScoreFighterRole = 301;

    private void Role(SysRoleData role, string road)
    {
        foreach (var s in role.skill.Concat(role.awaken_skill)) Skill(s, Side.Player, road);
        foreach (var w in new[] { role.default_weapon, role.default_fuweapon }.Concat(role.enhance_weapon))
            if (w != 0) Weapon(w, road);
    }

    private void Note(string table, int kind, Side side, string road)
    {
        if (!Met.TryGetValue((table, kind), out var m)) Met[(table, kind)] = m = (new HashSet<Side>(), road);
        m.Sides.Add(side);
    }

    private void Scene(SysSceneData scene, string road)
    {
        road += $" → scene {scene.id}";
        foreach (var boss in scene.boss.Concat(scene.boss_mode0).Concat(scene.boss_mode1).SelectMany(l => l))
            Monster(boss, Side.Enemy, road + " (boss)");
        var groups = _rounds.SelectMany(r => r.baseMonster.Concat(r.baseMonster1).Concat(r.special.Concat(r.special1).Where(p => p.Count > 0).Select(p => p[0])))
            .Concat(scene.boss_wave).ToHashSet();
        foreach (var wave in _waves.Where(w => groups.Contains(w.groupID) || DirectorGroup(w.groupID)))
            Chapter(wave, scene.sectorID, $"{road} → wave row {wave.id}");
    }

    private void Chapter(SysWaveData wave, uint sector, string road)
    {
        Chapters.TryAdd(wave.eventType, road);
        switch (wave.eventType)
        {
            case "create_array":
                Formations(wave.groupID, sector, road);
                break;
            case "create_drop":
                foreach (var id in Numbers(wave.data2))
                    if (id < 10000) Monster(id, Side.Enemy, road);
                break;
            case "create_transport":
                foreach (var id in Transports) Monster(id, Side.Enemy, road + " (transport)");
                break;
            case "create_meteorolite":
                MonsterType(MeteoriteType, sector, road);
                MonsterType(RichMeteoriteType, sector, road);
                break;
        }
    }

    private void Formations(uint type, uint sector, string road)
    {
        foreach (var f in _formations.Where(f => f.type == type))
            foreach (var entry in f.monsterid)
                foreach (var typeId in entry.Skip(1).Select(x => (uint)x))
                    MonsterType(typeId, sector, $"{road} → formation {f.id}");
    }

    private void MonsterType(uint typeId, uint sector, string road)
    {
        foreach (var t in _monsterTypes.Where(t => t.typeID == typeId && (t.sectorID == sector || t.sectorID == 0)))
            foreach (var pair in t.monsterList.Where(p => p.Count > 1))
            {
                if (pair[1] < 10000) Monster(pair[1], Side.Enemy, $"{road} → monster type row {t.id}");
                else Bullet(pair[1], Side.Enemy, $"{road} → monster type row {t.id}");
            }
    }

    private void Monster(uint id, Side side, string road)
    {
        if (!_seenMonsters.Add((id, side)) || !_monsters.TryGetValue(id, out var m)) return;
        road += $" → monster {id}";
        Monsters.TryAdd(id, road);
        foreach (var sp in m.shoot_points.Concat(m.shoot_points_mode4)) ShootPoint(sp, side, road);
        foreach (var b in m.born_buff) Buff(b, side, road + " (born buff)");
        foreach (var drop in m.drop_info) MonsterDrop(drop, road);
        // a death action 4 fires a bullet row
        foreach (var action in m.dead_info.Where(a => a.Count > 2 && a[0] == "4"))
            if (uint.TryParse(action[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b)) Bullet(b, side, road + " (death)");
        // the ai list names behaviour controls for the controlled enemies; bosses and their parts name their own rows
        for (int i = 0; i < m.ai.Count && !OwnAiRows.Contains(m.type); i++)
        {
            var control = m.ai[i];
            var p = i < m.ai_param.Count ? m.ai_param[i] : [];
            Note("enemy control", (int)control, side, road);
            ControlParams(m, control, p, side, road + $" → control {control}");
        }
        switch (m.type)
        {
            case 4: // a boss: its parts, per phase
            case 6: // a laser net: its nodes
                foreach (var part in m.other.SelectMany(l => l)) Monster(part, side, road);
                if (m.type == 6) Bullet(LaserBeam, side, road + " (beam)");
                break;
            case 2: // a meteorite that names an enemy mecha opens the black hole
                foreach (var mecha in m.other.SelectMany(l => l)) Monster(mecha, side, road + " (black hole)");
                break;
            case 11: // a battery plane: batteries from monster type 31 of the sector
                foreach (var t in _monsterTypes.Where(t => t.typeID == 31))
                    foreach (var pair in t.monsterList.Where(p => p.Count > 1)) Monster(pair[1], side, road + " (battery)");
                break;
        }
    }

    private void ControlParams(SysMonsterData m, uint control, List<string> p, Side side, string road)
    {
        switch (control)
        {
            case 8 when p.Count > 0 && uint.TryParse(p[0], out var buff):
                Buff(buff, side, road);
                break;
            case 10:
                // the escort formations of type 401 name monster types of no sector
                Formations(401, 0, road);
                break;
            case 13 when p.Count > 0 && uint.TryParse(p[0], out var linked):
                Monster(linked, side, road);
                break;
            case 17:
                foreach (var entry in p)
                    foreach (var id in entry.Split(',').Skip(1))
                        if (uint.TryParse(id.Trim(), out var step)) Step(step, side, road);
                if (m.dead_action == 4) Monster(BarrageCore, side, road + " (core)");
                break;
            case 18 when p.Count > 1 && int.TryParse(p[0], out var lo) && int.TryParse(p[1], out var hi):
                if (lo <= 2 && 2 < hi) Skill(9901, side, road);
                if (lo <= 9 && 9 < hi) Skill(9902, side, road);
                break;
            case 20:
                foreach (var step in _steps.Values.Where(s => s.level != 0)) Step(step.id, side, road);
                break;
        }
    }

    private void Step(uint id, Side side, string road)
    {
        if (!_steps.TryGetValue(id, out var s)) return;
        foreach (var skill in s.skill_list.Concat(s.round2_skill_list).Concat(s.round3_skill_list)) Skill(skill, side, road + $" → step {id}");
    }

    private void MonsterDrop(uint id, string road)
    {
        if (!_monsterDrops.TryGetValue(id, out var d)) return;
        foreach (var info in new[] { d.info1, d.info2, d.info3, d.info4, d.info5 })
            for (int i = 0; i + 1 < info.Count; i += 2)
            {
                if (d.type == 1 && _drops.TryGetValue(info[i], out var drop) && drop.value.Count > 0)
                {
                    if (drop.type == 9) Weapon(drop.value[0], road + $" → drop {drop.id}");
                    // a talent drop named by id is offered as it stands, whatever the drawn offers hold
                    if (drop.type == 10) Talent(drop.value[0], road + $" → drop {drop.id}");
                }
                // a drop row by kind whose entry 2 offers talents from the pool
                if (d.type == 2 && info[i] == 2 && info[i + 1] > 0) _talentRoad ??= road + $" → monster drop {id}";
            }
    }

    private void ShootPoint(uint id, Side side, string road)
    {
        if (!_seenPoints.Add((id, side)) || !_shootPoints.TryGetValue(id, out var sp)) return;
        road += $" → shoot point {id}";
        if (sp.bullet_id != 0)
        {
            if (sp.bullet_id < 10000) Monster(sp.bullet_id, side, road);
            else Bullet(sp.bullet_id, side, road);
        }
        for (int i = 1; i < sp.barrage_list.Count; i += 2) Barrage((uint)sp.barrage_list[i], side, road);
    }

    private void Barrage(uint id, Side side, string road)
    {
        if (!_seenBarrages.Add((id, side)) || !_barrages.TryGetValue(id, out var b)) return;
        for (int i = 1; i < b.bullet_id.Count; i += 2)
        {
            uint what = (uint)b.bullet_id[i];
            if (what > 10000) Bullet(what, side, road + $" → barrage {id}");
            else Monster(what, side, road + $" → barrage {id}");
        }
    }

    private void Bullet(uint id, Side side, string road)
    {
        if (!_seenBullets.Add((id, side)) || !_bullets.TryGetValue(id, out var b)) return;
        road += $" → bullet {id}";
        Note("bullet kind", b.type, side, road);
        for (int i = 0; i < b.ai_type.Count; i++)
        {
            Note("bullet control", b.ai_type[i], side, road);
            // control 12 hangs the bullet on a live bullet of another row, making one when none is live
            if (b.ai_type[i] == 12 && i < b.ai_data.Count && b.ai_data[i].Count > 3) Bullet((uint)b.ai_data[i][3], side, road);
        }
        for (int i = 1; i < b.buff.Count; i += 2) Buff(b.buff[i], side, road);
        foreach (var sub in b.shoot_point.Concat(b.shoot_point_diff1))
            if (sub.Count > 2) ShootPoint((uint)sub[2], side, road);
    }

    private void Skill(uint id, Side side, string road)
    {
        if (!_seenSkills.Add((id, side)) || !_skills.TryGetValue(id, out var s)) return;
        road += $" → skill {id}";
        Note("skill kind", s.sub_type, side, road);
        // the sector's own gun: one shoot point per last digit of the sector id
        if (s.sub_type == 18) foreach (var sp in s.cd) ShootPoint(sp, side, road);
        // a formation call: triples of start time, formation type and difficulty
        if (s.sub_type == 11)
            for (int i = 1; i + 1 < s.data.Count; i += 3)
                if (uint.TryParse(s.data[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)) Formations(type, 0, road);
        // a skill's data names the rows it fires or gives by their ids (counts and times are small numbers)
        foreach (var cell in s.data)
        {
            if (!uint.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 10000) continue;
            if (_skills.ContainsKey(n)) Skill(n, side, road);
            if (_shootPoints.ContainsKey(n)) ShootPoint(n, side, road);
            if (_bullets.ContainsKey(n)) Bullet(n, side, road);
            if (_buffs.ContainsKey(n)) Buff(n, side, road);
        }
    }

    private void Buff(uint id, Side side, string road)
    {
        if (_buffs.TryGetValue(id, out var b)) Note("buff type", b.type, side, road + $" → buff {id}");
    }

    private void Weapon(uint id, string road)
    {
        if (!_seenWeapons.Add(id)) return;
        road += $" → weapon {id}";
        foreach (var w in _weapons.Values.Where(w => w.id == id))
        {
            foreach (var sp in w.shootpoint.Concat(w.violent_shootpoint)) ShootPoint(sp, Side.Player, road);
            if (w.violent_skill != 0) Skill(w.violent_skill, Side.Player, road);
        }
    }

    /// <summary>
    /// The talents an offer can hold: the talent drops whose row is learnable at some difficulty (its
    /// mode list is not empty), is not of the kind whose learning does nothing (type 4), and whose
    /// condition is none or a talent that is itself offered.
    /// </summary>
    private void Talents(string road)
    {
        var offered = new HashSet<uint>();
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var d in _drops.Values.Where(d => d.type == 10 && !offered.Contains(d.id)))
                if (_talents.TryGetValue(d.id, out var t) && t.mode.Count > 0 && t.type != 4 && (t.condition == 0 || offered.Contains(t.condition)))
                    grew = offered.Add(d.id) | grew;
        }
        foreach (var id in offered.Order()) Talent(id, road + $" → talent drop {id}");
    }

    private void Talent(uint id, string road)
    {
        if (!_talents.TryGetValue(id, out var t) || t.value.Count == 0) return;
        road += $" → talent {id}";
        Note("talent kind", t.value[0], Side.Player, road);
        if (t.value[0] == 5 && t.value.Count > 1)
        {
            Note("at-once talent", t.value[1], Side.Player, road);
            // three at-once kinds make a mecha of a role nobody owns, which flies its own weapons
            uint made = t.value[1] switch { 2 => WingmanRole, 3 => DroneRole, 9 => ScoreFighterRole, _ => 0 };
            foreach (var role in _roles.Where(r => made != 0 && r.id == made && r.skinID == 0)) Role(role, road + $" → role {role.id}");
        }
        foreach (var n in t.value.Skip(1).Where(n => n >= 10000).Select(n => (uint)n))
        {
            if (_skills.ContainsKey(n)) Skill(n, Side.Player, road);
            if (_buffs.ContainsKey(n)) Buff(n, Side.Player, road);
        }
    }

    private static IEnumerable<uint> Numbers(string cell)
    {
        if (cell.Length < 2) yield break;
        foreach (var part in cell[1..^1].Split(','))
            if (uint.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) yield return n;
    }
}
