using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// The crash reporter seam. With no service behind it the reports are kept in the run (the last
/// <see cref="MaxKept"/>) so that a developer build and the tests can read them.
/// </summary>
public sealed class CrashReporter : ICrashReporterSeam
{
    public const int MaxKept = 200;

    private readonly List<string> _reports = new();

    /// <summary>Called with each report; a platform may forward them to its service.</summary>
    public Action<Exception, string>? sink;

    /// <summary>Set by the start-up when the reporter is configured.</summary>
    public bool configured;

    public IReadOnlyList<string> Reports => _reports;

    /// <summary>
    /// Marks the reporter configured. The platform type, version and user id are what a report
    /// service is set up with; the kept reports do not carry them yet.
    /// </summary>
    public void Configure(uint platformType, string version, uint userId) => configured = true;

    public static CrashReporter? Current => Run.CurrentOrNull?.Service<CrashReporter>();

    public static void Report(Exception e, string text)
    {
        var reporter = Current;
        if (reporter is null) return;
        if (reporter._reports.Count >= MaxKept) reporter._reports.RemoveAt(0);
        reporter._reports.Add(text);
        reporter.sink?.Invoke(e, text);
    }
}
