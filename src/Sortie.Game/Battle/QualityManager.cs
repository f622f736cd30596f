/*
 * Chooses a graphics level and turns it into frame rate and vertical sync. Init is the entry: on
 * the first run of an installation CheckDevice rates the device, writes the level into the
 * settings record and applies it; on later runs UpdateQualitySetting only applies the level
 * already stored there. CheckAndroid and the iOS branch fill the low memory and low processor
 * flags from which CheckDevice derives the level. Without a settings record nothing is stored and
 * the frame rate is left alone.
 */
using System.Text;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Records;

namespace Sortie.Game.Battle;

/// <summary>
/// The graphics quality level, kept in the player's settings record: 1 high, 2 medium, 3 low. Costly
/// effects ask <see cref="IsHigher"/>. When no level was ever chosen, the device check picks high or
/// low from the device's memory and graphics chip and sets the frame rate and vertical sync to match.
/// </summary>
public sealed class QualityManager : Singleton<QualityManager>, IBattleSeam.IQualityManager
{
    /// <summary>
    /// The numbers run against the quality: the smallest is the best level, so comparisons read the
    /// other way round.
    /// </summary>
    public const int HIGH = 1, MEDIUM = 2, LOW = 3;

    /// <summary>
    /// The memory limits are inclusive and compared with systemMemorySize; LOW_GPU_TAG is compared
    /// with graphicsMemorySize, and only when the chip's name gives no model number.
    /// </summary>
    public const int HIGH_MEMORY_ANDROID_TAG = 1400;
    public const int LOW_MEMORY_ANDROID_TAG = 1000;
    public const int HIGH_MEMORY_IOS_TAG = 1000;
    public const int LOW_MEMORY_IOS_TAG = 512;
    public const int LOW_GPU_TAG = 100;

    /// <summary>Stored once the device check has run for this installation.</summary>
    public const string SetDefaultQuality = "SetDefaultQuality";

    /// <summary>
    /// Matched as prefixes of the device model. The comma ends the first number, so "iPhone1," fits
    /// "iPhone1,2" but not "iPhone12,1".
    /// </summary>
    private static readonly string[] LowIosModels = ["iPhone1,", "iPhone2,", "iPhone3,", "iPhone4,", "iPod3,", "iPod4,", "iPod5", "iPad1,", "iPad2,"];

    /// <summary>
    /// Findings of the device check. Low memory outweighs the chip: it also sets isLowCpu.
    /// </summary>
    public bool isHighMemory;
    public bool isLowMemory;
    public bool isLowCpu;

    /// <summary>Where the device facts come from; tests put phones in.</summary>
    public IDeviceInfo device { get; set; } = new SystemDeviceInfo();

    /// <summary>The current player's settings record; null without a client run.</summary>
    private static PSetting? Settings => SceneControl.Player?.settingVo;

    /// <summary>
    /// True when an effect made for the given level may run at the player's level. With MEDIUM (2)
    /// stored, IsHigher(3) is true and IsHigher(1) false; without a settings record the answer is
    /// true.
    /// </summary>
    public bool IsHigher(int quality)
    {
        var settings = Settings;
        return settings is null || quality >= settings.quality;
    }

    public void Init()
    {
        if (Sortie.Framework.Settings.GetInt(SetDefaultQuality, -1) != -1)
        {
            UpdateQualitySetting();
            return;
        }
        // The flag is stored after the check, so a check that throws is made again on the next
        // start.
        CheckDevice();
        Sortie.Framework.Settings.SetInt(SetDefaultQuality, 1);
    }

    public void UpdateQualitySetting()
    {
        if (Settings is not { } settings)
        {
            DebugLog.Warning("[Common] UpdateQualitySetting: there is no settings record; the frame rate is left as it is");
            return;
        }
        // MEDIUM and LOW share 30 frames a second.
        Application.targetFrameRate = settings.quality == HIGH ? 60 : 30;
    }

