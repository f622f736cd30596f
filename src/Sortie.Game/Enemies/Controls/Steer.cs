/*
 * Helpers shared by the enemy controls for steering, for testing the play area and for holding
 * pooled effects. TakeEffect and GiveBack form a pair: the caller keeps the taken item in a field
 * and passes that same field back when the effect or the life ends.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Combat;

namespace Sortie.Game.Enemies;

internal static class Steer
{
    /// <summary>Turns <paramref name="t"/> part of the way towards looking along <paramref name="dir"/> (nothing for a zero direction).</summary>
    public static void TurnTowards(Transform t, Vector3 dir, float factor)
    {
        if (dir.LengthSquared() < 1e-12f) return;
        var want = Rotations.LookRotation(dir);
        // The factor is a share of the remaining angle, not a speed: 0.25 closes 10 degrees of a
        // 40 degree gap, and 1 or more faces the target at once.
        t.rotation = Quaternion.Slerp(t.rotation, want, Math.Clamp(factor, 0f, 1f));
    }

    public static bool OutOfBox(Vector3 p, float halfX, float halfZ) => MathF.Abs(p.X) > halfX || MathF.Abs(p.Z) > halfZ;

    public static EffectItem? TakeEffect(string url, GameObject? model)
    {
        var fx = EffectPool.Instance.GetEffect(url, false, false, 0);
        // Without a model the effect is still returned, unattached, and the caller still has to
        // give it back.
        if (fx?.go is { } go && model is not null)
        {
            go.transform.SetParent(model.transform, false);
            MonsterDataExtend.Reset(go.transform);
        }
        return fx;
    }

    public static void GiveBack(ref EffectItem? fx)
    {
        if (fx is null) return;
        EffectPool.Instance.Cycle(fx);
        // Clearing the caller's field makes a second call do nothing, so one item is not returned
        // twice.
        fx = null;
    }
}
