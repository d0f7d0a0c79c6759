using System.Text.Encodings.Web;
using System.Text.Json;

namespace Game.Framework.Data;

/// <summary>The JSON settings of the saved data: compact, public fields included, enums as numbers.</summary>
public static class BF_Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Nicknames and texts stay readable in the stored text; it never lands in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Serialize(object? obj) => JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), Options);

    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
