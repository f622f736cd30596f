/*
 * Joins a talent row with its level and price state, and turns the row's number list into a typed
 * parameter object whenever talentData is set.
 */
using Sortie.Data.Records;

namespace Sortie.Game.Player;

/// <summary>One learned talent.</summary>
public sealed class TalentItem
{
    private SysTalentData? _talentData;
    public uint cost;
    public uint id;
    public bool isEnough;
    public uint level;
    public BattleVoBase? battleVo;

    public SysTalentData? talentData
    {
        get => _talentData;
        set
        {
            _talentData = value;
            // Rebuilt with every assignment, so battleVo matches the row as it was when assigned.
            battleVo = value is null ? null : CreateVoByType(value.value);
        }
    }

    public static BattleVoBase? CreateVoByType(List<int> info)
    {
        if (info.Count == 0) return null;
        // Numbers missing at the end of a short list read as 0. The list [1, 5, 0, 100, 20] gives
        // property 5, start value type 0, start value 100 and step 20.
        int At(int i) => i < info.Count ? info[i] : 0;
        BattleVoBase? vo = info[0] switch
        {
            BattleVoBase.ADD_PROPERTY => new BattleLevelVo { paramAddValue = At(4), paramInitValue = At(3), paramInitValueType = At(2), paramProperty = At(1) },
            BattleVoBase.USE_SKILL_TRIGGER or BattleVoBase.AT_ONCE or BattleVoBase.COLLECT_FULL => new BattleTypeVo { type = At(1), value = At(2) },
            BattleVoBase.NO_HURT_PROTECT => new BattleNoHurtVo { cd = At(1), buffID = (uint)At(2) },
            BattleVoBase.HURT_TRIGGER => new BattleHurtVo { type = At(1), value1 = At(2), value2 = At(3) },
            _ => null,
        };
        if (vo is not null) vo.paramType = info[0];
        return vo;
    }

    /// <summary>
    /// Level 1 gives the start value: with start 100 and step 20, level 3 gives 100 + 2 × 20 = 140.
    /// The cast keeps level 0 from wrapping around as a uint.
    /// </summary>
    public float GetValue() =>
        battleVo is BattleLevelVo v ? v.paramInitValue + ((float)level - 1) * v.paramAddValue : 0f;

    /// <summary>The parameter type of the row, also for types that get no parameter object.</summary>
    public int ParamType => _talentData is { value.Count: > 0 } d ? d.value[0] : 0;
}
