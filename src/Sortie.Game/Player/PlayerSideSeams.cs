using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

/// <summary>The skill runner of a mecha: steps its running skills and starts new ones.</summary>
public interface ISkillControl
{
    void SetOwner(FightActorBase owner, bool unscaleTime);
    void Update();

    /// <summary>True when the skill started; false while the same skill still runs.</summary>
    bool UseSkill(SysSkillData data, int type);

    void CancelSkill(uint id);
    void ClearUpdate();
}

/// <summary>What the player's side reads of the battle director and the stage flow.</summary>
public interface IPlayerDirector
{
    /// <summary>Extra damage every hit on the player's mecha takes (a sector modifier).</summary>
    float extra_damage { get; }

    /// <summary>1 playing, 2 passed, 3 failed.</summary>
    int status { get; }

    bool IsInSuidao();
    void SelectTalentComplete();
    bool IsCoach();

    /// <summary>Takes an actor out of the scene's lists.</summary>
    void RemoveActor(ActorBase actor);
}

/// <summary>The battle camera as the player's mecha uses it.</summary>
public interface IPlayerCamera
{
    /// <summary>The camera plays a sequence: the mecha holds still.</summary>
    bool Playing { get; }

    void Shake(float time, float strength, bool changeColor);
}

/// <summary>The fight statistics the player's side reports to.</summary>
public interface IPlayerStats
{
    void Hurt(float value);
    void AddBattleInfo(uint kind, int value, bool add);
    void SetValue(int kind, uint value);
    void AddScore(uint value);
    void AddGold(uint value);
    void UseSkill(uint id);
}

/// <summary>What the player's side asks of the player's team.</summary>
public interface IPlayerTeam
{
    /// <summary>Whether the team has a fight list (the line-up of this battle).</summary>
    bool HasFightList { get; }

    void SubcatchMechaFighter();
    void ClearScoreFighter();
    void AddScoreFighter();
    void ChangeDrop2Fighter(Drop drop);
    void RefreshPartner();
    void SetShootStatus(bool value);

    /// <summary>The assist partner of role 203 when there is none.</summary>
    void CreatePartner();

    /// <summary>A new assist partner of that role and skin, made like every fighter; null when it cannot be made.</summary>
    MechaAssistPartner? CreateAssistPartner(uint roleId, uint skin);
}

/// <summary>The scene's drop lists and drop pool as the player's side uses them.</summary>
public interface IPlayerDrops
{
    /// <summary>The drop of the weapon about to be given up.</summary>
    void CreateOldWeaponDrop(uint weaponId);

    /// <summary>One fewer of that talent left in the drop pool.</summary>
    void LearnTalent(uint talentId);

    /// <summary>Takes an ended drop back into the pool of its row.</summary>
    void Cycle(Drop drop);
}

/// <summary>The battle HUD as the player's side calls it.</summary>
public interface IBattleHud
{
    void SetHp(Vector3 dropPosition);
    void RefreshWeapon();
    void ShowCircleCatch(float time, uint fighterId, uint skin);
    void ShowShieldEffect();
    void CancalShieldEffect();
    void SetScoreFly(Vector3 position);
    void ShowScoreLevelUp();
    void UpdateModelStatus();
}

/// <summary>A pooled name label that follows a drop.</summary>
public interface IDropNameLabel
{
    void Follow(Transform target, Vector3 offset);
    void SetText(string text);
    void Cycle();
}

/// <summary>The pool of drop name labels.</summary>
public interface IDropNames
{
    IDropNameLabel GetItem();
}

/// <summary>The summed passive property bonuses of the line-up, rebuilt at fight start.</summary>
public interface IPassiveValues
{
    uint GetPassiveValue(int ability);
}

/// <summary>
/// The services of the battle flow, the HUD and the skill runner that the player's side reaches, one
/// per run. Until they are built each slot holds a stand-in that answers neutral values and says once
/// per operation that it is not built yet; hosts and tests put their own in.
/// </summary>
public static class PlayerSideSeams
{
    private sealed class Slots
    {
        public Func<ISkillControl> skillControl = () => new Sortie.Game.Combat.SkillControl();
        public IPlayerDirector director = new BattleDirectorForPlayer();
        public IPlayerCamera camera = new BattleCameraForPlayer();
        public IPlayerStats stats = new BattleStatsForPlayer();
        public IPlayerTeam team = new FighterTeamForPlayer();
        public IPlayerDrops drops = new BattleDropsForPlayer();
        public IBattleHud? hud;
        public IDropNames names = new DropNameLabels();
        public IPassiveValues passives = Sortie.Game.Combat.PassiveSkillDataManager.Instance;
    }

