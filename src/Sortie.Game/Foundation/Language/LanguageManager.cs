using Sortie.Data;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// The word table of the current language: every text the player reads is looked up here by a key
/// such as "ConfirmPanel.OK". A missing key gives the empty text.
/// </summary>
public sealed class LanguageManager
{
    public const string URL = "Config/Lan/";

    private sealed class State
    {
        public Dictionary<string, string> words = new(StringComparer.Ordinal);
        public bool setUpFinished;
    }

    private static State Current => Run.Current.Service<State>();

    /// <summary>A static instance; it has no state of its own.</summary>
    public static readonly LanguageManager instance = new();

    public static bool setUpFinished => Run.CurrentOrNull?.FindService<State>()?.setUpFinished ?? false;

    /// <summary>Replaces the table with the word table of the named language.</summary>
    public static void SetUp(string languageName)
    {
        var state = Current;
        state.words = new Dictionary<string, string>(StringComparer.Ordinal);
        SetUpOneByPath(URL + languageName);
        state.setUpFinished = true;
        RequestGlyphs(state.words);
    }

    /// <summary>Uses the given table as the current one (designer scenes and tests).</summary>
    public static void SetUpWords(IReadOnlyDictionary<string, string> words)
    {
        var state = Current;
        state.words = new Dictionary<string, string>(words, StringComparer.Ordinal);
        state.setUpFinished = true;
        RequestGlyphs(state.words);
    }

    // The window draws text from glyph atlases; asking for every character of the table once, when
    // it is loaded, spares a stall the first time a panel shows a new character.
    private static void RequestGlyphs(Dictionary<string, string> words) =>
        Run.Current.Service<GlyphRequests>().Request(words.Values);

    private static void SetUpOneByPath(string path)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            DebugLog.Error($"LanguageManager: the word table {path} is missing; every text will be empty");
            return;
        }
        try
        {
            var words = TableDecoder.DecodeWords(path, asset.bytes);
            if (words is null) DebugLog.Error($"LanguageManager: {path} is not a word table");
            else Current.words = words;
        }
        catch (DataFormatException e)
        {
            DebugLog.Error($"LanguageManager: {e.Message}");
        }
    }

    public static string GetWord(string? key, params object?[]? args)
    {
        var state = Run.CurrentOrNull?.FindService<State>();
        if (state is null || !state.setUpFinished) return "";
        if (key is null || !state.words.TryGetValue(key, out var text))
        {
            if (!API.IsMobile()) DebugLog.Error("【严重】:语言包找不到如下的翻译：" + key);
            return "";
        }
        if (args is { Length: > 0 }) text = WordFormat.Format(text, args);
        return text.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    public static IReadOnlyDictionary<string, string> GetWords() => Current.words;

    public static string GetMoneyType(int type) => GetWord("MoneyType" + type.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static string JoinStringArray(IReadOnlyList<string>? array, string joinValue) =>
        array is null ? "" : string.Join(joinValue, array);
}
