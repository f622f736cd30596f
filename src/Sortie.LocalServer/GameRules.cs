namespace Sortie.LocalServer;

/// <summary>Where the game modules keep their data and the limits by which they judge reports.</summary>
public sealed class GameRules
{
    /// <summary>Folder of the player store ("sortie.db"); by default "Sortie/LocalServer" in the user's data folder.</summary>
    public string DataFolder { get; set; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Sortie", "LocalServer");

    /// <summary>Makes the store from the data folder and the log (tests put a failing double here); null for the SQLite store.</summary>
    internal Func<string, Action<string>, Store.IGameStore>? StoreFactory { get; set; }

    /// <summary>The most comments one area keeps; a post beyond it is refused with 411.</summary>
    public int MaxCommentsPerArea { get; set; } = 1000;

    /// <summary>The most comments all areas keep together; a post beyond it is refused with 412.</summary>
    public int MaxCommentsTotal { get; set; } = 100_000;

    /// <summary>Whether a store without comments starts with the sample comments (a dozen on the first mecha, three on the first sector).</summary>
    public bool SampleComments { get; set; } = true;

    /// <summary>Players made ready at start (besides those of "seed.json" in the data folder); see docs/launch.md.</summary>
    public List<Game.PlayerSeed> Seeds { get; set; } = new();

    /// <summary>The built resource folder whose "Config/Data" tables the server reads; null for the built-in rows.</summary>
    public string? ContentFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Seed of the server's random draws (chests, catches, battle seeds); null draws a fresh one.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>How long after a drop the same device may come back with the token-less re-login.</summary>
    public TimeSpan ReloginWindow { get; set; } = TimeSpan.FromMinutes(5);

    public uint StartGold { get; set; } = 500;

    public uint DailyExplores { get; set; } = 3;

    /// <summary>The most waves one wave report may move on from the last.</summary>
    public uint MaxWaveStep { get; set; } = 2;

    /// <summary>The most gold a wave may drop, as a multiple of the wave's award gold.</summary>
    public uint DropGoldFactor { get; set; } = 5;

    public int MaxRevivesPerBattle { get; set; } = 3;

    public int MaxCatchesPerBattle { get; set; } = 3;

    /// <summary>The gold one supply chest costs, of either kind (the client's purchase dialog names 1000 a chest).</summary>
    public uint ChestPrice { get; set; } = 1000;

    /// <summary>How many rewards one opened chest gives.</summary>
    public int ChestRewards { get; set; } = 5;

    /// <summary>The gold an affix set costs once the free creations are used up (the client checks 100).</summary>
    public uint AffixCreatePrice { get; set; } = 100;

    /// <summary>The gold a re-deal of the affix set costs once the free re-deals are used up (the client checks 50).</summary>
    public uint AffixRefreshPrice { get; set; } = 50;

    /// <summary>The store's bonus for every row, in hundredths (7_4 `all`): 100 is none.</summary>
    public int StoreBenefitAll { get; set; } = 100;

    /// <summary>
    /// Bonuses of single store rows, in hundredths, by row id (7_4 `list`); a gold row of the first
    /// page grants its count times the bonus. By default the sample row 3 (1000 gold) gives +20 %, so
    /// the badge can be seen.
    /// </summary>
    public Dictionary<uint, int> StoreBenefits { get; set; } = new() { [3] = 120 };

    internal int StoreBenefitOf(uint storeId) => StoreBenefits.TryGetValue(storeId, out int ratio) ? ratio : StoreBenefitAll;

    /// <summary>
    /// A developer option, off by default: new players start with the first battle's sector passed,
    /// so that a first login reaches the main menu (see docs/launch.md).
    /// </summary>
    public bool FirstSectorPassed { get; set; }

    /// <summary>
    /// A developer option, none by default: every player made at a first login starts as this seed
    /// says (its uid is not read), so a guest who registers in a screenshot run holds what the
    /// screens need to show. The stored players and the seeds of <see cref="Seeds"/> are left alone.
    /// </summary>
    public Game.PlayerSeed? NewPlayerSeed { get; set; }
}
