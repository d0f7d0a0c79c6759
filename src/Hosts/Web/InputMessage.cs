using System.Text.Json;
using Engine;
using static Web.PageProtocol;

namespace Web;

/// <summary>
/// One input message from the page, checked: only known kinds, keys and fields, numbers finite and in range. Each
/// kind fills its own fields and leaves the others at their defaults.
/// </summary>
public readonly record struct InputMessage(InputKind Kind, long Sequence)
{
    /// <summary>Key: which, and whether it went down or up.</summary>
    public KeyCode Key { get; init; }

    public bool Pressed { get; init; }

    /// <summary>Touch: which finger and its step; touch and wheel: where on the game's screen (y up).</summary>
    public int Finger { get; init; }

    public TouchStep Step { get; init; }

    public Vector2 Position { get; init; }

    /// <summary>Joystick: where the stick is held, each axis -1 to 1.</summary>
    public Vector2 Stick { get; init; }

    /// <summary>Tilt: acceleration in g and, when <see cref="HasAttitude"/>, pitch, heading and roll in degrees.</summary>
    public Vector3 Acceleration { get; init; }

    public Vector3 Attitude { get; init; }

    public bool HasAttitude { get; init; }

    /// <summary>Wheel: how far, in screen pixels.</summary>
    public Vector2 Delta { get; init; }

    /// <summary>Visibility: whether the page is shown.</summary>
    public bool Visible { get; init; }

    /// <summary>Seen: the game frame the page begins to show.</summary>
    public int SeenFrame { get; init; }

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
            CheckTexts(root);
            var type = String(root, Message.Kind);
            var seq = root.TryGetProperty(Message.Sequence, out var n) ? (long)Number(n, Message.Sequence, 0, 1e15) : 0;
            switch (type)
            {
                case KeyMessage.Kind:
                {
                    var code = String(root, KeyMessage.Code);
                    if (!Keys.TryGetValue(code, out var key)) throw new FormatException($"unknown key '{Clip(code)}'");
                    return new InputMessage(InputKind.Key, seq) { Key = key, Pressed = Bool(root, KeyMessage.Pressed) };
                }
                case TouchMessage.Kind:
                {
                    var finger = (int)Number(Get(root, TouchMessage.Finger), TouchMessage.Finger, 0, MaxFingers - 1);
                    var step = String(root, TouchMessage.Step) switch
                    {
                        TouchMessage.StepDown => TouchStep.Down,
                        TouchMessage.StepMove => TouchStep.Move,
                        TouchMessage.StepUp => TouchStep.Up,
                        TouchMessage.StepCancel => TouchStep.Cancel,
                        var p => throw new FormatException($"unknown touch step '{Clip(p)}'"),
                    };
                    var x = (float)Number(Get(root, TouchMessage.X), TouchMessage.X, -1, screenWidth + 1);
                    var y = (float)Number(Get(root, TouchMessage.Y), TouchMessage.Y, -1, screenHeight + 1);
                    return new InputMessage(InputKind.Touch, seq) { Finger = finger, Step = step, Position = new Vector2(x, y) };
                }
                case StickMessage.Kind:
                {
                    if (root.TryGetProperty(StickMessage.Released, out var up) && up.ValueKind == JsonValueKind.True)
                        return new InputMessage(InputKind.JoystickRelease, seq);
                    var x = (float)Number(Get(root, StickMessage.X), StickMessage.X, -1, 1);
                    var y = (float)Number(Get(root, StickMessage.Y), StickMessage.Y, -1, 1);
                    return new InputMessage(InputKind.Joystick, seq) { Stick = new Vector2(x, y) };
                }
                case TiltMessage.Kind:
                {
                    // Acceleration in g; a real phone stays well inside this.
                    var a = new Vector3(Ranged(root, TiltMessage.Ax, 20), Ranged(root, TiltMessage.Ay, 20), Ranged(root, TiltMessage.Az, 20));
                    var has = root.TryGetProperty(TiltMessage.Pitch, out _);
                    var att = has ? new Vector3(Ranged(root, TiltMessage.Pitch, 360), Ranged(root, TiltMessage.Heading, 360), Ranged(root, TiltMessage.Roll, 360)) : default;
                    return new InputMessage(InputKind.Tilt, seq) { Acceleration = a, Attitude = att, HasAttitude = has };
                }
                case WheelMessage.Kind:
                {
                    var x = (float)Number(Get(root, WheelMessage.X), WheelMessage.X, -1, screenWidth + 1);
                    var y = (float)Number(Get(root, WheelMessage.Y), WheelMessage.Y, -1, screenHeight + 1);
                    var delta = new Vector2(Ranged(root, WheelMessage.Dx, MaxWheel), Ranged(root, WheelMessage.Dy, MaxWheel));
                    return new InputMessage(InputKind.Wheel, seq) { Position = new Vector2(x, y), Delta = delta };
                }
                case VisibilityMessage.Kind:
                    return new InputMessage(InputKind.Visibility, seq) { Visible = Bool(root, VisibilityMessage.Visible) };
                case SeenMessage.Kind:
                    return new InputMessage(InputKind.Seen, seq) { SeenFrame = (int)Number(Get(root, SeenMessage.Frame), SeenMessage.Frame, 0, int.MaxValue) };
                default:
                    throw new FormatException($"unknown message type '{Clip(type)}'");
            }
        }
    }

    /// <summary>
    /// An escape of half a surrogate pair is valid JSON but no text, and reading it throws: the message's names and
    /// texts are each read once here, before any field is looked up.
    /// </summary>
    private static void CheckTexts(JsonElement root)
    {
        foreach (var field in root.EnumerateObject())
        {
            try
            {
                _ = field.Name;
            }
            catch (InvalidOperationException)
            {
                throw new FormatException("a field name is not valid text");
            }
            try
            {
                if (field.Value.ValueKind == JsonValueKind.String) _ = field.Value.GetString();
            }
            catch (InvalidOperationException)
            {
                throw new FormatException($"field '{Clip(field.Name)}' is not valid text");
            }
        }
    }

    /// <summary>A number field from -limit to limit.</summary>
    private static float Ranged(JsonElement o, string name, double limit) => (float)Number(Get(o, name), name, -limit, limit);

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
