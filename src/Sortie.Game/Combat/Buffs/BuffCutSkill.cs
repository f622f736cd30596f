/*
 * Calls the battle model's CutSkill once at start if the owner is the current mecha, then updates
 * the score fighter; on other owners it just runs its time.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

public sealed class BuffCutSkill : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        if (!OwnerIsMecha) return;
        BattleContext.Current.Model.CutSkill();
        BattleContext.Current.Fighters.UpdateScoreFighter();
    }
}
