using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// The crash reporter seam. With no service behind it the reports are kept in the run (the last
/// <see cref="MaxKept"/>) so that a developer build and the tests can read them. After the login
/// every report carries the platform type, the client version and the player's numeric id.
/// </summary>
public sealed class CrashReporter : ICrashReporterSeam
{
    public const int MaxKept = 200;

    private readonly List<CrashReport> _reports = new();

    /// <summary>Called with each report; a platform may forward them to its service.</summary>
    public Action<Exception, CrashReport>? sink;

    /// <summary>Set by the start-up when the reporter is configured.</summary>
    public bool configured;

    /// <summary>The platform type the login gave (0 before the login).</summary>
    public uint platformType { get; private set; }

    /// <summary>The client version the reports belong to.</summary>
    public string version { get; private set; } = string.Empty;

    /// <summary>The player's numeric id; never the name, so reports name no one.</summary>
    public uint userId { get; private set; }

    /// <summary>The texts of the kept reports, oldest first.</summary>
    public IReadOnlyList<string> Reports => _reports.ConvertAll(r => r.Text);

    /// <summary>The kept reports with the build and the player they belong to, oldest first.</summary>
    public IReadOnlyList<CrashReport> Entries => _reports;

    public static CrashReporter? Current => Run.CurrentOrNull?.Service<CrashReporter>();

    /// <summary>Ties the reports from now on to a build and a player; called after each login.</summary>
    public void Configure(uint platformType, string version, uint userId)
    {
        this.platformType = platformType;
        this.version = version;
        this.userId = userId;
    }

    public static void Report(Exception e, string text)
    {
        var reporter = Current;
        if (reporter is null) return;
        var report = new CrashReport(text, reporter.platformType, reporter.version, reporter.userId);
        if (reporter._reports.Count >= MaxKept) reporter._reports.RemoveAt(0);
        reporter._reports.Add(report);
        reporter.sink?.Invoke(e, report);
    }
}
