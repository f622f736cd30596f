using Sortie.Game.Combat.Hits.Rules;

namespace Sortie.Game.Combat.Hits;

/// <summary>
/// The collision rules every bullet asks, in this order, after it found a target and before it hits it,
/// whether it found it by its shape search, a ray or a trigger contact. The first rule that prevents the
/// hit ends the asking. A new rule is a class of its own under <c>Rules/</c> and one line here.
/// </summary>
public static class HitRules
{
    public static readonly IHitRule[] InOrder =
    [
        new GoneTarget(),
        new EnemyOutOfPlay(),
    ];

    public static bool Allow(BulletControlBase hitter, IBeHitAble target, HitGathering gathering)
    {
        var attempt = new HitAttempt(hitter, target, gathering);
        var rules = InOrder;
        for (int i = 0; i < rules.Length; i++)
            if (rules[i].Prevents(attempt)) return false;
        return true;
    }
}
