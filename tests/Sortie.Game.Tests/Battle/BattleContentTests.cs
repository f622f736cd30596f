/*
 * Cross-checks the shipped tables and the battle scene, so that a bad row fails here by name
 * instead of surfacing during a battle. The table tests read rows through the DataCenter singleton
 * and follow ids from one table to the next: scenes and rounds to wave groups, waves to
 * formations, formations to monster types, weapons and monster drops to drop rows. The last test
 * loads the scene itself and looks up objects, animator states and effect prefabs by path. The
 * first test gathers its faults into one message; the others stop at the first failed assertion.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Battle;

/// <summary>
/// The shipped battle tables are free of the faults the battle can only log and skip: groups without
/// chapters, formations without rows, monster types without lists, short boss lists, inserts without
/// room, unreadable cells and drops that name nothing.
/// </summary>
public sealed class BattleContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so each test has its own host, and Dispose
    /// ends it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A missing table throws with the type's name, which tells more than a null reference in the
    /// middle of a test.
    /// </summary>
    private static Dictionary<uint, T> Table<T>() where T : class =>
        DataCenter.Instance.getDicByType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not shipped");

    private static IEnumerable<SysSceneData> Battles => Table<SysSceneData>().Values.Where(s => s.type == 1);

    /// <summary>
    /// A group id that no wave row carries is absent from the result, so a failed lookup means a
    /// group without chapters.
    /// </summary>
    private static Dictionary<uint, List<SysWaveData>> Groups() =>
        Table<SysWaveData>().Values.GroupBy(w => w.groupID).ToDictionary(g => g.Key, g => g.ToList());

    [Fact]
    public void Every_weapon_a_player_can_fly_with_fires_from_shoot_points_that_exist()
    {
        // A weapon row without shoot points arms the mecha with nothing: a drop of it, once picked up
        // and switched to, leaves the player unable to shoot for the rest of the battle.
        var points = Table<SysShootpointData>();
        var bad = new List<string>();
        foreach (var w in Table<SysWeaponData>().Values.Where(w => w.isOpen))
        {
            // Only the normal list must be filled; violent_shootpoint may be empty, but the ids it
            // does hold must exist.
            if (w.shootpoint.Count == 0) bad.Add($"weapon {w.id} skin {w.skin}: no shoot point");
            foreach (uint p in w.shootpoint.Concat(w.violent_shootpoint))
                if (!points.ContainsKey(p)) bad.Add($"weapon {w.id} skin {w.skin}: shoot point {p} does not exist");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void The_battle_scenes_exist_and_their_rows_are_whole()
    {
        Assert.Contains(2101u, Table<SysSceneData>().Keys);
        Assert.Contains(1101u, Table<SysSceneData>().Keys);
        foreach (var scene in Battles)
        {
            Assert.True(Sortie.Framework.Scenes.Exists(scene.resourceID), $"scene {scene.id}: engine scene \"{scene.resourceID}\"");
            Assert.True(scene.loading.Count >= 2, $"scene {scene.id}: loading pictures");
            // Only the length and the leading 1 are checked, so [1, 1, 0, 1] passes whatever its
            // last three numbers are.
            foreach (var list in new[] { scene.animat_speed_diff0, scene.animat_speed_diff1, scene.animat_speed_diff2, scene.animat_speed_diff3,
                         scene.bullet_speed_diff0, scene.bullet_speed_diff1, scene.bullet_speed_diff2, scene.bullet_speed_diff3 })
                Assert.True(list.Count == 4 && list[0] == 1, $"scene {scene.id}: a speed list [1, base, step, cap]");
            // The mode lists may be longer than boss but not shorter, so each boss row has a
            // counterpart at the same index.
            Assert.True(scene.boss.Count > 0 && scene.boss_mode0.Count >= scene.boss.Count && scene.boss_mode1.Count >= scene.boss.Count,
                $"scene {scene.id}: the mode boss lists hold as many rows as boss");
            Assert.All(scene.boss.Concat(scene.boss_mode0).Concat(scene.boss_mode1), row => Assert.NotEmpty(row));
            Assert.True(scene.color.Count > 0 && scene.color[0].Count > 0, $"scene {scene.id}: a colour");
        }
    }

    [Fact]
    public void Every_group_the_schedule_can_name_has_chapters_and_every_insert_has_room()
    {
        var groups = Groups();
        // Starts with the groups named by constants and fixed ids; scenes and rounds add theirs
        // below, and the whole set is looked up once it is complete.
        var named = new HashSet<uint> { WaveDateManager.BONUS_GROUP, WaveDateManager.AFTER_EVENT_GROUP, 100, 200, 300, 400, 500, 600 };
        foreach (var scene in Battles) named.UnionWith(scene.boss_wave);
        foreach (var round in Table<SysRoundData>().Values)
        {
            Assert.Equal(round.biground, round.unikey);
            // Each base list is paired with the special rows that are inserted into it, so room is
            // counted per pair.
            foreach (var (bases, specials) in new[] { (round.baseMonster1, round.special1), (round.baseMonster, round.special) })
            {
                named.UnionWith(bases);
                // An unknown group counts as 0 here and is reported by name in the later lookup.
                // Two groups of 1 and 2 chapters give 3.
                int chapters = bases.Sum(g => groups.TryGetValue(g, out var l) ? l.Count : 0);
                foreach (var row in specials)
                {
                    // A 0 in a special row is an empty slot, not a group id; a row of zeros alone
                    // inserts nothing and needs no room.
                    named.UnionWith(row.Where(g => g != 0));
                    // With "show_color" first (c = 1) an insert needs two chapters after it.
                    Assert.True(row.All(g => g == 0) || chapters >= 2, $"round {round.unikey}: no room for special row [{string.Join(", ", row)}]");
                }
            }
        }
        for (uint r = 10000; r <= 10004; r++) Assert.True(Table<SysRoundData>().ContainsKey(r), $"round row {r}");
        foreach (uint g in named) Assert.True(groups.ContainsKey(g), $"wave group {g} has no chapters");
        // The schedule needs at least one row of each of these three event types somewhere in the
        // table.
        Assert.Contains(Table<SysWaveData>().Values, w => w.eventType == WaveInfo.SHOW_COLOR);
        Assert.Contains(Table<SysWaveData>().Values, w => w.eventType == WaveInfo.SHOW_EVENT);
        Assert.Contains(Table<SysWaveData>().Values, w => w.eventType == WaveInfo.CREATE_BOSS);
    }

    [Fact]
    public void Every_chapter_reads_its_cells()
    {
        var arrays = Table<SysArrayData>().Values.ToList();
        foreach (var w in Table<SysWaveData>().Values)
        {
            string where = $"wave row {w.id} ({w.eventType})";
            Assert.True(w.time.Count == 2, where + ": time [flag, seconds]");
            // Event types without a case have only their time list checked.
            switch (w.eventType)
            {
                case WaveInfo.CREATE_ARRAY:
                    // An empty difficulty is allowed; other text must be a whole number that is
                    // not negative.
                    Assert.True(w.data2.Length == 0 || uint.TryParse(w.data2, NumberStyles.Integer, CultureInfo.InvariantCulture, out _), where + ": difficulty");
                    // The mask lets through conditions 0 and 1 only: 2 & 1 is 0 and 3 & 1 is 1, so
                    // neither equals its condition. A group whose formations all ask for other
                    // bits therefore fails.
                    Assert.True(arrays.Any(a => a.type == w.groupID && (a.condition & 1) == a.condition), where + ": formation rows for the base condition");
                    break;
                case WaveInfo.CREATE_DROP:
                case WaveInfo.CREATE_TRANSPORT:
                    // The mode 4 list is held to the same length as the ordinary one.
                    Assert.True(w.data1.Count >= 5 && w.data1_mode4.Count >= 5, where + ": a drop rule of five numbers");
                    Assert.NotNull(Sortie.Game.Enemies.MonsterDataExtend.GetFloatList(w.data2, ','));
                    break;
                case WaveInfo.CREATE_METEOR:
                case WaveInfo.CREATE_METEOROLITE:
                case WaveInfo.CREATE_RESOURCE:
                    // Parsing with the invariant culture keeps the decimal point independent of
                    // the machine's settings. An empty cell fails.
                    Assert.True(float.TryParse(w.data2, NumberStyles.Float, CultureInfo.InvariantCulture, out _), where + ": an interval");
                    break;
                case WaveInfo.PLAY_MUSIC:
                    Assert.NotNull(Resources.Load<AudioClip>(w.data2));
                    break;
            }
        }
    }

    [Fact]
    public void Every_formation_names_monster_types_listed_for_both_sample_sectors()
    {
        var types = Table<SysMonstertypeData>().Values.ToList();
        foreach (var a in Table<SysArrayData>().Values)
        {
            Assert.True(a.length.Count == 3 && a.monsterid.Count > 0 && a.time.Count >= 2 && a.x.Count >= 2 && a.y.Count >= 2 && a.z.Count >= 2,
                $"formation {a.id}: its lists");
            foreach (var candidate in a.monsterid)
            {
                // A leading 0 means only the next entry is a monster type; otherwise all entries
                // after the first are. So [0, 5, 6] yields 5, and [2, 5, 6] yields 5 and 6.
                var ids = (int)candidate[0] == 0 ? candidate.Skip(1).Take(1) : candidate.Skip(1);
                foreach (uint type in ids.Select(v => (uint)v))
                    foreach (uint sector in new uint[] { 21, 11 })
                        Assert.True(types.Any(t => t.typeID == type && (t.sectorID == sector || t.sectorID == 0) && t.wave <= 1),
                            $"formation {a.id}: monster type {type} has no list for sector {sector} from wave 1");
            }
        }
        // The weight is the first entry of each row, so rows of 4000 and 6000 pass. Summing as
        // long keeps large weights from overflowing.
        foreach (var t in types)
            Assert.True(t.monsterList.Sum(r => (long)r[0]) == 10000, $"monster type row {t.id}: weights sum to 10000");
    }

    [Fact]
    public void Every_drop_names_a_row_and_weapons_and_talents_are_whole()
    {
        var drops = Table<SysDropData>();
        foreach (var md in Table<SysMonsterdropData>().Values)
            foreach (var list in new[] { md.info1, md.info2, md.info3, md.info4, md.info5 })
            {
                // The lists are flat pairs with the id at even positions; an odd length would
                // leave the last id without its partner.
                Assert.True(list.Count % 2 == 0, $"monster drop {md.id}: pairs");
                // Only for this type are the even entries ids of drop rows, so other types are
                // checked for pairing alone.
                if (md.type == DropManager.DROP_INFO_ID)
                    for (int i = 0; i < list.Count; i += 2) Assert.True(drops.ContainsKey(list[i]), $"monster drop {md.id}: drop {list[i]}");
            }
        foreach (var d in drops.Values)
        {
            // The second argument is the hundreds digit of the drop id: 12345 % 1000 is 345, and
            // 345 / 100 is 3.
            if (d.type == Sortie.Game.Enemies.DropType.WEAPON)
                Assert.True(d.value.Count > 0 && DataCenter.Instance.GetWeaponData(d.value[0], d.id % 1000 / 100) is not null, $"weapon drop {d.id}");
            // A talent drop shares its id with its talent row, and both its live time and full
            // ratio must be 0.
            if (d.type == Sortie.Game.Enemies.DropType.TALENT)
            {
                Assert.True(Table<SysTalentData>().ContainsKey(d.id), $"talent drop {d.id}");
                Assert.Equal((0f, 0f), (d.live_time, d.full_ratio));
            }
        }
        var weapons = Table<SysWeaponData>();
        Assert.Contains(10000000u, weapons.Keys);
        Assert.Contains(10005000u, weapons.Keys);
        // A drop of 0 means the weapon has none, and row 10000 is exempt from the lookup.
        foreach (var w in weapons.Values.Where(w => w.drop != 0 && w.id != 10000))
            Assert.True(drops.ContainsKey(w.drop), $"weapon {w.id}: its drop {w.drop}");
    }

    [Fact]
    public void The_battle_scene_holds_the_objects_the_battle_looks_up()
    {
        GameTypes.Register();
        // If the load fails, the host's log becomes the failure message.
        Assert.True(_host.run.scenes.LoadNow("battle"), string.Join("\n", _host.log.Entries));
        foreach (var path in new[] { "scene", "scene/chixuyunshi_xia", "collide", "effect", "CameraRig/mecha_ani/mecha_1", "CameraRig/mecha_ani/mecha_3",
                     "CameraRig/Main Camera/sceneGo/scene_camera" })
            Assert.True(GameObject.Find(path) is not null, path);
        var camera = GameObject.Find("CameraRig/Main Camera")!;
        Assert.Equal("MainCamera", camera.tag);
        Assert.NotNull(camera.GetComponent<GameCamera>());
        var rig = GameObject.Find("CameraRig")!.GetComponent<Sortie.Framework.Animation.Animator>()!;
        // FindState gives a negative index for a state the controller lacks, so the test names the
        // missing one.
        foreach (var state in new[] { "Approach1", "Exit", "hero_camera_gcgo2", "suidao_camera" })
            Assert.True(rig.runtimeAnimatorController!.FindState(state) >= 0, state);
        Assert.Contains(GameObject.Find("scene/plane")!.GetComponents<Collider>(), c => c is PlaneCollider);
        Assert.Equal(LayerManager.PlaneLayer, GameObject.Find("scene/plane")!.layer);
        // These prefabs are loaded by path, so a renamed or missing one shows up here as null,
        // with its path as the message.
        foreach (var effect in new[] { CreateListByArray.WarningEffect, FighterManager.FlyOutEffect, SceneControl.EventEffect, "scenet_effecct/guochang_up_effect",
                     "Effect/huoli_up", "Effect/huoli_down", "Effect/UI/ui_huoli_up", "Effect/UI/ui_huoli_down", "Other/effect_suidao", "Other/effect_suidao_hero", "Other/mecha_scene" })
            Assert.True(Resources.Load<GameObject>(effect) is not null, effect);
        // The fly-out prefab must also keep a child of this name, since the lookup goes by name.
        Assert.NotNull(Resources.Load<GameObject>(FighterManager.FlyOutEffect)!.transform.Find("mecha_c"));
    }
}
