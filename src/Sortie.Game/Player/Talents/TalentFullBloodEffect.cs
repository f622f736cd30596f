using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Player;

public sealed class TalentFullBloodEffect : TalentEffectBase
{
    public override void Excute(object? param)
    {
        if (Hero is not { } hero) return;
        hero.curHP = hero.maxHP;
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_BLOOD_CHANGE);
    }
}
