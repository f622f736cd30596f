/*
 * Answers two questions for a battle: which formation rows may appear, and which monster a
 * formation member becomes. InitArrayData filters the formation table by the condition mask and
 * has to run before the difficulty lookups, which find nothing until then. The monster-type lists
 * are built once, on first need, and outlive later calls of InitArrayData. A monster id is
 * resolved in steps: GetMonsterTypeID takes the lists for the type, narrows them to a row by
 * sector and current wave, then makes a weighted draw from that row.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>
/// The formation index: formation rows by type, difficulty and sub-difficulty for the battle's
/// condition mask, and the monster-type lists from which formation members draw their monster ids.
/// </summary>
public sealed class ArrayDataManager : Singleton<ArrayDataManager>
{
    public const int PAO_DIPAN = 1;
    public const int BASE_CONDITION = 1;
    public const int BEHIND_CONDITION = 2;

    /// <summary>
    /// Keys from outside in are type, difficulty and sub-difficulty.
    /// </summary>
    public readonly SortedDictionary<uint, SortedDictionary<uint, SortedDictionary<uint, List<SysArrayData>>>> allArrayData = new();
    public int condition;
    public readonly Dictionary<uint, List<SysMonstertypeData>> monsTypeDic = new();
    private bool _typesBuilt;
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);

    private void BuildMonsterTypes()
    {
        // The flag is set before the table is read, so the build runs once per instance, even when
        // there is no table. Rows keep their table order inside each list, which
        // GetMonsterTypeData depends on.
        if (_typesBuilt) return;
        _typesBuilt = true;
        var table = DataCenter.Instance.getDicByType<SysMonstertypeData>();
        if (table is null) return;
        foreach (var row in table.Values)
        {
            uint key = DataCenter.GetDoubleKey(row.sectorID, row.typeID);
            if (!monsTypeDic.TryGetValue(key, out var list)) monsTypeDic[key] = list = new List<SysMonstertypeData>();
            list.Add(row);
        }
    }

    /// <summary>The battle's condition mask (modifier 24 + 1) and the rows whose condition bits it holds.</summary>
    public void InitArrayData()
    {
        BuildMonsterTypes();
        // Lets messages told in the last battle be logged again in this one.
        _told.Clear();
        // A modifier value of 0 gives mask 1, the base condition alone; a value of 2 gives 3,
        // which holds both condition bits.
        condition = AffixManager.Instance.GetValueByType(24) + 1;
        allArrayData.Clear();
        var table = DataCenter.Instance.getDicByType<SysArrayData>();
        if (table is null) return;
        foreach (var row in table.Values)
        {
            // A row stays only if the mask holds all of its bits: mask 1 keeps conditions 0 and 1
            // and drops 2 and 3.
            if ((row.condition & (uint)condition) != row.condition) continue;
            if (!allArrayData.TryGetValue(row.type, out var byDiff)) allArrayData[row.type] = byDiff = new();
            if (!byDiff.TryGetValue(row.difficult, out var bySub)) byDiff[row.difficult] = bySub = new();
            if (!bySub.TryGetValue(row.sub_diff, out var list)) bySub[row.sub_diff] = list = new List<SysArrayData>();
            list.Add(row);
        }
    }

    public SortedDictionary<uint, List<SysArrayData>>? GetDifficultDic(uint type, uint diff) =>
        allArrayData.TryGetValue(type, out var byDiff) && byDiff.TryGetValue(diff, out var bySub) ? bySub : null;

    /// <summary>One of the type's difficulties, drawn from 0 to their count − 1 (the last is never drawn).</summary>
    public SortedDictionary<uint, List<SysArrayData>>? GetRandomDifficultDic(uint type)
    {
        if (!allArrayData.TryGetValue(type, out var byDiff) || byDiff.Count == 0) return null;
        int at = SceneControl.Instance.GetRandom(0, byDiff.Count - 1);
        // The dictionary is sorted, so the draw counts difficulties in ascending order: with keys
        // 1, 3 and 5, a draw of 1 returns the rows of 3.
        foreach (var bySub in byDiff.Values)
            if (at-- == 0) return bySub;
        return null;
    }

    public List<SysMonstertypeData>? GetMonsterDataList(uint type)
    {
        BuildMonsterTypes();
        // Without scene data the sector counts as 0. A list for this sector and type wins;
        // otherwise the bare type number is tried as the key.
        uint sector = SceneControl.Instance.sceneData?.sectorID ?? 0;
        if (monsTypeDic.TryGetValue(DataCenter.GetDoubleKey(sector, type), out var list)) return list;
        return monsTypeDic.TryGetValue(type, out list) ? list : null;
    }

    public SysMonstertypeData? GetMonsterTypeData(uint type)
    {
        var list = GetMonsterDataList(type);
        if (list is null)
        {
            TellOnce("type  = " + type + " error");
            return null;
        }
        uint wave = SceneControl.Instance.currentWave;
        // Scans from the back for the last row whose wave has been reached: with rows at waves 1,
        // 5 and 10 and the battle at wave 7, the row of wave 5 is taken. Nothing sorts the rows
        // here, so the table must list them by rising wave. If none has been reached the result is
        // null.
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].wave <= wave) return list[i];
        return null;
    }

    /// <summary>The monster list of a type; null (an empty list to callers) when there is none.</summary>
    public List<List<uint>>? GetMonsterTypeList(uint type)
    {
        var row = GetMonsterTypeData(type);
        if (row is null) TellOnce("GetMonsterTypeList type = " + type);
        return row?.monsterList;
    }

    public uint GetMonsterTypeID(uint type) => GetProbabilityValue(GetMonsterTypeList(type));

    /// <summary>Weighted pick over [weight, id] rows with a draw in 0..9999; 0 when the weights run out.</summary>
    public uint GetProbabilityValue(List<List<uint>>? rows)
    {
        // Drawn before the null check, so a missing list uses up a draw too; moving it would shift
        // the later draws of a seeded battle.
        int r = SceneControl.Instance.GetRandom(0, 10000);
        if (rows is null) return 0;
        long sum = 0;
        foreach (var row in rows)
        {
            if (row.Count < 2) continue;
            sum += row[0];
            // Rows [3000, 11] and [5000, 12] give 11 for draws below 3000, 12 for 3000 to 7999,
            // and 0 from 8000 up.
            if (sum > r) return row[1];
        }
        return 0;
    }

    /// <summary>
    /// Logs each distinct text once until InitArrayData clears the set, so a lookup repeated for
    /// every spawn does not flood the log.
    /// </summary>
    private void TellOnce(string text)
    {
        if (_told.Add(text)) DebugLog.Error("ArrayDataManager: " + text);
    }
}
