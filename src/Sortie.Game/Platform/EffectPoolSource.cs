using Sortie.Framework;

namespace Sortie.Game.Platform;

/// <summary>The platform's pooled pages from the combat effect pool.</summary>
public sealed class EffectPoolSource : IEffectSource
{
    public GameObject? GetEffect(string path) => Sortie.Game.Combat.EffectPool.Instance.GetEffect(path, false, false, 0)?.go;
}
