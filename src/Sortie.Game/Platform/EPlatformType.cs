namespace Sortie.Game.Platform;

/// <summary>Platform types; a channel platform reports its SDK's channel number instead.</summary>
public static class EPlatformType
{
    public const int TRIAL = 1;
    public const int GAMECEENTER = 2;
    public const int TOLVARIN = 999;
}
