/*
 * Tests the operating system in turn and takes the first match; a system that matches none is
 * reported as LinuxPlayer.
 */
namespace Sortie.Framework;

internal static class RuntimePlatformInfo
{
    public static RuntimePlatform Detect() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer
        : RuntimePlatform.LinuxPlayer;
}
