using Sortie.Framework;

namespace Sortie.Game.Battle;

/// <summary>What the quality check reads of the device.</summary>
public interface IDeviceInfo
{
    RuntimePlatform platform { get; }

    /// <summary>System memory in megabytes; 0 or less when the device does not say.</summary>
    int systemMemorySize { get; }

    string deviceModel { get; }
    string processorType { get; }
    int processorCount { get; }
    string graphicsDeviceName { get; }

    /// <summary>Graphics memory in megabytes; 0 when the device does not say.</summary>
    int graphicsMemorySize { get; }
}
