/*
 * Picks the shoot point for SkillShootPoint from the current sector, and raises the damage by 2
 * for one particular point once the base start has succeeded.
 */
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>18: as 8, with the shoot point row chosen by the sector's last digit from the row's <c>cd</c> list.</summary>
public sealed class SkillShootPointList : SkillShootPoint
{
    public override uint GetShootpointID()
    {
        // Sector 203 gives 3 - 1 = index 2, the third entry; a sector ending in 0 gives -1 and is
        // refused like one past the list's end.
        int index = (int)(BattleContext.Current.Director.sectorID % 10) - 1;
        if (index < 0 || index >= skillData.cd.Count)
        {
            Refuse($"sector {BattleContext.Current.Director.sectorID} has no entry in the cd list ({skillData.cd.Count} entries)");
            return 0;
        }
        return skillData.cd[index];
    }

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        bool keep = base.Start(data, actor, unscaleTime, useTypeUi);
        if (keep && _shootPoint is { ShootpointData.id: 200013 }) _shootPoint.ResetDamage(_shootPoint.damage + 2);
        return keep;
    }
}
