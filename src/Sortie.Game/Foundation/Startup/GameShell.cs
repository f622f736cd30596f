/*
 * Forwards requests from network code to the client's singletons in two ways: typed methods that
 * pass straight through, and a table of delegates found by a pair of strings. The constructor
 * fills the table with the built-in operations, Register adds to it, and Call looks up a pair and
 * runs its delegate. The built-in delegates fetch their singleton when they run, not when they are
 * registered, so building the shell touches none of those services. Arguments arrive as untyped
 * objects in a fixed order, and each delegate converts its own.
 */
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Platform;

namespace Sortie.Game.Foundation;

/// <summary>
/// The client's services as the network controllers reach them: words, dialogs, tips, sounds, the
/// event bus, timers, settings, tables, and named operations of screens and managers. A screen that
/// is built later registers its operations with <see cref="Register"/>; a call nobody answers is
/// logged and answers null.
/// </summary>
public sealed class GameShell : IGameShell
{
    /// <summary>
    /// Both strings of the key compare by exact case: ("Main", "EndMohu") is found, ("main",
    /// "EndMohu") is not.
    /// </summary>
    private readonly Dictionary<(string, string), Func<object?[], object?>> _operations = new();

    /// <summary>The run's shell.</summary>
    public static GameShell Current => Run.Current.Service<GameShell>();

