/*
 * Covers LanguageManager's lookup, formatting and table loading, and FilterManager's masking of
 * listed words. Each test starts its own GameFixture, then sets words directly with SetUpWords or
 * loads a table through SetUp. Where a table is absent or unusable, the test looks at both the
 * empty result and the log line.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class WordTests
{
    /// <summary>
    /// "Lines" holds a backslash followed by the letter n, not a line break; the lookup turns the
    /// pair into one. "Stray" mixes a usable placeholder with braces that string.Format would
    /// reject.
    /// </summary>
    private static readonly Dictionary<string, string> Words = new()
    {
        ["Plain"] = "no braces",
        ["One"] = "got {0} gold",
        ["Two"] = "{1} before {0}",
        ["Lines"] = "a\\nb",
        ["Braces"] = "{{literal}} {0}",
        ["Stray"] = "{0} of {2} and { and } and {x}",
        ["MoneyType5"] = "chips",
    };

    /// <summary>
    /// A placeholder without an argument stays as written: "Stray" with only 7 fills {0} and keeps
    /// {2}, {x} and the lone braces. Doubled braces become single ones, and a backslash-n pair
    /// inside an argument also turns into a line break.
    /// </summary>
    public static TheoryData<string, object?[], string> Lookups => new()
    {
        { "Plain", [], "no braces" },
        { "One", [], "got {0} gold" },
        { "One", [3], "got 3 gold" },
        { "Two", ["a", "b"], "b before a" },
        { "Lines", [], "a\nb" },
        { "One", ["x\\ny"], "got x\ny gold" },
        { "Braces", [1], "{literal} 1" },
        { "Stray", [7], "7 of {2} and { and } and {x}" },
        { "One", [1.5f], "got 1.5 gold" },
        { "Missing", [], "" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void GetWord(string key, object?[] args, string expected)
    {
        using var f = new GameFixture(startTimers: false);
        LanguageManager.SetUpWords(Words);
        Assert.Equal(expected, LanguageManager.GetWord(key, args));
    }

    [Fact]
    public void Before_the_first_set_up_every_word_is_empty_without_a_log_line()
    {
        using var f = new GameFixture(startTimers: false);
        Assert.Equal("", LanguageManager.GetWord("Plain"));
        // The searched text is the start of the missing-key message, so a lookup before any set-up
        // must not be logged as a missing translation.
        Assert.False(f.host.log.Contains("语言包", LogLevel.Error));
    }

    /// <summary>
    /// The word is empty on both platforms; only the log line differs.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, true)]
    [InlineData(RuntimePlatform.Android, false)]
    public void A_missing_key_is_logged_off_the_phones(RuntimePlatform platform, bool logged)
    {
        using var f = new GameFixture(new HeadlessOptions { Platform = platform }, startTimers: false);
        LanguageManager.SetUpWords(Words);
        Assert.Equal("", LanguageManager.GetWord("Nope"));
        Assert.Equal(logged, f.host.log.Contains("语言包找不到如下的翻译：Nope", LogLevel.Error));
    }

    [Fact]
    public void A_missing_word_table_leaves_every_key_missing_with_a_log_line()
    {
        using var f = new GameFixture(startTimers: false);
        LanguageManager.SetUp("XX");
        // Set-up counts as finished even though no table was found, so code waiting for this flag
        // is not held up.
        Assert.True(LanguageManager.setUpFinished);
        Assert.Equal("", LanguageManager.GetWord("Plain"));
        Assert.True(f.host.log.Contains("Config/Lan/XX", LogLevel.Error));
    }

    [Theory]
    [InlineData("table")]
    [InlineData("damaged")]
    public void A_word_table_of_another_kind_or_damaged_leaves_every_key_missing_with_a_log_line(string kind)
    {
        // One case is an intact data file that is not a word table, the other a few bytes that do
        // not form one. Both must end the same way, without an exception.
        byte[] bytes = kind == "table"
            ? File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "Data", "SysPanelData.bytes"))
            : [0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0x42];
        var files = new MemoryResourceSource().Add("Config/Lan/XX.bytes", bytes);
        using var f = new GameFixture(new HeadlessOptions { Resources = files }, startTimers: false);
        // Good words are loaded first, so the empty table below proves that a failed load also
        // discards the previous words.
        LanguageManager.SetUpWords(Words);
        LanguageManager.SetUp("XX");
        Assert.True(LanguageManager.setUpFinished);
        Assert.Empty(LanguageManager.GetWords());
        Assert.Equal("", LanguageManager.GetWord("Plain"));
        Assert.True(f.host.log.Contains("Config/Lan/XX", LogLevel.Error));
    }

    [Fact]
    public void Money_type_and_join_helpers()
    {
        using var f = new GameFixture(startTimers: false);
        LanguageManager.SetUpWords(Words);
        // The number is appended to "MoneyType" to form the key, here "MoneyType5".
        Assert.Equal("chips", LanguageManager.GetMoneyType(5));
        Assert.Equal("a, b, c", LanguageManager.JoinStringArray(["a", "b", "c"], ", "));
        Assert.Equal("a", LanguageManager.JoinStringArray(["a"], ", "));
        Assert.Equal("", LanguageManager.JoinStringArray([], ", "));
    }

    /// <summary>
    /// A match becomes three stars whatever its length, even inside a longer word. In "abcb" the
    /// entry "ab" wins over "b" at the start, giving "***c***" and not "a***c***". Matches do not
    /// overlap: "aaa" with "aa" leaves one a. Entries are trimmed and empty ones ignored, so a list
    /// of separators alone matches nothing.
    /// </summary>
    public static TheoryData<string, string, string, bool> Filters => new()
    {
        { "ab、b", "abcb", "***c***", true },
        { "ab、b", "xyz", "xyz", false },
        { "bad", "notbadword", "not***word", true },
        { " bad \n、、 ugly", "bad and ugly", "*** and ***", true },
        { "、、", "anything", "anything", false },
        { "aa", "aaa", "***a", true },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Word_filter(string list, string text, string masked, bool has)
    {
        // The list is supplied as a resource when the run starts, so it is in place before
        // FilterManager is first used.
        using var f = new GameFixture(new HeadlessOptions { Resources = new MemoryResourceSource().Add("Config/filters_zh.bytes", list) }, startTimers: false);
        Assert.Equal(masked, FilterManager.Instance.FilterSensitive(text));
        Assert.Equal(has, FilterManager.Instance.HasSensitive(text));
    }
}
