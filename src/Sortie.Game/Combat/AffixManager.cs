using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Combat;

/// <summary>The sector affixes (difficulty modifiers) active in the battle.</summary>
public sealed class AffixManager : Singleton<AffixManager>
{
    public const uint TYPE_ADD_HP = 1;
    public const uint TYPE_DEDUCT_BODY = 2;
    public const uint TYPE_INCREASE_BULLET = 3;
    public const uint TYPE_DEAD_BULLET = 4;
    public const uint TYPE_DEAD_BOOM = 5;
    public const uint TYPE_SPEEDUP_BULLET = 6;
    public const uint TYPE_SPEEDUP_ANIMATOR = 7;
    public const uint TYPE_DEDUCT_SKILL = 8;
    public const uint TYPE_DEDUCT_HP = 9;
    public const uint TYPE_SPEEDDOWN = 10;
    public const uint TYPE_SPEEDDOWN_BULLET = 11;
    public const uint TYPE_BIGGER_COLLIDER = 12;
    public const uint TYPE_BOSS_ADD_HP = 13;
    public const uint TYPE_START_FROM = 14;
    public const uint TYPE_DEDUCT_DAMAGE = 15;
    public const uint TYPE_NO_TALENT = 16;
    public const uint TYPE_DEDUCT_2_SCORE = 17;
    public const uint TYPE_ADD_START_NEED = 18;
    public const uint TYPE_NO_HP = 19;
    public const uint TYPE_NO_ALIVE = 20;
    public const uint TYPE_DEDUCT_TRANSPORT = 21;
    public const uint TYPE_LASER = 22;
    public const uint TYPE_START_ADD_DAMAGE = 23;
    public const uint TYPE_BEHIND_MONSTER = 24;

    public readonly List<AffixItem> _itemList = new();

    /// <summary>The difficulty chosen for the battle (0 without a game model).</summary>
    public static uint SelectDiff => Run.CurrentOrNull?.FindService<NetContext>()?.Model.SelectDiff ?? 0;

    /// <summary>
    /// Activates the affixes of the list [difficulty, affix id, …] when its difficulty is the chosen one.
    /// Unknown ids are skipped with a log line.
    /// </summary>
    public void Init(List<uint>? affixList) => Init(affixList, SelectDiff);

    /// <summary>At battle entry: the player's affix list as the server last sent it (nothing without a player record).</summary>
    public void InitFromPlayer() => Init(Run.CurrentOrNull?.FindService<NetContext>()?.Player.affixList);

    public void Init(List<uint>? affixList, uint selectDiff)
    {
        _itemList.Clear();
        if (affixList is null || affixList.Count < 2 || affixList[0] != selectDiff) return;
        for (int i = 1; i < affixList.Count; i++)
        {
            var row = DataCenter.Instance.getSysVoByID<SysAffixData>(affixList[i], false);
            if (row is null)
            {
                DebugLog.Error("AffixManager: unknown affix id " + affixList[i].ToString(CultureInfo.InvariantCulture) + "; skipped");
                continue;
            }
            _itemList.Add(new AffixItem { data = row });
        }
    }

    public bool HasType(uint type) => GetItemByType(type) is not null;

    public AffixItem? GetItemByType(uint type)
    {
        for (int i = 0; i < _itemList.Count; i++)
            if (_itemList[i].data.type == type) return _itemList[i];
        return null;
    }

    public int GetValueByType(uint type) => GetItemByType(type) is { data.data: { Count: > 0 } d } ? d[0] : 0;

    public float GetPercentValueByType(uint type) => 1f + GetValueByType(type) / 100f;

    /// <summary>A designer's test: five different random rows of the whole table. Debug builds only.</summary>
    [System.Diagnostics.Conditional("DEBUG")]
    public void RandomTest()
    {
        var table = DataCenter.Instance.getDicByType<SysAffixData>();
        if (table is null || table.Count == 0) return;
        var ids = new List<uint>(table.Keys);
        var chosen = new List<uint> { SelectDiff };
        var rnd = CombatRandom.Source;
        while (chosen.Count < 6 && ids.Count > 0)
        {
            int i = rnd.Range(0, ids.Count);
            DebugLog.Warning("AffixManager.RandomTest: " + table[ids[i]].desc);
            chosen.Add(ids[i]);
            ids.RemoveAt(i);
        }
        Init(chosen);
    }
}
