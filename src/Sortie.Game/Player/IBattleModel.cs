using Sortie.Data.Records;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

/// <summary>
/// The battle-time state of the player's side: the combat factors and properties, the revive count,
/// the weapon slots, the skills and talents, as the battle flow, the combat code and enemies use them.
/// </summary>
public interface IBattleModel
{
    bool isTimeSlow { get; set; }
    float debuffHurtRatio { get; }
    float assistBuffValueRatio { get; }
    float assistBuffTimeRatio { get; }
    float debuffTimeRatio { get; }
    float skillHurtRatio { get; }
    float allDamage { get; set; }

    /// <summary>The player's weapon damage factor, 1 = base.</summary>
    float GetPowerUpValue();

    /// <summary>The ability row of the fighter's level in that ability (key ability × 1000 + level).</summary>
    SysAbilityData? GetAbilityData(PFighter fighter, int ability);

    /// <summary>Adds to one of the battle properties 0 to 36 (percent properties take value / 100).</summary>
    void AddProerHandle(int property, float value);

    /// <summary>Every skill charge lowered by 1 where above 0, cooldowns restarted.</summary>
    void CutSkill();

    /// <summary>Rage + value, capped at its maximum.</summary>
    void AddViolent(uint value);

    /// <summary>Revives left.</summary>
    int aliveNum { get; set; }

    /// <summary>One charge to every skill.</summary>
    void AddOneSkill();

    /// <summary>Puts the weapon into a weapon slot and re-arms the mecha.</summary>
    void GetNewWeapon(uint weapon);

    bool LearnTalent(uint talent);

    void AddScoreFighter(System.Numerics.Vector3 position);

    /// <summary>Ability level plus passive bonus.</summary>
    uint GetAbilityLevel(PFighter fighter, int ability);

    /// <summary>Damage factor on meteorites.</summary>
    float meteoroliteRatio { get; }

    /// <summary>Damage factor on bosses and boss parts.</summary>
    float bossRatio { get; }

    /// <summary>Runs the talents triggered by <paramref name="type"/> (3: an enemy's death by damage, [enemy, damage type]).</summary>
    void ExcuteEffect(uint type, object? param);

    /// <summary>Resets the state for a new battle.</summary>
    void InitData();

    /// <summary>Bosses killed in this battle.</summary>
    uint kill_boss { get; set; }

    float bullet_speed_ratio { get; }

    /// <summary>The millisecond part of the clock when the state was reset.</summary>
    int random_seed { get; }

    /// <summary>Base wave groups that stand twice in a wave.</summary>
    List<uint> doubleWaveList { get; }

    /// <summary>1: slot 1 is selected, else slot 2.</summary>
    int currentWeapon { get; }

    /// <summary>Weapon ids of slot 1 and 2 (0 = empty).</summary>
    uint weapon1 { get; }
    uint weapon2 { get; }

    /// <summary>The drop id of the selected weapon's row, 0 without one.</summary>
    uint GetCurrentWeaponDrop();

    /// <summary>Whether a fly effect is on.</summary>
    bool flyEffect { get; }

    /// <summary>Charges of the score-fighter skill; −1 when the line-up has none.</summary>
    int GetSkillType3Num();

    void SetCanShoot(List<uint> data1, string data2);
    void SetCanProtect(bool value);
    void AddAllSkill(int value);
    void InitSkill(PFighter fighter);
    bool HasTalent(uint talentId);
}
