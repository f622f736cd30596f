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
        public Func<ISkillControl> skillControl = () => new SkillControlStandIn();
        public IPlayerDirector director = new PlayerDirectorStandIn();
        public IPlayerCamera camera = new PlayerCameraStandIn();
        public IPlayerStats stats = new PlayerStatsStandIn();
        public IPlayerTeam team = new PlayerTeamStandIn();
        public IPlayerDrops drops = new PlayerDropsStandIn();
        public IBattleHud? hud;
        public IDropNames names = new DropNamesStandIn();
        public IPassiveValues passives = new PassiveValuesStandIn();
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

public sealed class SkillControlStandIn : StandInBase, ISkillControl
{
    public void SetOwner(FightActorBase owner, bool unscaleTime) { }
    public void Update() { }
    public bool UseSkill(SysSkillData data, int type) { NotBuilt("SkillControl.UseSkill"); return false; }
    public void CancelSkill(uint id) { }
    public void ClearUpdate() { }
}

public sealed class PlayerDirectorStandIn : StandInBase, IPlayerDirector
{
    public float extra_damage { get { NotBuilt("SceneControl.extra_damage"); return 0f; } }
    public int status { get { NotBuilt("SceneControl.status"); return 1; } }
    public bool IsInSuidao() { NotBuilt("SceneControl.IsInSuidao"); return false; }
    public void SelectTalentComplete() => NotBuilt("SceneControl.SelectTalentComplete");
    public bool IsCoach() { NotBuilt("SceneChangeManager.IsCoach"); return false; }
    public void RemoveActor(ActorBase actor) => NotBuilt("SceneControl.RemoveActor");
}

public sealed class PlayerCameraStandIn : StandInBase, IPlayerCamera
{
    public bool Playing { get { NotBuilt("GameCamera.Playing"); return false; } }
    public void Shake(float time, float strength, bool changeColor) => NotBuilt("GameCamera.Shake");
}

public sealed class PlayerStatsStandIn : StandInBase, IPlayerStats
{
    public void Hurt(float value) => NotBuilt("BattleDataManager.Hurt");
    public void AddBattleInfo(uint kind, int value, bool add) => NotBuilt("BattleDataManager.AddBattleInfo");
    public void SetValue(int kind, uint value) => NotBuilt("BattleDataManager.SetValue");
    public void AddScore(uint value) => NotBuilt("BattleDataManager.AddScore");
    public void AddGold(uint value) => NotBuilt("BattleDataManager.AddGold");
    public void UseSkill(uint id) => NotBuilt("BattleDataManager.UseSkill");
}

public sealed class PlayerTeamStandIn : StandInBase, IPlayerTeam
{
    public bool HasFightList { get { NotBuilt("FighterManager.fightList"); return false; } }
    public void SubcatchMechaFighter() => NotBuilt("FighterManager.SubcatchMechaFighter");
    public void ClearScoreFighter() => NotBuilt("FighterManager.ClearScoreFighter");
    public void AddScoreFighter() => NotBuilt("FighterManager.AddScoreFighter");
    public void ChangeDrop2Fighter(Drop drop) => NotBuilt("FighterManager.ChangeDrop2Fighter");
    public void RefreshPartner() => NotBuilt("FighterManager.RefreshPartner");
    public void SetShootStatus(bool value) => NotBuilt("FighterManager.SetShootStatus");
    public void CreatePartner() => NotBuilt("FighterManager.CreatePartner");
    public MechaAssistPartner? CreateAssistPartner(uint roleId, uint skin) { NotBuilt("FighterManager.CreateFighter"); return null; }
}

public sealed class PlayerDropsStandIn : StandInBase, IPlayerDrops
{
    public void CreateOldWeaponDrop(uint weaponId) => NotBuilt("SceneManager.CreateOldWeaponDrop");
    public void LearnTalent(uint talentId) => NotBuilt("DropManager.LearnTalent");

    public void Cycle(Drop drop)
    {
        NotBuilt("DropManager.Cycle");
        Objects.Destroy(drop.gameObject);
    }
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

public sealed class PassiveValuesStandIn : StandInBase, IPassiveValues
{
    public uint GetPassiveValue(int ability) { NotBuilt("PassiveSkillDataManager.GetPassiveValue"); return 0; }
}
