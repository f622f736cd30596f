namespace Sortie.Game.Net.Controllers;

/// <summary>
/// The services around the controllers that other parts of the client own: words, dialogs, tips,
/// sounds, the global event bus, timers, stored settings, configuration rows, panels, scenes and the
/// platform layer. Panel, scene and platform operations are named calls ("CatchMechaPanel",
/// "SetCurrentMecha", …) so the controllers do not depend on screens that are built elsewhere.
/// </summary>
public interface IGameShell
{
    /// <summary>The word of a language key, "{0}" placeholders filled; an empty text for a missing key.</summary>
    string GetWord(string key, params object[] args);

    /// <summary>The shared confirm dialog; <paramref name="content"/> is already a word, not a key.</summary>
    void ShowConfirm(string content, bool showCancel, Action? ok, Action? cancel, string okKey = "ConfirmPanel.OK", string cancelKey = "ConfirmPanel.cancel", int layer = 18, string title = "");

    /// <summary>A floating tip.</summary>
    void ShowTips(string text);

    void PlayEffect(string path);

    /// <summary>Raises an event on the global bus (money changes, fight end and the like).</summary>
    void RaiseGlobal(string type, object? data = null);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of real time.</summary>
    void Schedule(float seconds, Action action);

    int GetStoredInt(string key, int defaultValue);

    /// <summary>A configuration row by key; null when the table has none (the table logs the miss).</summary>
    T? GetRow<T>(uint key) where T : class;

    /// <summary>Every row of a table in table order.</summary>
    IReadOnlyList<T> GetRows<T>() where T : class;

    /// <summary>A named operation of a screen, the battle, a scene change or the platform layer.</summary>
    object? Call(string target, string operation, params object?[] args);

    /// <summary>A uniform number in [0, 1) from the engine's general generator.</summary>
    double NextRandom();

    void Log(string text);

    void LogError(string text);
}
