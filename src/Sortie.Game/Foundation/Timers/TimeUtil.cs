/*
 * Turns second counts and time stamps into display text, and measures how far a stamp lies from
 * now. Stamps become local date-times through GetTime and the present is read through LocalNow;
 * both depend on Zone, so replacing the zone moves both sides of a comparison. Differences, past
 * or future, go through Split into a TimeProp, from which the elapsed-time text and the remaining
 * seconds or days are built. Unit words come from LanguageManager.
 */
using System.Globalization;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// Second counts and Unix time stamps as texts. A stamp t means the local epoch (1970-01-01 00:00
/// UTC in local time, with the offset of that date) plus t seconds. Every conversion goes through
/// <see cref="DateTimeOffset"/> and the invariant culture; nothing parses culture-dependent text.
/// </summary>
public static class TimeUtil
{
    public const int ONE_DAY_SECONDS = 86400;
    public const int ONE_DAY_HOURS = 24;
    public const int ONE_HOUR_SECONDS = 3600;

    /// <summary>The month length of the elapsed-time text.</summary>
    public const int MONTH_DAYS = 30;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// A null field means the default, so a run can replace the zone and keep the system clock, or
    /// the other way round.
    /// </summary>
    private sealed class ClockState
    {
        public TimeZoneInfo? zone;
        public Func<DateTimeOffset>? now;
    }

    /// <summary>The time zone in use: the device's, unless the run sets another (tests).</summary>
    public static TimeZoneInfo Zone
    {
        // Reading works without a current run and then falls back to the device's zone; setting
        // goes through Run.Current, because the override is stored on the run.
        get => Run.CurrentOrNull?.FindService<ClockState>()?.zone ?? TimeZoneInfo.Local;
        set => Run.Current.Service<ClockState>().zone = value;
    }

    /// <summary>The current instant: the system clock, unless the run sets another (tests).</summary>
    public static Func<DateTimeOffset> NowSource
    {
        get => Run.CurrentOrNull?.FindService<ClockState>()?.now ?? (() => DateTimeOffset.UtcNow);
        set => Run.Current.Service<ClockState>().now = value;
    }

    /// <summary>1970-01-01 00:00 UTC as a local date-time.</summary>
    public static DateTime LocalEpoch => TimeZoneInfo.ConvertTime(DateTimeOffset.UnixEpoch, Zone).DateTime;

    /// <summary>
    /// Carries the zone's offset for the current instant, whereas LocalEpoch carries the one for
    /// 1970.
    /// </summary>
    private static DateTime LocalNow => TimeZoneInfo.ConvertTime(NowSource(), Zone).DateTime;

    /// <summary>
    /// Hours are not split into days and may pass two digits: 90061 gives "25:01:01".
    /// </summary>
    public static string GetTimeHhmmss(uint leftTime)
    {
        uint h = leftTime / 3600, m = leftTime % 3600 / 60, s = leftTime % 60;
        return Two(h) + ":" + Two(m) + ":" + Two(s);
    }

    /// <summary>The Unix time of a local date-time, with fractions.</summary>
    public static double ConvertDateTimeInt(DateTime time) => (time - LocalEpoch).TotalSeconds;

    /// <summary>
    /// Rounds to the nearest second, halves to the even one: 10.5 gives 10 and 11.5 gives 12. It
    /// can thus be one ahead of GetClientTimeStamp, which drops the fraction and gives 11 for 11.5.
    /// </summary>
    public static uint UnixTimeStamp => (uint)Math.Round((LocalNow - LocalEpoch).TotalSeconds, MidpointRounding.ToEven);

    public static uint GetClientTimeStamp() => (uint)Math.Truncate((LocalNow - LocalEpoch).TotalSeconds);

    /// <summary>
    /// Undoes ConvertDateTimeInt for whole seconds, since both count from LocalEpoch; the date
    /// texts below all build on it.
    /// </summary>
    public static DateTime GetTime(long timeStamp) => LocalEpoch.AddSeconds(timeStamp);

