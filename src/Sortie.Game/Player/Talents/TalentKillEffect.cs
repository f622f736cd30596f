using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Player;

public sealed class TalentKillEffect : TalentEffectBase
{
    public const int ADD_HP = 10, ADD_HP_SKILL_KILL = 11;
    public BattleLevelVo? vo;

    public override void SetVo(TalentItem item)
    {
        base.SetVo(item);
        vo = item.battleVo as BattleLevelVo;
    }
}
