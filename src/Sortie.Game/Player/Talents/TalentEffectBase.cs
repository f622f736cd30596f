/*
 * Binds an effect to its learned talent through SetVo and lets subclasses act in Excute;
 * TalentModel finds effects again by talentItem, so overrides must call base.SetVo.
 */
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

public class TalentEffectBase
{
    public TalentItem? talentItem;

    public virtual void SetVo(TalentItem item) => talentItem = item;

    public virtual void Excute(object? param) { }

    public void LevelUp() { }

    protected static MechaHero? Hero => BattleModel.Hero;

    protected static void AddHeroHp(float value)
    {
        // Without a hero, neither the HP nor the event is touched.
        if (Hero is not { } hero) return;
        hero.curHP += value;
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_BLOOD_CHANGE);
    }
}