    /// <summary>
    /// Returns HIGH or LOW, never MEDIUM, and overwrites the level in the settings record.
    /// </summary>
    public byte CheckDevice()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        isLowMemory = false;
        isLowCpu = false;
        var d = device;
        int memory = d.systemMemorySize;
        string model = d.deviceModel ?? "";
        string gpu = d.graphicsDeviceName ?? "";
        switch (d.platform)
        {
            case RuntimePlatform.Android:
                CheckAndroid(memory, gpu, d.graphicsMemorySize);
                break;
            case RuntimePlatform.IPhonePlayer:
                // A memory size of 0 or less counts as unknown, which is neither low nor high.
                isLowMemory = memory > 0 && memory <= LOW_MEMORY_IOS_TAG;
                isHighMemory = memory > 0 && memory >= HIGH_MEMORY_IOS_TAG;
                isLowCpu = Array.Exists(LowIosModels, p => model.StartsWith(p, StringComparison.Ordinal));
                break;
        }
        byte level;
        if (isLowMemory)
        {
            isLowCpu = true;
            level = LOW;
        }
        else
        {
            level = isLowCpu ? (byte)LOW : (byte)HIGH;
        }
        // With 2, a frame lasts two screen refreshes: 30 frames a second on a 60 Hz screen.
        QualitySettings.vSyncCount = level == LOW ? 2 : 1;
        // The level must be in the record before UpdateQualitySetting, which reads it back from
        // there.
        if (Settings is { } settings) settings.quality = level;
        else DebugLog.Warning("[Common] CheckDevice: there is no settings record to keep the level in");
        UpdateQualitySetting();
        DebugLog.Info("[Common] LoadQualityCfg:" + level);
        DebugLog.Info(new StringBuilder("[Common] Device Info:\ndeviceInfo:").Append(model)
            .Append("  processorType:").Append(d.processorType)
            .Append("  processorCount:").Append(d.processorCount)
            .Append("  memory:").Append(memory)
            .Append("\nGPU:").Append(gpu)
            .Append("  GPU memory:").Append(d.graphicsMemorySize)
            .Append("\nisLowMemory:").Append(isLowMemory)
            .Append("  isHighMemory:").Append(isHighMemory)
            .Append("  isLowCpu:").Append(isLowCpu)
            .Append("  frameRate:").Append(Application.targetFrameRate)
            .Append("  quality:").Append(level).ToString());
        return level;
    }

    private void CheckAndroid(int memory, string gpu, int gpuMemory)
    {
        // Set before the chip tests, because the Mali 400 test reads isLowMemory.
        isLowMemory = memory > 0 && memory <= LOW_MEMORY_ANDROID_TAG;
        isHighMemory = memory > 0 && memory >= HIGH_MEMORY_ANDROID_TAG;
        int n = -1;
        bool matched = true;
        if (gpu.Contains("Adreno", StringComparison.Ordinal))
        {
            n = GetIntFromString(gpu, 0);
            // "Adreno (TM) 305" gives 305 and is low; 320 is the first that is not.
            if (n >= 0) isLowCpu = n < 320;
            DebugLog.Info($"[Common] check Adreno GPU:{gpu} modelID:{n} isLow:{isLowCpu}");
        }
        else if (gpu.Contains("PowerVR SGX", StringComparison.Ordinal))
        {
            n = GetIntFromString(gpu, 0);
            if (n >= 0) isLowCpu = n <= 540;
            DebugLog.Info($"[Common] check PowerVR GPU:{gpu} modelID:{n} isLow:{isLowCpu}");
        }
        else if (gpu.Contains("Mali", StringComparison.Ordinal))
        {
            n = GetIntFromString(gpu, 0);
            // 200 and 300 are low at any memory size, 400 only together with low memory.
            if (n >= 0) isLowCpu = n is 200 or 300 || (n == 400 && isLowMemory);
            DebugLog.Info($"[Common] check Mali GPU:{gpu} modelID:{n} isLow:{isLowCpu}");
        }
        else
        {
            matched = false;
        }
        // An unknown chip family, or a name without a usable number, is judged by graphics memory;
        // a size of 0 or less does not count as low.
        if (!matched || n == -1) isLowCpu = gpuMemory > 0 && gpuMemory <= LOW_GPU_TAG;
    }

    /// <summary>
    /// The <paramref name="index"/>-th run of decimal digits (0 the first) as a number; −1 when there
    /// is no such run or it is too long for an int.
    /// </summary>
    public static int GetIntFromString(string str, int index = 0)
    {
        if (string.IsNullOrEmpty(str) || index < 0) return -1;
        int run = 0;
        for (int i = 0; i < str.Length;)
        {
            if (!char.IsAsciiDigit(str[i]))
            {
                i++;
                continue;
            }
            int start = i;
            while (i < str.Length && char.IsAsciiDigit(str[i])) i++;
            // The scan already stands behind this run, so the loop goes on to the next. In
            // "Mali-T880 MP12" index 0 gives 880 and index 1 gives 12.
            if (run++ != index) continue;
            return int.TryParse(str.AsSpan(start, i - start), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int value) ? value : -1;
        }
        return -1;
    }
}
