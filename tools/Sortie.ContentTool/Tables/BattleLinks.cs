/*
 * Cross-checks the ids and resource paths in the battle tables and returns the dangling ones as
 * messages. The caller first registers tables with AddTable and files with AddFile, then calls
 * Check, which looks up each table by name and walks them in turn. A check is skipped when a table
 * it depends on was not added, and path checks are skipped when no file was. The passes share the
 * error list and the set of battle sectors, which the scene pass fills and the formation pass
 * reads.
 */
using System.Globalization;
using Sortie.Data;

namespace Sortie.ContentTool.Tables;

/// <summary>
/// Follows a battle's ids from table to table — scene → sector, boss monsters and boss groups; round
/// rows → wave groups; chapters → formations, drops and monsters; formations → the monster types of
/// every battle sector; monster types → monsters, bullets or the warning mark; monsters → shoot
/// points, drops, buffs, colours and effects; bullets and effect rows → the templates they name — and
/// reports every id or path no table or file has, naming file, row and field. A battle that met one
/// of these could only log and skip the spawn, or end a boss wave with no boss.
/// </summary>
internal sealed class BattleLinks
{
    /// <summary>The formation member id that means a warning mark; above it a member is a bullet.</summary>
    private const uint WarningMark = 10000;
    /// <summary>
    /// The typeID whose monsterList entries are looked up as monsters even when they lie above
    /// WarningMark.
    /// </summary>
    private const uint BatteryGroup = 31;
    /// <summary>
    /// Monster types whose resourcesID is left out of the path check.
    /// </summary>
    private const uint BossPart = 5, BossHull = 9;

    /// <summary>
    /// Keyed by schema name; adding a table of the same name again replaces the earlier one.
    /// </summary>
    private readonly Dictionary<string, (string File, RecordSchema Schema, List<object?[]> Rows)> _tables = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths with forward slashes and no extension, compared with case.
    /// </summary>
    private readonly HashSet<string> _resources = new(StringComparer.Ordinal);
    private readonly List<string> _errors = new();

    public void AddTable(string file, RecordSchema schema, List<object?[]> rows) => _tables[schema.Name] = (file, schema, rows);

    /// <summary>A content file by its resource path (the path under content/ without its kind extension).</summary>
    public void AddFile(string relative)
    {
        string dir = Path.GetDirectoryName(relative)!.Replace('\\', '/');
        string name = Path.GetFileName(relative);
        int dot = name.IndexOf('.', StringComparison.Ordinal);
        // Cuts at the first dot, so a double extension goes whole: Scenes/city.scene.json is kept
        // as Scenes/city, the form the scene check looks up. A name that starts with a dot stays
        // as it is.
        if (dot > 0) name = name[..dot];
        _resources.Add(dir.Length == 0 ? name : dir + "/" + name);
    }

    /// <summary>
    /// A table with its key set and typed cell access. Find makes a new one on each call, so the
    /// keys reflect the rows at that moment.
    /// </summary>
    private sealed class Table(string name, string file, RecordSchema schema, List<object?[]> rows)
    {
        public readonly string name = name;
        public readonly string file = file;
        public readonly RecordSchema schema = schema;
        public readonly List<object?[]> rows = rows;
        /// <summary>
        /// The first cell of every row is the key and must be a boxed uint; duplicate keys collapse
        /// here without a report.
        /// </summary>
        public readonly HashSet<uint> keys = rows.Select(r => (uint)r[0]!).ToHashSet();

        public bool Has(string field) => schema.IndexOf(field) >= 0;

        /// <summary>
        /// The field must exist, as an unknown name gives a negative index and throws. Where a
        /// schema may lack a field, ask Has first.
        /// </summary>
        public object? Raw(object?[] row, string field) => row[schema.IndexOf(field)];

        /// <summary>
        /// Reads signed and unsigned columns alike. A negative int keeps its bits, so -1 becomes
        /// 4294967295 and fails a lookup; null or another type counts as 0.
        /// </summary>
        public uint U(object?[] row, string field) => Raw(row, field) switch { uint u => u, int i => unchecked((uint)i), _ => 0 };

        public string S(object?[] row, string field) => (string)Raw(row, field)!;

        /// <summary>
        /// A null or a value that is not an array gives no items, so such a cell passes the list
        /// checks without a report.
        /// </summary>
        public static IEnumerable<object?> Items(object? v) => v is object?[] a ? a : [];