    private static Slots S => Run.Current.Service<Slots>();

    /// <summary>Makes a skill runner for a new mecha.</summary>
    public static Func<ISkillControl> SkillControl { get => S.skillControl; set => S.skillControl = value; }

    public static IPlayerDirector Director { get => S.director; set => S.director = value; }
    public static IPlayerCamera Camera { get => S.camera; set => S.camera = value; }
    public static IPlayerStats Stats { get => S.stats; set => S.stats = value; }
    public static IPlayerTeam Team { get => S.team; set => S.team = value; }
    public static IPlayerDrops Drops { get => S.drops; set => S.drops = value; }

    /// <summary>The HUD while one is open; null otherwise.</summary>
    public static IBattleHud? Hud { get => S.hud; set => S.hud = value; }

    public static IDropNames Names { get => S.names; set => S.names = value; }
    public static IPassiveValues Passives { get => S.passives; set => S.passives = value; }
}

/// <summary>The run's battle director and scene handlers as the player's side reads them.</summary>
public sealed class BattleDirectorForPlayer : IPlayerDirector
{
    public float extra_damage => SceneControl.Instance.extra_damage;
    public int status => SceneControl.Instance.status;
    public bool IsInSuidao() => SceneControl.Instance.IsInSuidao();
    public void SelectTalentComplete() => SceneControl.Instance.SelectTalentComplete();
    public bool IsCoach() => SceneChangeManager.Instance.IsCoach();
    public void RemoveActor(ActorBase actor) => SceneControl.Instance.RemoveActor(actor);
}

/// <summary>The battle scene's camera; outside a battle scene nothing plays and nothing shakes.</summary>
public sealed class BattleCameraForPlayer : IPlayerCamera
{
    public bool Playing => GameCamera.Instance?.Playing() ?? false;
    public void Shake(float time, float strength, bool changeColor) => GameCamera.Instance?.Shake(time, strength, changeColor);
}

/// <summary>The run's fight statistics.</summary>
public sealed class BattleStatsForPlayer : IPlayerStats
{
    private static BattleDataManager Data => BattleDataManager.Instance;

    public void Hurt(float value) => Data.Hurt(value);
    public void AddBattleInfo(uint kind, int value, bool add) => Data.AddBattleInfo(kind, value, add);
    public void SetValue(int kind, uint value) => Data.SetValue((uint)kind, (int)value);
    public void AddScore(uint value) => Data.AddScore(value);
    public void AddGold(uint value) => Data.AddGold(value);
    public void UseSkill(uint id) => Data.UseSkill(id);
}

/// <summary>
/// The battle's fighters: the line-up, the score fighters and caught mechas, the assist partner and
/// the shooting switch.
/// </summary>
public sealed class FighterTeamForPlayer : IPlayerTeam
{
    private static FighterManager Fighters => FighterManager.Instance;

    public bool HasFightList => Fighters.fightList.Count > 0;
    public void SubcatchMechaFighter() => Fighters.SubcatchMechaFighter();
    public void ClearScoreFighter() => Fighters.ClearScoreFighter();
    public void AddScoreFighter() => Fighters.AddScoreFighter();
    public void ChangeDrop2Fighter(Drop drop) => Fighters.ChangeDrop2Fighter(drop);
    public void RefreshPartner() => Fighters.RefreshPartner();
    public void SetShootStatus(bool value) => Fighters.SetShootStatus(value);
    public void CreatePartner() => Fighters.CreatePartner();
    public MechaAssistPartner? CreateAssistPartner(uint roleId, uint skin) => Fighters.CreateFighter<MechaAssistPartner>(roleId, skin, null);
}

/// <summary>The scene's drops and the battle's drop pool.</summary>
public sealed class BattleDropsForPlayer : IPlayerDrops
{
    public void CreateOldWeaponDrop(uint weaponId) => SceneManager.Instance.CreateOldWeaponDrop(weaponId);
    public void LearnTalent(uint talentId) => DropManager.Instance.LearnTalent(talentId);
    public void Cycle(Drop drop) => DropManager.Instance.Cycle(drop);
}

public sealed class DropNamesStandIn : StandInBase, IDropNames
{
    private sealed class Label : IDropNameLabel
    {
        public void Follow(Transform target, Vector3 offset) { }
        public void SetText(string text) { }
        public void Cycle() { }
    }

    private readonly Label _label = new();

    public IDropNameLabel GetItem() { NotBuilt("DropNameInfo.GetItem"); return _label; }
}

