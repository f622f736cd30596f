using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

/// <summary>What the battle flow reads and asks of the battle-time state of the player's side.</summary>
public interface IBattleFlowState
{
    /// <summary>Resets the state for a new battle.</summary>
    void InitData();

    /// <summary>Revives left.</summary>
    int aliveNum { get; set; }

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

    bool flyEffect { get; }

    /// <summary>Charges of the score-fighter skill; −1 when the line-up has none.</summary>
    int GetSkillType3Num();

    void ExcuteEffect(uint type, object? param);
    void SetCanShoot(List<uint> data1, string data2);
    void SetCanProtect(bool value);
    void AddAllSkill(int value);
    void InitSkill(PFighter fighter);
    bool HasTalent(uint talentId);
}

/// <summary>The player's mecha as the battle flow drives it.</summary>
public interface IHero
{
    FightActorBase actor { get; }
    PFighter? fighter { get; }
    bool canShoot { get; }
    void CanShoot(bool value);
    void EnableControl(bool value);
    void ChangeToReady(float seconds);
    void PlayAnimat(string state, float blend);
    void ShowColliderEffect(bool value);
    void AliveHandle();
    void ResetLastPost();
    void SetTargetPos(Vector3 position);
    void NormalTimeScale();
    void InitShootPoint();
    void ClearShootPoints();

    /// <summary>Takes over the fire switch, steering point and fly pose of the hero it replaces.</summary>
    void ConverStatus(IHero previous);
}

/// <summary>Makes the player's mechas and the team members that follow them.</summary>
public interface IHeroFactory
{
    IHero CreateHero(PFighter fighter, Transform? parent);

    /// <summary>A score fighter (role 301) flying in from below to join the end of the chain; null when none can be made.</summary>
    FightActorBase? CreateScoreFighter();
}

/// <summary>The drop actors: made once per pool entry, renewed at each spawn, ended when eaten or gone.</summary>
public interface IDropActors
{
    /// <summary>A new drop object (named "drop") set up with the value object.</summary>
    ActorBase Create(DropVo vo);

    /// <summary>Starts the drop at a position (a pooled drop comes back through here).</summary>
    void ReNew(ActorBase drop, Vector3 at);

    /// <summary>Ends the drop: it goes back to its pool.</summary>
    void Dead(ActorBase drop);
}

/// <summary>The battle screens the flow opens and tells: HUD, banners, results, revive, picker.</summary>
public interface IBattleScreens
{
    void OpenHud();
    void CloseHud();
    void HudShowSkill(bool value);
    void SetWave(uint wave);
    void FightBoss(bool value);
    void SetMecha(uint monsterId);
    void ClearHud();
    void ResetBloodTarget();
    void ShowWarning();
    void ShowDamage();
    void ShowEvent();
    void ShowColor();
    void OpenResults();
    void ShowReviveOffer();
    void OpenHeroPicker(List<FighterStatusVo> fighters);
    void ClosePickers();
    void ClearFollowBars();
    void ClearDropNames();
    void ShowPause();
}

/// <summary>The player-side services the battle flow reaches, one per run; the battle screens are a stand-in until the HUD is built.</summary>
public static class PlayerBattleSeams
{
    private sealed class Slots
    {
        public IBattleFlowState state = new BattleModelFlowState();
        public IHeroFactory heroes = new MechaHeroFactory();
        public IBattleScreens screens = new BattleScreensStandIn();
        public IDropActors drops = new DropActors();
    }

    private static Slots S => Run.Current.Service<Slots>();

    public static IBattleFlowState State { get => S.state; set => S.state = value; }
    public static IHeroFactory Heroes { get => S.heroes; set => S.heroes = value; }
    public static IBattleScreens Screens { get => S.screens; set => S.screens = value; }
    public static IDropActors Drops { get => S.drops; set => S.drops = value; }
}

/// <summary>The run's <see cref="BattleModel"/> as the battle flow reads and drives it.</summary>
public sealed class BattleModelFlowState : IBattleFlowState
{
    private static BattleModel M => BattleModel.Instance;

    public void InitData() => M.InitData();
    public int aliveNum { get => M.aliveNum; set => M.aliveNum = value; }
    public uint kill_boss { get => M.kill_boss; set => M.kill_boss = value; }
    public float bullet_speed_ratio => M.bullet_speed_ratio;
    public int random_seed => M.random_seed;
    public List<uint> doubleWaveList => M.doubleWaveList;
    public int currentWeapon => (int)M.currentWeapon;
    public uint weapon1 => M.weapon1.weaponID;
    public uint weapon2 => M.weapon2.weaponID;

    public uint GetCurrentWeaponDrop()
    {
        var slot = M.currentWeapon == 1 ? M.weapon1 : M.weapon2;
        return slot.weaponData?.drop ?? 0;
    }

    public bool flyEffect => M.flyEffect is not null;
    public int GetSkillType3Num() => M.GetSkillType3Num();
    public void ExcuteEffect(uint type, object? param) => M.ExcuteEffect(type, param);
    public void SetCanShoot(List<uint> data1, string data2) => M.SetCanShoot(data1, data2);
    public void SetCanProtect(bool value) => M.SetCanProtect(value);
    public void AddAllSkill(int value) => M.AddAllSkill((uint)Math.Max(0, value));
    public void InitSkill(PFighter fighter) => M.InitSkill(fighter);

