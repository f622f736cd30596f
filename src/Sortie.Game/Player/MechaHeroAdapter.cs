/*
 * Lets the battle flow drive one MechaHero through IHero by passing nearly every call straight to
 * the wrapped object. It holds no state besides that reference, so flags such as canShoot are read
 * from the hero at each call. ConverStatus is the member that picks between two paths.
 */
using System.Numerics;
using Sortie.Game.Enemies;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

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

    /// <summary>
    /// Hands the state of the hero being replaced to this one. A previous MechaHero goes whole to
    /// the wrapped hero's own ConverStatus; any other actor passes on just its shooting flag.
    /// </summary>
    public void ConverStatus(IHero previous)
    {
        if (previous.actor is MechaHero mecha) _hero.ConverStatus(mecha);
        else _hero.CanShoot(previous.canShoot);
    }
}
