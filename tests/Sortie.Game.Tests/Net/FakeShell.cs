using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Tests.Net;

/// <summary>
/// Records what the controllers ask of the foundation's services (dialogs, tips, the bus, timers);
/// serves rows and words. The popups and the UI root's blur are recorded with the seams' calls in
/// <see cref="Seams"/>, so one ordered list holds every call to the rest of the client.
/// </summary>
public sealed class FakeShell : IGameShell
{
    private readonly Dictionary<Type, SortedDictionary<uint, object>> _rows = new();

    public List<(string Content, bool ShowCancel, Action? Ok, Action? Cancel)> Confirms { get; } = new();
    public List<string> Tips { get; } = new();
    public List<string> Effects { get; } = new();
    public List<string> GlobalEvents { get; } = new();
    public List<(float Seconds, Action Action)> Scheduled { get; } = new();
    public List<string> Logs { get; } = new();
    public List<string> Errors { get; } = new();
    public Dictionary<string, int> Stored { get; } = new();

    /// <summary>The typed doubles of the run's seams.</summary>
    public FakeSeams Seams { get; } = new();

    public double Random { get; set; } = 0.5;

    public void AddRow<T>(uint key, T row) where T : class
    {
        if (!_rows.TryGetValue(typeof(T), out var table))
        {
            _rows[typeof(T)] = table = new SortedDictionary<uint, object>();
        }
        table[key] = row;
    }

    /// <summary>Words are their key, with the arguments in brackets: "FighterController.get(name,8)".</summary>
    public string GetWord(string key, params object[] args) => args.Length == 0 ? key : $"{key}({string.Join(",", args)})";

    public void ShowConfirm(string content, bool showCancel, Action? ok, Action? cancel, string okKey = "ConfirmPanel.OK", string cancelKey = "ConfirmPanel.cancel", int layer = 18, string title = "") =>
        Confirms.Add((content, showCancel, ok, cancel));

    public void ShowTips(string text) => Tips.Add(text);

    public void PlayEffect(string path) => Effects.Add(path);

    public void RaiseGlobal(string type, object? data = null) => GlobalEvents.Add(type);

    public void Schedule(float seconds, Action action) => Scheduled.Add((seconds, action));

    public void RunScheduled()
    {
        var due = Scheduled.ToArray();
        Scheduled.Clear();
        foreach (var (_, action) in due)
        {
            action();
        }
    }

    public int GetStoredInt(string key, int defaultValue) => Stored.TryGetValue(key, out int value) ? value : defaultValue;

    public T? GetRow<T>(uint key) where T : class =>
        _rows.TryGetValue(typeof(T), out var table) && table.TryGetValue(key, out var row) ? (T)row : null;

    public IReadOnlyList<T> GetRows<T>() where T : class =>
        _rows.TryGetValue(typeof(T), out var table) ? table.Values.Cast<T>().ToList() : new List<T>();

    public void ShowAward(List<uint> dataAward) => Seams.Calls.Add(new Seam.ShowAward(dataAward));

    public void CloseWorkingPanel() => Seams.Calls.Add(new Seam.Close(Seam.Panel.WorkingPanel));

    public void StartMohu1() => Seams.Calls.Add(new Seam.StartMohu1());

    public void EndMohu() => Seams.Calls.Add(new Seam.EndMohu());

    public double NextRandom() => Random;

    public void Log(string text) => Logs.Add(text);

    public void LogError(string text) => Errors.Add(text);
}
