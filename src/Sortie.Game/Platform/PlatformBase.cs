using Sortie.Framework;

namespace Sortie.Game.Platform;

/// <summary>Base of the platform variants: a script on the kept object "sdk".</summary>
public abstract class PlatformBase : Behaviour
{
    public abstract int PlatformType { get; }
}
