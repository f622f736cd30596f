using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>Pooled effects shown on the HUD: parented to a widget, on its layer, at its origin.</summary>
public static class HudEffects
{
    /// <summary>A pooled effect on <paramref name="parent"/>; <paramref name="timed"/> ones go back to the pool after their play time.</summary>
    public static EffectItem? Show(string url, Transform parent, bool timed)
    {
        var item = EffectPool.Instance.GetEffect(url, parent, false, timed, false, 0);
        if (item?.go is not { } go) return item;
        Utility.SetObjectLayer(go, parent.gameObject.layer);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        return item;
    }
}
