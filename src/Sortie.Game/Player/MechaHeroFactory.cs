/*
 * Builds the hero on a fresh GameObject and returns it inside a MechaHeroAdapter, and creates
 * score fighters through FighterManager. Score fighters depend on the current mecha existing, so
 * the hero comes first.
 */
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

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

    /// <summary>
    /// Returns null when there is no living lead mecha, so callers must handle a missing partner.
    /// StartCatch runs before the partner is handed out.
    /// </summary>
    public FightActorBase? CreateScoreFighter()
    {
        if (API.CurrentMecha is not FightActorBase lead || !lead.Exists()) return null;
        var partner = FighterManager.Instance.CreateFighter<MechaFighterPartner>(SCORE_FIGHTER_ROLE, 0, null);
        partner.StartCatch();
        return partner;
    }
}
