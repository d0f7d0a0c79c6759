using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;
using Engine.Presentation;

namespace Web;

/// <summary>
/// What the page and the host say to each other: each message's kind and keys, where each value sits in the arrays
/// of the frame messages, and the numbers of the enums they carry. Both sides write and read by these names: the
/// page from protocol.js, which the build writes from this class (<see cref="Module"/>); the tests read them from
/// here. A value that spans several slots of an array (a position, a rotation) names its first.
/// </summary>
public static class PageProtocol
{
    /// <summary>The protocol's version; the page refuses another.</summary>
    public const int Version = 2;

    /// <summary>
    /// The page's connection (/ws): the query names its player and its device (language tag, time zone and its
    /// offset in minutes, the window's width and height, whether the screen takes touches first), whether it
    /// takes the game from another page (each of these two "1" for yes) and the page's own id, which its reloads
    /// keep and another tab does not have.
    /// </summary>
    public static class ConnectQuery
    {
        public const string Player = "player", Language = "lang", TimeZone = "tz", TimeZoneOffset = "tzo", Width = "w", Height = "h",
            Touch = "touch", TakeOver = "take", Yes = "1", Page = "page";
    }

    /// <summary>Every message is a JSON object whose kind is under <see cref="Kind"/>; the page numbers its input messages.</summary>
    public static class Message
    {
        public const string Kind = "t", Sequence = "n";
    }

    // ---- from the host ----

    /// <summary>The host's first message: the protocol's version, the player's id and the largest input message it takes.</summary>
    public static class HelloMessage
    {
        public const string Kind = "hello", Version = "v", Player = "player", MaxInput = "maxInput";
    }

    /// <summary>
    /// A game frame: its number, the last input applied before it, and what changed since the last frame sent (entities
    /// by the tables below, the ids of those that went, the UI's draw order); a full frame also has the protocol's
    /// version and the game's screen, and starts the page over.
    /// </summary>
    public static class FrameMessage
    {
        public const string Kind = "f", Frame = "f", Ack = "a", Full = "full", Version = "v", Width = "w", Height = "h", Camera = "c",
            Renderers = "r", RenderersGone = "rd", Particles = "p", ParticlesGone = "pd", Projectors = "j", ProjectorsGone = "jd",
            Ui = "u", UiGone = "ud", UiOrder = "uo", Sounds = "s", Videos = "vp", VideosGone = "vpd";
    }

    /// <summary>A raw image's pixels, once per texture and version: its id, version and the PNG in base64.</summary>
    public static class TextureMessage
    {
        public const string Kind = "tex", Id = "id", Version = "v", Png = "png";
    }

    /// <summary>The stand-in video ad over the game: seconds played and its length; neither when it is gone.</summary>
    public static class AdMessage
    {
        public const string Kind = "ad", Time = "time", Length = "length";
    }

    /// <summary>A link the game opened, for the page to open as a browser can.</summary>
    public static class LinkMessage
    {
        public const string Kind = "open", Url = "url";
    }

    /// <summary>The leaderboard screen: each board's id and its rows ([name, score], highest first).</summary>
    public static class BoardMessage
    {
        public const string Kind = "board", Boards = "boards", Id = "id", Rows = "rows";
    }

    /// <summary>
    /// Words for the person (<see cref="PageNotice"/>): a notice lies over the game until read; a closing message is
    /// the host's last before it closes the socket. Each has the text table's term, the English and a number for "{0}".
    /// </summary>
    public static class WordsMessage
    {
        public const string Notice = "notice", Closing = "error", Term = "key", Text = "msg", Number = "arg";
    }

    // ---- from the page ----

    /// <summary>A key pressed or released: the browser's key code.</summary>
    public static class KeyMessage
    {
        public const string Kind = "key", Code = "k", Pressed = "d";
    }

    /// <summary>A finger on the game's screen (y up): which, its step (one of the Step values) and where.</summary>
    public static class TouchMessage
    {
        public const string Kind = "touch", Finger = "id", Step = "p", X = "x", Y = "y",
            StepDown = "down", StepMove = "move", StepUp = "up", StepCancel = "cancel";
    }

    /// <summary>The on-screen joystick held at x, y (each -1 to 1), or let go.</summary>
    public static class StickMessage
    {
        public const string Kind = "joy", X = "x", Y = "y", Released = "up";
    }

    /// <summary>The phone's acceleration in g and, where it tells them, its pitch, heading and roll in degrees.</summary>
    public static class TiltMessage
    {
        public const string Kind = "tilt", Ax = "ax", Ay = "ay", Az = "az", Pitch = "pitch", Heading = "heading", Roll = "roll";
    }

    /// <summary>The mouse wheel over the game: where, and how far in screen pixels.</summary>
    public static class WheelMessage
    {
        public const string Kind = "wheel", X = "x", Y = "y", Dx = "dx", Dy = "dy";
    }

    /// <summary>The page was hidden or shown.</summary>
    public static class VisibilityMessage
    {
        public const string Kind = "visible", Visible = "v";
    }

    /// <summary>The page begins a frame showing this game frame.</summary>
    public static class SeenMessage
    {
        public const string Kind = "seen", Frame = "f";
    }

    // ---- the arrays of a frame message ----

