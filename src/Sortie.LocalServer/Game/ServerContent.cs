using Sortie.Data;
using Sortie.Data.Records;

namespace Sortie.LocalServer.Game;

/// <summary>
/// The configuration rows the server needs (sectors, mechas, goods, runes, store, rewards), read from
/// the same built tables as the client ("Config/Data/&lt;record class&gt;.bytes" under the resource
/// folder). A table that is missing or unreadable is logged and replaced by the small built-in set
/// of <see cref="DefaultContent"/>, so the server still runs on a bare checkout.
/// </summary>
internal sealed class ServerContent
{
    public Dictionary<uint, SysSectorData> Sectors { get; init; } = new();
    public Dictionary<uint, SysRoleData> Roles { get; init; } = new();
    public Dictionary<uint, SysGoodsData> Goods { get; init; } = new();
    public Dictionary<uint, SysRuneData> Runes { get; init; } = new();
    public Dictionary<uint, SysStoreData> Store { get; init; } = new();
    public Dictionary<uint, SysAchievementData> Achievements { get; init; } = new();
    public Dictionary<uint, SysSigninData> Signin { get; init; } = new();
    public Dictionary<uint, SysExploreData> Explore { get; init; } = new();
    public Dictionary<uint, SysGiftData> Gifts { get; init; } = new();
    public Dictionary<uint, SysTaskData> Tasks { get; init; } = new();
    public Dictionary<uint, SysAffixData> Affixes { get; init; } = new();
    public Dictionary<uint, SysMailData> Mails { get; init; } = new();
    public Dictionary<uint, SysWeaponData> Weapons { get; init; } = new();

    /// <summary>Words a player's name may not hold (the client's built word list "Config/filters_zh", words separated by "、").</summary>
    public IReadOnlyList<string> NameFilter { get; init; } = [];

