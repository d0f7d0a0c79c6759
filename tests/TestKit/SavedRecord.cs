using System.Text.Json.Nodes;

namespace TestKit;

/// <summary>The player record in a saved store, spoilt as a flipped bit on a disk spoils it.</summary>
public static class SavedRecord
{
    /// <summary>
    /// Changes one base64 character of the record (the store's longest text) in the store at
    /// <paramref name="store"/>; the file stays JSON.
    /// </summary>
    public static void PutOneCharacterOff(string store)
    {
        var json = JsonNode.Parse(File.ReadAllText(store))!;
        var strings = json["strings"]!.AsObject();
        var (key, record) = strings.Select(e => (e.Key, (string)e.Value!)).MaxBy(e => e.Item2.Length);
        var at = record.Length / 2;
        strings[key] = record[..at] + (record[at] == 'A' ? 'B' : 'A') + record[(at + 1)..];
        File.WriteAllText(store, json.ToJsonString());
    }
}
