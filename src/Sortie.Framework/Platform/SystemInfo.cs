/*
 * Reads machine facts from the runtime, but the id and graphics values from the current run's
 * services.
 */
namespace Sortie.Framework;

/// <summary>Device facts; the desktop backend fills the graphics ones.</summary>
public static class SystemInfo
{
    /// <summary>
    /// The memory available to the garbage collector, which a container limit can lower, in whole
    /// mebibytes: 1.5 GiB gives 1536.
    /// </summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public static string deviceModel => Environment.MachineName.Length > 0 ? "PC" : "unknown";
    /// <summary>
    /// The first read on a new installation generates the id and saves the settings.
    /// </summary>
    public static string deviceUniqueIdentifier => Run.Current.Service<DeviceIdentity>().Id;
    public static string operatingSystem => Environment.OSVersion.ToString();
    public static int processorCount => Environment.ProcessorCount;

    public static string graphicsDeviceName
    {
        get => Run.Current.Service<GraphicsInfo>().name;
        set => Run.Current.Service<GraphicsInfo>().name = value;
    }

    public static int graphicsMemorySize
    {
        get => Run.Current.Service<GraphicsInfo>().memoryMb;
        set => Run.Current.Service<GraphicsInfo>().memoryMb = value;
    }
}