    public GameShell()
    {
        // While API.main is null, this and the next two do nothing and answer null, the same
        // answer as an unregistered operation but without its warning.
        Register("Main", "StartMohu1", _ => { API.main?.StartMohu1(); return null; });
        Register("Main", "StartMohu2", _ => { API.main?.StartMohu2(); return null; });
        Register("Main", "EndMohu", _ => { API.main?.EndMohu(); return null; });
        // Passes back whatever StopBMG returns, unlike StopAll below, which answers null.
        Register("SoundManager", "StopBMG", _ => SoundManager.Instance.StopBMG());
        Register("SoundManager", "StopAll", _ => { SoundManager.Instance.StopAll(); return null; });
        // The stored settings reach the channels at start-up: volume first, then mute.
        Register("SoundManager", "SetMusic", a =>
        {
            // Needs two arguments, a[0] the volume and a[1] the mute flag. The invariant culture
            // makes a volume sent as the text "0.5" read as 0.5 under any device locale.
            var sound = SoundManager.Instance;
            sound.SceneVolumn = Convert.ToSingle(a[0], System.Globalization.CultureInfo.InvariantCulture);
            sound.SceneMute = Convert.ToBoolean(a[1], System.Globalization.CultureInfo.InvariantCulture);
            return null;
        });
        Register("SoundManager", "SetEffects", a =>
        {
            var sound = SoundManager.Instance;
            sound.EffectVolumn = Convert.ToSingle(a[0], System.Globalization.CultureInfo.InvariantCulture);
            sound.EffectMute = Convert.ToBoolean(a[1], System.Globalization.CultureInfo.InvariantCulture);
            return null;
        });
        Register("AwardsControl", "ShowAward", a =>
        {
            // A uint[] given to Call arrives whole as a[0], because an array of value types is not
            // spread over the params array. The copy gives ShowAward a list separate from the
            // caller's.
            if (a.Length > 0 && a[0] is IEnumerable<uint> pairs) AwardsControl.Instance.ShowAward(new List<uint>(pairs));
            else DebugLog.Error("GameShell: AwardsControl.ShowAward needs a list of (goods id, count) pairs");
            return null;
        });
        Register("SceneChangeManager", "IsFight", _ => SceneChangeManager.Instance.IsFight());
        Register("SceneChangeManager", "IsMain", _ => SceneChangeManager.Instance.IsMain());
        Register("SceneChangeManager", "IsCoach", _ => SceneChangeManager.Instance.IsCoach());
        // The conversion throws on a negative or too large id instead of wrapping it, so no scene
        // change starts; null converts to 0.
        Register("SceneControl", "SceneChange", a => { SceneControl.Instance.SceneChange(Convert.ToUInt32(a[0], System.Globalization.CultureInfo.InvariantCulture)); return null; });
        // A scale of 0 also changes the back key: Main.Update then takes its Exit branch even
        // during a battle.
        Register("Time", "SetTimeScale", a => { Time.timeScale = Convert.ToSingle(a[0], System.Globalization.CultureInfo.InvariantCulture); return null; });
        Register("PlatformManager", "GetPlatformType", _ => PlatformManager.Instance.GetPlatformType());
        Register("PlatformManager", "CheckUpdate", _ => { PlatformManager.Instance.CheckUpdate(); return null; });
        Register("PlatformManager", "CreateRole", _ => { PlatformManager.Instance.CreateRole(); return null; });
        Register("PlatformManager", "EnterRole", _ => { PlatformManager.Instance.EnterRole(); return null; });
        Register("PlatformManager", "GetID", _ => PlatformManager.Instance.GetID());
        Register("PlatformManager", "GetToken", _ => PlatformManager.Instance.GetToken());
        Register("WorkingPanel", "Open", _ => { UIManager.Instance.OpenView<WorkingPanel>(true); return null; });
        Register("WorkingPanel", "Close", _ => { UIManager.Instance.CloseView<WorkingPanel>(true, null); return null; });
        Register("LoginPanel", "ClearLogining", _ => { UIManager.Instance.FindView<LoginPanel>()?.Clear(); return null; });
        // The time is in ticks, which far exceed 32 bits, hence the 64-bit conversion.
        Register("ServerTime", "SetTime", a => { Sortie.Game.Net.ServerTime.Instance.SetTime(Convert.ToInt64(a[0], System.Globalization.CultureInfo.InvariantCulture)); return null; });
        Register("Application", "Quit", _ => { Application.Quit(); return null; });
        Register("AdsManager", "PreLoadCollectAds", _ => { AdsManager.Instance.PreLoadCollectAds(); return null; });
        Register("CrashReporter", "Configure", a => { CrashReporter.Current?.Configure(Convert.ToString(a[0], System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty, Convert.ToString(a[1], System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty, Convert.ToUInt32(a[2], System.Globalization.CultureInfo.InvariantCulture)); return null; });
    }

    /// <summary>Answers a named operation; a later registration replaces an earlier one.</summary>
    public void Register(string target, string operation, Func<object?[], object?> run) => _operations[(target, operation)] = run;

    public string GetWord(string key, params object[] args) => LanguageManager.GetWord(key, args);

    /// <summary>
    /// When GetView returns null, no dialog appears and neither callback runs.
    /// </summary>
    public void ShowConfirm(string content, bool showCancel, Action? ok, Action? cancel, string okKey = "ConfirmPanel.OK",
        string cancelKey = "ConfirmPanel.cancel", int layer = 18, string title = "") =>
        UIManager.Instance.GetView<ConfirmPanel>()?.Show(content, showCancel, ok, cancel, okKey, cancelKey, layer, title);

    public void ShowTips(string text) => TweenTipsManager.Instance.ShowTips(text);

    public void PlayEffect(string path) => SoundManager.Instance.PlayEffectAudio(path);

    public void RaiseGlobal(string type, object? data = null) => CommonDispatcher.Instance.dispatchEvent(type, data);

    public void Schedule(float seconds, Action action) => TimerManager.Instance.AddOnce(seconds, () => action(), true);

    public int GetStoredInt(string key, int defaultValue) => Settings.GetInt(key, defaultValue);

    public T? GetRow<T>(uint key) where T : class => DataCenter.Instance.getSysVoByID<T>(key);

    /// <summary>
    /// Copies the rows into a new list, so adding or removing there leaves the table alone, though
    /// the row objects are shared; a missing table gives an empty list.
    /// </summary>
    public IReadOnlyList<T> GetRows<T>() where T : class =>
        DataCenter.Instance.getDicByType<T>() is { } table ? new List<T>(table.Values) : [];

    /// <summary>
    /// Runs the delegate synchronously, and its exceptions reach the caller. Call("SceneControl",
    /// "SceneChange", 3) packs args as [3], which the delegate converts to 3u. Many operations
    /// answer null on success, so null alone does not mean that nobody answered.
    /// </summary>
    public object? Call(string target, string operation, params object?[] args)
    {
        if (_operations.TryGetValue((target, operation), out var run)) return run(args);
        DebugLog.Warning($"GameShell: {target}.{operation} is not available yet");
        return null;
    }

    public double NextRandom()
    {
        // Folds 1.0 to 0.0 to keep the result below 1: an index taken as (int)(v * 5) then stays
        // within 0 to 4, where 1.0 would give 5.
        double v = EngineRandom.value;
        return v >= 1.0 ? 0.0 : v;
    }

    public void Log(string text) => DebugLog.Info(text);

    public void LogError(string text) => DebugLog.Error(text);
}
