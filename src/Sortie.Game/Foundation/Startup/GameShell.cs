using Sortie.Framework;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Foundation;

/// <summary>
/// The client's general services as the network controllers reach them: words, dialogs, tips,
/// sounds, the event bus, timers, settings, tables and the foundation's popups. The screens, the
/// battle and the platform are the typed seams of <see cref="ClientSeams"/>.
/// </summary>
public sealed class GameShell : IGameShell
{
    /// <summary>The run's shell.</summary>
    public static GameShell Current => Run.Current.Service<GameShell>();

    public string GetWord(string key, params object[] args) => LanguageManager.GetWord(key, args);

    public void ShowConfirm(string content, bool showCancel, Action? ok, Action? cancel, string okKey = "ConfirmPanel.OK",
        string cancelKey = "ConfirmPanel.cancel", int layer = 18, string title = "") =>
        UIManager.Instance.GetView<ConfirmPanel>()?.Show(content, showCancel, ok, cancel, okKey, cancelKey, layer, title);

    public void ShowTips(string text) => TweenTipsManager.Instance.ShowTips(text);

    public void PlayEffect(string path) => SoundManager.Instance.PlayEffectAudio(path);

    public void RaiseGlobal(string type, object? data = null) => CommonDispatcher.Instance.dispatchEvent(type, data);

    public void Schedule(float seconds, Action action) => TimerManager.Instance.AddOnce(seconds, () => action(), true);

    public int GetStoredInt(string key, int defaultValue) => Settings.GetInt(key, defaultValue);

    public T? GetRow<T>(uint key) where T : class => DataCenter.Instance.getSysVoByID<T>(key);

    public IReadOnlyList<T> GetRows<T>() where T : class =>
        DataCenter.Instance.getDicByType<T>() is { } table ? new List<T>(table.Values) : [];

    public void ShowAward(List<uint> dataAward) => AwardsControl.Instance.ShowAward(dataAward);

    public void CloseWorkingPanel() => UIManager.Instance.CloseView<WorkingPanel>(true, null);

    public void StartMohu1() => API.main?.StartMohu1();

    public void EndMohu() => API.main?.EndMohu();

    public double NextRandom()
    {
        double v = EngineRandom.value;
        return v >= 1.0 ? 0.0 : v;
    }

    public void Log(string text) => DebugLog.Info(text);

    public void LogError(string text) => DebugLog.Error(text);
}
