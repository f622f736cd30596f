using System.Text.Json;

namespace Sortie.Framework;

/// <summary>
/// How the engine reads its JSON data files (templates, scenes, atlases, materials, fonts, animation):
/// comments and trailing commas allowed, and a syntax error reported with the file and the line.
/// </summary>
internal static class DataJson
{
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses <paramref name="json"/>; bad JSON throws "LOCATION: PROBLEM (line N): detail".</summary>
    public static JsonDocument Parse(byte[] json, string location, string problem)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw Malformed(e, location, problem);
        }
    }

    /// <inheritdoc cref="Parse(byte[], string, string)"/>
    public static JsonDocument Parse(string json, string location, string problem)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw Malformed(e, location, problem);
        }
    }

    private static ResourceException Malformed(JsonException e, string location, string problem) =>
        new($"{location}: {problem} (line {e.LineNumber + 1}): {e.Message}", e);
}
