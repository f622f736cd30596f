namespace Sortie.Game.Combat;

/// <summary>Kind 12: chained lightning: each link starts where the previous one ends.</summary>
public class HeroElectBullet3 : HeroElectBullet2
{
    public override void TestHit()
    {
        if (_electItems is null) return;
        for (int i = 0; i < _electItems.Count && !_isDead; i++)
        {
            _electItems[i].SetStartGo(i == 0 ? gameObject : _electItems[i - 1].GetTargetGo());
            _electItems[i].TestHit();
        }
    }
}
