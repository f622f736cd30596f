/*
 * Collects the word keys and result codes the client depends on and checks them against the built
 * tables. Literal keys come from scanning the client's source text with two patterns; composed
 * keys are rebuilt from data rows and number ranges; server codes are read by reflection. The word
 * tests run once per language: Words loads the table, and AssertAllWorded reports the missing keys
 * together. Since the scan reads source files, the tests must run from somewhere below the
 * repository root.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Model;
using Sortie.LocalServer;

namespace Sortie.Game.Tests.Foundation;

/// <summary>
/// Every key the client asks the built word tables for has a word in every language, so no screen
/// shows an empty text (or logs a missing translation) in one of them.
/// </summary>
public sealed partial class WordCoverageTests
{
    public static TheoryData<LanguageType> Languages => new(Enum.GetValues<LanguageType>());

    // A key written out as the first argument: GetWord("LoginController.kick") or GetWord("X.y", arg).
    [GeneratedRegex("""GetWord\(\s*"([^"\\]+)"\s*[,)]""")]
    private static partial Regex LiteralKey();

    // Network dialogs carry their content and button keys to the dialog, which looks them up.
    [GeneratedRegex("""new NetDialogRequest\(\s*"([^"\\]+)"\s*,\s*"([^"\\]+)"\s*,\s*"([^"\\]+)"\s*,""")]
    private static partial Regex DialogKeys();

    /// <summary>
    /// The scan runs on first use, and its result is shared by the tests that read it, so the
    /// source files are read once.
    /// </summary>
    private static readonly Lazy<SortedSet<string>> SourceKeys = new(ScanSourceKeys);

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file. Without
        // one it throws, so the scan never starts in a wrong folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sortie.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    private static SortedSet<string> ScanSourceKeys()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        var folder = Path.Combine(RepositoryRoot(), "src", "Sortie.Game");
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            // Skips build output. The separators on both sides make sure that only a folder named
            // exactly "obj" matches, not a name that contains it.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            string text = File.ReadAllText(file);
            // The pattern wants a comma or closing bracket right after the literal, so a key
            // joined from a prefix and a number is not picked up here. Such keys are built in the
            // test for prefixes and rows.
            foreach (Match m in LiteralKey().Matches(text)) keys.Add(m.Groups[1].Value);
            foreach (Match m in DialogKeys().Matches(text))
                for (int g = 1; g <= 3; g++) keys.Add(m.Groups[g].Value);
        }
        // This key is held in a constant, which neither pattern can see, so it is added by hand.
        keys.Add(ResourcesManager.SceneMissingWord);
        return keys;
    }

    private static IReadOnlyDictionary<string, string> Words(GameFixture f, LanguageType language)
    {
        // The enum member's name doubles as the table name, so a new LanguageType value needs a
        // table of the same name under Config/Lan.
        LanguageManager.SetUp(language.ToString());
        var words = LanguageManager.GetWords();
        // A table that fails to load leaves the words empty. Checking the log first names that
        // cause instead of listing every key as missing.
        Assert.False(f.host.log.Contains("Config/Lan/" + language, Sortie.Framework.LogLevel.Error), "the word table did not load");
        return words;
    }

    private static void AssertAllWorded(IReadOnlyDictionary<string, string> words, LanguageType language, IEnumerable<string> keys)
    {
        var missing = new List<string>();
        // An empty word counts as missing, because it would show as blank text. Gaps are collected
        // so that one failure lists them all.
        foreach (var key in keys)
            if (!words.TryGetValue(key, out var word) || word.Length == 0) missing.Add(key);
        Assert.True(missing.Count == 0, $"{language} has no word for: {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_source_scan_finds_the_keys_of_the_shared_dialogs_and_the_controllers()
    {
        // Guards the scan itself: a wrong folder or pattern would find nothing and pass everything.
        var keys = SourceKeys.Value;
        // The keys are spelled exactly as the client writes them, odd spellings included, because
        // the lookup is by exact text.
        foreach (var key in new[] { "ConfirmPanel.OK", "LoginController.noSectorInfo", "EcodeManager.unknowerror", "NetworkManager.errorNetwork", "Guild.SeverialOnLine" })
            Assert.Contains(key, keys);
        // These are prefixes that get a number appended. Finding one would mean the pattern had
        // accepted half a key.
        Assert.DoesNotContain(keys, k => k.EndsWith(".content", StringComparison.Ordinal) || k == "mechaName");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_written_in_the_client_code_has_a_word(LanguageType language)
    {
        using var f = new GameFixture(startTimers: false);
        AssertAllWorded(Words(f, language), language, SourceKeys.Value);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_built_from_a_prefix_and_a_number_or_taken_from_a_row_has_a_word(LanguageType language)
    {
        using var f = new GameFixture(startTimers: false);
        var words = Words(f, language);
        var roles = DataCenter.Instance.getDicByType<SysRoleData>();
        Assert.NotNull(roles);

        var keys = new List<string>();
        foreach (var role in roles!.Values)
        {
            // Role ids and properties become key suffixes, so a new role row needs its own
            // "mechaName" word, and a new property value its own "ColorType" word.
            keys.Add("mechaName" + role.id.ToString(CultureInfo.InvariantCulture));
            keys.Add("ColorType" + role.property.ToString(CultureInfo.InvariantCulture));
        }
        // Rows whose fields the client hands to GetWord as keys.
        foreach (var goods in DataCenter.Instance.getDicByType<SysGoodsData>()!.Values) keys.Add(goods.lan);
        // From the tips, weapon and scene rows too, the field value itself is the key, so a
        // changed field needs a matching word in every language.
        foreach (var tip in DataCenter.Instance.getDicByType<SysTipsData>()!.Values) keys.Add(tip.desc);
        foreach (var weapon in DataCenter.Instance.getDicByType<SysWeaponData>()!.Values) keys.Add(weapon.name);
        foreach (var scene in DataCenter.Instance.getDicByType<SysSceneData>()!.Values) keys.Add(scene.loading_content);
        // The ability kinds a fighter levels up (hit points to power).
        for (int type = AbilityType.hp; type <= AbilityType.power; type++) keys.Add("Property" + type.ToString(CultureInfo.InvariantCulture));
        // The sector screen's two rule texts and the player's two money types.
        for (int n = 1; n <= 2; n++)
        {
            keys.Add("RulePanel.content" + n.ToString(CultureInfo.InvariantCulture));
            keys.Add("MoneyType" + n.ToString(CultureInfo.InvariantCulture));
        }
        AssertAllWorded(words, language, keys);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_result_code_row_has_a_word_and_the_unknown_code_text_takes_the_number(LanguageType language)
    {
        using var f = new GameFixture(startTimers: false);
        var words = Words(f, language);
        var rows = DataCenter.Instance.getDicByType<SysEcodeData>();
        Assert.NotNull(rows);
        Assert.NotEmpty(rows!);
        var keys = new List<string>();
        foreach (var row in rows.Values)
        {
            // Both number fields must agree, so that a row stands for one code whichever field is
            // read.
            Assert.Equal(row.unikey, row.id);
            keys.Add(row.desc);
        }
        AssertAllWorded(words, language, keys);
        Assert.Contains("{0}", words["EcodeManager.unknowerror"], StringComparison.Ordinal);
        // 4711 is just a recognisable number; it must turn up in the final text in place of {0}.
        Assert.Contains("4711", LanguageManager.GetWord("EcodeManager.unknowerror", "4711"), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_code_the_client_names_or_the_local_server_refuses_with_has_a_row()
    {
        // The set merges codes that client and server share, so a missing one is reported once.
        var codes = new SortedSet<uint>
        {
            NetworkConst.ECODE_INEXIST_PLAYER, NetworkConst.ECODE_EXIST_NAME, NetworkConst.ECODE_KICK, NetworkConst.NO_MONEY,
            NetworkConst.FORCE_UPDATE, NetworkConst.NOT_FORCE_UPDATE, NetworkConst.SECTOR_NO_LIVE, NetworkConst.UNKNOW_FIGHTER,
            NetworkConst.ABILITY_NOT_COMPLETE,
        };
        // The class is looked up by name, so renaming or moving it makes this line throw instead
        // of silently dropping the server's codes.
        var serverCodes = typeof(LocalServerHost).Assembly.GetType("Sortie.LocalServer.Game.ResultCodes", throwOnError: true)!;
        // Only constants of type ushort are taken, and 0 is left out. A code declared as another
        // type or as a readonly field would not be checked.
        foreach (var field in serverCodes.GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.IsLiteral && field.GetRawConstantValue() is ushort code && code != 0) codes.Add(code);
        // The client list gives at most 9 codes, so passing 10 takes at least two that come from
        // the server alone.
        Assert.True(codes.Count > 10, "the server's result codes were not found");

        using var f = new GameFixture(startTimers: false);
        var rows = DataCenter.Instance.getDicByType<SysEcodeData>();
        Assert.NotNull(rows);
        var missing = new List<uint>();
        foreach (uint code in codes)
            if (!rows!.ContainsKey(code)) missing.Add(code);
        Assert.True(missing.Count == 0, "no error-code row for: " + string.Join(", ", missing));
    }
}
