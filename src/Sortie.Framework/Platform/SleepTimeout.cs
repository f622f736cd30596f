namespace Sortie.Framework;

/// <summary>The screen's sleep rules.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