        public static float F(object? v) => System.Convert.ToSingle(v, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Null means that the table was not added; Check tests for it before every use.
    /// </summary>
    private Table? Find(string name) =>
        _tables.TryGetValue(name, out var t) ? new Table(name, t.File, t.Schema, t.Rows) : null;

    /// <summary>"field \"boss\"[0][1]": the field's name quoted, its item's place after it.</summary>
    private void Missing(Table t, int row, string field, string what)
    {
        // The bracketed place is split off so that just the field name gets quotes; a plain field
        // name has no bracket and is quoted whole.
        int at = field.IndexOf('[', StringComparison.Ordinal);
        string place = at < 0 ? $"\"{field}\"" : $"\"{field[..at]}\"{field[at..]}";
        _errors.Add($"{t.file}: row {row}, field {place}: {what} does not exist");
    }

    /// <summary>Each row with its 1-based number, as the table file lists them.</summary>
    private static IEnumerable<(int N, object?[] Row)> Numbered(Table t) => t.rows.Select((r, i) => (i + 1, r));

    public List<string> Check()
    {
        // Lets Check be called again without repeating earlier errors.
        _errors.Clear();
        var scenes = Find("SysSceneData");
        var sectors = Find("SysSectorData");
        var waves = Find("SysWaveData");
        var rounds = Find("SysRoundData");
        var arrays = Find("SysArrayData");
        var types = Find("SysMonstertypeData");
        var monsters = Find("SysMonsterData");
        var monsterDrops = Find("SysMonsterdropData");
        var drops = Find("SysDropData");
        var points = Find("SysShootpointData");
        var bullets = Find("SysBulletData");
        var buffs = Find("SysBuffData");
        var colours = Find("SysColorData");
        var effects = Find("SysEffectData");

        // Many wave rows can share a group, so references to a group are tested against this
        // column and not against the table's keys.
        var groups = waves is null ? null : waves.rows.Select(r => waves.U(r, "groupID")).ToHashSet();
        // Sorted so that messages come out in the same order on every run, and a set so that a
        // sector used by several scenes is checked once.
        var battleSectors = new SortedSet<uint>();

        if (scenes is not null)
            foreach (var (n, row) in Numbered(scenes))
            {
                // Scenes of other types are passed over entirely and add no battle sector.
                if (scenes.U(row, "type") != 1) continue;
                uint sector = scenes.U(row, "sectorID");
                // Added even when the sector itself turns out to be missing, so its monster types
                // are still checked further down.
                battleSectors.Add(sector);
                if (sectors is not null && !sectors.keys.Contains(sector)) Missing(scenes, n, "sectorID", $"sector {sector}");
                string scene = scenes.S(row, "resourceID");
                // An empty name means that there is nothing to look up, and with no files
                // registered every scene would look missing.
                if (scene.Length > 0 && _resources.Count > 0 && !_resources.Contains("Scenes/" + scene))
                    Missing(scenes, n, "resourceID", $"engine scene \"{scene}\" (content/Scenes/{scene}.scene.json)");
                if (monsters is not null)
                    foreach (var field in new[] { "boss", "boss_mode0", "boss_mode1" })
                    {
                        int i = 0;
                        // These fields are lists of lists: i counts the outer list and j the inner
                        // one, and both go into the message to locate the id.
                        foreach (var list in Table.Items(scenes.Raw(row, field)))
                        {
                            int j = 0;
                            foreach (var id in Table.Items(list))
                            {
                                if (!monsters.keys.Contains((uint)id!)) Missing(scenes, n, $"{field}[{i}][{j}]", $"boss monster {id}");
                                j++;
                            }
                            i++;
                        }
                    }
                if (groups is not null)
                {
                    int i = 0;
                    // A flat list, so one index is enough. Zero gets no exemption here and has to
                    // exist as a group.
                    foreach (var g in Table.Items(scenes.Raw(row, "boss_wave")))
                    {
                        if (!groups.Contains((uint)g!)) Missing(scenes, n, $"boss_wave[{i}]", $"wave group {g}");
                        i++;
                    }
                }
            }

        if (sectors is not null)
            foreach (var (n, row) in Numbered(sectors))
            {
                uint next = sectors.U(row, "next");
                // Zero stands for no following sector.
                if (next != 0 && !sectors.keys.Contains(next)) Missing(sectors, n, "next", $"sector {next}");
            }

        if (rounds is not null && groups is not null)
            foreach (var (n, row) in Numbered(rounds))
            {
                foreach (var field in new[] { "baseMonster1", "baseMonster" })
                {
                    int i = 0;
                    foreach (var g in Table.Items(rounds.Raw(row, field)))
                    {
                        if (!groups.Contains((uint)g!)) Missing(rounds, n, $"{field}[{i}]", $"wave group {g}");
                        i++;
                    }
                }
                foreach (var field in new[] { "special1", "special" })
                {
                    int i = 0;
                    foreach (var list in Table.Items(rounds.Raw(row, field)))
                    {
                        int j = 0;
                        foreach (var g in Table.Items(list))
                        {
                            // A zero entry is passed over here, unlike in the flat baseMonster
                            // lists above, where it is looked up as group 0.
                            if ((uint)g! != 0 && !groups.Contains((uint)g)) Missing(rounds, n, $"{field}[{i}][{j}]", $"wave group {g}");
                            j++;
                        }
                        i++;
                    }
                }
            }

        if (waves is not null)
        {
            // For create_array rows the groupID is matched against the type column of the
            // formation table, which several rows may share, and not against that table's keys.
            var formationTypes = arrays?.rows.Select(r => arrays.U(r, "type")).ToHashSet();
            foreach (var (n, row) in Numbered(waves))
            {
                string kind = waves.S(row, "eventType");
                uint group = waves.U(row, "groupID");
                if (kind == "create_array" && formationTypes is not null && !formationTypes.Contains(group))
                    Missing(waves, n, "groupID", $"a formation of type {group} (its chapters spawn from {arrays!.file})");
                if (kind is "create_drop" or "create_transport")
                {
                    string cell = waves.S(row, "data2");
                    var info = ParseList(cell);
                    // Null means that some part was not a number; the row is then reported once
                    // and skipped. An empty cell gives an empty list and passes without ids.
                    if (info is null)
                    {
                        _errors.Add($"{waves.file}: row {n}, field \"data2\": \"{cell}\" is not a list of numbers");
                        continue;
                    }
                    foreach (uint id in Ids(info))
                    {
                        // The size of an id decides its table: above 10000 it is a drop, from 1 to
                        // 10000 a monster, and 0 is ignored. "[3,12,10005]" looks up monster 12
                        // and drop 10005.
                        if (id > WarningMark) { if (drops is not null && !drops.keys.Contains(id)) Missing(waves, n, "data2", $"drop {id}"); }
                        else if (id > 0 && monsters is not null && !monsters.keys.Contains(id)) Missing(waves, n, "data2", $"monster {id}");
                    }
                }
            }
        }

        if (arrays is not null && types is not null)
        {
            // Pairs of sector and type. A row with sector 0 serves every sector, so the test below
            // accepts either the exact pair or (0, type).
            var listed = types.rows.Select(r => (types.U(r, "sectorID"), types.U(r, "typeID"))).ToHashSet();
            foreach (var (n, row) in Numbered(arrays))
            {
                int i = 0;
                foreach (var candidate in Table.Items(arrays.Raw(row, "monsterid")))
                {
                    var info = Table.Items(candidate).Select(Table.F).ToList();
                    // Each type is tried in each battle sector. With battle sectors 1 and 2 and
                    // type 7 listed only under sector 1, one error is reported, for sector 2. If
                    // the scene table is absent the set is empty and nothing is reported.
                    foreach (uint type in Ids(info))
                        foreach (uint sector in battleSectors)
                            if (!listed.Contains((sector, type)) && !listed.Contains((0, type)))
                                Missing(arrays, n, $"monsterid[{i}]", $"monster type {type} of sector {sector} ({types.file})");
                    i++;
                }
            }
        }

        if (types is not null)
            foreach (var (n, row) in Numbered(types))
            {
                uint sector = types.U(row, "sectorID");
                // Sector 0 is the shared entry used above and needs no row of its own.
                if (sector != 0 && sectors is not null && !sectors.keys.Contains(sector)) Missing(types, n, "sectorID", $"sector {sector}");
                int i = 0;
                // A battery plane draws its batteries' monster ids from its group, whatever their size.
                bool batteries = types.U(row, "typeID") == BatteryGroup;
                foreach (var pair in Table.Items(types.Raw(row, "monsterList")))
                {
                    var p = Table.Items(pair).Select(x => (uint)x!).ToList();
                    // The length test comes first because the other branches read p[1], and the
                    // battery test comes before the size tests because battery ids may exceed the
                    // mark. Otherwise 25 is looked up as a monster, 10001 as a bullet, and 10000
                    // is the warning mark and needs no row.
                    if (p.Count < 2) _errors.Add($"{types.file}: row {n}, field \"monsterList\"[{i}]: an entry is [weight, monster id]");
                    else if (batteries) { if (monsters is not null && !monsters.keys.Contains(p[1])) Missing(types, n, $"monsterList[{i}][1]", $"monster {p[1]}"); }
                    else if (p[1] > WarningMark) { if (bullets is not null && !bullets.keys.Contains(p[1])) Missing(types, n, $"monsterList[{i}][1]", $"bullet {p[1]}"); }
                    else if (p[1] != WarningMark && monsters is not null && !monsters.keys.Contains(p[1])) Missing(types, n, $"monsterList[{i}][1]", $"monster {p[1]}");
                    i++;
                }
            }

        if (monsters is not null)
            foreach (var (n, row) in Numbered(monsters))
            {
                // These go through CheckIds, which accepts a schema without the field and a target
                // table that was not added.
                CheckIds(monsters, n, row, "shoot_points", points, "shoot point");
                CheckIds(monsters, n, row, "shoot_points_mode4", points, "shoot point");
                CheckIds(monsters, n, row, "drop_info", monsterDrops, "monster drop");
                CheckIds(monsters, n, row, "born_buff", buffs, "buff");
                CheckIds(monsters, n, row, "color", colours, "colour");
                // A boss's turrets and hull pieces (types 5 and 9) name a child of the boss model, not a model of their own.
                uint kind = monsters.U(row, "type");
                if (kind != BossPart && kind != BossHull) CheckPath(monsters, n, row, "resourcesID", "model");
                CheckPath(monsters, n, row, "hit_effect", "effect");
                CheckPath(monsters, n, row, "dead_keep_effect", "effect");
                CheckPath(monsters, n, row, "born_invincible_effect", "effect");
                var dead = Table.Items(monsters.Raw(row, "dead_effect")).Select(x => (string)x!).ToList();
                // The list is read in groups of three with the path last, so indexes 2, 5, 8 and
                // so on are checked; an incomplete last group is ignored.
                for (int i = 2; i < dead.Count; i += 3) CheckPath(monsters, n, $"dead_effect[{i}]", dead[i], "effect");
            }

        if (monsterDrops is not null && drops is not null)
            foreach (var (n, row) in Numbered(monsterDrops))
            {
                // Only rows of type 1 have their info lists read as drops. The direct cast
                // requires this column to be a signed int.
                if ((int)monsterDrops.Raw(row, "type")! != 1) continue;
                foreach (var field in new[] { "info1", "info2", "info3", "info4", "info5" })
                {
                    var list = Table.Items(monsterDrops.Raw(row, field)).Select(x => (uint)x!).ToList();
                    // Entries come in pairs with the drop id first, so just the even positions are
                    // looked up.
                    for (int i = 0; i < list.Count; i += 2)
                        if (!drops.keys.Contains(list[i])) Missing(monsterDrops, n, $"{field}[{i}]", $"drop {list[i]}");
                }
            }

        if (bullets is not null)
            foreach (var (n, row) in Numbered(bullets))
            {
                CheckPath(bullets, n, row, "resourcesID", "bullet template");
                foreach (var field in new[] { "fire_effect", "dead_effect", "hit_effect", "away_effect" }) CheckPath(bullets, n, row, field, "effect");
            }

        if (effects is not null)
            foreach (var (n, row) in Numbered(effects)) CheckPath(effects, n, row, "url", "effect");

        if (drops is not null)
        {
            var weapons = Find("SysWeaponData");
            foreach (var (n, row) in Numbered(drops))
            {
                string model = drops.S(row, "resourcesID");
                // Null or fewer than two numbers means there is no range, and the model path is
                // then checked as it stands. So it is when the range spans more than 100.
                var range = ParseList(drops.S(row, "random"));
                var values = Table.Items(drops.Raw(row, "value")).Select(x => (uint)x!).ToList();
                if (drops.U(row, "type") == 9 && weapons is not null && values.Count > 0)
                {
                    // A weapon drop's model is named by the weapon's icon and the drop's skin.
                    uint skin = drops.U(row, "id") % 1000 / 100;
                    // The weapon row is found by a combined key: weapon 12 with skin 3 needs
                    // unikey 12003.
                    int at = weapons.rows.FindIndex(w => weapons.U(w, "unikey") == values[0] * 1000 + skin);
                    // When the weapon row exists, both placeholders are filled before the check,
                    // since CheckPath skips a path that still has a brace in it.
                    if (at < 0) Missing(drops, n, "value[0]", $"weapon {values[0]} skin {skin}");
                    else CheckPath(drops, n, "resourcesID", model.Replace("{0}", weapons.U(weapons.rows[at], "icon").ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                        .Replace("{1}", skin.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), "drop model");
                }
                else if (range is { Count: >= 2 } && range[1] - range[0] <= 100)
                    // One of several models, the number drawn from [a, b] appended.
                    for (int k = (int)range[0]; k <= (int)range[1]; k++) CheckPath(drops, n, "resourcesID", model + k.ToString(CultureInfo.InvariantCulture), "drop model");
                else CheckPath(drops, n, "resourcesID", model, "drop model");
                CheckPath(drops, n, row, "dead_effect", "effect");
            }
        }

        // Returns a copy, so a later Check, which clears the shared list, does not empty the
        // result a caller still holds.
        return new List<string>(_errors);
    }

    private void CheckIds(Table t, int n, object?[] row, string field, Table? target, string what)
    {
        // Schemas differ in which optional fields they have, and Raw would throw for an absent
        // one.
        if (target is null || !t.Has(field)) return;
        int i = 0;
        foreach (var v in Table.Items(t.Raw(row, field)))
        {
            uint id = (uint)v!;
            // Zero is treated like any other id and must be a key of the target table.
            if (!target.keys.Contains(id)) Missing(t, n, $"{field}[{i}]", $"{what} {id}");
            i++;
        }
    }

    private void CheckPath(Table t, int n, object?[] row, string field, string what)
    {
        // The overload with a row tolerates a missing field; the one with a path is for values
        // taken from a list or put together by the caller.
        if (t.Has(field)) CheckPath(t, n, field, t.S(row, field), what);
    }

    /// <summary>A path with "{0}" parts is filled in by the battle and not checked here.</summary>
    private void CheckPath(Table t, int n, string field, string path, string what)
    {
        // An empty path means that no resource is named.
        if (path.Length == 0 || path.Contains('{', StringComparison.Ordinal) || _resources.Count == 0) return;
        if (!_resources.Contains(path)) Missing(t, n, field, $"{what} \"{path}\"");
    }

    /// <summary>"[0,10001]" or "0,10001" as numbers; null when a part is not a number.</summary>
    private static List<float>? ParseList(string cell)
    {
        var result = new List<float>();
        // Empty parts are dropped, so "" and "[]" both give an empty list rather than null, and
        // "[0, 10001]" gives 0 and 10001.
        foreach (var part in cell.Trim().TrimStart('[').TrimEnd(']').Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The invariant culture keeps the decimal point a dot whatever the machine's settings.
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return null;
            result.Add(v);
        }
        return result;
    }

    /// <summary>
    /// The ids a value-info list can give: kind 0 its one value, kinds 3, 6, 7 and 9 their listed
    /// values, kinds 1 and 4 every whole number of their range; the computed kinds name no fixed id.
    /// </summary>
    private static IEnumerable<uint> Ids(List<float> info)
    {
        // The first number is the kind, so a list needs a second one before it can name an id.
        if (info.Count < 2) yield break;
        int kind = (int)info[0];
        switch (kind)
        {
            case 0:
                yield return (uint)info[1];
                break;
            case 3 or 6 or 7 or 9:
                // Skips the kind itself: [3,12,15] gives 12 and 15.
                foreach (float v in info.Skip(1)) yield return (uint)v;
                break;
            // The upper end is left out, unlike in the drop models' range: [1,5,8] gives 5, 6 and
            // 7. A range wider than 1000 yields nothing, so its ids are not checked.
            case 1 or 4 when info.Count >= 3 && info[2] - info[1] <= 1000:
                for (int v = (int)info[1]; v < (int)info[2]; v++) yield return (uint)v;
                break;
        }
    }
}
