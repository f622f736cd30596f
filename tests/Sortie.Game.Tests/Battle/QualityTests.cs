/*
 * Tests how a device description becomes a quality level, where 1 is the best and 3 the lowest,
 * and how that level sets the frame pacing. A fake device is given to the quality manager, the
 * check runs, and the result is read from the player's settings, the engine settings and the log.
 * A stored settings key decides whether Init runs the check at all. Creating the net context
 * already runs it once, so tests of the first start delete that key.
 */
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;

namespace Sortie.Game.Tests.Battle;

/// <summary>A phone as the quality check reads it.</summary>
internal sealed class FakeDevice : IDeviceInfo
{
    public RuntimePlatform platform { get; set; } = RuntimePlatform.Android;
    public int systemMemorySize { get; set; }
    public string deviceModel { get; set; } = "";
    /// <summary>
    /// Fixed, as is the processor count, because the expected device log line spells out both
    /// values.
    /// </summary>
    public string processorType => "ARM64";
    public int processorCount => 8;
    public string graphicsDeviceName { get; set; } = "";
    public int graphicsMemorySize { get; set; }
}

public sealed class QualityTests : IDisposable
{
    private readonly GameFixture _f = new();
    private readonly NetContext _net;

    /// <summary>
    /// The fixture field is initialised before the constructor body, so the shell that the context
    /// needs exists by then. xUnit makes a new instance per case, which gives each row its own
    /// context.
    /// </summary>
    public QualityTests() => _net = NetContext.Init(new FakeLink(), GameShell.Current);

    /// <summary>
    /// Looked up on each use, so a test works with the manager that is current at that moment.
    /// </summary>
    private static QualityManager Q => QualityManager.Instance;

    /// <summary>
    /// On Android a memory size from 1 to 1000 is low at once. Otherwise the number in the chip's
    /// name is compared with a limit for its family: Adreno 306 is low and 320 is not, PowerVR 540
    /// is low and 544 is not. Without a usable number, graphics memory decides; 64 and 100 are low,
    /// but 0 counts as unknown and stays high. Apple devices are matched by model prefix including
    /// the comma, which keeps iPhone10,3 apart from iPhone1.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, 900, "", "Adreno (TM) 530", 0, 3)]      // low memory
    [InlineData(RuntimePlatform.Android, 2048, "", "Adreno (TM) 306", 0, 3)]     // weak chip
    [InlineData(RuntimePlatform.Android, 2048, "", "Adreno (TM) 320", 0, 1)]
    [InlineData(RuntimePlatform.Android, 2048, "", "Mali-400 MP", 0, 1)]         // 400 counts as weak only with low memory
    [InlineData(RuntimePlatform.Android, 2048, "", "Mali-300", 0, 3)]
    [InlineData(RuntimePlatform.Android, 3000, "", "PowerVR SGX 544MP", 0, 1)]   // 544 > 540
    [InlineData(RuntimePlatform.Android, 3000, "", "PowerVR SGX 540", 0, 3)]
    [InlineData(RuntimePlatform.Android, 3000, "", "Vivante GC1000", 64, 3)]     // no known chip: graphics memory decides
    [InlineData(RuntimePlatform.Android, 3000, "", "Vivante GC1000", 0, 1)]
    [InlineData(RuntimePlatform.Android, 3000, "", "Adreno (TM)", 100, 3)]       // a known chip without a number: memory too
    [InlineData(RuntimePlatform.Android, 0, "", "Adreno (TM) 530", 0, 1)]        // no memory size: not low on memory
    [InlineData(RuntimePlatform.IPhonePlayer, 512, "iPhone4,1", "", 0, 3)]
    [InlineData(RuntimePlatform.IPhonePlayer, 2048, "iPhone10,3", "", 0, 1)]     // "iPhone1," is no prefix of it
    [InlineData(RuntimePlatform.IPhonePlayer, 2048, "iPod5,1", "", 0, 3)]
    [InlineData(RuntimePlatform.LinuxPlayer, 100, "PC", "Mali-200", 10, 1)]      // a desktop: every flag stays off
    public void TheDeviceCheckChoosesHighOrLowAndPacesTheFrames(RuntimePlatform platform, int memory, string model, string gpu, int gpuMemory, int level)
    {
        Q.device = new FakeDevice { platform = platform, systemMemorySize = memory, deviceModel = model, graphicsDeviceName = gpu, graphicsMemorySize = gpuMemory };
        Assert.Equal(level, Q.CheckDevice());
        Assert.Equal(level, _net.Player.settingVo.quality);
        Assert.Equal(level == 1 ? 60 : 30, Application.targetFrameRate);
        // Level 3 waits for two refreshes per frame, which on a 60 Hz screen matches its target of
        // 30.
        Assert.Equal(level == 1 ? 1 : 2, QualitySettings.vSyncCount);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.True(_f.host.log.Contains("[Common] LoadQualityCfg:" + level, LogLevel.Info));
        Assert.True(_f.host.log.Contains("[Common] Device Info:\ndeviceInfo:" + model + "  processorType:ARM64  processorCount:8  memory:" + memory, LogLevel.Info));
        if (level == 3 && memory is > 0 and <= 1000 && platform == RuntimePlatform.Android) Assert.True(Q.isLowMemory && Q.isLowCpu);
    }

