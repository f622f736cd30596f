using Sortie.Framework;
using Sortie.Framework.ImmediateUI;

namespace Sortie.Game.Foundation;

/// <summary>
/// The on-screen log console: keeps the last messages of the kinds that are shown. One per run,
/// kept across scene changes. While visible it draws itself over everything: the messages in a
/// scroll view down the left of the screen, and a bar at the bottom to choose the kinds shown, clear
/// the list and close the console. The console is shown in developer mode only; the messages go to
/// the game log either way.
/// </summary>
public sealed class Logger : PersistentSceneSingleton<Logger>
{
    public readonly List<LogMessage> m_listMsg = new();
    public int LogMaxNum = 30;
    public bool showLog = true;
    public bool showWarning = true;
    public bool showError = true;
    public bool showPanel;
    public int panelWidth = 350;
    public System.Numerics.Vector2 scrollPosition;

    public void Log(string msg)
    {
        if (!showLog) return;
        DebugLog.Info(msg);
        if (showPanel && DeveloperMode.IsOn) Print(msg, LogMessageType.Log);
    }

    public void Log(string format, params object?[] args) => Log(WordFormat.Format(format, args));

    public void LogColor(string color, string msg) => Log("<color=#" + color + ">" + msg + "</color>");

    public void Warning(string msg)
    {
        if (!showWarning) return;
        DebugLog.Warning(msg);
        if (showPanel && DeveloperMode.IsOn) Print(msg, LogMessageType.Warning);
    }

    public void Warning(string format, params object?[] args) => Warning(WordFormat.Format(format, args));

    public void Error(string msg)
    {
        if (!showError) return;
        DebugLog.Error(msg);
        if (showPanel && DeveloperMode.IsOn) Print(msg, LogMessageType.Error);
    }

    public void Error(string format, params object?[] args) => Error(WordFormat.Format(format, args));

    public void ShowDebugPanel(bool show)
    {
        if (show && !DeveloperMode.IsOn)
        {
            DebugLog.Info($"Logger: the log console is shown in developer mode only (setting {DeveloperMode.Setting})");
            show = false;
        }
        showPanel = show;
    }

    /// <summary>Adds a message; past <see cref="LogMaxNum"/> messages the oldest is dropped first.</summary>
    public void Print(string msg, LogMessageType type)
    {
        // A limit below zero keeps the newest message, as a limit of zero does.
        if (m_listMsg.Count > LogMaxNum && m_listMsg.Count > 0) m_listMsg.RemoveAt(0);
        m_listMsg.Add(new LogMessage { strMsg = msg, eType = type });
    }

    public void Clear() => m_listMsg.Clear();

    private const float BarHeight = 50f;
    private const float Pad = 6f;
    private const float Gap = 4f;

    private bool IsShown(LogMessageType type) => type switch
    {
        LogMessageType.Warning => showWarning,
        LogMessageType.Error => showError,
        _ => showLog,
    };

    // What each message shows, worked out once per message: a message written by LogColor shows
    // its text in its colour rather than the tags.
    private readonly Dictionary<LogMessage, (string source, string text, Color color)> _shown = new(ReferenceEqualityComparer.Instance);

    private (string text, Color color) Shown(LogMessage m)
    {
        string s = m.strMsg;
        if (_shown.TryGetValue(m, out var e) && ReferenceEquals(e.source, s)) return (e.text, e.color);
        e = (s, s, ColorOf(m.eType));
        const string open = "<color=#", close = "</color>";
        int end = s.IndexOf('>');
        if (s.StartsWith(open, StringComparison.Ordinal) && s.EndsWith(close, StringComparison.Ordinal)
            && end > open.Length && end + 1 <= s.Length - close.Length
            && Color.TryParseHex(s.Substring(open.Length, end - open.Length), out var c))
            e = (s, s.Substring(end + 1, s.Length - close.Length - end - 1), c);
        _shown[m] = e;
        return (e.text, e.color);
    }

    private static Color ColorOf(LogMessageType type) => type switch
    {
        LogMessageType.Warning => Color.yellow,
        LogMessageType.Error => Color.red,
        _ => Color.white,
    };

    protected override void OnGUI()
    {
        if (!showPanel || !DeveloperMode.IsOn) return;
        float width = panelWidth;
        float listHeight = System.Math.Max(0f, Screen.height - BarHeight);
        float textWidth = System.Math.Max(1f, width - 2 * Pad);

        float contentHeight = Pad;
        foreach (var m in m_listMsg)
            if (IsShown(m.eType)) contentHeight += Gui.LabelHeight(Shown(m).text, textWidth) + Gap;
        var view = new Rect(0, 0, width, listHeight);
        Gui.Box(view);
        scrollPosition = Gui.BeginScrollView(view, scrollPosition, new Rect(0, 0, width, contentHeight));
        float y = Pad;
        foreach (var m in m_listMsg)
        {
            if (!IsShown(m.eType)) continue;
            var (text, color) = Shown(m);
            float h = Gui.LabelHeight(text, textWidth);
            Gui.Label(new Rect(Pad, y, textWidth, h), text, color);
            y += h + Gap;
        }
        Gui.EndScrollView();
        if (_shown.Count > 2 * m_listMsg.Count + 8) _shown.Clear();

        float barTop = listHeight;
        Gui.Box(new Rect(0, barTop, width, BarHeight));
        var cell = new Rect(Pad, barTop + Pad, 0, BarHeight - 2 * Pad);
        showLog = Gui.Toggle(Next(ref cell, ToggleWidth("Log")), showLog, "Log");
        showWarning = Gui.Toggle(Next(ref cell, ToggleWidth("Warning")), showWarning, "Warning");
        showError = Gui.Toggle(Next(ref cell, ToggleWidth("Error")), showError, "Error");
        float buttonWidth = System.Math.Max(Gui.TextWidth("Close") + 2 * Pad, (width - cell.x - Pad) / 2f - Gap);
        if (Gui.Button(Next(ref cell, buttonWidth), "Clear")) Clear();
        if (Gui.Button(Next(ref cell, buttonWidth), "Close")) ShowDebugPanel(false);
    }

    private static float ToggleWidth(string text) => Gui.skin.fontSize + Gui.skin.padding + Gui.TextWidth(text);

    /// <summary>The next cell of the bar, <paramref name="width"/> wide, left to right.</summary>
    private static Rect Next(ref Rect cell, float width)
    {
        var r = new Rect(cell.x, cell.y, width, cell.height);
        cell.x += width + Gap;
        return r;
    }
}
