using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Tests.Net;

/// <summary>Records what the controllers ask of the screens, the bus and the platform; serves rows and words.</summary>
public sealed class FakeShell : IGameShell
{
    private readonly Dictionary<Type, SortedDictionary<uint, object>> _rows = new();

    public List<(string Content, bool ShowCancel, Action? Ok, Action? Cancel)> Confirms { get; } = new();
    public List<string> Tips { get; } = new();
    public List<string> Effects { get; } = new();
    public List<string> GlobalEvents { get; } = new();
    public List<(float Seconds, Action Action)> Scheduled { get; } = new();
    public List<(string Target, string Operation, object?[] Args)> Calls { get; } = new();
    public List<string> Logs { get; } = new();
    public List<string> Errors { get; } = new();
    public Dictionary<string, int> Stored { get; } = new();

    /// <summary>Answers for named calls by "Target.Operation".</summary>
    public Dictionary<string, Func<object?[], object?>> Answers { get; } = new();

    public double Random { get; set; } = 0.5;

    public FakeShell()
    {
        // The closing animation of the login panel ends at once.
        Answers["LoginPanel.CloseWithAnimation"] = args =>
        {
            ((Action)args[0]!)();
            return null;
        };
    }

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

    public object? Call(string target, string operation, params object?[] args)
    {
        Calls.Add((target, operation, args));
        return Answers.TryGetValue(target + "." + operation, out var answer) ? answer(args) : null;
    }

    public bool WasCalled(string target, string operation) => Calls.Exists(c => c.Target == target && c.Operation == operation);

    public double NextRandom() => Random;

    public void Log(string text) => Logs.Add(text);

    public void LogError(string text) => Errors.Add(text);
}
