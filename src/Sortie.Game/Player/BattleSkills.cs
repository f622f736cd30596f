/*
 * Holds the battle model's skill row and the switching of its two weapon slots. InitSkill builds
 * one SkillItem per skill of the fighter's role, and the use, refill, cut and change methods then
 * alter those items in place. The item's Kind decides what limits a skill: a stock, a cooldown, a
 * single use, or score power with no manual use. Most changes end in a CommonDispatcher event,
 * which tells listeners to read the state again. Weapon changes also refresh the violent power
 * rate and the hero's shoot points.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

public sealed partial class BattleModel
{
    public const string NO_EFFECT_TEXT = "正在生效中";
    public const string WEAPON_SOUND_1 = "Music/Effect/weapon1";
    public const string WEAPON_SOUND_2 = "Music/Effect/weapon2";

    // Skills in the order of the role row; a change keeps its place.
    private readonly List<KeyValuePair<uint, SkillItem>> _skills = new();

    /// <summary>Real seconds since start-up; skill gaps and cooldowns count on it.</summary>
    public Func<float> RealTime = () => Time.realtimeSinceStartup;

    /// <summary>
    /// This is the live list, not a copy, so a caller looping over it must not trigger InitSkill or
    /// ChangeSkill meanwhile.
    /// </summary>
    public IReadOnlyList<KeyValuePair<uint, SkillItem>> skillNumDic => _skills;

    public SkillItem? GetSkillItem(uint id)
    {
        foreach (var kv in _skills)
            if (kv.Key == id) return kv.Value;
        return null;
    }

    /// <summary>
    /// Rebuilds the row from nothing. The list is cleared before the role lookup, so a fighter
    /// without a role row ends with no skills rather than those of the last fighter. Skill ids
    /// without a data row are skipped, which moves later skills up one position.
    /// </summary>
    public void InitSkill(PFighter fighter)
    {
        _skills.Clear();
        var role = GameInfoModel.Instance.GetRoleData(fighter);
        if (role is null)
        {
            DebugLog.Error("BattleModel.InitSkill: fighter " + fighter.fighterID.ToString(CultureInfo.InvariantCulture) + " has no role row");
            return;
        }
        uint a4 = GetAbilityLevel(fighter, AbilityType.skill);
        uint a2 = GetAbilityLevel(fighter, AbilityType.wingcannons);
        // Each ability level takes 3% off, down to a floor of 0.8: level 5 gives 0.85, and level 7
        // would give 0.79 but stays at 0.8.
        float factor = MathF.Max(0.8f, 1 - 0.03f * a4);
        bool diff6 = GameInfoModel.Instance.SelectDiff == 6;
        foreach (uint id in role.skill)
        {
            var row = DataCenter.Instance.getSysVoByID<SysSkillData>(id);
            if (row is null) continue;
            var item = new SkillItem { skillData = row };
            if (diff6) item.num = 1;
            else
            {
                // Summed as a signed long because the bonuses may pull it below zero, which a uint
                // would wrap into a huge stock. With no bonuses n is 1, so the stock is 1, or 3
                // with a wingcannons level.
                long n = (long)BattleContext.Current.Skills.GetPassiveValue(20) + AffixManager.Instance.GetValueByType(8) + 1;
                item.num = (uint)Math.Max(0, n) + (a2 != 0 ? 2u : 0u);
            }
            uint kind = item.Kind;
            item.maxNum = a2 != 0 || kind == 3 ? 5u : 3u;
            float cd1 = row.cd.Count > 1 ? row.cd[1] : 0;
            // The same table value serves two meanings: a cooldown in seconds for kinds 1 and 2, a
            // power threshold for the others. With factor 0.85 and 30 in the table, that is 25.5
            // seconds or a threshold of 25.
            if (kind is 1 or 2) item.cd = factor * cd1;
            else item.maxpower = (uint)(factor * cd1);
            _skills.Add(new(id, item));
        }
    }

    /// <summary>
    /// Checks run from cheap to binding, and stock and use time change only after the hero has
    /// accepted the skill, so a refused use costs nothing. The first two seconds after a use are
    /// refused silently, which swallows repeated presses.
    /// </summary>
    public void UseSkill(uint id, uint type)
    {
        var item = GetSkillItem(id);
        if (item is null) return;
        float now = RealTime();
        if (now - item.lastUseTime < 2.0f) return;
        var row = item.skillData;
        switch (item.Kind)
        {
            case 0 when item.num == 0:
                ShowError(LanguageManager.GetWord(row.name) + LanguageManager.GetWord("WeaponViewItem.nonum"));
                return;
            case 1 when item.cd > now - item.lastUseTime:
                ShowError(LanguageManager.GetWord(row.name) + LanguageManager.GetWord("WeaponViewItem.cd"));
                return;
            // A lastUseTime of 0 means unused, so a kind 2 skill works once until something sets
            // it back to 0, as ChangeSkill1 does.
            case 2 when item.lastUseTime != 0:
                return;
            case 3:
                return;
        }
        var hero = Hero;
        if (hero is null) return;
        if (!hero.UseSkill(row, (int)type))
        {
            ShowError(LanguageManager.GetWord(row.name) + NO_EFFECT_TEXT);
            return;
        }
        BattleContext.Current.Stats.UseSkill(id);
        item.lastUseTime = now;
        // Kinds 1 and 2 can get here with an empty stock, and the test keeps the unsigned count
        // from wrapping.
        if (item.num > 0) item.num--;
        if (item.Kind == 0) ExcuteEffect(4, null);
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_USE_SKILL);
    }

    private static void ShowError(string text)
    {
        Run.Current.Service<GlyphRequests>().Request(NO_EFFECT_TEXT.AsSpan());
        NetContext.Current.Ecode.ShowErrorMsg(text);
    }

    /// <summary>
    /// Score counts only while there is a hero. It feeds each skill's power and the violent gauge
    /// together, then sends the flying score from the given position.
    /// </summary>
    public void AddScore(uint value, Vector3 position)
    {
        if (Hero is null) return;
        foreach (var kv in _skills) kv.Value.AddPower(value);
        AddViolent(value);
        BattleContext.Current.Hud?.SetScoreFly(position);
    }

    public void AddAllSkill(uint i)
    {
        foreach (var kv in _skills) kv.Value.AddSkill(i);
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.ADD_SKILL);
    }

    public void AddOneSkill()
    {
        AddAllSkill(1);
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.ADD_SKILL);
    }

    /// <summary>
    /// Takes one from every stock and restarts the cooldowns. Kind 2 keeps its use time, because
    /// stamping it would mark an unused single-use skill as spent.
    /// </summary>
    public void CutSkill()
    {
        float now = RealTime();
        foreach (var kv in _skills)
        {
            var item = kv.Value;
            if (item.num > 0) item.num--;
            if (item.Kind != 2) item.lastUseTime = now;
        }
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.ADD_SKILL);
    }

    private SkillItem? FirstOfKind(uint kind)
    {
        foreach (var kv in _skills)
            if (kv.Value.Kind == kind) return kv.Value;
        return null;
    }

    public void SubtractScore()
    {
        var item = FirstOfKind(3);
        if (item is null) return;
        // The stock is tested before CutSkill, which lowers it; afterwards a last remaining charge
        // would read as none.
        if (item.num > 0) ExcuteEffect(4, null);
        CutSkill();
        BattleContext.Current.Fighters.UpdateScoreFighter();
    }

    /// <summary>
    /// Gives -1 when the row has no kind 3 skill, so callers can tell that from an empty stock of
    /// 0.
    /// </summary>
    public int GetSkillType3Num() => FirstOfKind(3) is { } i ? (int)i.num : -1;

    public uint GetSkillNum(uint vo) => GetSkillItem(vo)?.num ?? 0;

    public SkillItem? GetSmallSkillItem()
    {
        foreach (var kv in _skills)
            if (kv.Value.Kind is 1 or 2) return kv.Value;
        return null;
    }

    /// <summary>
    /// Repeated calls compound: a cooldown of 10 becomes 8, then 6.4.
    /// </summary>
    public void CutCD()
    {
        foreach (var kv in _skills) kv.Value.cd *= 0.8f;
    }

    /// <summary>
    /// Lowers the power gathered so far, not the threshold, and drops the fraction: 9 becomes 7.
    /// </summary>
    public void CutPower()
    {
        foreach (var kv in _skills) kv.Value.power = (uint)(kv.Value.power * 0.8f);
    }

    public void ChangeSkill1(uint getRandomOtherSkill1) => ChangeSkill(0, getRandomOtherSkill1, true);

    public void ChangeSkill2(uint getRandomOtherSkill2) => ChangeSkill(1, getRandomOtherSkill2, false);

    /// <summary>
    /// Swaps the data row inside the existing item, so this method leaves stock, cooldown and power
    /// as they were. The pair is replaced at the same index because its key carries the id, and
    /// GetSkill1ID and GetSkill2ID depend on the position.
    /// </summary>
    private void ChangeSkill(int position, uint newId, bool resetUse)
    {
        var row = newId == 0 ? null : DataCenter.Instance.getSysVoByID<SysSkillData>(newId, false);
        if (position >= _skills.Count || row is null)
        {
            DebugLog.Warning("BattleModel: no skill " + (position + 1).ToString(CultureInfo.InvariantCulture) + " to change into " + newId.ToString(CultureInfo.InvariantCulture) + "; nothing changes");
            return;
        }
        var item = _skills[position].Value;
        item.skillData = row;
        if (resetUse) item.lastUseTime = 0;
        _skills[position] = new(newId, item);
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.CHANGE_SKILL);
    }

    public uint GetSkill1ID() => _skills.Count > 0 ? _skills[0].Key : 0;

    public uint GetSkill2ID() => _skills.Count > 1 ? _skills[1].Key : 0;

    // ---- weapon slots ----

    public WeaponItem GetCurrentWeapon() => currentWeapon == 1 ? weapon1 : weapon2;

    public WeaponItem GetSecondWeapon() => currentWeapon == 1 ? weapon2 : weapon1;

    /// <summary>
    /// Returns false and changes nothing while the second slot is empty.
    /// </summary>
    public bool ChangeWeapon()
    {
        if (weapon2.weaponID == 0) return false;
        currentWeapon = currentWeapon == 1 ? 2u : 1u;
        _perViolentPower = GetCurrentWeapon().weaponData?.power ?? 0;
        if (Hero is { } hero)
        {
            hero.InitShootPoint();
            hero.ChangeToReady(0.2f);
        }
        SoundManager.Instance.PlayEffectAudio(currentWeapon == 1 ? WEAPON_SOUND_1 : WEAPON_SOUND_2);
        return true;
    }

    /// <summary>
    /// The first pickup fills the empty second slot and switches to it; later ones overwrite
    /// whichever weapon is in hand. The count raised at the end is also read by Drop.CanHide, which
    /// until then may keep weapon drops from expiring.
    /// </summary>
    public void GetNewWeapon(uint newWeapon)
    {
        uint key = SectorController.Instance.GetWeaponID(newWeapon);
        if (weapon2.weaponID == 0)
        {
            weapon2.weaponID = key;
            currentWeapon = 2;
        }
        else
        {
            GetCurrentWeapon().weaponID = key;
        }
        _perViolentPower = GetCurrentWeapon().weaponData?.power ?? 0;
        if (Hero is { } hero)
        {
            hero.InitShootPoint();
            hero.ChangeToReady(0.2f);
        }
        getWeaponNum++;
    }
}
