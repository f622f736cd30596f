/*
 * Static entry points that look up the current run on each call and hand the message or exception
 * to that run's log. With no current run, the text goes to standard error instead, so logging
 * works before a run exists.
 */
namespace Sortie.Framework;

/// <summary>The engine's log facade on the current run (falls back to standard error without one).</summary>
public static class DebugLog
{
    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null)
    {
        // Uses CurrentOrNull, because a missing run is an expected case here and must not throw
        // while an error is being reported.
        var run = Run.CurrentOrNull;
        if (run is null) Console.Error.WriteLine(context is null ? e.ToString() : context + ": " + e);
        else run.log.Exception(e, context);
    }

    private static void Write(LogLevel level, string message)
    {
        var run = Run.CurrentOrNull;
        if (run is null) Console.Error.WriteLine($"[{level}] {message}");
        else run.log.Write(level, message);
    }
}
