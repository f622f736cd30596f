/*
 * Immutable log line that LogService keeps and hands to its sinks.
 */
namespace Sortie.Framework;

public readonly record struct LogEntry(LogLevel Level, string Message);
