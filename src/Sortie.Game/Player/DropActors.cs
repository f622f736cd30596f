using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Player;

/// <summary>The player's pickups: a <see cref="Drop"/> per pool entry.</summary>
public static class DropActors
{
    /// <summary>A new drop object (named "drop") set up with the value object.</summary>
    public static ActorBase Create(DropVo vo)
    {
        var go = new GameObject("drop");
        var drop = go.AddComponent<Drop>();
        drop.SetInfo(vo);
        return drop;
    }

    /// <summary>Starts the drop at a position (a pooled drop comes back through here).</summary>
    public static void ReNew(ActorBase drop, Vector3 at)
    {
        drop.transform.position = at;
        if (drop is Drop d) d.ReNew();
    }

    /// <summary>Ends the drop: it goes back to its pool.</summary>
    public static void Dead(ActorBase drop)
    {
        if (drop is Drop d) d.Dead();
        else if (drop.Exists()) DropManager.Instance.Cycle(drop);
    }
}