    /// <summary>Whether the text holds a word of the name filter (ordinal, anywhere inside).</summary>
    public bool HasFilteredWord(string text)
    {
        foreach (string word in NameFilter)
        {
            if (text.Contains(word, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>The scene rows; a battle's row (sector × 100 + 1) gives its mode-0 pass wave.</summary>
    public Dictionary<uint, SysSceneData> Scenes { get; init; } = new();

    /// <summary>The first sector of the game; a player who has not passed it plays its battle first.</summary>
    public const uint FirstSector = 21;

    /// <summary>The wave at which a battle is passed in every mode but 0.</summary>
    public const uint PassWave = 25;

    /// <summary>
    /// The wave a battle is passed at: 25, except in mode 0, where the sector's scene row names it
    /// (25 when the row is missing or names none).
    /// </summary>
    public uint PassWaveOf(uint mode, uint sectorId) =>
        mode == 0 && Scenes.TryGetValue(sectorId * 100 + 1, out var row) && row.wave > 0 ? row.wave : PassWave;

    /// <summary>The scene type of the tutorial battle.</summary>
    public const uint TutorialSceneType = 2;

    /// <summary>Whether the sector's battle (scene sector × 100 + 1) is the tutorial.</summary>
    public bool IsTutorial(uint sectorId) => Scenes.TryGetValue(sectorId * 100 + 1, out var row) && row.type == TutorialSceneType;

    public static ServerContent Load(string? resourceFolder, Action<string> log)
    {
        var defaults = DefaultContent.Create();
        string dataFolder = resourceFolder == null ? string.Empty : Path.Combine(resourceFolder, "Config", "Data");
        var content = new ServerContent
        {
            Sectors = Table(dataFolder, defaults.Sectors, log),
            Roles = Table(dataFolder, defaults.Roles, log),
            Goods = Table(dataFolder, defaults.Goods, log),
            Runes = Table(dataFolder, defaults.Runes, log),
            Store = Table(dataFolder, defaults.Store, log),
            Achievements = Table(dataFolder, defaults.Achievements, log),
            Signin = Table(dataFolder, defaults.Signin, log),
            Explore = Table(dataFolder, defaults.Explore, log),
            Gifts = Table(dataFolder, defaults.Gifts, log),
            Tasks = Table(dataFolder, defaults.Tasks, log),
            Affixes = Table(dataFolder, defaults.Affixes, log),
            Mails = Table(dataFolder, defaults.Mails, log),
            Weapons = Table(dataFolder, defaults.Weapons, log),
            Scenes = Table(dataFolder, new Dictionary<uint, SysSceneData>(), log),
            NameFilter = LoadNameFilter(resourceFolder, log),
        };
        CutMails(content.Mails, log);
        return content;
    }

    private static List<string> LoadNameFilter(string? resourceFolder, Action<string> log)
    {
        var words = new List<string>();
        if (resourceFolder == null) return words;
        string path = Path.Combine(resourceFolder, "Config", "filters_zh.bytes");
        try
        {
            foreach (string part in File.ReadAllText(path).Split('、'))
            {
                string word = part.Trim();
                if (word.Length > 0) words.Add(word);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"[content] the name filter {path} could not be read ({ex.Message}); names are not filtered");
        }
        return words;
    }

    /// <summary>The most attachments a mail carries (gold counts as one): the mail screen has three cells.</summary>
    public const int MaxMailAttachments = 3;

    /// <summary>Cuts every mail row with more than three attachments to its first three, with a log line.</summary>
    internal static void CutMails(Dictionary<uint, SysMailData> mails, Action<string> log)
    {
        foreach (var row in mails.Values)
        {
            string[] entries = row.goods.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            int room = MaxMailAttachments - (row.gold > 0 ? 1 : 0);
            if (entries.Length <= room)
            {
                continue;
            }
            row.goods = string.Join(';', entries.Take(room));
            log($"[content] mail row {row.unikey} has {entries.Length + (row.gold > 0 ? 1 : 0)} attachments; only the first {MaxMailAttachments} are sent");
        }
    }

    /// <summary>
    /// The built table of <typeparamref name="T"/> when there is one, with the built-in rows under
    /// it: a row of the table wins, a built-in row fills a key the table lacks (logged).
    /// </summary>
    private static Dictionary<uint, T> Table<T>(string dataFolder, Dictionary<uint, T> fallback, Action<string> log) where T : class
    {
        string name = typeof(T).Name;
        string path = Path.Combine(dataFolder, name + ".bytes");
        if (dataFolder.Length == 0 || !File.Exists(path))
        {
            return fallback;
        }
        Dictionary<uint, T>? table = null;
        try
        {
            table = TableDecoder.DecodeTable<T>("Config/Data/" + name, File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is DataFormatException or IOException)
        {
            log($"[content] {path} could not be read ({ex.Message}); using the built-in {name} rows");
            return fallback;
        }
        if (table == null)
        {
            log($"[content] {path} is not a table; using the built-in {name} rows");
            return fallback;
        }
        int filled = 0;
        foreach (var (key, row) in fallback)
        {
            if (table.TryAdd(key, row))
            {
                filled++;
            }
        }
        if (filled > 0)
        {
            log($"[content] {name}: {filled} built-in rows fill keys the table lacks");
        }
        return table;
    }

    public SysRoleData? Role(uint fighterId, uint skin) => Roles.GetValueOrDefault(fighterId * 1000 + skin);

    /// <summary>
    /// Sector ids of the open rows in id order: the order of a player's sector list, which the
    /// client's galaxy reads by position against its markers (also in table order).
    /// </summary>
    public List<uint> OpenSectorIds()
    {
        var ids = new List<uint>();
        foreach (var row in Sectors.Values)
        {
            if (row.isOpen)
            {
                ids.Add(row.unikey);
            }
        }
        ids.Sort();
        return ids;
    }

    /// <summary>
    /// The given sector ids in the order they open one after another: the chain of `next` from the
    /// first battle's sector (21 → 11 → 12 …), then those outside the chain in id order.
    /// </summary>
    public List<uint> InOpeningOrder(IEnumerable<uint> sectorIds)
    {
        var ids = new List<uint>(sectorIds);
        ids.Sort();
        var left = new HashSet<uint>(ids);
        var chained = new List<uint>(ids.Count);
        for (uint id = FirstSector; left.Remove(id); id = Sectors.TryGetValue(id, out var row) ? row.next : 0)
        {
            chained.Add(id);
        }
        foreach (uint id in ids)
        {
            if (left.Contains(id)) chained.Add(id);
        }
        return chained;
    }

    /// <summary>Mecha ids with their skins (role rows), grouped by mecha id, in id order.</summary>
    public SortedDictionary<uint, List<SysRoleData>> MechaSkins()
    {
        var mechas = new SortedDictionary<uint, List<SysRoleData>>();
        foreach (var row in Roles.Values)
        {
            uint id = row.unikey / 1000;
            if (!mechas.TryGetValue(id, out var skins))
            {
                mechas[id] = skins = new List<SysRoleData>();
            }
            skins.Add(row);
        }
        foreach (var skins in mechas.Values)
        {
            skins.Sort((a, b) => a.unikey.CompareTo(b.unikey));
        }
        return mechas;
    }

    /// <summary>The gold of one passed wave, as the client's result screen shows it.</summary>
    public static uint WaveAward(uint wave) => wave < 6 ? 10u : wave <= 10 ? 15u : wave <= 15 ? 20u : 30u;
}
