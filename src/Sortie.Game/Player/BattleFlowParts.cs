using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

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

/// <summary>The player's pickups: a <see cref="Drop"/> per pool entry.</summary>
public static class DropActors
{
    /// <summary>A new drop object (named "drop") set up with the value object.</summary>
    public static ActorBase Create(DropVo vo)
    {
        var go = new GameObject("drop");
        var drop = go.AddComponent<Drop>();
        drop.SetInfo(vo);
        return drop;
    }

    /// <summary>Starts the drop at a position (a pooled drop comes back through here).</summary>
    public static void ReNew(ActorBase drop, Vector3 at)
    {
        drop.transform.position = at;
        if (drop is Drop d) d.ReNew();
    }

    /// <summary>Ends the drop: it goes back to its pool.</summary>
    public static void Dead(ActorBase drop)
    {
        if (drop is Drop d) d.Dead();
        else if (drop.Exists()) DropManager.Instance.Cycle(drop);
    }
}
