using System.Numerics;
using Sortie.Framework;
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

/// <summary>The separated copy of the player's mecha.</summary>
public interface ISeparatedMecha
{
    Sortie.Framework.GameObject gameObject { get; }

    /// <summary>Cancels and drops its shoot points.</summary>
    void CancelShootPoint();
}

/// <summary>What the combat code asks of the player's mecha classes.</summary>
public interface IMechaSide
{
    /// <summary>Half depth of the playfield the mecha steers in.</summary>
    float BOARD_HEIGHT { get; }

    /// <summary>Whether the actor is a mecha of the player's side.</summary>
    bool IsMechaBase(Sortie.Game.Enemies.FightActorBase actor);

    /// <summary>
    /// A copy of the mecha on a new object of that name at its model's place, scaled by its role, armed with
    /// the second weapon slot's weapon (the current one when the slot is empty); null when none can be made.
    /// </summary>
    ISeparatedMecha? Separate(Sortie.Game.Enemies.FightActorBase mecha, string objectName);
}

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

/// <summary>The assist partner's level, read by heal buffs.</summary>
public interface IMechaPartner : IMechaAssistPartner
{
    int level { get; }

    /// <summary>The partner starts that skill on its own skill runner.</summary>
    bool UseSkill(SysSkillData row);

    Sortie.Framework.GameObject? Model { get; }
}

/// <summary>The player-side services the combat code reaches, one per run.</summary>
public static class PlayerSeams
{
    private sealed class Slots
    {
        public IMechaSide mechaSide = new MechaSide();
    }

    public static IMechaSide MechaSide
    {
        get => Run.Current.Service<Slots>().mechaSide;
        set => Run.Current.Service<Slots>().mechaSide = value;
    }
}

/// <summary>The player's mecha classes as the combat code reaches them.</summary>
public sealed class MechaSide : IMechaSide
{
    public float BOARD_HEIGHT => HeroSteering.Current.BOARD_HEIGHT;

    public bool IsMechaBase(Sortie.Game.Enemies.FightActorBase actor) => actor is MechaBase;

    public ISeparatedMecha? Separate(Sortie.Game.Enemies.FightActorBase mecha, string objectName)
    {
        if (mecha is not MechaBase source || source.mechaVo is not { } vo)
        {
            DebugLog.Warning($"MechaSide.Separate: {mecha.name} is not a mecha of the player's side; no copy made");
            return null;
        }
        var go = new GameObject(objectName);
        var copy = go.AddComponent<MechaSeparated>();
        copy.SetInfo(vo);
        go.transform.position = (source.Model ?? source.gameObject).transform.position;
        float scale = vo.roleData?.fight_scale is > 0 and var s ? s : 1f;
        if (copy.Model is { } model) model.transform.localScale = Vector3.One * scale;
        copy.ArmFromSlots(source.currentWeapon);
        return copy;
    }
}
