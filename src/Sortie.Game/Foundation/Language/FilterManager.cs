/*
 * Holds a list of words and checks or masks texts against it. The constructor loads the list from
 * resources when a run exists, and SetWords can replace it at any time. Matching is ordinal, so
 * case matters.
 */
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>The sensitive-word list: masks words in comments and refuses names that hold one.</summary>
public sealed class FilterManager : Singleton<FilterManager>
{
    public const string URL = "Config/filters_zh";

    private string[] _stringArray = [];

    public FilterManager()
    {
        if (Run.CurrentOrNull is null) return;
        var asset = Resources.Load<TextAsset>(URL);
        if (asset is null)
        {
            DebugLog.Error($"FilterManager: the word list {URL} is missing; nothing is filtered");
            return;
        }
        SetWords(asset.text);
    }

    public IReadOnlyList<string> Words => _stringArray;

    /// <summary>Words separated by "、"; each is trimmed and empty ones are skipped.</summary>
    public void SetWords(string text)
    {
        var parts = text.Split('、');
        var list = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            var word = part.Trim();
            // An empty word would match every text and make Replace throw. For example, " a 、、b"
            // gives "a" and "b".
            if (word.Length > 0) list.Add(word);
        }
        _stringArray = list.ToArray();
    }

    public string FilterSensitive(string text)
    {
        FilterSensitive(ref text);
        return text;
    }

    public void FilterSensitive(ref string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        // Words apply in list order, each to the result of the one before, and a match of any
        // length becomes three asterisks.
        foreach (var word in _stringArray)
        {
            if (text.Contains(word, StringComparison.Ordinal))
                text = text.Replace(word, "***", StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Stops at the first match and leaves the text alone; null or empty text holds no word.
    /// </summary>
    public bool HasSensitive(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var word in _stringArray)
            if (text.Contains(word, StringComparison.Ordinal)) return true;
        return false;
    }
}
