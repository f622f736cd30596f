namespace Sortie.Game.Net.Controllers;

/// <summary>
/// The foundation's general services as the controllers use them: words, dialogs, tips, the
/// effect sound, the global event bus, timers, stored settings, configuration rows, the working
/// and reward popups and the UI root's blur. The screens, the battle and the platform are reached
/// through the typed seams of <c>NetContext.Seams</c>.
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

    /// <summary><c>AwardsControl.ShowAward</c>: the reward popup over (goods id, count) pairs.</summary>
    void ShowAward(List<uint> dataAward);

    /// <summary>Closes the "working" overlay that a purchase or a gather opened (<c>WorkingPanel</c>).</summary>
    void CloseWorkingPanel();

    /// <summary><c>Main.StartMohu1</c>: blurs the UI root while the game is entered.</summary>
    void StartMohu1();

    /// <summary><c>Main.EndMohu</c>: the UI root's blur ends.</summary>
    void EndMohu();

    /// <summary>A uniform number in [0, 1) from the engine's general generator.</summary>
    double NextRandom();

    void Log(string text);

    void LogError(string text);
}