    /// <summary>The camera: [valid, position xyz, rotation xyzw, orthographic, field of view, orthographic size, near, far, rgba].</summary>
    public static class Camera
    {
        public const int Valid = 0, Position = 1, Rotation = 4, Orthographic = 8, FieldOfView = 9, OrthographicSize = 10,
            NearClip = 11, FarClip = 12, Background = 13;
    }

    /// <summary>A renderer: [id, kind, mesh, name, position xyz, rotation xyzw, scale xyz, rgba, mesh kind, material, local centre xyz, local size xyz].</summary>
    public static class Renderer
    {
        public const int Id = 0, Kind = 1, Mesh = 2, Name = 3, Position = 4, Rotation = 7, Scale = 11, Color = 14, MeshKind = 15,
            Material = 16, LocalCenter = 17, LocalSize = 20;
    }

    /// <summary>A particle system: [id, name, position xyz, start rgba, start size, emitting].</summary>
    public static class Particle
    {
        public const int Id = 0, Name = 1, Position = 2, StartColor = 5, StartSize = 6, Emitting = 7;
    }

    /// <summary>A projector (the robot's shadow): [id, hit, hit point xyz, radius on the ground, rgba].</summary>
    public static class Projector
    {
        public const int Id = 0, Hit = 1, HitPoint = 2, Radius = 5, Color = 6;
    }

    /// <summary>
    /// A video player: [id, clip number (0: none the page can fetch), prepared, playing, time, looping, length,
    /// playback speed, target texture id (0: none)].
    /// </summary>
    public static class Video
    {
        public const int Id = 0, Clip = 1, Prepared = 2, Playing = 3, Time = 4, Looping = 5, Length = 6, Speed = 7, Texture = 8;
    }

    /// <summary>
    /// A UI node: its box on the screen (x, y, w, h), a clip rectangle or null, a <see cref="UiMatrix"/> or null,
    /// a text's lines as the game laid them out ([[text, width], ...]) or null, and for a raw image with a texture
    /// the texture's id and version.
    /// </summary>
    public static class Ui
    {
        public const int Id = 0, Kind = 1, Name = 2, X = 3, Y = 4, W = 5, H = 6, Color = 7, Sprite = 8, Text = 9, FontSize = 10,
            Fill = 11, Interactable = 12, Alignment = 13, FontStyle = 14, Clip = 15, Matrix = 16, FillMethod = 17, FillOrigin = 18,
            ImageType = 19, Drawn = 20, Lines = 21, Texture = 22, TextureVersion = 23;
    }

    /// <summary>A turned or scaled UI node's matrix and own rectangle: screen = m × local + t.</summary>
    public static class UiMatrix
    {
        public const int M00 = 0, M01 = 1, M10 = 2, M11 = 3, Tx = 4, Ty = 5, X = 6, Y = 7, W = 8, H = 9;
    }

    /// <summary>A sound that started, stopped or is heard at a new volume: [kind, serial, group, volume, loop].</summary>
    public static class Sound
    {
        public const int Kind = 0, Serial = 1, Group = 2, Volume = 3, Loop = 4;
    }

    /// <summary>The enums whose numbers the frames carry, by the names the page knows them by.</summary>
    private static readonly Type[] Enums = [typeof(RendererKind), typeof(MeshKind), typeof(UiKind), typeof(Image.FillMethod), typeof(SoundCueKind), typeof(PageCloseStatus)];

    /// <summary>The page's protocol.js: every table above as a frozen object, names in camel case.</summary>
    public static string Module()
    {
        var js = new StringBuilder();
        js.Append("// @ts-check\n");
        js.Append("// Written by the build from the web host's PageProtocol class: edit that, not this.\n\n");
        js.Append("/** The protocol's version; the page refuses another. */\n");
        js.Append(CultureInfo.InvariantCulture, $"export const PROTOCOL = {Version};\n\n");
        js.Append("/** @typedef {any[]} Entity One entity of a frame message, laid out by one of the tables below. */\n");
        foreach (var table in typeof(PageProtocol).GetNestedTypes().OrderBy(t => t.MetadataToken))
        {
            var fields = table.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).OrderBy(f => f.MetadataToken).ToArray();
            var entries = fields.Select(f => (Camel(f.Name), Literal(f.GetRawConstantValue()!)));
            var what = fields.All(f => f.FieldType == typeof(string)) ? "The names in" : "Where each value sits in the array of one";
            Export(js, what, table.Name, entries);
        }
        foreach (var e in Enums)
        {
            var values = Enum.GetValuesAsUnderlyingType(e).Cast<object>().Select(v => Literal(Convert.ToInt32(v, CultureInfo.InvariantCulture)));
            Export(js, "The numbers of", e.Name, Enum.GetNames(e).Zip(values));
        }
        return js.ToString();
    }

    private static string Literal(object value) => value is string s
        ? "\"" + System.Text.Json.JsonEncodedText.Encode(s) + "\""
        : Convert.ToString(value, CultureInfo.InvariantCulture)!;

    private static void Export(StringBuilder js, string what, string name, IEnumerable<(string Key, string Value)> entries)
    {
        js.Append(CultureInfo.InvariantCulture, $"\n/** {what} {name}. */\nexport const {name} = Object.freeze({{\n");
        foreach (var (key, value) in entries) js.Append(CultureInfo.InvariantCulture, $"  {key}: {value},\n");
        js.Append("});\n");
    }

    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];
}
