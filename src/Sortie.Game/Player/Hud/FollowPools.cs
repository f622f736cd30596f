using Sortie.Framework;

namespace Sortie.Game.Player;

/// <summary>The idle bars and names of the run; every bar or name in use is listed too, for the clear-all calls.</summary>
public sealed class FollowPools
{
    public readonly List<SliderFollow> idleBars = new();
    public readonly List<SliderFollow> allBars = new();
    public readonly List<DropNameInfo> idleNames = new();
    public readonly List<DropNameInfo> allNames = new();

    public static FollowPools Current => Run.Current.Service<FollowPools>();
}