    /// <summary>
    /// The invariant culture matters here: "/" and ":" in a format stand for the culture's own
    /// separators, and only a fixed culture keeps them as written.
    /// </summary>
    public static string GetTimeYyyymmddHhmmss(uint stamp) => string.Format(Inv, "{0:yyyy/MM/dd HH:mm:ss}", GetTime(stamp));

    public static string GetTimeYyyymmdd(uint stamp) => string.Format(Inv, "{0:yyyy-MM-dd}", GetTime(stamp));

    public static string GetTimeYYDDHH(uint stamp) => string.Format(Inv, "{0:dd HH}", GetTime(stamp));

    public static string GetTimeDay(uint stamp) => string.Format(Inv, "{0:dd}", GetTime(stamp));

    public static string GetTimeHour(uint stamp) => string.Format(Inv, "{0:HH}", GetTime(stamp));

    public static string getHHMMCHN(long stamp) => string.Format(Inv, "{0:HH:mm}", GetTime(stamp));

    public static string getHHMMSS(long stamp) => string.Format(Inv, "{0:HH:mm:ss}", GetTime(stamp));

    /// <summary>
    /// The "-" and "+" are placeholders for the month and day words: 5 March is first "03-05+",
    /// then "03", month word, "05", day word. The month word goes in first, so it must not contain
    /// a "+".
    /// </summary>
    public static string GetTimeMMdd(uint stamp) =>
        string.Format(Inv, "{0:MM-dd+}", GetTime(stamp))
            .Replace("-", LanguageManager.GetWord("GoldSlotView.Month"), StringComparison.Ordinal)
            .Replace("+", LanguageManager.GetWord("GoldSlotView.Day"), StringComparison.Ordinal);

    public static int GetDateMonthNum(uint stamp) => GetTime(stamp).Month;

    public static int GetDateDayNum(uint stamp) => GetTime(stamp).Day;

    public static string GetFormatHour(int hour) => (hour <= 9 ? "0" : "") + hour.ToString(Inv) + ":00";

    private static string FormatTenDigit(uint value) => (value <= 9 ? "0" : "") + value.ToString(Inv);

    /// <summary>
    /// Minutes and seconds are dropped: 90000 seconds is 25 hours, passed on as "01" and "01".
    /// </summary>
    public static string GetTimeDdHh(uint leftTime) =>
        LanguageManager.GetWord("TimeUtil.TimeDdHh", FormatTenDigit(leftTime / 86400), FormatTenDigit(leftTime / 3600 % 24));

    /// <summary>
    /// Minutes run past 59 instead of turning into hours, so 3600 gives "60:00"; GetLeftTimeFormat
    /// relies on this.
    /// </summary>
    public static string GetTimeMmSs(int second) => string.Format(Inv, "{0:D2}:{1:D2}", second / 60, second % 60);

    public static string GetTimeMmSsExt(int second) => string.Format(Inv, "{0:D2} : {1:D2}", second / 60, second % 60);

    public static string GetTimeMmSsDesStr(int second)
    {
        int m = second / 60, s = second % 60;
        string text = m.ToString(Inv) + LanguageManager.GetWord("TimeLimitView.GetMinute");
        // Zero seconds are left out, but zero minutes stay: 120 shows only "2" with its word, 45
        // shows "0" minutes and 45 seconds.
        if (s != 0) text += s.ToString(Inv) + LanguageManager.GetWord("TimeLimitView.GetSecond");
        return text;
    }

    /// <summary>
    /// The limits themselves belong to the shorter form: 3600 gives "60:00", 3601 gives "01:00:01",
    /// 86400 gives "24:00:00", and only from 86401 on are days and hours shown. The cast to int
    /// cannot overflow, as the value is at most 3600 there.
    /// </summary>
    public static string GetLeftTimeFormat(uint leftTime)
    {
        if (leftTime > 86400) return GetTimeDdHh(leftTime);
        if (leftTime <= 3600) return GetTimeMmSs((int)leftTime);
        return GetTimeHhmmss(leftTime);
    }

    /// <summary>The device's local date-time (no server offset).</summary>
    public static DateTime GetServerDateTime() => LocalNow;

