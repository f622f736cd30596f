using System.Numerics;
using Sortie.Game.Enemies;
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
