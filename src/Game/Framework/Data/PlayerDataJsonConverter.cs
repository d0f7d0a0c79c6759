/*
 * Adapts PlayerDataJson, which does the field work, to the serializer, adding only the parsing and
 * a check of the value's kind.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Framework.Data;

/// <summary>Lets the JSON serializer write and read the record in its stored form.</summary>
public sealed class PlayerDataJsonConverter : JsonConverter<PlayerData>
{
    public override PlayerData Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // The document is disposed on return, so the record must not keep any of its elements.
        using var doc = JsonDocument.ParseValue(ref reader);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("A player record is a JSON object.");
        return PlayerDataJson.Read(doc.RootElement, null);
    }

    public override void Write(Utf8JsonWriter writer, PlayerData value, JsonSerializerOptions options) => PlayerDataJson.Write(writer, value);
}
