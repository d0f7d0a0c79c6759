using System.Globalization;
using System.Text;
using CsCheck;
using Web;
using Xunit.Abstractions;

namespace Web.Tests;

/// <summary>
/// Random and mutated page messages: the input reader either refuses with one <see cref="FormatException"/> or
/// gives a message whose values are all in range; random and mutated connection queries give a device, with what
/// could not be used named. A few thousand cases here; ROBOBOUNCE_FUZZ_CASES=100000 by hand.
/// </summary>
public sealed class InputMessageFuzzTests(ITestOutputHelper output)
{
    private static readonly long Cases = long.TryParse(Environment.GetEnvironmentVariable("ROBOBOUNCE_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3000;

    private const int Width = 1080, Height = 1920;

    // Text escapes that are no text: a lone half of a surrogate pair, a pair in the wrong order.
    private const string Lone = "\\ud800", Trail = "\\udc00", Reversed = "\\udc00\\ud800";

    private static readonly string[] Types = ["key", "touch", "joy", "tilt", "visible", "seen", "test-stage", "wheel", "", "KEY", "x", Lone, "key" + Trail];
    private static readonly string[] Fields =
        ["t", "n", "k", "d", "id", "p", "x", "y", "up", "ax", "ay", "az", "pitch", "heading", "roll", "v", "f", "stage", "dx", "dy", Lone, "k" + Trail, Reversed];
    private static readonly string[] Values =
    [
        "0", "1", "-1", "0.5", "1e308", "-1e308", "1e400", "NaN", "null", "true", "false", "\"\"", "\"ArrowUp\"", "\"Escape\"",
        "\"down\"", "\"move\"", "\"up\"", "\"cancel\"", "[]", "{}", "[[[[1]]]]", "{\"a\":{\"b\":{\"c\":1}}}", "2147483648", "9", "10", "90", "91",
        "1080", "1081", "1920.5", "\"\\u0000\"", "\"" + new string('k', 600) + "\"",
        "\"" + Lone + "\"", "\"" + Trail + "\"", "\"" + Reversed + "\"", "\"ArrowUp" + Lone + "\"", "\"down" + Trail + "\"", "\"\\ud83d\\ude00\"",
    ];

    /// <summary>Objects made of known and unknown fields with well- and ill-typed values, some cut or padded.</summary>
    private static readonly Gen<byte[]> Messages = Gen.OneOf(
        Gen.Byte.Array[0, 600],
        Gen.Select(Gen.Int[0, Types.Length - 1], Gen.Select(Gen.Int[0, Fields.Length - 1], Gen.Int[0, Values.Length - 1]).Array[0, 8], Gen.Int[-4, 4],
            (type, pairs, cut) =>
            {
                var sb = new StringBuilder("{\"t\":\"").Append(Types[type]).Append('"');
                foreach (var (f, v) in pairs) sb.Append(",\"").Append(Fields[f]).Append("\":").Append(Values[v]);
                sb.Append('}');
                var bytes = Encoding.UTF8.GetBytes(sb.ToString());
                return cut < 0 ? bytes[..Math.Max(0, bytes.Length + cut)] : bytes;
            }),
        // Messages of the right shape, with numbers anywhere near and past their ranges, and text that is no text.
        Gen.Select(Gen.Int[0, 5], Gen.Double[-3000, 3000].Array[6], Gen.Int[0, 3], (kind, v, t) => Encoding.UTF8.GetBytes(kind switch
        {
            0 => $"{{\"t\":\"key\",\"n\":{N(v[0])},\"k\":\"{Text(t, "ArrowLeft", "KeyD")}\",\"d\":{(t % 2 == 0 ? "true" : "false")}}}",
            1 => $"{{\"t\":\"touch\",\"id\":{N(v[0] / 300)},\"p\":\"{Text(t, "move", "down")}\",\"x\":{N(v[1] + 1000)},\"y\":{N(v[2] + 1000)}}}",
            2 => t % 2 == 0 ? "{\"t\":\"joy\",\"up\":true}" : $"{{\"t\":\"joy\",\"x\":{N(v[0] / 2000)},\"y\":{N(v[1] / 2000)}}}",
            3 => $"{{\"t\":\"tilt\",\"ax\":{N(v[0] / 100)},\"ay\":{N(v[1] / 100)},\"az\":{N(v[2] / 100)}" +
                 (t % 2 == 0 ? $",\"pitch\":{N(v[3] / 5)},\"heading\":{N(v[4] / 5)},\"roll\":{N(v[5] / 5)}}}" : "}"),
            4 => $"{{\"t\":\"wheel\",\"x\":{N(v[0] + 1000)},\"y\":{N(v[1] + 1000)},\"dx\":{N(v[2] * 4)},\"dy\":{N(v[3] * 4)}}}",
            _ => $"{{\"t\":\"seen\",\"f\":{N(v[0] * 1e6)}}}",
        })));

    /// <summary>One of two good texts, or a lone surrogate in place of or after one.</summary>
    private static string Text(int t, string a, string b) => t switch { 0 => a, 1 => b, 2 => Lone, _ => a + Trail };

    private static string N(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    [Fact]
    public void Every_message_is_refused_with_a_reason_or_read_with_its_values_in_range()
    {
        var read = 0;
        Messages.Sample(bytes =>
        {
            InputMessage m;
            try
            {
                m = InputMessage.Parse(bytes, Width, Height);
            }
            catch (FormatException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                Assert.True(e.Message.Length < 120, e.Message);
                return;
            }
            Assert.True(bytes.Length <= InputMessage.MaxBytes);
            Assert.InRange(m.Finger, 0, InputMessage.MaxFingers - 1);
            Assert.InRange(m.Position.x, -1f, Width + 1f);
            Assert.InRange(m.Position.y, -1f, Height + 1f);
            Assert.InRange(m.Stick.x, -1f, 1f);
            Assert.InRange(m.Stick.y, -1f, 1f);
            Assert.True(float.IsFinite(m.Acceleration.x) && float.IsFinite(m.Acceleration.y) && float.IsFinite(m.Acceleration.z));
            Assert.True(float.IsFinite(m.Attitude.x) && float.IsFinite(m.Attitude.y) && float.IsFinite(m.Attitude.z));
            Assert.InRange(m.Delta.x, -InputMessage.MaxWheel, InputMessage.MaxWheel);
            Assert.InRange(m.Delta.y, -InputMessage.MaxWheel, InputMessage.MaxWheel);
            Assert.True(m.Sequence >= 0);
            Assert.True(m.SeenFrame >= 0);
            read++;
        }, writeLine: output.WriteLine, iter: Cases, threads: 1, print: b => Convert.ToBase64String(b));
        // The cases must reach past the first refusals: some are well-formed messages.
        Assert.True(read > 0, "no case was a well-formed message");
        output.WriteLine($"{read} of {Cases} cases read as messages");
    }

    /// <summary>Every name in the system's zone folder, its folders included ("America", "posix/Asia"), as a page could send it.</summary>
    private static readonly string[] SystemZoneNames = ZoneNames();

    private static string[] ZoneNames()
    {
        var root = Environment.GetEnvironmentVariable("TZDIR") is { Length: > 0 } dir ? dir : "/usr/share/zoneinfo";
        return Directory.Exists(root)
            ? Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(root, p)).Order(StringComparer.Ordinal).ToArray()
            : [];
    }

    private static readonly Gen<string> QueryValues = Gen.OneOf(
        Pick("", "ko-KR", "zh-Hans-CN", "Asia/Seoul", "America", "Etc", "posix", "right/Europe", "America/", "America//New_York",
            "-540", "390", "844", "1e9", "NaN", "\ud800", "\udc00\ud800", "ko-\ud800", "Asia/Seoul\ud800", "\u0000", "../../etc/localtime"),
        Pick(SystemZoneNames),
        Gen.String[0, 40],
        Gen.Char.Array[0, 12].Select(c => new string(c)));

    private static Gen<string> Pick(params string[] values) => Gen.Int[0, values.Length - 1].Select(i => values[i]);

    [Fact]
    public void Every_connection_query_gives_a_device_and_names_what_it_could_not_use()
    {
        Assert.Contains("America", SystemZoneNames);
        string[] fields = ["language", "time zone", "screen"];
        Gen.Select(QueryValues.Array[5], Gen.Bool).Sample((v, touch) =>
        {
            var device = PageDevice.FromPage(v[0], v[1], v[2], v[3], v[4], touch);
            Assert.All(device.Ignored.Split(", ", StringSplitOptions.RemoveEmptyEntries), f => Assert.Contains(f, fields));
            Assert.InRange(device.ScreenHeight, (int)MathF.Round(PageDevice.Width / PageDevice.WidestAspect), (int)MathF.Round(PageDevice.Width / PageDevice.TallestAspect));
            Assert.Equal(device.TimeZone != null, device.Clock() != null);
        }, writeLine: output.WriteLine, iter: Cases, threads: 1);
    }
}
