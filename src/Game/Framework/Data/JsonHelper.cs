namespace Game.Framework.Data;

/// <summary>A two-function JSON wrapper; nothing calls it.</summary>
public static class JsonHelper
{
    public static string SerializeObject(object? obj) => BF_Json.Serialize(obj);

    public static T? DeserializeObject<T>(string json) => BF_Json.Deserialize<T>(json);
}
