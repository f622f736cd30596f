using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>What the beam kinds share: their ray buffer and the objects they make outside the pools.</summary>
internal static class BeamParts
{
    [ThreadStatic] private static RaycastHit[]? t_hits;

    /// <summary>
    /// The ray bullets' hit buffer, nearest hit first: one per thread, since every run keeps to its
    /// own thread and runs side by side with others (a shared one let one world's ray read another's hits).
    /// </summary>
    public static RaycastHit[] Hits => t_hits ??= new RaycastHit[32];

    /// <summary>A copy of a template outside the pools, or null (logged) when the path names nothing.</summary>
    public static GameObject? Make(string? path, Vector3 at, string who)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (ResourcesManager.GetRes(path) is not GameObject template)
        {
            DebugLog.Error($"{who}: no template at \"{path}\"");
            return null;
        }
        return Objects.Instantiate(template, at, Quaternion.Identity);
    }

    /// <summary>The candidate whose hit shape's own collider is <paramref name="c"/> and that was not hit yet, or null.</summary>
    public static IBeHitAble? SingleColliderTarget(List<IBeHitAble> candidates, List<IBeHitAble> hit, Collider? c)
    {
        if (c is null) return null;
        for (int i = 0; i < candidates.Count; i++)
        {
            var t = candidates[i];
            if (ReferenceEquals(t.GetHitElement().collider, c) && !hit.Contains(t)) return t;
        }
        return null;
    }

    /// <summary>The candidate whose hit-shape collider lies nearest along z (first on ties).</summary>
    public static IBeHitAble? NearestByZ(List<IBeHitAble> list, float z)
    {
        IBeHitAble? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var ct = list[i].GetHitElement().colliderTrans;
            if (ct is null || !ct.Exists()) continue;
            float d = MathF.Abs(ct.position.Z - z);
            if (d < bestD) { bestD = d; best = list[i]; }
        }
        return best;
    }

    public static Vector3 ShootPointPosition(ShootPoint sp, bool keepHeight)
    {
        var st = sp.transform!;
        if (keepHeight) return st.position;
        var p = API.GetFaceToCameraPos(st);
        return new Vector3(p.X, 0, p.Z);
    }
}
