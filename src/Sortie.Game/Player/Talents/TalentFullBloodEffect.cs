/*
 * Sets the hero's HP to its maximum and announces the change; without a hero it does nothing.
 */
using Sortie.Game.Foundation;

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
