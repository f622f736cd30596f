using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Net.Controllers;

/// <summary>
/// The shell of a real client run: words, tables, the global bus, timers, stored settings and logs
/// from the foundation. Dialogs, tips, sounds and the named operations of screens, the battle and
/// the platform are plugged in by the parts that own them (<see cref="Register"/>); until then a
/// request is logged, so nothing fails because a screen is not there yet.
/// </summary>
public sealed class FoundationShell : IGameShell
{
    private readonly Dictionary<string, Func<object?[], object?>> _operations = new(StringComparer.Ordinal);

    public FoundationShell()
    {
        // What the foundation and the connection already offer.
        Register("ServerTime", "SetTime", args =>
        {
            ServerTime.Instance.SetTime((long)args[0]!);
            return null;
        });
        Register("PlatformManager", "GetPlatformType", _ => (uint)Sortie.Game.Platform.PlatformManager.Instance.GetPlatformType());
    }

    public Action<string, bool, Action?, Action?, string, string, int, string> Confirm { get; set; } =
        static (content, _, _, _, _, _, _, _) => DebugLog.Warning($"Confirm dialog without a dialog service: {content}");

    public Action<string> Tips { get; set; } = static text => DebugLog.Info($"Tip without a tip service: {text}");

    public Action<string> Effect { get; set; } = static path => DebugLog.Info($"Sound without a sound service: {path}");

    /// <summary>Plugs in the operation <paramref name="operation"/> of <paramref name="target"/>.</summary>
    public void Register(string target, string operation, Func<object?[], object?> handler) => _operations[target + "." + operation] = handler;

    public string GetWord(string key, params object[] args) => LanguageManager.GetWord(key, args);

    public void ShowConfirm(string content, bool showCancel, Action? ok, Action? cancel, string okKey = "ConfirmPanel.OK", string cancelKey = "ConfirmPanel.cancel", int layer = 18, string title = "") =>
        Confirm(content, showCancel, ok, cancel, okKey, cancelKey, layer, title);

    public void ShowTips(string text) => Tips(text);

    public void PlayEffect(string path) => Effect(path);

    public void RaiseGlobal(string type, object? data = null) => CommonDispatcher.Instance.dispatchEvent(type, data);

    public void Schedule(float seconds, Action action) => TimerManager.Instance.AddOnce(seconds, () => action(), ignoreTimeScale: true);

    public int GetStoredInt(string key, int defaultValue) => Settings.GetInt(key, defaultValue);

    public T? GetRow<T>(uint key) where T : class => DataCenter.Instance.getSysVoByID<T>(key);

    public IReadOnlyList<T> GetRows<T>() where T : class =>
        DataCenter.Instance.getDicByType<T>() is { } table ? table.Values.ToList() : new List<T>();

    public object? Call(string target, string operation, params object?[] args)
    {
        if (_operations.TryGetValue(target + "." + operation, out var handler))
        {
            return handler(args);
        }
        DebugLog.Info($"{target}.{operation} is not plugged in yet; skipped");
        return null;
    }

    public double NextRandom() => EngineRandom.value;

    public void Log(string text) => DebugLog.Info(text);

    public void LogError(string text) => DebugLog.Error(text);
}
