/*
 * Keeps what one battle changes for the player: the score threshold, the rage meter, the two
 * weapon slots and a set of property values that talents and runes raise. InitData puts these back
 * in a fixed order, because the threshold needs scoreRatio and the rage setup needs the weapon
 * slots. Raises go through AddProerHandle, which looks the property id up in one table, and
 * GetPropertyValue reads through that same table. Update drains rage frame by frame, while score
 * and phase changes are passed on to the services in BattleContext and, when a mecha is present,
 * to Hero.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

/// <summary>
/// The battle-time state of the player's side, one per run: score, rage, weapon slots, skill charges,
/// talents and the property values and ratios everything in a battle reads. <see cref="InitData"/>
/// resets it at every battle start.
/// </summary>
public sealed partial class BattleModel : MyEventDispatcher, IBattleModel
{
    public const uint HURT_BUFF = 10008;
    public const uint HURT_LONG_BUFF = 10012;
    public const uint HURT_BUFFID = 10019;
    public const uint HURT_LONG_BUFFID = 10020;
    public const string UPDATE_TALENT = "UPDATE_TALENT";
    public const string LEARN_TALENT = "LEARN_TALENT";
    public const uint DEFAULT_WEAPON = 10000;
    public const int WEAPON_TYPE_MAIN = 0, WEAPON_TYPE_FU = 1, WEAPON_TYPE_SHUANG = 2;
    public const int UPGRADE_TYPE_POWER = 1, UPGRADE_TYPE_WING = 2, UPGRADE_TYPE_MISSILE = 3, UPGRADE_TYPE_SKILL = 4, ADD_POWER = 5;

    public const string VIOLENT_EFFECT = "Effect/hero_lvup_5";

    public uint nextScoreValue;
    public uint score;
    /// <summary>
    /// Exponent of the score threshold: ClearScore sets it to 0 and LevelUpHandle raises it by one,
    /// so nextScoreValue has to be recomputed after a change here.
    /// </summary>
    private uint _scoreLv;
    public float assistBuffTimeRatio { get; set; }
    public float assistBuffValueRatio { get; set; }
    // Damage factors are 1 until a battle sets them up (the boss sandbox fights without a battle).
    public float bossRatio = 1;
    public float crit;
    public float crit_skill;
    public uint currentWeapon;
    public float debuffHurtRatio { get; set; }
    public float debuffTimeRatio { get; set; }
    public int partnerLevel;
    public float extra_hp;
    public float hp_add;
    public uint hurtBuff;
    public uint shieldBuff;
    public float hurtRatio;
    public bool isTimeSlow { get; set; }
    public int mainJob;
    public float meteoroliteRatio = 1;
    public float missile_add;
    public float missile_cd;
    public float parry;
    public float power_add;
    public float power_cd;
    public int aliveNum { get; set; }
    public int relive_point;
    public float scoreRatio;
    public float skillHurtRatio { get; set; }
    public float speed_ratio;
    public float strikeHurtRatio;
    public uint talent_point;
    public WeaponItem weapon1 = new();
    public WeaponItem weapon2 = new();
    public float wing_add;
    public float wing_cd;
    public uint kill_boss;
    public int random_seed;
    public int getWeaponNum;
    public uint extra_add_hp;
    public float bullet_speed_ratio;
    public readonly List<uint> doubleWaveList = new();
    public float allDamage { get; set; }
    public float violentPower;
    public bool isViolent;
    public uint maxViolentPower;
    /// <summary>
    /// Rage lost per second while isViolent is set; InitViolent takes it from the current weapon's
    /// power, or 0 when that weapon has no data row.
    /// </summary>
    private uint _perViolentPower;
    public EffectItem? flyEffect;
    public EffectItem? violentEffect;
    public uint actionType;
    public bool canProtect;

    /// <summary>The wall clock <see cref="random_seed"/> is taken from; tests put a fixed one in.</summary>
    public Func<DateTime> WallClock = () => DateTime.Now;

    /// <summary>
    /// Ratios without an initializer, such as hurtRatio and speed_ratio, stay 0 until InitData
    /// runs, so multiplying by them before a battle start gives 0.
    /// </summary>
    public BattleModel()
    {
        bullet_speed_ratio = 1f;
        talentModel = new TalentModel(this);
    }

    float IBattleModel.meteoroliteRatio => meteoroliteRatio;
    float IBattleModel.bossRatio => bossRatio;
    uint IBattleModel.kill_boss { get => kill_boss; set => kill_boss = value; }
    float IBattleModel.bullet_speed_ratio => bullet_speed_ratio;
    int IBattleModel.random_seed => random_seed;
    List<uint> IBattleModel.doubleWaveList => doubleWaveList;
    int IBattleModel.currentWeapon => (int)currentWeapon;
    uint IBattleModel.weapon1 => weapon1.weaponID;
    uint IBattleModel.weapon2 => weapon2.weaponID;
    bool IBattleModel.flyEffect => flyEffect is not null;
    /// <summary>
    /// Clamped first because casting a negative int to uint would wrap: -1 would turn into
    /// 4294967295.
    /// </summary>
    void IBattleModel.AddAllSkill(int value) => AddAllSkill((uint)Math.Max(0, value));

    public uint GetCurrentWeaponDrop() => GetCurrentWeapon().weaponData?.drop ?? 0;

    public bool HasTalent(uint talentId)
    {
        foreach (var t in GetAllTalent())
            if (t.id == talentId) return true;
        return false;
    }

    /// <summary>The run's one battle state, made on first use.</summary>
    public static BattleModel Instance => Run.Current.Service<BattleModel>();

    public TalentModel talentModel { get; }

    public uint perViolentPower => _perViolentPower;

    /// <summary>The current mecha when it is the player's mecha.</summary>
    internal static MechaHero? Hero => API.CurrentMecha is MechaHero h && h.Exists() ? h : null;

    private static GameInfoModel Game => GameInfoModel.Instance;

    /// <summary>Battle-start reset.</summary>
    public void InitData()
    {
        // A battle begun with the run's own state puts it back where the combat code reads it.
        BattleContext.Current.Model = this;
        Drop.ResetShared();
        InitValue();
        // Has to follow InitValue, which sets the scoreRatio that Threshold multiplies by. With a
        // base of 20 and a ratio of 1 the first threshold is 20.
        ClearScore();
        var player = NetContext.Current.Player;
        // An account without fighters gives a null lead; a null role then leads to job 0 and
        // weapon id 0 below instead of an exception.
        var lead = player.fighters.Count > 0 ? player.fighters[0] : null;
        var role = Game.GetRoleData(lead);
        canProtect = false;
        mainJob = role?.job ?? 0;
        currentWeapon = 1;
        weapon1 = new WeaponItem();
        weapon2 = new WeaponItem { weaponID = 0 };
        uint diff = Game.SelectDiff;
        var sector = SectorController.Instance;
        // Difficulties 3 and 4 take both weapons from sector.mode5weapon; the others use the
        // role's default weapon and leave slot 2 at id 0.
        if (diff is 3 or 4)
        {
            var list = sector.mode5weapon;
            // Missing entries read as 0, and 0 skips the GetWeaponID lookup, so a short or empty
            // list ends in the fallbacks below.
            uint first = list.Count > 0 ? list[0] : 0, second = list.Count > 1 ? list[1] : 0;
            uint key1 = first == 0 ? 0 : sector.GetWeaponID(first);
            uint key2 = second == 0 ? 0 : sector.GetWeaponID(second);
            if (key1 == 0 || DataCenter.Instance.getSysVoByID<SysWeaponData>(key1, false) is null)
            {
                DebugLog.Warning("BattleModel: the reply holds no first weapon of difficulty " + diff.ToString(CultureInfo.InvariantCulture) + "; the role's default weapon is used");
                weapon1.weaponID = role is null ? 0 : sector.GetWeaponID(role.default_weapon);
                // Dropped together with the unusable first weapon, so the role's default weapon is
                // not paired with a second one from the reply.
                key2 = 0;
            }
            else
            {
                weapon1.weaponID = key1;
                if (key2 != 0 && DataCenter.Instance.getSysVoByID<SysWeaponData>(key2, false) is null)
                {
                    DebugLog.Warning("BattleModel: the second weapon of difficulty " + diff.ToString(CultureInfo.InvariantCulture) + " has no row; slot 2 stays empty");
                    key2 = 0;
                }
                else if (key2 == 0)
                {
                    DebugLog.Warning("BattleModel: the reply holds no second weapon of difficulty " + diff.ToString(CultureInfo.InvariantCulture) + "; slot 2 stays empty");
                }
            }
            weapon2.weaponID = key2;
        }
        else
        {
            weapon1.weaponID = role is null ? 0 : sector.GetWeaponID(role.default_weapon);
        }
        allDamage = 0;
        talentModel.InitData();
        var fight = Game.GetFightList();
        // Both calls need a fighter. They come after the weapon slots are filled because
        // InitViolent reads the current weapon's power.
        if (fight.Count > 0)
        {
            InitSkill(fight[0]);
            InitViolent(fight[0]);
        }
        else
        {
            _skills.Clear();
        }
    }

    private void InitValue()
    {
        bossRatio = 1;
        // The value counts as percent points off the ratio: 15 gives 1 - 0.15 = 0.85.
        strikeHurtRatio = 1 - Game.GetMechaFunValue(3, 9) / 100f;
        // Emptied in place because the field is readonly and IBattleModel hands out this same
        // list, so holders of it see the reset.
        doubleWaveList.Clear();
        meteoroliteRatio = 1;
        assistBuffTimeRatio = 1;
        skillHurtRatio = 1;
        // ClearScore and later LevelUpHandle build the threshold from this ratio, so it must be
        // set before either runs.
        scoreRatio = AffixManager.Instance.GetPercentValueByType(18);
        relive_point = 0;
        parry = 0;
        crit = 0;
        crit_skill = 0;
        debuffHurtRatio = 1;
        debuffTimeRatio = 1;
        assistBuffValueRatio = 1;
        hurtRatio = 1;
        speed_ratio = 1;
        partnerLevel = 1;
        extra_hp = 0;
        power_add = 0;
        hurtBuff = HURT_BUFF;
        shieldBuff = HURT_BUFFID;
        wing_add = missile_add = missile_cd = power_cd = 0;
        aliveNum = 1;
        wing_cd = hp_add = 0;
        kill_boss = 0;
        getWeaponNum = 0;
        extra_add_hp = 0;
        bullet_speed_ratio = 1;
        // Takes the millisecond part of the clock, so the seed lies between 0 and 999.
        random_seed = WallClock().Millisecond;
        // A slowing skill and the phase effects ended with the last battle's scene.
        isTimeSlow = false;
        actionType = 0;
        flyEffect = null;
        violentEffect = null;
    }

    // ---- ability levels ----

    public uint GetAbilityLevel(PFighter fighter, int ability)
    {
        int k = IndexOf(AbilityType.displayOrder, ability);
        uint own = k >= 0 && k < fighter.ability.Count ? fighter.ability[k] : 0;
        return own + BattleContext.Current.Skills.GetPassiveValue(ability);
    }

    /// <summary>
    /// Row ids are built as ability × 1000 + level, so ability 3 at level 12 reads row 3012. The
    /// level includes the passive bonus, and the result is null when no such row exists.
    /// </summary>
    public SysAbilityData? GetAbilityData(PFighter fighter, int ability) =>
        DataCenter.Instance.getSysVoByID<SysAbilityData>((uint)ability * 1000 + GetAbilityLevel(fighter, ability));

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        return -1;
    }

    // ---- rage ----

    public void InitViolent(PFighter fighter)
    {
        maxViolentPower = Game.SelectDiff == 6 ? 90u : (uint)(GetAbilityData(fighter, AbilityType.violent)?.value ?? 0);
        violentPower = maxViolentPower;
        _perViolentPower = GetCurrentWeapon().weaponData?.power ?? 0;
        isViolent = false;
    }

    /// <summary>
    /// The cap discards the surplus: at 80 of 90, adding 25 gives 90.
    /// </summary>
    public void AddViolent(uint value) => violentPower = MathF.Min(violentPower + value, maxViolentPower);

    /// <summary>
    /// Toggles rage, and does nothing once the meter is empty. The flag flips even without a mecha,
    /// but the shoot points and the effect are handled only when there is one. InitShootPoint comes
    /// after the flip, so the new state is already in place when it runs.
    /// </summary>
    public void OpenOrCloseViolent()
    {
        if (violentPower <= 0) return;
        isViolent = !isViolent;
        var hero = Hero;
        if (hero is null) return;
        hero.InitShootPoint();
        if (!isViolent)
        {
            // The reference is cleared right after the effect goes back to the pool, so this class
            // cannot go on using an item the pool may hand out again.
            EffectPool.Instance.Cycle(violentEffect);
            violentEffect = null;
            return;
        }
        // The held effect is reused only if its object still exists and it is marked in use;
        // otherwise another one is taken from the pool.
        if (violentEffect?.go is null || !violentEffect.go.Exists() || !violentEffect.isInUse)
            violentEffect = EffectPool.Instance.GetEffect(VIOLENT_EFFECT, true, false, 0);
        if (violentEffect?.go is { } go && hero.Model is { } model)
        {
            go.SetActive(true);
            go.transform.SetParent(model.transform, false);
            MonsterDataExtend.Reset(go.transform);
        }
    }

    /// <summary>The rage drain of one firing frame.</summary>
    public void Update()
    {
        if (!isViolent) return;
        if (violentPower > 0)
        {
            // With ignoreScaleTime set, the drain follows real time, so slowing the battle does
            // not stretch the rage. A drain of 30 over a frame of 0.02 seconds takes 0.6.
            float dt = BattleContext.Current.Clock.ignoreScaleTime ? Time.unscaledDeltaTime : Time.deltaTime;
            violentPower -= dt * _perViolentPower;
        }
        // Reached with an empty meter, where rage ends as it does on a manual close: flag off,
        // shoot points rebuilt, effect returned. The amount is set to 0 because the last drain can
        // overshoot below it.
        if (violentPower > 0) return;
        isViolent = false;
        violentPower = 0;
        var hero = Hero;
        if (hero is null) return;
        hero.InitShootPoint();
        EffectPool.Instance.Cycle(violentEffect);
        violentEffect = null;
    }

    // ---- score ----

    public uint GetScoreBase() => BattleContext.Current.Director.IsCoach() ? 6u : 20u;

    /// <summary>
    /// The threshold doubles with each score level and the fraction is cut off. Level 3 with base
    /// 20 and ratio 1 gives 8 × 20 = 160; with the coach base of 6 it gives 48.
    /// </summary>
    private uint Threshold() => (uint)(MathF.Pow(2, _scoreLv) * GetScoreBase() * scoreRatio);

    public void ClearScore()
    {
        score = 0;
        _scoreLv = 0;
        nextScoreValue = Threshold();
        BattleContext.Current.Fighters.ClearScoreFighter();
    }

    /// <summary>
    /// Moves the threshold to the next level, for instance from 20 to 40 at ratio 1. It leaves
    /// score itself alone, so a caller has to deduct the points spent.
    /// </summary>
    public void LevelUpHandle(Vector3 position)
    {
        _scoreLv++;
        nextScoreValue = Threshold();
        BattleContext.Current.Hud?.ShowScoreLevelUp();
        BattleContext.Current.Hud?.SetScoreFly(position);
    }

    /// <summary>
    /// Makes the next fighter cheaper. With ratio 1 and a threshold of 160, the ratio becomes 0.8
    /// and the threshold 128. A score of 130 now reaches it, so 128 is deducted, 2 remain and one
    /// fighter is added at once.
    /// </summary>
    public void CutScoreRatio()
    {
        scoreRatio *= 0.8f;
        nextScoreValue = (uint)(scoreRatio * nextScoreValue);
        if (score >= nextScoreValue)
        {
            score -= nextScoreValue;
            AddScoreFighter(Vector3.Zero);
        }
    }

    /// <summary>
    /// Despite the name this raises talent_point; the damage property power_add is not touched.
    /// </summary>
    public void AddPower(uint value, Vector3 position) => talent_point += value;

    // ---- damage multiplier ----

    public float GetEnhance()
    {
        var team = BattleContext.Current.Fighters;
        if (!team.HasFightList) return 0;
        var hero = Hero;
        if (hero?.mechaVo?.fighterVo is { } f) return GetEnhance(f, f.skin, 7);
        var list = Game.GetFightList();
        return list.Count == 0 ? 0 : GetEnhance(list[0], list[0].skin, 7);
    }

    /// <summary>
    /// Adds up what the fighter's owned skins give to one property. A passive counts when its first
    /// two values are 7 and the property id.
    /// </summary>
    public float GetEnhance(PFighter fighter, uint skin, uint proper)
    {
        float sum = 0;
        foreach (var s in fighter.skinList)
        {
            if (!s.isOwn) continue;
            var role = Game.GetRoleData(s);
            var pv = role?.passive_skill_value;
            if (pv is { Count: >= 3 } && pv[0] == 7 && pv[1] == proper) sum += pv[2];
            // The first key decides for the whole list: above 10, the values count whichever skin
            // is worn, otherwise only for the given skin. The last digit names the property, so
            // key 17 adds to property 7 without being worn, while key 7 needs its skin on.
            if (s.other_value.Count > 0 && (s.skin == skin || (int)s.other_value[0].key > 10))
            {
                foreach (var kv in s.other_value)
                    if ((int)kv.key % 10 == proper) sum += kv.val;
            }
        }
        // Property 7 also gains 2 points per fighter with wing cannons, counted over the whole
        // roster and not just the fight list.
        if (proper == 7) sum += 2 * GetActiveDeviceNum();
        return sum;
    }

    public uint GetActiveDeviceNum()
    {
        uint n = 0;
        foreach (var f in NetContext.Current.Player.fighters)
            if (GetAbilityLevel(f, AbilityType.wingcannons) != 0) n++;
        return n;
    }

    /// <summary>
    /// Works in percent points and divides at the end. An enhance of 20 and a power_add of 0.3 give
    /// 20 + 30 + 100 = 150, so a factor of 1.5 before the affix value is applied.
    /// </summary>
    public float GetPowerUpValue() => (GetEnhance() + 100 * power_add + 100) * AffixManager.Instance.GetPercentValueByType(15) / 100f;

    // ---- properties ----

    private static bool IsPercent(int id)
    {
        var list = AbilityType.percent_proper;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == id) return true;
        return false;
    }

    /// <summary>
    /// The array index is the property id. The values are added on top of what is there, so a
    /// second call in the same battle would count the runes twice.
    /// </summary>
    public void AddRuneProper()
    {
        var values = Game.GetActiveRuneProper(out _);
        for (int i = 0; i < values.Length; i++)
            if (values[i] != 0) AddProerHandle(i, values[i]);
    }

    /// <summary>
    /// Property id → how its value is read and how a raise is added (ids without one of the two read 0 or
    /// take nothing). Percent ids come in hundredths and are divided before they are added.
    /// </summary>
    private static readonly Dictionary<int, (Func<BattleModel, float>? Get, Action<BattleModel, float>? Add)> _properties = new()
    {
        [0] = (_ => Hero?.maxHP ?? 0, (m, v) =>
        {
            // Recorded even without a mecha on the field. With one, current and maximum HP rise by
            // the same amount, so the gain is usable at once, and the event tells listeners of the
            // change.
            m.extra_hp += v;
            if (Hero is { } hero)
            {
                hero.curHP += v;
                hero.maxHP += v;
                CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_BLOOD_CHANGE);
            }
        }),
        [1] = (m => m.crit, null),
        [2] = (m => m.crit, null),
        [4] = (m => m.crit, null),
        [7] = (null, (m, v) => m.power_add += v),
        [8] = (m => m.bossRatio, (m, v) => m.bossRatio += v),
        [9] = (m => m.strikeHurtRatio, (m, v) => m.strikeHurtRatio -= v),
        [10] = (m => m.meteoroliteRatio, (m, v) => m.meteoroliteRatio += v),
        [11] = (m => m.assistBuffTimeRatio, (m, v) => m.assistBuffTimeRatio += v),
        [12] = (m => m.skillHurtRatio, (m, v) => m.skillHurtRatio += v),
        [13] = (m => m.debuffHurtRatio, (m, v) => m.debuffHurtRatio += v),
        [14] = (m => m.debuffTimeRatio, (m, v) => m.debuffTimeRatio += v),
        [15] = (m => m.assistBuffValueRatio, (m, v) => m.assistBuffValueRatio += v),
        [16] = (_ => API.CurrentPartner is MechaPartnerBase p ? p.level : 0, (m, v) =>
        {
            // The cast cuts off the fraction, so a raise below 1 changes nothing.
            m.partnerLevel += (int)v;
            BattleContext.Current.Fighters.RefreshPartner();
        }),
        [17] = (_ => API.CurrentPartner is MechaPartnerBase p ? p.specialLv : 0, (_, v) =>
        {
            // Unlike partnerLevel, this raise is kept on the partner alone and is lost when none
            // is present.
            if (API.CurrentPartner is MechaPartnerBase p) p.specialLv += (int)v;
        }),
        [18] = (m => m.parry, (m, v) => m.parry += v),
        [19] = (m => m.hurtRatio, (m, v) => m.hurtRatio -= v),
        [20] = (m => m.crit_skill, (m, v) => m.crit_skill += v),
        [21] = (m => m.crit, (m, v) => m.crit += v),
        [22] = (m => m.speed_ratio, (m, v) => m.speed_ratio += v),
        [30] = (m => m.power_add, null),
        [31] = (m => m.wing_add, (m, v) => m.wing_add += v),
        [32] = (m => m.missile_add, (m, v) => m.missile_add += v),
        [33] = (m => m.power_cd, (m, v) => m.power_cd += v),
        [34] = (m => m.wing_cd, (m, v) => m.wing_cd += v),
        [35] = (m => m.missile_cd, (m, v) => m.missile_cd += v),
        [36] = (m => m.hp_add, (m, v) => m.hp_add += v),
    };

    /// <summary>
    /// Single entry for property raises. Percent ids are divided first, so 15 is added as 0.15. Ids
    /// 9 and 19 subtract, because a raise there means less damage taken. Unknown ids and those
    /// without an add action are ignored.
    /// </summary>
    public void AddProerHandle(int proper, float value)
    {
        if (IsPercent(proper)) value /= 100f;
        if (_properties.TryGetValue(proper, out var property)) property.Add?.Invoke(this, value);
    }

    /// <summary>
    /// The range check comes before the cast, which would otherwise turn large ids negative.
    /// Percent properties come back as ratios, already divided by 100.
    /// </summary>
    public float GetPropertyValue(uint paramProperty) =>
        paramProperty <= int.MaxValue && _properties.TryGetValue((int)paramProperty, out var property) && property.Get is { } get ? get(this) : 0;

    public void AddProperty(uint level, BattleLevelVo valueItem, bool allValue) =>
        AddProerHandle(valueItem.paramProperty, GetTalentValie(level, valueItem, allValue));

    /// <summary>
    /// Returns the total for a level when allValue is set, otherwise the step gained by reaching
    /// it. With initial 10 and 5 per level, level 3 gives a total of 20 but a step of 5. allValue
    /// expects a level of at least 1, as the subtraction is unsigned.
    /// </summary>
    public float GetTalentValie(uint level, BattleLevelVo vo, bool allValue)
    {
        if (allValue) return level == 1 ? vo.paramInitValue : vo.paramInitValue + (level - 1) * (float)vo.paramAddValue;
        if (level > 1) return vo.paramAddValue;
        if (vo.paramInitValueType == 1) return vo.paramInitValue;
        // A first step of another type is a percentage of the property's present value: 20 on a
        // maximum HP of 500 gives 100. Raises learned earlier therefore enlarge it.
        return vo.paramInitValue / 100f * GetPropertyValue((uint)vo.paramProperty);
    }

    // ---- phases, shield and fighters ----

    public void SetCanShoot(List<uint> value, string url)
    {
        if (value.Count < 2)
        {
            DebugLog.Error("BattleModel.SetCanShoot: expected [flag, actionType]");
            return;
        }
        actionType = value[1];
        bool shoot = value[0] == 1;
        if (shoot)
        {
            EffectPool.Instance.Cycle(flyEffect);
            flyEffect = null;
            Hero?.ChangeToReady(0.2f);
        }
        else
        {
            flyEffect = EffectPool.Instance.GetEffect(url, true, false, 0);
            Hero?.ChangeToFly();
        }
        BattleContext.Current.Fighters.SetShootStatus(shoot);
    }

    public void SetCanProtect(bool value)
    {
        canProtect = value;
        Hero?.ResetShieldProtect();
    }

    public void AddScoreFighter(Vector3 position) => BattleContext.Current.Fighters.AddScoreFighter();

    public void AddDropFighter(Drop drop) => BattleContext.Current.Fighters.ChangeDrop2Fighter(drop);

    public void InitAbility() { }

    /// <summary>A revive was granted (reply 1_9): one revive fewer is left in this battle.</summary>
    public void DecreaseAliveNum() => aliveNum--;

    // ---- talents ----

    public List<TalentItem> GetAllTalent() => talentModel.talentList;

    public TalentItem? GetTalent(uint id) => talentModel.GetTalent(id);

    /// <summary>
    /// The talent model learns first, so the drops and the rebuilt shoot points come after the new
    /// talent is in. The result is true whatever the id.
    /// </summary>
    public bool LearnTalent(uint id)
    {
        talentModel.LearnTalent(id);
        BattleContext.Current.Drops.LearnTalent(id);
        Hero?.InitShootPoint();
        return true;
    }

    /// <summary>
    /// Effects are skipped while no player mecha exists, and they are not queued for later.
    /// </summary>
    public void ExcuteEffect(uint type, object? param)
    {
        if (Hero is null) return;
        talentModel.ExcuteTalentEffect(type, param);
    }

    public void RefreshTalent() => dispatchEvent(UPDATE_TALENT);
}
