namespace Sortie.Framework;

/// <summary>The current run's text clipboard: set and read plain text (copy and paste between programs on the desktop).</summary>
public static class Clipboard
{
    /// <summary>The clipboard's text; "" when it holds none or cannot be read (logged).</summary>
    public static string GetText()
    {
        var run = Run.Current;
        try
        {
            return run.application.clipboard.GetText() ?? "";
        }
        catch (Exception e)
        {
            run.log.Exception(e, "Clipboard.GetText");
            return "";
        }
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard; false (logged) when the clipboard refused it.</summary>
    public static bool SetText(string text)
    {
        var run = Run.Current;
        try
        {
            run.application.clipboard.SetText(text ?? "");
            return true;
        }
        catch (Exception e)
        {
            run.log.Exception(e, "Clipboard.SetText");
            return false;
        }
    }
}
