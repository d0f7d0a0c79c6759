/*
 * Turns objects into JSON and back through System.Text.Json, with fields in place of the usual
 * properties. Writing and reading share one set of options, whose resolver calls a modifier that
 * rebuilds each object type's member list by reflection. The names and the choice of fields
 * therefore agree in both directions.
 */
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// JSON of an object's saved fields, by name and without indentation: public fields and fields marked
/// <see cref="SerializeField"/>, base class fields first; properties, read-only and non-serialised fields are left out.
/// </summary>
internal static class FieldJson
{
    /// <summary>
    /// DeclaredOnly makes each type give just its own fields; the walk up the base types supplies
    /// the rest, including private ones.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        // Texts are written as they are (UTF-8), not as escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { SavedFieldsOnly } },
    };

    /// <summary>
    /// The runtime type is passed so that a value held as an interface or base class is written
    /// with all its saved fields.
    /// </summary>
    public static byte[] ToUtf8(object value) => JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), Options);

    public static string ToText(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>
    /// Fields absent from the text keep what the constructor gave them; the text "null" gives null,
    /// and malformed text throws JsonException.
    /// </summary>
    public static object? FromText(string text, Type type) => JsonSerializer.Deserialize(text, type, Options);

    private static void SavedFieldsOnly(JsonTypeInfo info)
    {
        // Lists, dictionaries and simple values keep their standard handling.
        if (info.Kind != JsonTypeInfoKind.Object) return;
        info.Properties.Clear();
        var chain = new Stack<Type>();
        // Pushing from derived to base makes the stack yield the base class first.
        for (var t = info.Type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Push(t);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in chain)
        {
            foreach (var field in type.GetFields(Declared))
            {
                // A name already taken by a base class is skipped, so the base field wins. IsSaved
                // is tested first, so an unsaved field does not claim its name.
                if (!IsSaved(field) || !names.Add(field.Name)) continue;
                var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
                property.Get = field.GetValue;
                property.Set = field.SetValue;
                info.Properties.Add(property);
            }
        }
    }

    /// <summary>
    /// A leading '&lt;' marks the backing field of an auto-property, which is left out even when it
    /// carries SerializeField.
    /// </summary>
    private static bool IsSaved(FieldInfo field)
        => !field.IsInitOnly
           && !field.IsDefined(typeof(NonSerializedAttribute), false)
           && !field.Name.StartsWith('<')
           && (field.IsPublic || field.IsDefined(typeof(SerializeField), false));
}
