/*
 * Turns talent rows into learned talents and carries out what they do in battle. LearnTalent finds
 * or makes a TalentItem, whose row is parsed into a parameter object; a property talent then goes
 * to the battle model, and other kinds get an effect object kept in TalentModel. At-once effects
 * run during learning, while the rest wait for ExcuteTalentEffect with their parameter type or,
 * for the no-hurt talent, also run on engine updates. InitData must begin each battle, because it
 * unhooks those updates before dropping the old effects. TalentTree separately prices talents and
 * shares only TalentItem with this flow.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Player;

/// <summary>A talent's parameters; <see cref="paramType"/> is the first number of its value list.</summary>
public class BattleVoBase
{
    public const int ADD_PROPERTY = 1, GET_SKILL = 2, KILL_TRIGGER = 3, USE_SKILL_TRIGGER = 4, AT_ONCE = 5,
        COLLECT_FULL = 6, EACH_WAVE = 7, NO_HURT_PROTECT = 8, HURT_TRIGGER = 9, CHANGE_SKILL = 10;

    public int paramType;
}

/// <summary>
/// Parameters of a property raise, from a value list in the order type, property, initial value
/// type, initial value, added value per level.
/// </summary>
public sealed class BattleLevelVo : BattleVoBase
{
    public int paramAddValue;
    public int paramInitValue;
    public int paramInitValueType;
    public int paramProperty;
}

public sealed class BattleTypeVo : BattleVoBase
{
    public int type;
    public int value;
}

public sealed class BattleNoHurtVo : BattleVoBase
{
    public int cd;
    public uint buffID;
}

/// <summary>
/// Parameters of a hurt trigger: the kind of hurt and two values, of which value1 is the id of the
/// skill to use.
/// </summary>
public sealed class BattleHurtVo : BattleVoBase
{
    public const int HURT_TYPE_BULLET = 1;
    public int type;
    public int value1;
    public int value2;
}

/// <summary>One learned talent.</summary>
public sealed class TalentItem
{
    private SysTalentData? _talentData;
    public uint cost;
    public uint id;
    public bool isEnough;
    public uint level;
    public BattleVoBase? battleVo;

    /// <summary>
    /// Setting the row also rebuilds battleVo, so the two stay in step; a null row clears both.
    /// </summary>
    public SysTalentData? talentData
    {
        get => _talentData;
        set
        {
            _talentData = value;
            battleVo = value is null ? null : CreateVoByType(value.value);
        }
    }

    /// <summary>
    /// Builds the parameter object chosen by the first number. An empty list or a type without a
    /// case gives null, and callers must allow for that. For example [8, 10, 500] gives a
    /// BattleNoHurtVo with cd 10 and buffID 500.
    /// </summary>
    public static BattleVoBase? CreateVoByType(List<int> info)
    {
        if (info.Count == 0) return null;
        // Numbers missing from a short row read as 0 instead of throwing.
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
    /// Initial value plus one added value per level above the first: with initial 10 and added 5,
    /// level 3 gives 20. The cast comes before the subtraction because level is unsigned and level
    /// 0 would wrap around. Talents that are not property raises give 0.
    /// </summary>
    public float GetValue() =>
        battleVo is BattleLevelVo v ? v.paramInitValue + ((float)level - 1) * v.paramAddValue : 0f;

    /// <summary>The parameter type of the row, also for types that get no parameter object.</summary>
    public int ParamType => _talentData is { value.Count: > 0 } d ? d.value[0] : 0;
}

/// <summary>
/// Base of the effects. SetVo ties an effect to its learned talent and is called again at each
/// further level, so an override must stand repeated calls; Excute is the action.
/// </summary>
public class TalentEffectBase
{
    public TalentItem? talentItem;

    public virtual void SetVo(TalentItem item) => talentItem = item;

    public virtual void Excute(object? param) { }

    public void LevelUp() { }

    protected static MechaHero? Hero => BattleModel.Hero;

    /// <summary>
    /// Changes the mecha's HP and then announces it, so listeners read the new value; without a
    /// mecha neither happens.
    /// </summary>
    protected static void AddHeroHp(float value)
    {
        if (Hero is not { } hero) return;
        hero.curHP += value;
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_BLOOD_CHANGE);
    }
}

public sealed class TalentAtOnceEffect : TalentEffectBase
{
    public const int ADD_FULL_BLOOD = 1, CREATE_FIGHTER_PARTNER = 2, CREATE_ASSIST_PARTNER = 3, CREATE_ASSIST_MISSILE = 4,
        CREATE_ASSIST_LASER = 5, CREATE_ASSIST_FROZEN = 6, CREATE_ASSIST_SILENT = 7, CHANGE_HURT_BUFF = 8, ADD_FIGHTPARTER = 9,
        CUT_SCORE_RATIO = 10, DOUBLE_WAVE = 11, ADD_SKILL = 12, TRANSPORT_BLOOD = 13, TRANSPORT_SKILL = 14, METEOROLITE_BLOOD = 15,
        CHANGE_SHIELD_BUFF = 16, ADD_EAT_HP = 17, BULLET_SPEED_RATIO = 18, CUT_CD = 19, CUT_POWER = 20, CHANGE_SKILL1 = 21,
        CHANGE_SKILL2 = 22, ADD_VIOLENT = 23;

    /// <summary>Effect type → what it does at once, given the battle's model and the row's value.</summary>
    private static readonly Dictionary<int, Action<BattleModel, int>> _effectTypes = new()
    {
        [ADD_FULL_BLOOD] = (_, _) => AddHeroHp(4),
        [CREATE_FIGHTER_PARTNER] = (_, _) => BattleContext.Current.Fighters.CreatePartner(),
        [CREATE_ASSIST_PARTNER] = (_, _) =>
        {
            // When no partner could be made, the current one stays in place.
            if (BattleContext.Current.Fighters.CreateAssistPartner(202, 0) is { } made) API.CurrentPartner = made;
        },
        [CREATE_ASSIST_MISSILE] = (_, _) => { if (Partner is { } p) p.canMissile = true; },
        [CREATE_ASSIST_LASER] = (_, _) => { if (Partner is { } p) p.powerType = MechaPartnerBase.POWER_TYPE_LASER; },
        [CREATE_ASSIST_FROZEN] = (_, _) => { if (Partner is { } p) p.powerType = MechaPartnerBase.POWER_TYPE_FROZEN; },
        [CREATE_ASSIST_SILENT] = (_, _) => { if (Partner is { } p) p.powerType = MechaPartnerBase.POWER_TYPE_SILENT; },
        [CHANGE_HURT_BUFF] = (model, _) => model.hurtBuff = BattleModel.HURT_LONG_BUFF,
        [ADD_FIGHTPARTER] = (model, v) =>
        {
            // The row's value is a count: 2 adds two fighters, and zero or less adds none.
            for (int i = 0; i < v; i++) model.AddScoreFighter(default);
        },
        [CUT_SCORE_RATIO] = (model, _) => model.CutScoreRatio(),
        [DOUBLE_WAVE] = (model, v) => model.doubleWaveList.Add((uint)v),
        [ADD_SKILL] = (model, _) =>
        {
            model.AddAllSkill(2);
            BattleContext.Current.Fighters.UpdateScoreFighter();
        },
        // The spawn progresses own these flags; the director's battle reset clears them.
        [TRANSPORT_BLOOD] = (_, _) => CreatePorgressTransport.drop_blood = true,
        [TRANSPORT_SKILL] = (_, _) => CreatePorgressTransport.drop_skill = true,
        [METEOROLITE_BLOOD] = (_, _) => CreateProgressRandomTime.drop_blood = true,
        [CHANGE_SHIELD_BUFF] = (model, _) => model.shieldBuff = BattleModel.HURT_LONG_BUFFID,
        [ADD_EAT_HP] = (model, v) => model.extra_add_hp = (uint)Math.Max(0, v),
        [BULLET_SPEED_RATIO] = (model, _) => model.bullet_speed_ratio = 0.9f,
        [CUT_CD] = (model, _) =>
        {
            // The cooldowns are cut first, and only then is an assist partner told to refresh its
            // level.
            model.CutCD();
            if (API.CurrentPartner is MechaAssistPartner assist) assist.RefreshLevel();
        },
        [CUT_POWER] = (model, _) => model.CutPower(),
        [CHANGE_SKILL1] = (model, _) => model.ChangeSkill1(model.talentModel.GetRandomOtherSkill1()),
        [CHANGE_SKILL2] = (model, _) => model.ChangeSkill2(model.talentModel.GetRandomOtherSkill2()),
        [ADD_VIOLENT] = (model, _) => model.AddViolent(200),
    };

    /// <summary>
    /// Null when there is no partner or it is of another class; the assist upgrades then do
    /// nothing, so the partner has to exist before they are learned.
    /// </summary>
    private static MechaPartnerBase? Partner => API.CurrentPartner as MechaPartnerBase;

    /// <summary>
    /// Looks up the action by the second number of the talent's value list and passes it the third.
    /// An unknown type, or a talent without a BattleTypeVo, does nothing.
    /// </summary>
    public override void Excute(object? param)
    {
        if (talentItem?.battleVo is not BattleTypeVo vo) return;
        if (_effectTypes.TryGetValue(vo.type, out var effect)) effect(BattleModel.Instance, vo.value);
    }
}

public sealed class TalentSkillEffect : TalentEffectBase
{
    public BattleTypeVo? vo;

    public override void SetVo(TalentItem item)
    {
        base.SetVo(item);
        vo = item.battleVo as BattleTypeVo;
    }

    /// <summary>
    /// Gives 1 HP each time effects of parameter type 4 are run, provided the row's second number
    /// is 1.
    /// </summary>
    public override void Excute(object? param)
    {
        if (vo?.type == 1) AddHeroHp(1);
    }
}

public sealed class TalentCollectFull : TalentEffectBase
{
    public BattleTypeVo? vo;

    public override void SetVo(TalentItem item)
    {
        base.SetVo(item);
        vo = item.battleVo as BattleTypeVo;
    }

    /// <summary>
    /// The same 1 HP rule as TalentSkillEffect, but reached through parameter type 6.
    /// </summary>
    public override void Excute(object? param)
    {
        if (vo?.type == 1) AddHeroHp(1);
    }
}

public sealed class TalentKillEffect : TalentEffectBase
{
    public const int ADD_HP = 10, ADD_HP_SKILL_KILL = 11;
    public BattleLevelVo? vo;

    public override void SetVo(TalentItem item)
    {
        base.SetVo(item);
        vo = item.battleVo as BattleLevelVo;
    }
}

/// <summary>
/// Grants a buff after vo.cd seconds without a hurt, and again after each further such stretch.
/// With cd 10 and a hurt at second 4, the buff comes at 14 and, if nothing hits, at 24.
/// </summary>
public sealed class TalentNoHurtProtect : TalentEffectBase, IUpdate
{
    public BattleNoHurtVo? vo;
    /// <summary>
    /// Start of the current wait: the last hurt, the last grant or the last SetVo, whichever came
    /// latest.
    /// </summary>
    private double _lastHurtTime;

    public override void SetVo(TalentItem item)
    {
        base.SetVo(item);
        vo = item.battleVo as BattleNoHurtVo;
        // The check keeps a second level from hooking the same object twice. Without an engine the
        // effect is not hooked, and Update gets no calls from it.
        if (Engine.Instance is { } hub && !hub.HasUpdate(this)) hub.addUpdate(this);
        _lastHurtTime = Time.timeAsDouble;
    }

    /// <summary>
    /// Running this effect means the mecha was hurt, so the wait starts over.
    /// </summary>
    public override void Excute(object? param) => _lastHurtTime = Time.timeAsDouble;

    public void Update()
    {
        if (vo is null) return;
        double now = Time.timeAsDouble;
        if (now - _lastHurtTime < vo.cd) return;
        // The wait restarts even when there is no mecha to receive the buff.
        _lastHurtTime = now;
        Hero?.AddBuff(vo.buffID, Hero);
    }

    /// <summary>
    /// Must be called before the effect is dropped, or the engine would go on updating it and
    /// granting buffs.
    /// </summary>
    public void ClearUpdate() => Engine.Instance?.removeUpdate(this);
}

/// <summary>A talent that, when a bullet hurts the mecha, makes the mecha use the skill its row names.</summary>
public abstract class TalentHurtSkillBase : TalentEffectBase
{
    public BattleHurtVo? vo;

    public override void SetVo(TalentItem item)
    {
        base.SetVo(item);
        vo = item.battleVo as BattleHurtVo;
    }

    public override void Excute(object? param)
    {
        if (vo?.type != BattleHurtVo.HURT_TYPE_BULLET || Hero is not { } hero) return;
        // The skill id comes from value1; an id without a row leaves the mecha doing nothing.
        var row = DataCenter.Instance.getSysVoByID<SysSkillData>((uint)vo.value1);
        if (row is not null) hero.UseSkill(row, 0);
    }
}

public sealed class TalentHurtTrigger : TalentHurtSkillBase;

public sealed class TalentChangeSkill : TalentHurtSkillBase;

public sealed class TalentFullBloodEffect : TalentEffectBase
{
    public override void Excute(object? param)
    {
        if (Hero is not { } hero) return;
        hero.curHP = hero.maxHP;
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_BLOOD_CHANGE);
    }
}

/// <summary>The learned talents of one battle and their effect objects.</summary>
public sealed class TalentModel
{
    private readonly BattleModel _model;
    /// <summary>
    /// Effects in the order learned; each is tied to one TalentItem by reference.
    /// </summary>
    private List<TalentEffectBase> _talentEffect = new();
    /// <summary>
    /// Makes the effect object for a parameter type. Property raises have no entry because
    /// CalculateValue sends them straight to the battle model.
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
    /// <summary>
    /// The drawn skills of the battle, 0 while not drawn; they are kept so that a talent's shown
    /// name and its effect agree on the same skill.
    /// </summary>
    public uint randomSkill1;
    public uint randomSkill2;

    public TalentModel(BattleModel model) => _model = model;

    public IReadOnlyList<TalentEffectBase> Effects => _talentEffect;

    /// <summary>
    /// Starts a battle with no talents and no effects. The no-hurt effects are unhooked while the
    /// old list still holds them.
    /// </summary>
    public void InitData()
    {
        foreach (var e in _talentEffect)
            if (e is TalentNoHurtProtect p) p.ClearUpdate();
        _talentEffect = new List<TalentEffectBase>();
        InitTalent();
    }

    /// <summary>
    /// Clears the learned talents and the drawn skills but leaves the effect objects, which
    /// InitData replaces.
    /// </summary>
    public void InitTalent()
    {
        talentList.Clear();
        randomSkill1 = randomSkill2 = 0;
    }

    /// <summary>
    /// Learns a talent or raises its level by one. A missing row or a row of type 4 changes
    /// nothing, yet the result is still true, so it does not tell whether something was learned.
    /// </summary>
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
            // A row of type 0 is applied but not listed. GetTalent cannot find it next time, so
            // learning it again makes a fresh item at level 1 with an effect of its own.
            if (row.type != 0) talentList.Add(item);
        }
        CalculateValue(item);
        return true;
    }

    public void CalculateValue(TalentItem item)
    {
        if (item.battleVo is BattleLevelVo level) _model.AddProperty(item.level, level, false);
        else if (item.ParamType != BattleVoBase.ADD_PROPERTY) AddTalentEffect(item);
    }

    /// <summary>
    /// Reuses the talent's effect on a further level or makes one the first time. At-once effects
    /// run on each call, so every level applies them again.
    /// </summary>
    public void AddTalentEffect(TalentItem item)
    {
        var effect = GetTalentEffect(item);
        if (effect is not null) effect.SetVo(item);
        else
        {
            int type = item.ParamType;
            // An effect needs both a parsed parameter object and an entry in the table; lacking
            // either, the talent stays learned and only a warning is logged.
            if (item.battleVo is null || !_talentTypes.TryGetValue(type, out var make))
            {
                DebugLog.Warning("TalentModel: talent " + item.id.ToString(CultureInfo.InvariantCulture) + " of parameter type " + type.ToString(CultureInfo.InvariantCulture) + " has no effect; it is learned without one");
                return;
            }
            effect = make();
            effect.SetVo(item);
            _talentEffect.Add(effect);
        }
        if (item.ParamType == BattleVoBase.AT_ONCE) effect.Excute(null);
    }

    public void ExcuteTalentEffect(uint type, object? param)
    {
        // Indexed rather than foreach, because an action may change the list while it runs; an
        // effect added meanwhile is reached in the same pass.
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

    /// <summary>
    /// Compares references, not ids, so two unlisted items with the same id keep separate effects.
    /// </summary>
    public TalentEffectBase? GetTalentEffect(TalentItem item)
    {
        foreach (var e in _talentEffect)
            if (ReferenceEquals(e.talentItem, item)) return e;
        return null;
    }

    /// <summary>
    /// Returns the battle's replacement first skill, drawing it on the first call from any role but
    /// 13 and the mecha's own. Later calls repeat it until InitTalent; a failed draw gives 0 and is
    /// tried again next time.
    /// </summary>
    public uint GetRandomOtherSkill1()
    {
        if (randomSkill1 != 0) return randomSkill1;
        var role = GetRandomSkill([13]);
        if (role is null || role.skill.Count < 1)
        {
            DebugLog.Warning("TalentModel: no other role with a first skill to draw");
            return 0;
        }
        return randomSkill1 = role.skill[0];
    }

    /// <summary>
    /// Works like GetRandomOtherSkill1 for the second skill, with role 7 excluded as well. A drawn
    /// role with fewer than two skills gives 0 without another draw in the same call.
    /// </summary>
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

    /// <summary>
    /// Draws one open role outside the exceptions and the mecha's own; null when the table is
    /// missing or nobody qualifies.
    /// </summary>
    public SysRoleData? GetRandomSkill(List<uint> excepts)
    {
        var table = DataCenter.Instance.getDicByType<SysRoleData>();
        if (table is null) return null;
        uint heroRole = BattleModel.Hero?.mechaVo?.roleData?.id ?? uint.MaxValue;
        var seen = new HashSet<uint>();
        var candidates = new List<SysRoleData>();
        // Sorting fixes the order of the candidates, so the same random number picks the same role
        // whatever order the table enumerates in.
        foreach (var row in table.Values.OrderBy(r => r.unikey))
        {
            // The id is marked as seen last, so a skipped row does not use it up, and a role with
            // several open rows enters the draw once.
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

    /// <summary>
    /// The display name of a talent, empty when the row is missing. For rows of type 5 and 6 this
    /// is not a plain read: it may draw the battle's replacement skill, whose name is then put into
    /// the text.
    /// </summary>
    public string GetTalentName(uint talentID)
    {
        var row = DataCenter.Instance.getSysVoByID<SysTalentData>(talentID);
        if (row is null) return "";
        if (row.type is 5 or 6)
        {
            uint skill = row.type == 5 ? GetRandomOtherSkill1() : GetRandomOtherSkill2();
            var skillRow = skill == 0 ? null : DataCenter.Instance.getSysVoByID<SysSkillData>(skill, false);
            return LanguageManager.GetWord(row.name, LanguageManager.GetWord(skillRow?.name));
        }
        if (BattleModel.Hero?.mechaVo?.fighterVo?.fighterID == 13 && talentID == 2305) return LanguageManager.GetWord("TalentMode.fighter13");
        return LanguageManager.GetWord(row.name);
    }
}

/// <summary>A priced talent list; the battle makes none.</summary>
public sealed class TalentTree
{
    public int job;
    public readonly List<TalentItem> nextTalent = new();
    public readonly List<TalentItem> talentList = new();
    public uint cutoff;

    /// <summary>
    /// Takes the discount and the first row of this job with index 1 as the only entry, at level 0.
    /// The job field must be set before the call.
    /// </summary>
    public void Init(int mainJob)
    {
        cutoff = (uint)Math.Max(0, GameInfoModel.Instance.GetMechaFunValue(4, job + 200));
        talentList.Clear();
        var table = DataCenter.Instance.getDicByType<SysTalentData>();
        if (table is null) return;
        foreach (var row in table.Values.OrderBy(r => r.unikey))
        {
            if (row.type != job || row.index != 1) continue;
            var item = new TalentItem { id = row.id, talentData = row, level = 0 };
            item.cost = Cost(mainJob, item);
            talentList.Add(item);
            break;
        }
    }

    /// <summary>
    /// Base price plus one step per level: price [100, 50] at level 2 gives 200. A row with fewer
    /// than two numbers costs 0.
    /// </summary>
    public uint GetPrice(TalentItem item)
    {
        var price = item.talentData?.price;
        if (price is null || price.Count < 2) return 0;
        return price[0] + item.level * price[1];
    }

    /// <summary>
    /// Doubles the price for a job other than the main one, then takes off the discount: 200
    /// becomes 400, and a cutoff of 30 leaves 370. The subtraction is done in long so that a larger
    /// discount ends at 0 instead of wrapping around.
    /// </summary>
    private uint Cost(int mainJob, TalentItem item)
    {
        long p = GetPrice(item);
        if (mainJob != job) p *= 2;
        return (uint)Math.Max(0, p - cutoff);
    }

    public void RefreshData(int mainJob, uint power)
    {
        nextTalent.Clear();
        foreach (var item in talentList)
        {
            item.cost = Cost(mainJob, item);
            // From level 5 on a talent is not offered, however much power there is.
            item.isEnough = item.level <= 4 && power >= item.cost;
        }
    }
}
