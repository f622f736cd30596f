using System.Text.Json;

namespace Sortie.ContentTool.Tables;

/// <summary>
/// Word sources: one JSON object per language (text key → text) under Config/Lan/, and the
/// sensitive-word list as a JSON list of words.
/// </summary>
internal static class WordSource
{
    public static readonly string[] Languages = ["ZH", "TW", "EN", "KR", "JP"];

    public static List<KeyValuePair<string, string>> ReadWords(string file, string text)
    {
        using var doc = JsonSource.Parse(file, text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{file}: expected an object of text key → text, found {JsonSource.Kind(doc.RootElement)}");
        var words = new List<KeyValuePair<string, string>>();
        foreach (var p in JsonSource.Properties(doc.RootElement, file))
        {
            if (p.Name.Length == 0) throw new ContentException($"{file}: a word with an empty key");
            if (p.Value.ValueKind != JsonValueKind.String)
                throw new ContentException($"{file}, word \"{p.Name}\": expected a string, found {JsonSource.Kind(p.Value)}");
            words.Add(new(p.Name, p.Value.GetString()!));
        }
        return words;
    }

    /// <summary>Every language must have the same keys, so no screen shows an empty text in one of them.</summary>
    public static void CheckSameKeys(IReadOnlyDictionary<string, (string File, List<KeyValuePair<string, string>> Words)> tables)
    {
        var all = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in tables.Values)
            foreach (var w in t.Words) all.Add(w.Key);
        foreach (var (language, table) in tables)
        {
            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var w in table.Words) keys.Add(w.Key);
            foreach (var key in all)
                if (!keys.Contains(key))
                    throw new ContentException($"{table.File}, word \"{key}\": missing in {language} (other languages have it)");
        }
    }

    /// <summary>The filter resource: the words joined by the ideographic comma, as UTF-8 text.</summary>
    public static string ReadFilter(string file, string text)
    {
        using var doc = JsonSource.Parse(file, text);
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{file}: expected a list of words, found {JsonSource.Kind(doc.RootElement)}");
        var words = new List<string>();
        int i = 0;
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            i++;
            if (e.ValueKind != JsonValueKind.String || e.GetString()!.Length == 0)
                throw new ContentException($"{file}: word {i} is not a non-empty string");
            string w = e.GetString()!;
            if (w.Contains('、')) throw new ContentException($"{file}: word {i} contains the separator 、");
            words.Add(w);
        }
        return string.Join('、', words);
    }
}
