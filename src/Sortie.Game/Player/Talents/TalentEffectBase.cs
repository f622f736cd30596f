using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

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
        if (Hero is not { } hero) return;
        hero.curHP += value;
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_BLOOD_CHANGE);
    }
}
