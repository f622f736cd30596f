/*
 * Shared JSON entry point and helpers for the table readers, which pass in a file name or place so
 * that each ContentException says where the problem is.
 */
using System.Text.Json;

namespace Sortie.ContentTool.Tables;

/// <summary>Parses a content JSON file, turning syntax errors into build errors that name the file and line.</summary>
internal static class JsonSource
{
    public static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// The caller owns the returned document and must dispose it after its last use of the
    /// elements.
    /// </summary>
    public static JsonDocument Parse(string file, string text)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, so 1 is added to match what an editor shows.
            throw new ContentException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
    }

    /// <summary>The properties of an object, refusing a name given twice.</summary>
    public static List<JsonProperty> Properties(JsonElement obj, string place)
    {
        // EnumerateObject yields repeated names without complaint, so they are caught here. The
        // comparison is by exact case: "id" and "Id" are two names.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<JsonProperty>();
        foreach (var p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw new ContentException($"{place}: \"{p.Name}\" is given twice");
            list.Add(p);
        }
        return list;
    }

    /// <summary>
    /// Numbers are quoted as written in the source, so a rejected 1.5 reads "found the number 1.5".
    /// </summary>
    public static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };
}
