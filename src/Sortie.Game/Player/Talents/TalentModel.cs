/*
 * Keeps what was learned in a battle and makes it take effect. LearnTalent finds or creates the
 * TalentItem, and CalculateValue then sends it either to BattleModel as a property raise or to an
 * effect object, which is created once per item and bound again on later levels.
 * ExcuteTalentEffect is the way in for battle events and runs the effects of one kind. InitData
 * has to run between battles, because effects, levels and the two drawn skills are kept until
 * then.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>The learned talents of one battle and their effect objects.</summary>
public sealed class TalentModel
{
    private readonly BattleModel _model;
    private List<TalentEffectBase> _talentEffect = new();
    /// <summary>
    /// Keyed by the kinds in BattleVoBase. A kind without an entry is learned with a warning and no
    /// effect.
    /// </summary>
    private static readonly Dictionary<int, Func<TalentEffectBase>> _talentTypes = new()
    {
        [3] = () => new TalentKillEffect(),
        [4] = () => new TalentSkillEffect(),
        [5] = () => new TalentAtOnceEffect(),
        [6] = () => new TalentCollectFull(),
        [8] = () => new TalentNoHurtProtect(),
        [9] = () => new TalentHurtTrigger(),
        [10] = () => new TalentHurtTrigger(),
    };

    /// <summary>The talent kinds (first number of a talent's value list) a learned talent acts by: a property raise, or an effect class.</summary>
    public static IEnumerable<int> Kinds => _talentTypes.Keys.Prepend(BattleVoBase.ADD_PROPERTY);

    public readonly List<TalentItem> talentList = new();
    public uint randomSkill1;
    public uint randomSkill2;

    public TalentModel(BattleModel model) => _model = model;

    public IReadOnlyList<TalentEffectBase> Effects => _talentEffect;

    public void InitData()
    {
        // These effects are registered with the engine, which would go on updating them after the
        // list is dropped.
        foreach (var e in _talentEffect)
            if (e is TalentNoHurtProtect p) p.ClearUpdate();
        _talentEffect = new List<TalentEffectBase>();
        InitTalent();
    }

    public void InitTalent()
    {
        talentList.Clear();
        // 0 means not drawn yet, so the next battle draws again.
        randomSkill1 = randomSkill2 = 0;
    }

    public bool LearnTalent(uint id)
    {
        var row = DataCenter.Instance.getSysVoByID<SysTalentData>(id);
        if (row is null) return true;
        if (row.type == 4) return true;
        var item = GetTalent(id);
        if (item is not null) item.level++;
        else
        {
            item = new TalentItem { id = id, talentData = row, level = 1 };
            // Items of type 0 rows stay out of the list, so GetTalent doesn't find them and
            // learning one again starts a new item at level 1.
            if (row.type != 0) talentList.Add(item);
        }
        CalculateValue(item);
        return true;
    }

    public void CalculateValue(TalentItem item)
    {
        // Property talents pass their new level straight to the model and need no effect object.
        if (item.battleVo is BattleLevelVo level) _model.AddProperty(item.level, level, false);
        else if (item.ParamType != BattleVoBase.ADD_PROPERTY) AddTalentEffect(item);
    }

    public void AddTalentEffect(TalentItem item)
    {
        var effect = GetTalentEffect(item);
        if (effect is not null) effect.SetVo(item);
        else
        {
            int type = item.ParamType;
            if (item.battleVo is null || !_talentTypes.TryGetValue(type, out var make))
            {
                DebugLog.Warning("TalentModel: talent " + item.id.ToString(CultureInfo.InvariantCulture) + " of parameter type " + type.ToString(CultureInfo.InvariantCulture) + " has no effect; it is learned without one");
                return;
            }
            effect = make();
            effect.SetVo(item);
            _talentEffect.Add(effect);
        }
        // Runs on first learning and again on each further level, since both branches above end
        // here.
        if (item.ParamType == BattleVoBase.AT_ONCE) effect.Excute(null);
    }

    public void ExcuteTalentEffect(uint type, object? param)
    {
        // The index loop lets an effect add another one while it runs; a foreach would throw on
        // the changed list.
        for (int i = 0; i < _talentEffect.Count; i++)
        {
            var e = _talentEffect[i];
            if (e.talentItem?.battleVo?.paramType == (int)type) e.Excute(param);
        }
    }

    public TalentItem? GetTalent(uint id)
    {
        foreach (var t in talentList)
            if (t.id == id) return t;
        return null;
    }

    public TalentEffectBase? GetTalentEffect(TalentItem item)
    {
        foreach (var e in _talentEffect)
            if (ReferenceEquals(e.talentItem, item)) return e;
        return null;
    }

    public uint GetRandomOtherSkill1()
    {
        // The draw is kept, so the skill named by GetTalentName is the one the talent later gives.
        // A failed draw stays 0 and is tried again.
        if (randomSkill1 != 0) return randomSkill1;
        var role = GetRandomSkill([13]);
        if (role is null || role.skill.Count < 1)
        {
            DebugLog.Warning("TalentModel: no other role with a first skill to draw");
            return 0;
        }
        return randomSkill1 = role.skill[0];
    }

    public uint GetRandomOtherSkill2()
    {
        if (randomSkill2 != 0) return randomSkill2;
        var role = GetRandomSkill([13, 7]);
        if (role is null || role.skill.Count < 2)
        {
            DebugLog.Warning("TalentModel: the drawn role has no second skill");
            return 0;
        }
        return randomSkill2 = role.skill[1];
    }

    public SysRoleData? GetRandomSkill(List<uint> excepts)
    {
        var table = DataCenter.Instance.getDicByType<SysRoleData>();
        if (table is null) return null;
        // Without a hero, the largest uint stands for an id that no role is expected to have.
        uint heroRole = BattleModel.Hero?.mechaVo?.roleData?.id ?? uint.MaxValue;
        var seen = new HashSet<uint>();
        var candidates = new List<SysRoleData>();
        // The fixed order makes the result depend on the random source alone, not on the
        // dictionary's order.
        foreach (var row in table.Values.OrderBy(r => r.unikey))
        {
            // A role with several open rows enters once, with its first, and so has the same
            // chance as the others. seen.Add stands last so that a closed row doesn't use up its
            // role's id.
            if (!row.isOpen || excepts.Contains(row.id) || row.id == heroRole || !seen.Add(row.id)) continue;
            candidates.Add(row);
        }
        if (candidates.Count == 0)
        {
            DebugLog.Warning("TalentModel: no role to draw a skill from");
            return null;
        }
        return candidates[CombatRandom.Source.Range(0, candidates.Count)];
    }

    public string GetTalentName(uint talentID)
    {
        var row = DataCenter.Instance.getSysVoByID<SysTalentData>(talentID);
        if (row is null) return "";
        if (row.type is 5 or 6)
        {
            // Asking for the name already draws the skill, whose own name is then put into the
            // talent's text.
            uint skill = row.type == 5 ? GetRandomOtherSkill1() : GetRandomOtherSkill2();
            var skillRow = skill == 0 ? null : DataCenter.Instance.getSysVoByID<SysSkillData>(skill, false);
            return LanguageManager.GetWord(row.name, LanguageManager.GetWord(skillRow?.name));
        }
        if (BattleModel.Hero?.mechaVo?.fighterVo?.fighterID == 13 && talentID == 2305) return LanguageManager.GetWord("TalentMode.fighter13");
        return LanguageManager.GetWord(row.name);
    }
}
