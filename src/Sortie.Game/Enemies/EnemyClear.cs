using Sortie.Framework;

namespace Sortie.Game.Enemies;

/// <summary>The clear-all of the enemy lists.</summary>
public static class EnemyClear
{
    /// <summary>
    /// The clear-all over a live enemy list: from its end to its start, every enemy still alive is
    /// killed; enemies already dead (lingering in their dead state) are left alone. Handlers of
    /// "ENEMY_DEAD" may shorten the list meanwhile.
    /// </summary>
    public static void KillAll(List<FightActorBase> list, FightActorBase? except = null)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) { i = list.Count; continue; }
            if (list[i] is EnemyBase e && !ReferenceEquals(e, except) && e.Exists() && !e.IsDeadInLife) e.SetDead();
        }
    }
}
