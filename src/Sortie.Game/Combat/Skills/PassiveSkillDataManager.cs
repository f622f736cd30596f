/*
 * Turns the passive_skill_value lists of the team's roles into battle effects, in two separate
 * passes over Team. InitPassiveAbility clears and refills _passValue from property passives and
 * owned skins, and GetPassiveValue reads the sums. InitPassive acts on the battle model itself and
 * adds again on each call. In a passive, element 0 is the type and the later elements are its
 * arguments. Without a network model the team is empty and both passes add nothing.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Protocol.Records;

namespace Sortie.Game.Combat;

/// <summary>
/// The passive skills of the roles in the player's team: opening actions and property bonuses; as
/// the battle's skills it also makes each new actor's skill runner.
/// </summary>
public sealed class PassiveSkillDataManager : Singleton<PassiveSkillDataManager>, IBattleSkills
{
    public const int PASSIVE_SKILL_TYPE_SKILLNUM = 1;
    public const int PASSIVE_SKILL_TYPE_WEAPON = 2;
    public const int PASSIVE_SKILL_TYPE_RANDOM_WEAPON = 3;
    public const int PASSIVE_SKILL_TYPE_ALIVE = 4;
    public const int PASSIVE_SKILL_TYPE_TALENT = 5;
    public const int PASSIVE_SKILL_TYPE_SCORE_FIGHT = 6;
    public const int PASSIVE_SKILL_TYPE_PROPERTY = 7;
    public const int PASSIVE_SKILL_TYPE_ADD_ALIVE = 8;

    /// <summary>
    /// Bonus sums by property key; several fighters and skins may add to the same key.
    /// </summary>
    public readonly Dictionary<int, uint> _passValue = new();

    public ISkillRunner NewRunner() => new SkillControl();

    private static GameInfoModel? Model => Run.CurrentOrNull?.FindService<NetContext>()?.Model;

    /// <summary>The fighters of the fight list with their role rows; a fighter without a role row is skipped with a log line.</summary>
    private static IEnumerable<(PFighter fighter, SysRoleData role)> Team()
    {
        var model = Model;
        if (model is null) yield break;
        foreach (var f in model.GetFightList())
        {
            var role = model.GetRoleData(f);
            if (role is null)
            {
                DebugLog.Error("PassiveSkillDataManager: fighter " + f.fighterID.ToString(CultureInfo.InvariantCulture) + " skin " +
                    f.skin.ToString(CultureInfo.InvariantCulture) + " has no role row; skipped");
                continue;
            }
            yield return (f, role);
        }
    }

    public void InitPassiveAbility()
    {
        _passValue.Clear();
        foreach (var (fighter, role) in Team())
        {
            var p = role.passive_skill_value;
            if (p.Count > 0 && p[0] == PASSIVE_SKILL_TYPE_PROPERTY)
            {
                if (p.Count > 2) Add(p[1], (uint)p[2]);
                else DebugLog.Error("PassiveSkillDataManager: role " + role.unikey.ToString(CultureInfo.InvariantCulture) +
                    " has a property passive without [7, key, value]; no bonus");
            }
            // Skins add to the same sums as the role's property passive, whatever type that
            // passive has.
            foreach (var skin in fighter.skinList)
            {
                if (skin.other_value is not { Count: > 0 } values || !skin.isOwn) continue;
                // The worn skin counts at any key; another owned skin counts only when its first
                // key is above 10. The first key decides for the whole list.
                if (skin.skin != fighter.skin && values[0].key <= 10) continue;
                // The last digit is the property, so keys 3 and 13 both add to property 3.
                foreach (var kv in values) Add((int)(kv.key % 10), (uint)kv.val);
            }
        }
    }

    /// <summary>
    /// Sums instead of overwriting: 5 and then 3 on one key give 8.
    /// </summary>
    private void Add(int key, uint value) => _passValue[key] = (_passValue.TryGetValue(key, out var v) ? v : 0) + value;

    public void InitPassive()
    {
        uint diff = AffixManager.SelectDiff;
        // At difficulty 3 or 4 the flag starts as true, so no random weapon is handed out;
        // otherwise the first such passive uses it up for the whole team.
        bool randomWeaponGiven = diff == 3 || diff == 4;
        var model = BattleContext.Current.Model;
        int i = 0;
        foreach (var (_, role) in Team())
        {
            var p = role.passive_skill_value;
            // Counted before the empty check, so a member without a passive still takes its place.
            // Fighters that Team skipped do not count.
            int index = i++;
            if (p.Count == 0) continue;
            int value = p.Count > 1 ? p[1] : 0;
            switch (p[0])
            {
                case PASSIVE_SKILL_TYPE_SKILLNUM:
                    model.AddOneSkill();
                    break;
                case PASSIVE_SKILL_TYPE_WEAPON:
                    // Only the first member of the team brings its fixed weapon.
                    if (index == 0) model.GetNewWeapon((uint)value);
                    break;
                case PASSIVE_SKILL_TYPE_RANDOM_WEAPON:
                    if (randomWeaponGiven) break;
                    if (BattleContext.Current.Drops.GetRandomWeapon() is { } weapon) model.GetNewWeapon(weapon.id);
                    // Set even when the draw gave nothing, so a later member does not draw again.
                    randomWeaponGiven = true;
                    break;
                case PASSIVE_SKILL_TYPE_TALENT:
                    model.LearnTalent(BattleContext.Current.Drops.GetRandomTalent());
                    break;
                case PASSIVE_SKILL_TYPE_SCORE_FIGHT:
                    for (int k = 0; k < value; k++) model.AddScoreFighter(System.Numerics.Vector3.Zero);
                    break;
                case PASSIVE_SKILL_TYPE_ADD_ALIVE:
                    model.aliveNum += value;
                    break;
            }
        }
    }

    public uint GetPassiveValue(int ability) => _passValue.TryGetValue(ability, out var v) ? v : 0;

    /// <summary>
    /// Sums element 1 over the passives of that type; [8, 2] and [8, 1] give 3 for type 8. A
    /// passive holding only its type adds nothing.
    /// </summary>
    public int GetFightListValueByType(uint targetType)
    {
        int sum = 0;
        foreach (var (_, role) in Team())
        {
            var p = role.passive_skill_value;
            if (p.Count > 1 && p[0] == targetType) sum += p[1];
        }
        return sum;
    }
}
