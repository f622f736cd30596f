/*
 * Answers each device question by reading the engine's static facts on every access and storing
 * nothing; only the processor type comes from the .NET runtime, as the architecture of the running
 * process rather than a processor model name.
 */
using Sortie.Framework;

namespace Sortie.Game.Battle;

/// <summary>The engine's device facts.</summary>
public sealed class SystemDeviceInfo : IDeviceInfo
{
    public RuntimePlatform platform => Application.platform;
    public int systemMemorySize => SystemInfo.systemMemorySize;
    public string deviceModel => SystemInfo.deviceModel;
    public string processorType => System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    public int processorCount => SystemInfo.processorCount;
    public string graphicsDeviceName => SystemInfo.graphicsDeviceName;
    public int graphicsMemorySize => SystemInfo.graphicsMemorySize;
}
