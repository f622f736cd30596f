using System.Globalization;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>A levelled developer log; start-up enables the levels it wants with <see cref="addLevel"/>.</summary>
public static class Log
{
    public const int DEBUG = 1;
    public const int INFO = 2;
    public const int WARIN = 3;
    public const int ERROR = 4;
    public const int ALL = 5;
    public const int CLOSE = 6;

    private sealed class State
    {
        public readonly List<int> levelList = new();
        public bool printWay;
    }

    private static State S => Run.Current.Service<State>();

    public static IReadOnlyList<int> levelList => S.levelList;

    public static bool printWay { get => S.printWay; set => S.printWay = value; }

    /// <summary>Enables the comma-separated levels; a part that is not a number is skipped with a log line.</summary>
    public static void addLevel(string? format)
    {
        if (string.IsNullOrEmpty(format)) return;
        var list = S.levelList;
        foreach (var part in format.Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            {
                DebugLog.Warning($"Log.addLevel: \"{part}\" is not a level");
                continue;
            }
            if (!list.Contains(level)) list.Add(level);
        }
    }

    /// <summary>Whether messages of this level are written: the level or ALL is enabled, and CLOSE is not.</summary>
    public static bool IsEnabled(int level)
    {
        var list = S.levelList;
        if (list.Contains(CLOSE)) return false;
        return list.Contains(level) || list.Contains(ALL);
    }

    /// <summary>Writes a developer message. Callers never pass tokens, passwords, codes or keys.</summary>
    public static void Print(int level, string message)
    {
        if (!IsEnabled(level)) return;
        switch (level)
        {
            case ERROR: DebugLog.Error(message); break;
            case WARIN: DebugLog.Warning(message); break;
            default: DebugLog.Info(message); break;
        }
    }
}
