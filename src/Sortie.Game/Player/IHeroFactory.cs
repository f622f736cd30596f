using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

/// <summary>Makes the player's mechas and the team members that follow them.</summary>
public interface IHeroFactory
{
    IHero CreateHero(PFighter fighter, Transform? parent);

    /// <summary>A score fighter (role 301) flying in from below to join the end of the chain; null when none can be made.</summary>
    FightActorBase? CreateScoreFighter();
}
