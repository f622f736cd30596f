/*
 * Keeps one awakening of the first fighter and answers lookups against it. Init copies the role's
 * list, whose element 0 is the type; every lookup compares that type first, so one kind of
 * awakening at most can answer at a time. With an empty list, as before Init or after a missing
 * role row, each lookup gives its fallback.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Records;

namespace Sortie.Game.Combat;

/// <summary>The first fighter's awakened ids (skill, wing, extra skill, weapon); kept for the screens, unused by the battle.</summary>
public sealed class AwakenSkillManager : Singleton<AwakenSkillManager>
{
    public const uint AWAKEN_TYPE_SKILL = 1;
    public const uint AWAKEN_TYPE_WING = 2;
    public const uint AWAKEN_TYPE_EXTRA_WING = 3;
    public const uint AWAKEN_TYPE_EXTRA_WEAPON = 4;

    public readonly List<uint> _awakenSkill = new();

    /// <summary>Takes the first fighter's <c>awaken_skill</c> when its ability 2 has a level.</summary>
    public void Init(PFighter? first)
    {
        _awakenSkill.Clear();
        if (first is null) return;
        var role = Run.CurrentOrNull?.FindService<NetContext>()?.Model.GetRoleData(first);
        if (role is null)
        {
            DebugLog.Error("AwakenSkillManager: fighter " + first.fighterID.ToString(CultureInfo.InvariantCulture) + " skin " +
                first.skin.ToString(CultureInfo.InvariantCulture) + " has no role row; nothing is awakened");
            return;
        }
        // Without a level in ability 2 the list stays as emptied above, so values of an earlier
        // fighter cannot linger.
        if (BattleContext.Current.Model.GetAbilityLevel(first, 2) != 0) _awakenSkill.AddRange(role.awaken_skill);
    }

    public List<uint>? GetValueListByType(uint type) => _awakenSkill.Count > 0 && _awakenSkill[0] == type ? _awakenSkill : null;

    /// <summary>
    /// Element 1 is the value; a list holding the type alone gives 0.
    /// </summary>
    public uint GetValueByType(uint type) => GetValueListByType(type) is { Count: > 1 } l ? l[1] : 0;

    /// <summary>
    /// Needs three elements. With [1, 50, 51], AwakenSkill(50) gives 51, while AwakenSkill(49)
    /// gives 49 back.
    /// </summary>
    private uint Second(uint type, uint match, uint otherwise) =>
        GetValueListByType(type) is { Count: > 2 } l && l[1] == match ? l[2] : otherwise;

    public uint AwakenSkill(uint skillID) => Second(AWAKEN_TYPE_SKILL, skillID, skillID);
    public uint AwakenExtraSkill(uint index) => Second(AWAKEN_TYPE_EXTRA_WING, index, 0);
    public uint AwakenWing() => GetValueByType(AWAKEN_TYPE_WING);
    public uint AwakenWeapon(uint weapon) => Second(AWAKEN_TYPE_EXTRA_WEAPON, weapon, weapon);
}
