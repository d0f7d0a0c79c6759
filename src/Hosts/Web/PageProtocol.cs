using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;
using Engine.Presentation;

namespace Web;

/// <summary>
/// Where each value sits in the arrays of the page's frame messages, and the numbers of the enums they carry.
/// <see cref="FrameEncoder"/> writes the fields in this order; the page reads them from protocol.js, which the build
/// writes from this class (<see cref="Module"/>); the tests read them from here. A value that spans several slots
/// (a position, a rotation) names its first.
/// </summary>
public static class PageProtocol
{
    /// <summary>The protocol's version; the page refuses another.</summary>
    public const int Version = 2;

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

    /// <summary>A sound that started or stopped: [kind, serial, group, volume, loop].</summary>
    public static class Sound
    {
        public const int Kind = 0, Serial = 1, Group = 2, Volume = 3, Loop = 4;
    }

    /// <summary>The enums whose numbers the frames carry, by the names the page knows them by.</summary>
    private static readonly Type[] Enums = [typeof(RendererKind), typeof(MeshKind), typeof(UiKind), typeof(Image.FillMethod), typeof(SoundCueKind)];

    /// <summary>The page's protocol.js: every table above as a frozen object, field names in camel case.</summary>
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
            var fields = table.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).OrderBy(f => f.MetadataToken);
            Export(js, "Where each value sits in the array of one", table.Name, fields.Select(f => (Camel(f.Name), (int)f.GetRawConstantValue()!)));
        }
        foreach (var e in Enums)
        {
            var values = Enum.GetValuesAsUnderlyingType(e).Cast<object>().Select(v => Convert.ToInt32(v, CultureInfo.InvariantCulture));
            Export(js, "The numbers of", e.Name, Enum.GetNames(e).Zip(values));
        }
        return js.ToString();
    }

    private static void Export(StringBuilder js, string what, string name, IEnumerable<(string Key, int Value)> entries)
    {
        js.Append(CultureInfo.InvariantCulture, $"\n/** {what} {name}. */\nexport const {name} = Object.freeze({{\n");
        foreach (var (key, value) in entries) js.Append(CultureInfo.InvariantCulture, $"  {key}: {value},\n");
        js.Append("});\n");
    }

    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];
}
