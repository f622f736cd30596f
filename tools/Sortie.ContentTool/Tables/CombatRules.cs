/*
 * Collects loaded tables and the sizes of position lists, then cross-checks them in one pass and
 * returns the problems as text instead of throwing. AddTable and AddPositionLists only store their
 * input, so they have to run before Check, which reads what is stored at that moment. Check wraps
 * each table it finds in a Table, which supplies the set of keys for reference checks and typed
 * access to fields. A table that was not added skips its own checks and the checks of references
 * into it, so a partial set of tables can still be checked.
 */
using System.Globalization;
using Sortie.Data;

namespace Sortie.ContentTool.Tables;

/// <summary>
/// Checks across the combat tables that every row can be played: bullet kinds and behaviour ids that
/// have a class, parameter lists long enough, one kind per bullet template, referenced bullet, shoot
/// point, barrage, buff and position-list ids that exist, and patterns that end.
/// </summary>
internal sealed class CombatRules
{
    /// <summary>The lightning kinds, whose links read the row's <c>ai_data[0]</c> once per template object.</summary>
    private static bool IsLightning(int kind) => kind is 8 or 9 or 12;

    /// <summary>Bullet kinds 0 to 13; behaviour controls 1 to 13 with the parameters each needs.</summary>
    private const int LastBulletKind = 13;
    /// <summary>
    /// Indexed by control number, so control 9 needs 4 parameters and control 4 needs none. Entry 0
    /// only fills the unused slot, as Check refuses controls below 1. The array length also sets
    /// the highest control accepted, so a new control is added by appending its count.
    /// </summary>
    private static readonly int[] ControlParams = [0, 2, 2, 1, 0, 0, 0, 2, 1, 4, 3, 0, 4, 4];
    private static readonly HashSet<int> BuffTypes = [1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 12, 13, 14, 15, 16, 20, 21];

