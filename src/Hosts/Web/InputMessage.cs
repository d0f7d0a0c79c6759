using System.Text.Json;
using Engine;

namespace Web;

/// <summary>One input message from the page, checked: only known kinds, keys and fields, numbers finite and in range.</summary>
public readonly record struct InputMessage(
    InputKind Kind,
    long Sequence,
    KeyCode Key = KeyCode.None,
    bool Down = false,
    int Finger = 0,
    TouchStep Step = TouchStep.Down,
    Vector2 Position = default,
    Vector3 Acceleration = default,
    Vector3 Attitude = default,
    bool HasAttitude = false,
    int Stage = 0,
    Vector2 Delta = default)
{
    /// <summary>Larger messages close the connection.</summary>
    public const int MaxBytes = 512;

    public const int MaxFingers = 10;

    /// <summary>Screen pixels one wheel message may move; a fling of a touchpad stays well inside.</summary>
    public const float MaxWheel = 10_000f;

    /// <summary>The page's key codes and the engine keys they stand for; Backspace is a second back key.</summary>
    private static readonly Dictionary<string, KeyCode> Keys = new(StringComparer.Ordinal)
    {
        ["ArrowUp"] = KeyCode.UpArrow,
        ["ArrowDown"] = KeyCode.DownArrow,
        ["ArrowLeft"] = KeyCode.LeftArrow,
        ["ArrowRight"] = KeyCode.RightArrow,
        ["KeyW"] = KeyCode.W,
        ["KeyA"] = KeyCode.A,
        ["KeyS"] = KeyCode.S,
        ["KeyD"] = KeyCode.D,
        ["Escape"] = KeyCode.Escape,
        ["Backspace"] = KeyCode.Escape,
    };

    /// <summary>Reads one message; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static InputMessage Parse(ReadOnlySpan<byte> utf8, int screenWidth, int screenHeight)
    {
        if (utf8.Length > MaxBytes) throw new FormatException("message too large");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 3 });
        }
        catch (JsonException)
        {
            throw new FormatException("not a JSON message");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a message is an object");
            var type = String(root, "t");
            var seq = root.TryGetProperty("n", out var n) ? (long)Number(n, "n", 0, 1e15) : 0;
            switch (type)
            {
                case "key":
                {
                    var code = String(root, "k");
                    if (!Keys.TryGetValue(code, out var key)) throw new FormatException($"unknown key '{Clip(code)}'");
                    return new InputMessage(InputKind.Key, seq, Key: key, Down: Bool(root, "d"));
                }
                case "touch":
                {
                    var finger = (int)Number(Get(root, "id"), "id", 0, MaxFingers - 1);
                    var step = String(root, "p") switch
                    {
                        "down" => TouchStep.Down,
                        "move" => TouchStep.Move,
                        "up" => TouchStep.Up,
                        "cancel" => TouchStep.Cancel,
                        var p => throw new FormatException($"unknown touch step '{Clip(p)}'"),
                    };
                    var x = (float)Number(Get(root, "x"), "x", -1, screenWidth + 1);
                    var y = (float)Number(Get(root, "y"), "y", -1, screenHeight + 1);
                    return new InputMessage(InputKind.Touch, seq, Finger: finger, Step: step, Position: new Vector2(x, y));
                }
                case "joy":
                {
                    if (root.TryGetProperty("up", out var up) && up.ValueKind == JsonValueKind.True)
                        return new InputMessage(InputKind.JoystickRelease, seq);
                    var x = (float)Number(Get(root, "x"), "x", -1, 1);
                    var y = (float)Number(Get(root, "y"), "y", -1, 1);
                    return new InputMessage(InputKind.Joystick, seq, Position: new Vector2(x, y));
                }
                case "tilt":
                {
                    // Acceleration in g; a real phone stays well inside this.
                    var a = new Vector3((float)Number(Get(root, "ax"), "ax", -20, 20), (float)Number(Get(root, "ay"), "ay", -20, 20),
                        (float)Number(Get(root, "az"), "az", -20, 20));
                    var has = root.TryGetProperty("pitch", out _);
                    var att = has
                        ? new Vector3((float)Number(Get(root, "pitch"), "pitch", -360, 360), (float)Number(Get(root, "heading"), "heading", -360, 360),
                            (float)Number(Get(root, "roll"), "roll", -360, 360))
                        : default;
                    return new InputMessage(InputKind.Tilt, seq, Acceleration: a, Attitude: att, HasAttitude: has);
                }
                case "wheel":
                {
                    var x = (float)Number(Get(root, "x"), "x", -1, screenWidth + 1);
                    var y = (float)Number(Get(root, "y"), "y", -1, screenHeight + 1);
                    var dx = (float)Number(Get(root, "dx"), "dx", -MaxWheel, MaxWheel);
                    var dy = (float)Number(Get(root, "dy"), "dy", -MaxWheel, MaxWheel);
                    return new InputMessage(InputKind.Wheel, seq, Position: new Vector2(x, y), Delta: new Vector2(dx, dy));
                }
                case "visible":
                    return new InputMessage(InputKind.Visibility, seq, Down: Bool(root, "v"));
                case "seen":
                    return new InputMessage(InputKind.Seen, seq, Stage: (int)Number(Get(root, "f"), "f", 0, int.MaxValue));
                case "test-stage":
                    return new InputMessage(InputKind.TestStage, seq, Stage: (int)Number(Get(root, "stage"), "stage", 0, 90));
                default:
                    throw new FormatException($"unknown message type '{Clip(type)}'");
            }
        }
    }

    private static JsonElement Get(JsonElement o, string name)
        => o.TryGetProperty(name, out var v) ? v : throw new FormatException($"field '{name}' is missing");

    private static string String(JsonElement o, string name)
    {
        var v = Get(o, name);
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"field '{name}' is not text");
    }

    private static bool Bool(JsonElement o, string name) => Get(o, name).ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"field '{name}' is not true or false"),
    };

    private static double Number(JsonElement v, string name, double min, double max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new FormatException($"field '{name}' is not a number");
        if (d < min || d > max) throw new FormatException($"field '{name}' is out of range");
        return d;
    }

    private static string Clip(string s) => s.Length <= 24 ? s : s[..24] + "...";
}
