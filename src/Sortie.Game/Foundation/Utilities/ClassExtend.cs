using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>The one report of a caught exception, and small object helpers.</summary>
public static class ClassExtend
{
    /// <summary>
    /// Reports a caught exception to the crash reporter: type, message and stack in one text.
    /// <paramref name="module"/> names nothing; it is kept for the callers' habit.
    /// </summary>
    public static void PrintStackTrace(Exception e, object? module = null)
    {
        string text = e.ToString();
        CrashReporter.Report(e, text);
        if (Run.CurrentOrNull is { } run) run.log.Error(text);
        else Console.Error.WriteLine(text);
    }

    /// <summary>Moves an object far away without hiding it (keeps its local x and y).</summary>
    public static void SetToHiddenPos(GameObject obj)
    {
        var p = obj.transform.localPosition;
        obj.transform.localPosition = new System.Numerics.Vector3(p.X, p.Y, -100000f);
    }

    public static void RestorePos(GameObject obj)
    {
        var p = obj.transform.localPosition;
        obj.transform.localPosition = new System.Numerics.Vector3(p.X, p.Y, 0f);
    }
}
