/*
 * Names the numeric skill kinds that a skill row carries in sub_type and that SkillControl looks
 * up in its _logicType table to pick the class to build. The table has an entry for each constant
 * here; 17 has no name, so a row with that kind builds nothing.
 */
namespace Sortie.Game.Combat;

public static class SkillConst
{
    public const int SKILL_TYPE_OwnerPos = 1;
    public const int SKILL_TYPE_ADDBUFF = 2;
    public const int SKILL_TYPE_FOLLOWPOS = 3;
    public const int SKILL_TYPE_ZEROPOS = 4;
    public const int SKILL_TYPE_TIME_SLOW = 5;
    public const int SKILL_TYPE_MULTIMISSILE = 6;
    public const int SKILL_TYPE_CALL_FRIEND = 7;
    public const int SKILL_TYPE_SHOOTPOINT = 8;
    public const int SKILL_TYPE_BULLET_RAIN = 9;
    public const int SKILL_TYPE_WARP_LASER = 10;
    public const int SKILL_TYPE_ARRAY = 11;
    public const int SKILL_TYPE_CHONGFENG = 12;
    public const int SKILL_TYPE_XUANFENGZHAN = 13;
    public const int SKILL_TYPE_CLEAR_BULLET = 14;
    public const int SKILL_TYPE_FRIEND_USE_SKILL = 15;
    public const int SKILL_TYPE_FLASH = 16;
    public const int SKILL_TYPE_SHOOTPOINT_LIST = 18;
    public const int SKILL_TYPE_CHARGE_VIOLENT = 19;
    public const int SKILL_TYPE_SEPARATED = 20;
}
