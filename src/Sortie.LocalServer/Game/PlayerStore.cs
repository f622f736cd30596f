using System.Globalization;
using System.Text.Json;

namespace Sortie.LocalServer.Game;

/// <summary>
/// Player files in one folder: "player-&lt;id&gt;.json" per player and "accounts.json" mapping
/// platform user ids to player ids. File names are built from numeric ids only, never from text a
/// client sent. Every write goes to a temporary file first and then replaces the old one, so a crash
/// leaves either the old or the new file. A file that cannot be read is moved aside, never
/// overwritten, and reported.
/// </summary>
internal sealed class PlayerStore
{
    private const string AccountsFile = "accounts.json";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    private readonly string _folder;
    private readonly Action<string> _log;
    private readonly List<string> _damaged = new();
    private AccountIndex _accounts;

    public PlayerStore(string folder, Action<string> log)
    {
        _folder = Path.GetFullPath(folder);
        _log = log;
        Directory.CreateDirectory(_folder);
        _accounts = LoadAccounts();
    }

    public string Folder => _folder;

    /// <summary>Files moved aside because they could not be read, newest last.</summary>
    public IReadOnlyList<string> DamagedFiles
    {
        get { lock (_damaged) return _damaged.ToArray(); }
    }

    public uint? FindPlayer(string uid) => _accounts.Players.TryGetValue(uid, out uint id) ? id : null;

    /// <summary>Gives a platform user a new player id and stores the mapping.</summary>
    public uint AddPlayer(string uid)
    {
        uint id = _accounts.NextId++;
        _accounts.Players[uid] = id;
        WriteAtomically(Path.Combine(_folder, AccountsFile), JsonSerializer.SerializeToUtf8Bytes(_accounts, Json));
        return id;
    }

    public IEnumerable<uint> AllPlayerIds() => _accounts.Players.Values;

    public string PathOf(uint id) => Path.Combine(_folder, "player-" + id.ToString(CultureInfo.InvariantCulture) + ".json");

    /// <summary>
    /// The stored state of <paramref name="id"/>; null when there is none. A damaged file is moved
    /// aside and reported, and null is returned so the caller can start over without losing it.
    /// </summary>
    public PlayerState? Load(uint id)
    {
        string path = PathOf(id);
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            var state = JsonSerializer.Deserialize<PlayerState>(File.ReadAllBytes(path), Json)
                ?? throw new JsonException("the file holds null");
            if (state.Id != id || state.Format != PlayerState.CurrentFormat)
            {
                throw new JsonException($"it holds player {state.Id} in format {state.Format}");
            }
            if (StoredGraph.FirstNull(state) is { } hole)
            {
                throw new JsonException($"{hole} is missing");
            }
            return state;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or IOException or ArgumentException)
        {
            MoveAside(path, ex.Message);
            return null;
        }
    }

    public void Save(PlayerState state) =>
        WriteAtomically(PathOf(state.Id), JsonSerializer.SerializeToUtf8Bytes(state, Json));

    /// <summary>Loads a JSON document of the folder by fixed name (shared data such as comments).</summary>
    public T? LoadShared<T>(string fixedName) where T : class
    {
        string path = Path.Combine(_folder, fixedName);
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllBytes(path), Json) ?? throw new JsonException("the file holds null");
            if (StoredGraph.FirstNull(value) is { } hole)
            {
                throw new JsonException($"{hole} is missing");
            }
            return value;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or IOException)
        {
            MoveAside(path, ex.Message);
            return null;
        }
    }

    public void SaveShared<T>(string fixedName, T value) =>
        WriteAtomically(Path.Combine(_folder, fixedName), JsonSerializer.SerializeToUtf8Bytes(value, Json));

    private AccountIndex LoadAccounts() => LoadShared<AccountIndex>(AccountsFile) ?? RebuildAccounts();

    /// <summary>Without an index the player files still say which ids are taken.</summary>
    private AccountIndex RebuildAccounts()
    {
        var index = new AccountIndex();
        foreach (string file in Directory.EnumerateFiles(_folder, "player-*.json"))
        {
            string stem = Path.GetFileNameWithoutExtension(file)["player-".Length..];
            if (uint.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out uint id) && id >= index.NextId)
            {
                index.NextId = id + 1;
            }
        }
        return index;
    }

    private void MoveAside(string path, string why)
    {
        string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
        }
        catch (IOException ex)
        {
            _log($"[store] could not move the damaged file {path} aside: {ex.Message}");
            aside = path;
        }
        lock (_damaged) _damaged.Add(aside);
        _log($"[store] {Path.GetFileName(path)} could not be read ({why}); kept as {aside}");
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    internal sealed class AccountIndex
    {
        public uint NextId { get; set; } = 10001;
        public Dictionary<string, uint> Players { get; set; } = new(StringComparer.Ordinal);
    }
}
