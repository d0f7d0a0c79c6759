using System.Text.Json;
using System.Text.Json.Serialization;

namespace TorvaneGames;

/// <summary>
/// How the server's records are read and written: members matched to fields by exact name, a missing member
/// keeps the field's constructed value, extra members are ignored, an empty or blank text is no record, and a
/// text that is not JSON or has a member of the wrong type cannot be read (<see cref="JsonException"/>).
/// </summary>
public static class ServerJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>The record in the text, or null for an empty or blank text or a JSON null.</summary>
    public static T? Read<T>(string? text)
        where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return JsonSerializer.Deserialize<T>(text, Options);
    }

    /// <summary>Compact JSON (no line breaks or indentation).</summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
