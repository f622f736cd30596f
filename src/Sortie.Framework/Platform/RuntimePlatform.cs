/*
 * Names the platforms RuntimePlatformInfo.Detect chooses from; an unset value reads as
 * LinuxPlayer.
 */
namespace Sortie.Framework;

public enum RuntimePlatform
{
    LinuxPlayer = 0,
    WindowsPlayer = 1,
    OSXPlayer = 2,
    Android = 3,
    IPhonePlayer = 4,
}
