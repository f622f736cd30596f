/*
 * Checks how TimeUtil turns second counts and Unix stamps into text, dates and remaining time.
 * Tests whose texts need words go through WithWords, which loads short markers in place of real
 * translations. Those that depend on the date replace TimeUtil.Zone, and where needed NowSource,
 * so the machine's zone and clock do not affect the result. Both are static, and they are set
 * after the fixture is built and before the first call that reads them.
 */
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class TimeTextTests
{
    /// <summary>
    /// Builds a fixture without timers and loads the word table into the static LanguageManager.
    /// The caller owns the fixture and must dispose it.
    /// </summary>
    private static GameFixture WithWords()
    {
        var f = new GameFixture(startTimers: false);
        LanguageManager.SetUpWords(new Dictionary<string, string>
        {
            ["TimeUtil.TimeDdHh"] = "{0}d{1}h",
            ["TimeLimitView.GetMinute"] = "m",
            ["TimeLimitView.GetSecond"] = "s",
            ["GoldSlotView.Month"] = "M",
            ["GoldSlotView.Day"] = "D",
            ["Guild.SeverialYearAgo"] = "{0}y ago",
            ["Guild.SeverialMonthAgo"] = "{0}mo ago",
            ["Guild.SeverialDayAgo"] = "{0}d ago",
            ["Guild.SeverialHourAgo"] = "{0}h ago",
            ["Guild.SeverialMininuteAgo"] = "{0}min ago",
            ["Guild.SeverialSecondAgo"] = "{0}s ago",
            ["Guild.SeverialOnLine"] = "online",
        });
        return f;
    }

    /// <summary>
    /// Hours are not capped or turned into days: 360000 / 3600 gives 100, and the field grows to
    /// three digits.
    /// </summary>
    [Theory]
    [InlineData(0u, "00:00:00")]
    [InlineData(59u, "00:00:59")]
    [InlineData(3725u, "01:02:05")]
    [InlineData(35999u, "09:59:59")]
    [InlineData(36000u, "10:00:00")]
    [InlineData(360000u, "100:00:00")]
    public void Hours_minutes_seconds(uint seconds, string text) => Assert.Equal(text, TimeUtil.GetTimeHhmmss(seconds));

    /// <summary>
    /// The form changes just after each limit, not on it: 3600 still reads as 60 minutes and 86400
    /// as 24 hours. At 86401 the day form takes over and the odd second is dropped.
    /// </summary>
    [Theory]
    [InlineData(86400u, "24:00:00")]
    [InlineData(86401u, "01d00h")]
    [InlineData(3600u, "60:00")]
    [InlineData(3601u, "01:00:01")]
    [InlineData(59u, "00:59")]
    public void Left_time_format(uint seconds, string text)
    {
        using var f = WithWords();
        Assert.Equal(text, TimeUtil.GetLeftTimeFormat(seconds));
    }

    /// <summary>
    /// A zero seconds part is left out, while a zero minutes part is kept.
    /// </summary>
    [Theory]
    [InlineData(120, "2m")]
    [InlineData(59, "0m59s")]
    [InlineData(61, "1m1s")]
    public void Minutes_and_seconds_in_words(int seconds, string text)
    {
        using var f = WithWords();
        Assert.Equal(text, TimeUtil.GetTimeMmSsDesStr(seconds));
    }

    [Fact]
    public void Stamps_are_read_in_the_local_zone_of_the_epoch_with_the_invariant_culture()
    {
        using var f = WithWords();
        // Eight hours ahead moves 22:13:20 past midnight to 06:13:20 on the 15th, so a result that
        // ignored the zone would show the wrong day as well as the wrong hour.
        TimeUtil.Zone = TimeZoneInfo.CreateCustomTimeZone("plus8", TimeSpan.FromHours(8), "plus8", "plus8");
        const uint stamp = 1_700_000_000; // 2023-11-14 22:13:20 UTC
        Assert.Equal("2023/11/15 06:13:20", TimeUtil.GetTimeYyyymmddHhmmss(stamp));
        Assert.Equal("2023-11-15", TimeUtil.GetTimeYyyymmdd(stamp));
        Assert.Equal("15 06", TimeUtil.GetTimeYYDDHH(stamp));
        Assert.Equal("11M15D", TimeUtil.GetTimeMMdd(stamp));
        Assert.Equal(11, TimeUtil.GetDateMonthNum(stamp));
        Assert.Equal(15, TimeUtil.GetDateDayNum(stamp));
        // The way back: the local time is read in the same zone and gives the stamp again.
        Assert.Equal(stamp, TimeUtil.ConvertDateTimeInt(new DateTime(2023, 11, 15, 6, 13, 20)));
        Assert.Equal("07:00", TimeUtil.GetFormatHour(7));
        Assert.Equal("15:00", TimeUtil.GetFormatHour(15));
    }

    [Fact]
    public void Elapsed_and_left_times_against_a_fixed_now()
    {
        using var f = WithWords();
        TimeUtil.Zone = TimeZoneInfo.Utc;
        var now = DateTimeOffset.FromUnixTimeSeconds(1_000_000_000);
        TimeUtil.NowSource = () => now;
        Assert.Equal(1_000_000_000u, TimeUtil.UnixTimeStamp);
        Assert.Equal("online", TimeUtil.GetElapsedTimeDes(1_000_000_000));
        Assert.Equal("5s ago", TimeUtil.GetElapsedTimeDes(1_000_000_000 - 5));
        // The largest whole unit wins and the rest is dropped: 7300 s is 2 h and 100 s. Likewise
        // 65 days read as 2 months and 400 days as 1 year.
        Assert.Equal("2h ago", TimeUtil.GetElapsedTimeDes(1_000_000_000 - 7300));
        Assert.Equal("2mo ago", TimeUtil.GetElapsedTimeDes(1_000_000_000 - 65 * 86400));
        Assert.Equal("1y ago", TimeUtil.GetElapsedTimeDes(1_000_000_000 - 400 * 86400));
        // The seconds part of 1,000,000,000 s would be 40, so 0 shows that a stamp of 0 counts as
        // no time elapsed rather than as the epoch.
        Assert.Equal(0, TimeUtil.GetElapsedTime(0).Seconds);
        // -1 marks a stamp that is not set, whereas a set stamp in the past gives 0.
        Assert.Equal(-1, TimeUtil.GetLeftSecondsFromTimeStamp(0));
        Assert.Equal(0, TimeUtil.GetLeftSecondsFromTimeStamp(1_000_000_000 - 10));
        Assert.Equal(90, TimeUtil.GetLeftSecondsFromTimeStamp(1_000_000_090));
        Assert.Equal(1, TimeUtil.GetLeftDaysFromTimeStamp(1_000_000_000 + 86400));
        // Days are rounded up, so one second past a full day counts as a second day. With nothing
        // left the answer is -1, not 0.
        Assert.Equal(2, TimeUtil.GetLeftDaysFromTimeStamp(1_000_000_000 + 86401));
        Assert.Equal(-1, TimeUtil.GetLeftDaysFromTimeStamp(1_000_000_000));
        Assert.Equal((int)now.DayOfWeek, TimeUtil.GetTimeDow());
    }

    /// <summary>
    /// In the last row 3,294,967,295 s remain, more than an int holds. The days follow from the
    /// held count: 2,147,483,647 / 86400 is about 24855.1, rounded up to 24856.
    /// </summary>
    [Theory]
    [InlineData(1_000_000_090u, 90, 1)]
    [InlineData(1_000_000_000u + 86400u, 86400, 1)]
    [InlineData(999_999_990u, 0, -1)]
    [InlineData(uint.MaxValue, int.MaxValue, 24856)] // far ahead ("never"): held at the largest count, not wrapped into the past
    public void Seconds_and_days_left_to_a_stamp(uint stamp, int seconds, int days)
    {
        using var f = new GameFixture(startTimers: false);
        TimeUtil.Zone = TimeZoneInfo.Utc;
        TimeUtil.NowSource = () => DateTimeOffset.FromUnixTimeSeconds(1_000_000_000);
        Assert.Equal(seconds, TimeUtil.GetLeftSecondsFromTimeStamp(stamp));
        Assert.Equal(days, TimeUtil.GetLeftDaysFromTimeStamp(stamp));
    }
}
