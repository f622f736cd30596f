namespace Sortie.Game.Net.Model;

/// <summary>Ids of mecha properties: the indexes of every property array.</summary>
public static class AbilityType
{
    public const int hp = 0;
    public const int shield = 1;
    public const int wingcannons = 2;
    public const int violent = 3;
    public const int skill = 4;
    public const int suck = 5;
    public const int speed = 6;
    public const int power = 7;
    public const int boss_ratio = 8;
    public const int strikeHurtRatio = 9;
    public const int meteoroliteRatio = 10;
    public const int assistBuffTimeRatio = 11;
    public const int skillHurtRatio = 12;
    public const int debuffHurtRatio = 13;
    public const int debuffTimeRatio = 14;
    public const int assitBuffValueRatio = 15;
    public const int partner = 16;
    public const int partnerSpecialLv = 17;
    public const int parry = 18;
    public const int hurtRatio = 19;
    public const int skill_num = 20;
    public const int crit = 21;
    public const int speed_ratio = 22;
    public const int power_add = 30;
    public const int wing_add = 31;
    public const int missile_add = 32;
    public const int power_cd = 33;
    public const int wing_cd = 34;
    public const int missile_cd = 35;
    public const int hp_add = 36;
    public const int proper_length = 37;

    /// <summary>
    /// The ability kind at each position of a fighter's ability levels (`PFighter.ability`, the role
    /// row's `ability`): the display order of the mecha property screen, whose `abilityList` it is.
    /// </summary>
    public static readonly IReadOnlyList<int> displayOrder = [hp, shield, skill, suck, speed, violent, wingcannons, power];

    /// <summary>Property ids shown as percentages.</summary>
    public static readonly IReadOnlyList<int> percent_proper = [7, 8, 9, 11, 10, 12, 13, 14, 15, 19, 21, 30, 31, 32, 33, 34, 35, 18, 22];
}
