/*
 * Turns the player record into JSON and back, field by field. TryParse rejects text that is not a
 * JSON object, then hands the root to Read, which fills a new record through Stages, Int and Text;
 * these share one problems list and fall back instead of throwing on a wrong kind. Values are
 * checked here for kind only: BF_DataManager runs PlayerData.Normalise afterwards to mend stage
 * count, order and ranges, and saves again when anything was reported.
 */
using System.Text.Json;

namespace Game.Framework.Data;

/// <summary>
/// The stored JSON form of <see cref="PlayerData"/>: members in a fixed order, the selected stage as an empty
/// object. Reading starts from the class defaults and applies every member it understands, in any order; a
/// member of the wrong kind keeps its default and is reported, so a damaged record still loads.
/// </summary>
public static class PlayerDataJson
{
    /// <summary>
    /// Each name written here must match a case in Read or Stages, or the value is lost on the next
    /// load. Enums go out as numbers and are cast back there.
    /// </summary>
    public static void Write(Utf8JsonWriter w, PlayerData p)
    {
        w.WriteStartObject();
        w.WriteNumber("selectGameMode", (int)p.selectGameMode);
        w.WriteStartArray("stageData");
        foreach (var s in p.stageData)
        {
            if (s == null)
            {
                // A null keeps the later stages at their positions, because Normalise numbers
                // stages by position.
                w.WriteNullValue();
                continue;
            }
            w.WriteStartObject();
            w.WriteNumber("index", s.index);
            w.WriteNumber("status", (int)s.status);
            w.WriteNumber("starCount", s.starCount);
            w.WriteNumber("bestScore", s.bestScore);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        WriteNullable(w, "platformId", p.platformId);
        WriteNullable(w, "platformName", p.platformName);
        WriteNullable(w, "nickName", p.nickName);
        w.WriteNumber("maxLevel", p.maxLevel);
        w.WriteNumber("level", p.level);
        w.WriteNumber("exp", p.exp);
        w.WriteNumber("maxExp", p.maxExp);
        w.WriteNumber("openKey", p.openKey);
        w.WriteNumber("gold", p.gold);
        w.WriteNumber("dia", p.dia);
        w.WriteStartObject("SelectStage");
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>The record in a JSON text, or false when the text is not a JSON object at all.</summary>
    public static bool TryParse(string json, out PlayerData record, out List<string> problems)
    {
        problems = new List<string>();
        try
        {
            // The document is disposed on return; the record outlives it because Read copies out
            // only numbers and strings.
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                record = new PlayerData();
                problems.Add("the record is not a JSON object");
                return false;
            }
            // True does not mean undamaged: {"level":"x"} gives a record with level 0 and one
            // problem, so the caller must look at the list too.
            record = Read(doc.RootElement, problems);
            return true;
        }
        catch (JsonException e)
        {
            record = new PlayerData();
            problems.Add("the record is not JSON: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The fallback is the record's current value, so a repeated member overwrites the earlier one,
    /// and a bad repeat leaves it. Without "stageData" the list stays empty until Normalise fills
    /// it. A null problems list drops the reports.
    /// </summary>
    public static PlayerData Read(JsonElement root, List<string>? problems)
    {
        var p = new PlayerData();
        foreach (var m in root.EnumerateObject())
        {
            // "SelectStage" carries no value; other members are not part of the record.
            switch (m.Name)
            {
                case "selectGameMode": p.selectGameMode = (QL_Enum.ePlayMode)Int(m, (int)p.selectGameMode, problems); break;
                case "stageData": p.stageData = Stages(m, problems); break;
                case "platformId": p.platformId = Text(m, p.platformId, problems); break;
                case "platformName": p.platformName = Text(m, p.platformName, problems); break;
                // A stored null is legal for the platform fields, but nickName is not nullable, so
                // null keeps the default without a report.
                case "nickName": p.nickName = Text(m, p.nickName, problems) ?? p.nickName; break;
                case "maxLevel": p.maxLevel = Int(m, p.maxLevel, problems); break;
                case "level": p.level = Int(m, p.level, problems); break;
                case "exp": p.exp = Int(m, p.exp, problems); break;
                case "maxExp": p.maxExp = Int(m, p.maxExp, problems); break;
                case "openKey": p.openKey = Int(m, p.openKey, problems); break;
                case "gold": p.gold = Int(m, p.gold, problems); break;
                case "dia": p.dia = Int(m, p.dia, problems); break;
            }
        }
        return p;
    }

    private static List<StageData> Stages(JsonProperty m, List<string>? problems)
    {
        var list = new List<StageData>();
        if (m.Value.ValueKind != JsonValueKind.Array)
        {
            problems?.Add("\"stageData\" is not a list");
            return list;
        }
        foreach (var e in m.Value.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                problems?.Add($"stage entry {list.Count} is not an object");
                // Skipping the entry would shift later progress down one stage: in [{..}, 5, {..}]
                // the third entry must stay at index 2. Normalise replaces the null with a new
                // stage.
                list.Add(null!);
                continue;
            }
            var s = new StageData();
            foreach (var f in e.EnumerateObject())
            {
                switch (f.Name)
                {
                    case "index": s.index = Int(f, s.index, problems); break;
                    // The cast accepts any number; Normalise turns an undefined status into Lock.
                    case "status": s.status = (BF_Enum.eStageStatus)Int(f, (int)s.status, problems); break;
                    case "starCount": s.starCount = Int(f, s.starCount, problems); break;
                    case "bestScore": s.bestScore = Int(f, s.bestScore, problems); break;
                }
            }
            list.Add(s);
        }
        return list;
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a non-number. 2.5 and 3000000000 are
    /// numbers but not 32-bit integers, so they are reported and give the fallback.
    /// </summary>
    private static int Int(JsonProperty m, int fallback, List<string>? problems)
    {
        if (m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out var v)) return v;
        problems?.Add($"\"{m.Name}\" is not a whole number");
        return fallback;
    }

    private static string? Text(JsonProperty m, string? fallback, List<string>? problems)
    {
        switch (m.Value.ValueKind)
        {
            case JsonValueKind.String: return m.Value.GetString();
            case JsonValueKind.Null: return null;
            default:
                problems?.Add($"\"{m.Name}\" is not a text");
                return fallback;
        }
    }

    private static void WriteNullable(Utf8JsonWriter w, string name, string? value)
    {
        if (value == null) w.WriteNull(name);
        else w.WriteString(name, value);
    }
}
