/*
 * Turns skill rows into running skill objects for one actor. SetOwner must come first, since
 * UseSkill returns false while there is no actor. UseSkill looks up sub_type in a table of
 * factories, starts the new object and puts it in _skillLogic only if Start asks to be kept.
 * Update then steps that list and disposes what has finished, while CancelSkill and ClearSkill end
 * skills early through the same Dispose.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// The skill runner of one actor: makes the kind of a skill row, starts it, and steps the kinds that run
/// over time until they report done. Stepped by its owner.
/// </summary>
public sealed class SkillControl : IUpdate, ISkillRunner
{
    public const uint USE_TYPE_UI = 0;
    public const uint USE_TYPE_CLICK = 1;

    /// <summary>
    /// Holds factories rather than instances, because a skill object keeps the state of one use,
    /// such as its start time. A new kind needs both a constant in SkillConst and an entry here.
    /// </summary>
    private static readonly Dictionary<int, Func<SkillLogicBase>> _logicType = new()
    {
        [SkillConst.SKILL_TYPE_OwnerPos] = () => new SkillBulletOwnerPos(),
        [SkillConst.SKILL_TYPE_FOLLOWPOS] = () => new SkillBulletOwnerFollowPos(),
        [SkillConst.SKILL_TYPE_ZEROPOS] = () => new SkillBulletZeroPos(),
        [SkillConst.SKILL_TYPE_MULTIMISSILE] = () => new SkillMultiMissile(),
        [SkillConst.SKILL_TYPE_SHOOTPOINT] = () => new SkillShootPoint(),
        [SkillConst.SKILL_TYPE_WARP_LASER] = () => new SkillWarpLaser(),
        [SkillConst.SKILL_TYPE_BULLET_RAIN] = () => new SkillBulletRain(),
        [SkillConst.SKILL_TYPE_CHONGFENG] = () => new SkillChongfeng(),
        [SkillConst.SKILL_TYPE_XUANFENGZHAN] = () => new SkillXuanfengzhan(),
        [SkillConst.SKILL_TYPE_CLEAR_BULLET] = () => new SkillClearBullet(),
        [SkillConst.SKILL_TYPE_SHOOTPOINT_LIST] = () => new SkillShootPointList(),
        [SkillConst.SKILL_TYPE_ADDBUFF] = () => new SkillAddBuff(),
        [SkillConst.SKILL_TYPE_TIME_SLOW] = () => new SkillTimeSlow(),
        [SkillConst.SKILL_TYPE_CALL_FRIEND] = () => new SkillCallFriend(),
        [SkillConst.SKILL_TYPE_ARRAY] = () => new SkillArray(),
        [SkillConst.SKILL_TYPE_FRIEND_USE_SKILL] = () => new SkillFriendSkill(),
        [SkillConst.SKILL_TYPE_FLASH] = () => new SkillFlash(),
        [SkillConst.SKILL_TYPE_CHARGE_VIOLENT] = () => new SkillChargeViolent(),
        [SkillConst.SKILL_TYPE_SEPARATED] = () => new SkillSeparated(),
    };

    /// <summary>The skill kinds (<c>sub_type</c>) that have a class.</summary>
    public static IEnumerable<int> Kinds => _logicType.Keys;

    private FightActorBase? _actor;
    /// <summary>
    /// Running skills in start order. One that finishes inside Start never enters the list, so
    /// neither GetSkillLogic nor an exclusive check can see it.
    /// </summary>
    public readonly List<SkillLogicBase> _skillLogic = new();
    private bool _unscaleTime;

    /// <summary>
    /// The time mode is handed to a skill when it starts, so calling this again leaves the skills
    /// already running as they were.
    /// </summary>
    public void SetOwner(FightActorBase actor, bool unscaleTime)
    {
        _actor = actor;
        _unscaleTime = unscaleTime;
    }

    public bool UseSkill(SysSkillData data) => UseSkill(data, USE_TYPE_UI);

    /// <summary>
    /// Starts a skill; false when an exclusive one of that id runs, when its kind is not built or unknown,
    /// or when the kind could not act (logged).
    /// </summary>
    /// <summary>The player's side passes its use type as an int.</summary>
    bool ISkillRunner.UseSkill(SysSkillData data, int type) => UseSkill(data, (uint)type);

    public bool UseSkill(SysSkillData data, uint type)
    {
        if (_actor is null) return false;
        if (data.exclusive && GetSkillLogic(data.id) is not null) return false;
        var logic = CreateSkillByType(data.sub_type);
        if (logic is null)
        {
            DebugLog.Error("SkillControl: skill " + data.unikey.ToString(CultureInfo.InvariantCulture) + " has kind " +
                data.sub_type.ToString(CultureInfo.InvariantCulture) + ", which has no class here; not used");
            return false;
        }
        bool keep = logic.Start(data, _actor, _unscaleTime, type);
        // A refusal outranks the value of Start: the object is not kept and the caller gets false,
        // while a one-shot skill that did its work gives true with keep false.
        if (logic.refused) return false;
        if (keep) _skillLogic.Add(logic);
        return true;
    }

    public SkillLogicBase? CreateSkillByType(int type) => _logicType.TryGetValue(type, out var make) ? make() : null;

    public void Update()
    {
        // Steps from the end so that removing a finished skill does not shift those still to be
        // stepped.
        for (int i = _skillLogic.Count - 1; i >= 0; i--)
        {
            // A skill's Update may itself shrink the list. If the one at index 2 of three clears
            // them all, indexes 1 and 0 are now past the end and are skipped.
            if (i >= _skillLogic.Count) continue;
            var s = _skillLogic[i];
            if (!s.Update()) continue;
            s.Dispose();
            // Removed by reference, not by index, as Update or Dispose may have moved the entry.
            _skillLogic.Remove(s);
        }
    }

    public void SetFrozen(bool value)
    {
        for (int i = _skillLogic.Count - 1; i >= 0; i--) _skillLogic[i].SetFrozen(value);
    }

    /// <summary>
    /// Ends only the first match. A skill that is not exclusive can run twice under one id, and
    /// then the one started earlier goes.
    /// </summary>
    public void CancelSkill(uint id)
    {
        for (int i = 0; i < _skillLogic.Count; i++)
        {
            var s = _skillLogic[i];
            if (s.skillData.id != id) continue;
            s.Dispose();
            _skillLogic.RemoveAt(i);
            return;
        }
    }

    public void ClearSkill()
    {
        // The list is copied and emptied before any Dispose runs, so a Dispose that calls back
        // into this runner finds no running skills and cannot disturb the loop.
        var list = _skillLogic.ToArray();
        _skillLogic.Clear();
        foreach (var s in list) s.Dispose();
    }

    public void ClearUpdate()
    {
        Engine.Instance?.removeUpdate(this);
        ClearSkill();
    }

    public SkillLogicBase? GetSkillLogic(uint id)
    {
        foreach (var s in _skillLogic)
            if (s.skillData.id == id) return s;
        return null;
    }
}
