using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// JSON of an object's <see cref="SavedFields"/>, by name and without indentation; properties are left out.
/// </summary>
internal static class FieldJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        // Texts are written as they are (UTF-8), not as escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { SavedFieldsOnly } },
    };

    public static byte[] ToUtf8(object value) => JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), Options);

    public static string ToText(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    public static object? FromText(string text, Type type) => JsonSerializer.Deserialize(text, type, Options);

    private static void SavedFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        info.Properties.Clear();
        // A field that hides a base class field of its name is left out: a JSON object holds each name once.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var field in SavedFields.Of(info.Type))
        {
            if (!names.Add(field.Name)) continue;
            var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            property.Get = field.GetValue;
            property.Set = field.SetValue;
            info.Properties.Add(property);
        }
    }
}
