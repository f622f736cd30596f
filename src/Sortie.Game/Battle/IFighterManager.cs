using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>
/// The player's team in the battle: the line-up, the score fighters and caught mechas, the assist
/// partner and the shooting switch.
/// </summary>
public interface IFighterManager
{
    /// <summary>Whether the team has a fight list (the line-up of this battle).</summary>
    bool HasFightList { get; }

    /// <summary>Adds or removes score fighters to match the charges of the score-fighter skill.</summary>
    void UpdateScoreFighter();

    /// <summary>Creates the assist partner of role 203 unless one exists.</summary>
    void CreatePartner();

    void SubcatchMechaFighter();
    void ClearScoreFighter();
    void AddScoreFighter();
    void ChangeDrop2Fighter(Drop drop);
    void RefreshPartner();

    /// <summary>Switches shooting on or off for the player's mecha and its fighters.</summary>
    void SetShootStatus(bool value);

    /// <summary>A new assist partner of that role and skin, made like every fighter; null when it cannot be made.</summary>
    MechaAssistPartner? CreateAssistPartner(uint roleId, uint skin);
}
