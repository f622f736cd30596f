namespace Sortie.Framework.Raylib.Tests;

public sealed class FramePacingTests
{
    [Theory]
    [InlineData(0, -1, 144, false, 60)]   // no sync, as fast as it can: the window's own 60
    [InlineData(0, 30, 144, false, 30)]   // no sync: the target
    [InlineData(1, 30, 144, true, 144)]   // every refresh: the target is not used
    [InlineData(2, 60, 60, true, 30)]     // every second refresh
    [InlineData(2, 60, 0, true, 30)]      // a monitor without a rate counts as 60 Hz
    [InlineData(4, -1, 2, true, 1)]
    public void VerticalSyncPacesByTheRefreshAndOtherwiseByTheTarget(int vSync, int target, int refresh, bool vsync, int fps)
    {
        Assert.Equal((vsync, fps), FramePacing.For(vSync, target, refresh));
    }

    [Theory]
    [InlineData(-1, 60, 0)]            // the first frame: no last one to wait for
    [InlineData(0.0, 60, 1 / 60.0)]    // at once: a whole frame
    [InlineData(0.010, 50, 0.010)]     // part of the frame gone
    [InlineData(0.040, 30, 0)]         // already late
    [InlineData(0.001, 0, 0)]          // no rate
    public void AFrameWaitsOnlyForWhatIsLeftOfItsTime(double elapsed, int fps, double wait)
    {
        Assert.Equal(wait, FramePacing.WaitBefore(elapsed, fps), 9);
    }

    [Fact]
    public void TheRunsSettingIsKeptInRangeAndTheSleepRuleIsStored()
    {
        using var host = new Hosting.HeadlessHost();
        Assert.Equal(0, QualitySettings.vSyncCount);
        QualitySettings.vSyncCount = 9;
        Assert.Equal(4, QualitySettings.vSyncCount);
        QualitySettings.vSyncCount = -1;
        Assert.Equal(0, QualitySettings.vSyncCount);
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Assert.Equal(SleepTimeout.NeverSleep, host.run.Service<DisplaySettings>().sleepTimeout);
    }
}
