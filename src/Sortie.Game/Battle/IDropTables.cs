using Sortie.Data.Records;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>The battle's drop tables and drop pool.</summary>
public interface IDropTables
{
    /// <summary>Removes and returns a random weapon row of the battle's weapon drops; null when none is left.</summary>
    SysWeaponData? GetRandomWeapon();

    /// <summary>A random talent id of the talent drops; 0 when none.</summary>
    uint GetRandomTalent();

    /// <summary>The drop of the weapon about to be given up.</summary>
    void CreateOldWeaponDrop(uint weaponId);

    /// <summary>One fewer of that talent left in the drop pool.</summary>
    void LearnTalent(uint talentId);

    /// <summary>Takes an ended drop back into the pool of its row.</summary>
    void Cycle(Drop drop);
}
