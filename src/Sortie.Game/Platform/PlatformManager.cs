using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Platform;

/// <summary>The facade of the platform layer; it forwards to the platform variant of the run.</summary>
public sealed partial class PlatformManager : Singleton<PlatformManager>
{
    /// <summary>The current platform variant, once <c>Init</c> made it.</summary>
    public PlatformBase? platform { get; private set; }

    /// <summary>1 test, 999 the publisher's own account platform; 1 when no platform exists.</summary>
    public int GetPlatformType() => platform is { } p && p.Exists() ? p.PlatformType : 1;
}
