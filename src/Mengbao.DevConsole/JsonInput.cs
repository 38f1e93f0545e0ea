/*
 * Holds the lenient reading rules for typed JSON and turns a syntax error into a CommandException.
 */
using System.Text.Json;

namespace Mengbao.DevConsole;

/// <summary>Reads the JSON a developer types: comments and trailing commas allowed, depth bounded.</summary>
internal static class JsonInput
{
    /// <summary>
    /// Sixteen nested levels parse; a seventeenth throws JsonException.
    /// </summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>
    /// Populate fills collections that a body exposes without a setter, and Disallow makes a
    /// misspelled field an error instead of silently dropping it.
    /// </summary>
    public static readonly JsonSerializerOptions SerializerOptions = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
        PropertyNameCaseInsensitive = true,
        PreferredObjectCreationHandling = System.Text.Json.Serialization.JsonObjectCreationHandling.Populate,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <exception cref="CommandException">Not JSON.</exception>
    public static JsonDocument Parse(string json)
    {
        try
        {
            // The caller owns the document and must dispose it, since it rents pooled memory.
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new CommandException("Not JSON: " + e.Message);
        }
    }
}