    public bool HasTalent(uint talentId)
    {
        foreach (var t in M.GetAllTalent())
            if (t.id == talentId) return true;
        return false;
    }
}

/// <summary>Makes the player's <see cref="MechaHero"/> for a fighter, and the score fighters (role 301) that follow it.</summary>
public sealed class MechaHeroFactory : IHeroFactory
{
    public const uint SCORE_FIGHTER_ROLE = 301;

    public IHero CreateHero(PFighter fighter, Transform? parent)
    {
        var go = new GameObject("hero_" + fighter.fighterID);
        if (parent is not null) go.transform.SetParent(parent, false);
        var hero = go.AddComponent<MechaHero>();
        hero.SetInfo(new MechaVo { fighterVo = fighter });
        return new MechaHeroAdapter(hero);
    }

    public FightActorBase? CreateScoreFighter()
    {
        if (API.CurrentMecha is not FightActorBase lead || !lead.Exists()) return null;
        var partner = FighterManager.Instance.CreateFighter<MechaFighterPartner>(SCORE_FIGHTER_ROLE, 0, null);
        partner.StartCatch();
        return partner;
    }
}

/// <summary>A <see cref="MechaHero"/> as the battle flow drives it.</summary>
public sealed class MechaHeroAdapter : IHero
{
    private readonly MechaHero _hero;

    public MechaHeroAdapter(MechaHero hero) => _hero = hero;

    public MechaHero hero => _hero;
    public FightActorBase actor => _hero;
    public PFighter? fighter => _hero.mechaVo?.fighterVo;
    public bool canShoot => _hero.GetCanshoot();
    public void CanShoot(bool value) => _hero.CanShoot(value);
    public void EnableControl(bool value) => _hero.EnableControl(value);
    public void ChangeToReady(float seconds) => _hero.ChangeToReady(seconds);
    public void PlayAnimat(string state, float blend) => _hero.PlayAnimat(state, true, blend);
    public void ShowColliderEffect(bool value) => _hero.ShowColliderEffect(value);
    public void AliveHandle() => _hero.AliveHandle();
    public void ResetLastPost() => _hero.ResetLastPost();
    public void SetTargetPos(Vector3 position) => _hero.targetPos = position;
    public void NormalTimeScale() => _hero.NormalTimeScale();
    public void InitShootPoint() => _hero.InitShootPoint();
    public void ClearShootPoints() => _hero.ClearShootPoint();

    public void ConverStatus(IHero previous)
    {
        if (previous.actor is MechaHero mecha) _hero.ConverStatus(mecha);
        else _hero.CanShoot(previous.canShoot);
    }
}

/// <summary>Logs each screen call once: the HUD, banners and battle screens come with the player side.</summary>
public sealed class BattleScreensStandIn : StandInBase, IBattleScreens
{
    public void OpenHud() => NotBuilt("BattleInfoPanel open");
    public void CloseHud() => NotBuilt("BattleInfoPanel close");
    public void HudShowSkill(bool value) => NotBuilt("BattleInfoPanel.ShowSkill");
    public void SetWave(uint wave) => DebugLog.Info($"battle: wave {wave}");
    public void FightBoss(bool value) => NotBuilt("BattleInfoPanel.FightBoss");
    public void SetMecha(uint monsterId) => NotBuilt("BattleInfoPanel.SetMecha");
    public void ClearHud() => NotBuilt("BattleInfoPanel.Clear");
    public void ResetBloodTarget() => NotBuilt("BattleInfoPanel.ResetBloodTarget");
    public void ShowWarning() => NotBuilt("ShowColorPanel.ShowWarning");
    public void ShowDamage() => NotBuilt("ShowColorPanel.ShowDamage");
    public void ShowEvent() => NotBuilt("ShowColorPanel.ShowEvent");
    public void ShowColor() => NotBuilt("ShowColorPanel.ShowColor");
    public void OpenResults() => DebugLog.Info("battle: the results screen would open here (BattleDetailsPanel is not built yet)");
    public void ShowReviveOffer() => NotBuilt("AliveConfirmPanel.ShowNormal");
    public void OpenHeroPicker(List<FighterStatusVo> fighters) => NotBuilt("HeroSelectPanel");
    public void ClosePickers() => NotBuilt("AliveConfirmPanel/HeroSelectPanel close");
    public void ClearFollowBars() => NotBuilt("SliderFollow.ClearAll");
    public void ClearDropNames() => NotBuilt("DropNameInfo.CycleAll");
    public void ShowPause() => NotBuilt("GamePausePanel");
}

/// <summary>The player's pickups: a <see cref="Drop"/> per pool entry.</summary>
public sealed class DropActors : IDropActors
{
    public ActorBase Create(DropVo vo)
    {
        var go = new GameObject("drop");
        var drop = go.AddComponent<Drop>();
        drop.SetInfo(vo);
        return drop;
    }

    public void ReNew(ActorBase drop, Vector3 at)
    {
        drop.transform.position = at;
        if (drop is Drop d) d.ReNew();
    }

    public void Dead(ActorBase drop)
    {
        if (drop is Drop d) d.Dead();
        else if (drop.Exists()) DropManager.Instance.Cycle(drop);
    }
}
