using System.Text.Json;

namespace engine;

/// <summary>How content files of JSON are parsed: comments and trailing commas allowed, a syntax error named with its file.</summary>
public static class ContentJson
{
    public static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The parsed document; a <see cref="FormatException"/> naming <paramref name="file"/> when it is not JSON.</summary>
    public static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{file}: not valid JSON: {e.Message}", e);
        }
    }
}