    /// <summary>The skill kinds (<c>sub_type</c>) the skill runner has a class for; any other is never run.</summary>
    private static readonly HashSet<int> SkillKinds = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 18, 19, 20];

    /// <summary>
    /// Keyed by schema name; adding a second table of the same name replaces the first. The row
    /// list is kept by reference.
    /// </summary>
    private readonly Dictionary<string, (string File, RecordSchema Schema, List<object?[]> Rows)> _tables = new(StringComparer.Ordinal);
    /// <summary>
    /// Only the number of entries per list id is kept, since Check compares nothing else.
    /// </summary>
    private readonly Dictionary<uint, int> _positionLists = new();
    /// <summary>
    /// Tells "no lists were supplied" from "lists were supplied but this id is absent"; only the
    /// second is an error.
    /// </summary>
    private bool _positionsRead;

    public void AddTable(string file, RecordSchema schema, List<object?[]> rows) => _tables[schema.Name] = (file, schema, rows);

    /// <summary>
    /// Can be called repeatedly: ids accumulate, and a repeated id keeps the last count. Even an
    /// empty sequence switches the position checks on.
    /// </summary>
    public void AddPositionLists(IEnumerable<KeyValuePair<uint, List<BarrageItemVo>>> lists)
    {
        _positionsRead = true;
        foreach (var (id, items) in lists) _positionLists[id] = items.Count;
    }

    /// <summary>
    /// Column 0 of every row must hold the key as a boxed uint, or building the key set throws.
    /// </summary>
    private sealed class Table(string file, RecordSchema schema, List<object?[]> rows)
    {
        public readonly string file = file;
        public readonly List<object?[]> rows = rows;
        public readonly HashSet<uint> keys = rows.Select(r => (uint)r[0]!).ToHashSet();

        /// <summary>
        /// List elements go through System.Convert, so any numeric element type will do. Scalars
        /// are unboxed directly, so T must be the exact stored type: asking for an int from a uint
        /// column throws InvalidCastException. The field has to exist in the schema, because its
        /// index is used unchecked.
        /// </summary>
        public T Get<T>(object?[] row, string field)
        {
            object? v = row[schema.IndexOf(field)];
            if (typeof(T) == typeof(List<int>)) return (T)(object)Items(v).Select(x => System.Convert.ToInt32(x, CultureInfo.InvariantCulture)).ToList();
            if (typeof(T) == typeof(List<uint>)) return (T)(object)Items(v).Select(x => System.Convert.ToUInt32(x, CultureInfo.InvariantCulture)).ToList();
            if (typeof(T) == typeof(List<float>)) return (T)(object)Items(v).Select(x => System.Convert.ToSingle(x, CultureInfo.InvariantCulture)).ToList();
            if (typeof(T) == typeof(List<List<float>>))
                return (T)(object)Items(v).Select(inner => Items(inner).Select(x => System.Convert.ToSingle(x, CultureInfo.InvariantCulture)).ToList()).ToList();
            return (T)v!;
        }

        /// <summary>
        /// A string is itself enumerable, as characters, so it is excluded here; it yields an empty
        /// list, as null does.
        /// </summary>
        private static IEnumerable<object?> Items(object? v) => v switch
        {
            object?[] a => a,
            System.Collections.IEnumerable e when v is not string => e.Cast<object?>(),
            _ => [],
        };
    }

    /// <summary>
    /// Each call builds the key set anew, so Check calls it once per table and keeps the result.
    /// </summary>
    private Table? Find(string name) => _tables.TryGetValue(name, out var t) ? new Table(t.File, t.Schema, t.Rows) : null;

    /// <summary>
    /// Reports all the problems it finds rather than stopping at the first; an empty list means the
    /// tables passed. Rows are numbered from 1 and list positions from 0.
    /// </summary>
    public List<string> Check()
    {
        var errors = new List<string>();
        var bullets = Find("SysBulletData");
        var points = Find("SysShootpointData");
        var barrages = Find("SysBarrageData");
        var buffs = Find("SysBuffData");
        var skills = Find("SysSkillData");

        if (bullets is not null)
        {
            var kindOfTemplate = new Dictionary<string, (int Kind, uint Row)>(StringComparer.Ordinal);
            int n = 0;
            foreach (var row in bullets.rows)
            {
                n++;
                string at = $"{bullets.file}: row {n}";
                uint key = (uint)row[0]!;
                int kind = bullets.Get<int>(row, "type");
                if (kind < 0 || kind > LastBulletKind) errors.Add($"{at}, field \"type\": bullet kind {kind} does not exist (0 to {LastBulletKind})");
                string template = bullets.Get<string>(row, "resourcesID");
                if (template.Length > 0)
                {
                    // The first row to use a template stays the reference for later ones. With
                    // kinds 3, 5, 3 on one template, only the second row is reported. With kinds 8
                    // and 8 the second is still reported, because lightning rows may not share a
                    // template even when their kinds agree.
                    if (!kindOfTemplate.TryGetValue(template, out var other)) kindOfTemplate.Add(template, (kind, key));
                    else if (other.Kind != kind)
                        errors.Add($"{at}, field \"type\": template \"{template}\" is kind {other.Kind} in bullet {other.Row}; a template keeps the kind it was first made with");
                    else if (IsLightning(kind))
                        errors.Add($"{at}, field \"resourcesID\": lightning template \"{template}\" is also bullet {other.Row}; its links keep the first row's values for the object's life");
                }
                // Needed whatever ai_type says: a lightning row with no behaviour controls must
                // still fill the first parameter list. A missing list counts as 0 given.
                if (IsLightning(kind))
                {
                    var links = bullets.Get<List<List<float>>>(row, "ai_data");
                    int given = links.Count > 0 ? links[0].Count : 0;
                    if (given < 5) errors.Add($"{at}, field \"ai_data\"[0]: lightning needs [links, squared range, cd, show time, type], {given} given");
                }
                var ai = bullets.Get<List<int>>(row, "ai_type");
                var data = bullets.Get<List<List<float>>>(row, "ai_data");
                for (int i = 0; i < ai.Count; i++)
                {
                    int c = ai[i];
                    // The range test must come before the lookup in ControlParams, and the
                    // continue keeps a bad number from indexing past its end.
                    if (c < 1 || c >= ControlParams.Length)
                    {
                        errors.Add($"{at}, field \"ai_type\"[{i}]: control {c} does not exist (1 to {ControlParams.Length - 1})");
                        continue;
                    }
                    // ai_type and ai_data run in parallel, and a missing parameter list counts as
                    // empty. For ai_type [4, 9] with ai_data [[]], control 4 passes as it needs
                    // nothing, while control 9 is reported with 0 of 4. Surplus parameters are
                    // accepted.
                    int given = i < data.Count ? data[i].Count : 0;
                    if (given < ControlParams[c]) errors.Add($"{at}, field \"ai_data\"[{i}]: control {c} needs {ControlParams[c]} parameters, {given} given");
                }
                if (points is not null)
                    foreach (var list in new[] { "shoot_point", "shoot_point_diff1" })
                    {
                        var entries = bullets.Get<List<List<float>>>(row, list);
                        for (int i = 0; i < entries.Count; i++)
                        {
                            // The length is tested first because the id is read from the third
                            // position. Ids arrive as floats and are cut to uint for the lookup.
                            if (entries[i].Count < 3) errors.Add($"{at}, field \"{list}\"[{i}]: an entry is [seconds, type, shoot point id]");
                            else if (!points.keys.Contains((uint)entries[i][2])) errors.Add($"{at}, field \"{list}\"[{i}]: shoot point {(uint)entries[i][2]} does not exist");
                        }
                    }
                if (buffs is not null)
                    foreach (var list in new[] { "buff", "crit_value" })
                    {
                        var pairs = bullets.Get<List<uint>>(row, list);
                        // Buff ids sit at the odd positions, so [50, 7, 30, 8] looks up 7 and 8.
                        // The values at even positions are not checked.
                        for (int i = 1; i < pairs.Count; i += 2)
                            if (!buffs.keys.Contains(pairs[i])) errors.Add($"{at}, field \"{list}\"[{i}]: buff {pairs[i]} does not exist");
                    }
            }
        }

        if (points is not null)
        {
            int n = 0;
            foreach (var row in points.rows)
            {
                n++;
                string at = $"{points.file}: row {n}";
                var list = points.Get<List<float>>(row, "barrage_list");
                uint bullet = points.Get<uint>(row, "bullet_id");
                // The direct bullet matters only when the row lists no barrages. Ids below 10000
                // are let through without a lookup.
                if (list.Count == 0 && bullet >= 10000 && bullets is not null && !bullets.keys.Contains(bullet))
                    errors.Add($"{at}, field \"bullet_id\": bullet {bullet} does not exist");
                if (list.Count % 2 != 0) errors.Add($"{at}, field \"barrage_list\": pairs of [delay, barrage id], {list.Count} entries given");
                if (barrages is not null)
                    for (int i = 1; i < list.Count; i += 2)
                        if (!barrages.keys.Contains((uint)list[i])) errors.Add($"{at}, field \"barrage_list\"[{i}]: barrage {(uint)list[i]} does not exist");
            }
        }

        if (barrages is not null)
        {
            int n = 0;
            foreach (var row in barrages.rows)
            {
                n++;
                string at = $"{barrages.file}: row {n}";
                int length = barrages.Get<int>(row, "length");
                float interval = barrages.Get<float>(row, "interval");
                if (length == 0 && interval <= 0) errors.Add($"{at}, field \"interval\": an endless pattern (length 0) needs an interval above 0");
                uint tweenType = barrages.Get<uint>(row, "tween_type");
                float tweenTime = barrages.Get<float>(row, "tween_time");
                if (tweenType == 2 && tweenTime != 0)
                {
                    uint list = barrages.Get<uint>(row, "tween_pos_id");
                    // Length 0 is handled first because the size comparison below could not catch
                    // it: no list has fewer than 0 entries.
                    if (length == 0) errors.Add($"{at}, field \"tween_type\": an endless pattern cannot move to positions");
                    else if (_positionsRead && (!_positionLists.TryGetValue(list, out int count) || count < length))
                        errors.Add($"{at}, field \"tween_pos_id\": position list {list} needs {length} entries, " +
                            (_positionLists.TryGetValue(list, out int c) ? c.ToString(CultureInfo.InvariantCulture) + " given" : "it does not exist"));
                }
                var ids = barrages.Get<List<float>>(row, "bullet_id");
                if (bullets is not null)
                    for (int i = 1; i < ids.Count; i++)
                    {
                        float id = ids[i];
                        // The first entry decides whether the rest can hold bullet ids; after
                        // that, only whole numbers above 10000 are looked up. [3, 10001, 0.5]
                        // looks up 10001 alone, and [1, 10001] looks up nothing.
                        bool isId = ids.Count > 0 && ((int)ids[0] is 0 or 3 or 6 or 7 or 9) && id > 10000 && id == MathF.Floor(id);
                        if (isId && !bullets.keys.Contains((uint)id)) errors.Add($"{at}, field \"bullet_id\"[{i}]: bullet {(uint)id} does not exist");
                    }
                // One-way rule: offset_z without offset_x passes, and the two lengths are not
                // compared.
                if (barrages.Get<List<float>>(row, "offset_x").Count > 0 && barrages.Get<List<float>>(row, "offset_z").Count == 0)
                    errors.Add($"{at}, field \"offset_z\": needed wherever offset_x is given");
            }
        }

        if (buffs is not null)
        {
            int n = 0;
            foreach (var row in buffs.rows)
            {
                n++;
                int type = buffs.Get<int>(row, "type");
                if (!BuffTypes.Contains(type)) errors.Add($"{buffs.file}: row {n}, field \"type\": buff type {type} has no class");
            }
        }

        if (skills is not null)
        {
            int n = 0;
            foreach (var row in skills.rows)
            {
                n++;
                int kind = skills.Get<int>(row, "sub_type");
                if (!SkillKinds.Contains(kind))
                    errors.Add($"{skills.file}: row {n} (skill {(uint)row[0]!}), field \"sub_type\": skill kind {kind} has no class; a use of it would do nothing");
            }
        }
        return errors;
    }
}