    public static TimeProp GetElapsedTime(uint timeStamp)
    {
        // Zero means no stamp; the all-zero result makes GetElapsedTimeDes return its last word,
        // "Guild.SeverialOnLine".
        if (timeStamp == 0) return new TimeProp();
        return Split(GetServerDateTime() - GetTime(timeStamp));
    }

    public static string GetElapsedTimeDes(uint timeStamp) => GetElapsedTimeDes(GetElapsedTime(timeStamp));

    public static string GetElapsedTimeDes(TimeProp p)
    {
        // Only the largest non-zero unit is shown and the rest is cut off: 59 days read as 1
        // month, 364 days as 12 months, 365 as 1 year. Absolute values make a future stamp read
        // like a past one of the same distance.
        int years = Math.Abs(p.Days / 365);
        int months = Math.Abs(p.Days) / MONTH_DAYS;
        int days = Math.Abs(p.Days), hours = Math.Abs(p.Hours), minutes = Math.Abs(p.Minutes), seconds = Math.Abs(p.Seconds);
        if (years != 0) return LanguageManager.GetWord("Guild.SeverialYearAgo", years);
        if (months != 0) return LanguageManager.GetWord("Guild.SeverialMonthAgo", months);
        if (days != 0) return LanguageManager.GetWord("Guild.SeverialDayAgo", days);
        if (hours != 0) return LanguageManager.GetWord("Guild.SeverialHourAgo", hours);
        if (minutes != 0) return LanguageManager.GetWord("Guild.SeverialMininuteAgo", minutes);
        if (seconds != 0) return LanguageManager.GetWord("Guild.SeverialSecondAgo", seconds);
        return LanguageManager.GetWord("Guild.SeverialOnLine");
    }

    public static int GetLeftSecondsFromTimeStamp(uint timeStamp)
    {
        // Callers can tell a missing stamp (-1) from one that has already passed (0).
        if (timeStamp == 0) return -1;
        return Math.Max(0, LeftSeconds(timeStamp));
    }

    public static int GetLeftDaysFromTimeStamp(uint timeStamp)
    {
        int s = LeftSeconds(timeStamp);
        if (s <= 0) return -1;
        // A started day counts as a whole one: 1 and 86400 seconds both give 1, 86401 gives 2. A
        // stamp that is past or less than a second ahead has already returned -1.
        return s / 86400 + (s % 86400 != 0 ? 1 : 0);
    }

    /// <summary>Sunday 0 to Saturday 6.</summary>
    public static int GetTimeDow() => (int)LocalNow.DayOfWeek;

    /// <summary>Monday 1 to Sunday 7.</summary>
    public static int getDayOfWeek() => LocalNow.DayOfWeek switch
    {
        DayOfWeek.Monday => 1,
        DayOfWeek.Tuesday => 2,
        DayOfWeek.Wednesday => 3,
        DayOfWeek.Thursday => 4,
        DayOfWeek.Friday => 5,
        DayOfWeek.Saturday => 6,
        DayOfWeek.Sunday => 7,
        _ => 0,
    };

    /// <summary>
    /// Seconds from now to the stamp. Summed in 64 bits and held within an int: a stamp more than 68
    /// years ahead (such as 0xFFFFFFFF for "never") would otherwise wrap round and read as past.
    /// </summary>
    private static int LeftSeconds(uint timeStamp)
    {
        var p = Split(GetTime(timeStamp) - GetServerDateTime());
        // All parts carry the sign of the span, so the sum also holds for past stamps: -90061
        // seconds splits into -1, -1, -1, -1 and adds up to -90061 again. Fractions of a second
        // are lost in Split.
        long s = p.Days * 86400L + p.Hours * 3600L + p.Minutes * 60L + p.Seconds;
        return (int)Math.Clamp(s, int.MinValue, int.MaxValue);
    }

    private static TimeProp Split(TimeSpan span) => new()
    {
        Days = span.Days,
        Hours = span.Hours,
        Minutes = span.Minutes,
        Seconds = span.Seconds,
    };

    private static string Two(uint v) => (v < 10 ? "0" : "") + v.ToString(Inv);
}
