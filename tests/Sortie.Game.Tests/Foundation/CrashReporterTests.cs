/*
 * Checks that a crash report carries the platform, version and user configured at the moment it is
 * made, and that old reports are dropped beyond a limit. Reports enter through
 * ClassExtend.PrintStackTrace or CrashReporter.Report and are read back from the reporter's
 * Entries, from its sink, and as plain texts from the fixture's Reports, all in the same order.
 */
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class CrashReporterTests
{
    [Fact]
    public void Reports_carry_the_build_and_player_configured_when_they_were_made()
    {
        using var f = new GameFixture(startTimers: false);
        var reporter = CrashReporter.Current!;
        var forwarded = new List<CrashReport>();
        reporter.sink = (_, report) => forwarded.Add(report);

        // Made before Configure is called, so this report is expected with empty platform and
        // version and user 0.
        ClassExtend.PrintStackTrace(new InvalidOperationException("before login"), this);
        reporter.Configure("TRIAL", "1.7", 42);
        ClassExtend.PrintStackTrace(new InvalidOperationException("first player"), this);
        // A later login on another account ties the reports from then on to that account.
        reporter.Configure("TRIAL", "1.7", 7);
        ClassExtend.PrintStackTrace(new InvalidOperationException("second player"), this);

        Assert.Equal(
            [("", "", 0u), ("TRIAL", "1.7", 42u), ("TRIAL", "1.7", 7u)],
            reporter.Entries.Select(r => (r.PlatformType, r.Version, r.UserId)));
        Assert.Contains("first player", reporter.Entries[1].Text);
        Assert.Equal(reporter.Entries, forwarded);
        Assert.Equal(reporter.Entries.Select(r => r.Text), f.Reports);
        // Configuring the player is not the start-up's set-up of the reporting service.
        Assert.False(reporter.configured);
    }

    [Fact]
    public void Only_the_newest_reports_are_kept()
    {
        using var f = new GameFixture(startTimers: false);
        // Three reports more than the limit push out numbers 0, 1 and 2, which leaves "report 3"
        // as the oldest.
        for (int i = 0; i < CrashReporter.MaxKept + 3; i++)
            CrashReporter.Report(new InvalidOperationException(), "report " + i);
        Assert.Equal(CrashReporter.MaxKept, f.Reports.Count);
        Assert.Equal("report 3", f.Reports[0]);
    }
}