    [Fact]
    public void EachKnownChipIsLoggedWithItsNumber()
    {
        // The name holds two numbers; the model is the first run, 760, and the 4 after MP must not
        // be taken for it.
        Q.device = new FakeDevice { systemMemorySize = 2048, graphicsDeviceName = "Mali-T760 MP4" };
        Q.CheckDevice();
        Assert.True(_f.host.log.Contains("[Common] check Mali GPU:Mali-T760 MP4 modelID:760 isLow:False", LogLevel.Info));
    }

    [Fact]
    public void TheDesktopClientStartsAtHighWithVerticalSyncOnEveryRefresh()
    {
        // The settings controller ran the check when the context was made, on the headless desktop.
        Assert.Equal(1, _net.Player.settingVo.quality);
        Assert.Equal(1, QualitySettings.vSyncCount);
        Assert.Equal(60, Application.targetFrameRate);
    }

    /// <summary>
    /// A smaller number means better quality, so the rule is stored &lt;= asked. Medium effects ask
    /// for 2: stored 2 passes and stored 3 does not.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, false)]    // low: no medium effects
    [InlineData(3, 3, true)]
    [InlineData(2, 3, true)]     // asking for 3 holds at every level
    [InlineData(1, 3, true)]
    [InlineData(3, 1, false)]
    public void IsHigherHoldsForLevelsAtOrBelowTheStoredQuality(byte stored, int asked, bool higher)
    {
        _net.Player.settingVo.quality = stored;
        Assert.Equal(higher, Q.IsHigher(asked));
        Assert.Equal(higher, QualityManager.Instance.IsHigher(asked));
    }

    [Fact]
    public void InitRunsTheCheckOnceAndAfterThatOnlySetsTheFrameRate()
    {
        Q.device = new FakeDevice { systemMemorySize = 900, graphicsDeviceName = "Adreno (TM) 530" };
        // The key may already be set by the check that ran with the context; with it in place Init
        // would leave the level at 1.
        Settings.DeleteKey(QualityManager.SetDefaultQuality);
        _net.Player.settingVo.quality = 1;
        Q.Init();
        Assert.Equal(3, _net.Player.settingVo.quality);
        Assert.Equal(1, Settings.GetInt(QualityManager.SetDefaultQuality, -1));
        Assert.Equal(30, Application.targetFrameRate);

        // Once stored, the record's level stands (the settings screen chose medium) and only the frame rate follows it.
        _net.Player.settingVo.quality = 2;
        // This device would be rated 1 if the check ran again, so a level that stays at 2 proves
        // that it did not.
        Q.device = new FakeDevice { systemMemorySize = 4096, graphicsDeviceName = "Adreno (TM) 650" };
        Q.Init();
        Assert.Equal(2, _net.Player.settingVo.quality);
        Assert.Equal(30, Application.targetFrameRate);
        _net.Player.settingVo.quality = 1;
        Q.Init();
        Assert.Equal(60, Application.targetFrameRate);
        // Any stored value counts as done.
        Settings.SetInt(QualityManager.SetDefaultQuality, 0);
        _net.Player.settingVo.quality = 3;
        Q.Init();
        Assert.Equal(3, _net.Player.settingVo.quality);
    }

    /// <summary>
    /// The server's message carries level 1, but with the key deleted the first check runs and 900
    /// of memory overrides it with 3.
    /// </summary>
    [Fact]
    public void TheSettingsControllerReachesTheManagerThroughItsSeam()
    {
        Assert.Same(QualityManager.Instance, _net.Seams.Battle.QualityManager);
        Q.device = new FakeDevice { systemMemorySize = 900 };
        Settings.DeleteKey(QualityManager.SetDefaultQuality);
        _net.Setting.S2C_8_1(new Sortie.Protocol.Messages.SettingInfo_S2C_8_1 { info = new Sortie.Protocol.Records.PSetting { quality = 1 } });
        Assert.Equal(3, _net.Player.settingVo.quality);
    }

    /// <summary>
    /// Runs are counted from 0, and a missing run gives -1. A run too large for an int also gives
    /// -1 but keeps its place, so y5 is still index 1 after it. The Arabic-Indic digits must be
    /// skipped, which char.IsDigit would not do, so 12 is the first run there.
    /// </summary>
    [Theory]
    [InlineData("Mali-T760 MP4", 0, 760)]
    [InlineData("Mali-T760 MP4", 1, 4)]
    [InlineData("Mali-T760 MP4", 2, -1)]
    [InlineData("Adreno (TM)", 0, -1)]
    [InlineData("", 0, -1)]
    [InlineData("GPU 007", 0, 7)]
    [InlineData("x2147483647", 0, 2147483647)]
    [InlineData("x2147483648 y5", 0, -1)]        // too long for an int
    [InlineData("x99999999999999999999 y5", 1, 5)]
    [InlineData("٣٤٥ 12", 0, 12)]                // only the digits 0 to 9 count
    public void GetIntFromStringReadsTheNthDigitRun(string text, int index, int expected)
    {
        Assert.Equal(expected, QualityManager.GetIntFromString(text, index));
    }

    /// <summary>
    /// xUnit calls this after each case, so the host and its global state do not reach the next
    /// one.
    /// </summary>
    public void Dispose()
    {
        _f.Dispose();
    }
}
