using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// The on-screen log console: keeps the last messages of the kinds that are shown. One per run,
/// kept across scene changes.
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
        if (showPanel) Print(msg, LogMessageType.Log);
    }

    public void Log(string format, params object?[] args) => Log(WordFormat.Format(format, args));

    public void LogColor(string color, string msg) => Log("<color=#" + color + ">" + msg + "</color>");

    public void Warning(string msg)
    {
        if (!showWarning) return;
        DebugLog.Warning(msg);
        if (showPanel) Print(msg, LogMessageType.Warning);
    }

    public void Warning(string format, params object?[] args) => Warning(WordFormat.Format(format, args));

    public void Error(string msg)
    {
        if (!showError) return;
        DebugLog.Error(msg);
        if (showPanel) Print(msg, LogMessageType.Error);
    }

    public void Error(string format, params object?[] args) => Error(WordFormat.Format(format, args));

    public void ShowDebugPanel(bool show) => showPanel = show;

    /// <summary>Adds a message; past <see cref="LogMaxNum"/> messages the oldest is dropped first.</summary>
    public void Print(string msg, LogMessageType type)
    {
        if (m_listMsg.Count > LogMaxNum) m_listMsg.RemoveAt(0);
        m_listMsg.Add(new LogMessage { strMsg = msg, eType = type });
    }

    public void Clear() => m_listMsg.Clear();
}
