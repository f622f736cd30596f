using Sortie.Framework;

namespace Sortie.Game.Platform;

/// <summary>Pooled effect objects by resource path (the customer-service web view "Web/Kefu").</summary>
public interface IEffectSource
{
    GameObject? GetEffect(string path);
}
