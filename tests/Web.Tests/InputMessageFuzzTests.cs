using System.Globalization;
using System.Text;
using CsCheck;
using Web;
using Xunit.Abstractions;

namespace Web.Tests;

/// <summary>
/// Random and mutated page messages: the input reader either refuses with one <see cref="FormatException"/> or
/// gives a message whose values are all in range. A few thousand cases here; ROBOBOUNCE_FUZZ_CASES=100000 by hand.
/// </summary>
public sealed class InputMessageFuzzTests(ITestOutputHelper output)
{
    private static readonly long Cases = long.TryParse(Environment.GetEnvironmentVariable("ROBOBOUNCE_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3000;

    private const int Width = 1080, Height = 1920;

    private static readonly string[] Types = ["key", "touch", "joy", "tilt", "visible", "seen", "test-stage", "wheel", "", "KEY", "x"];
    private static readonly string[] Fields = ["t", "n", "k", "d", "id", "p", "x", "y", "up", "ax", "ay", "az", "pitch", "heading", "roll", "v", "f", "stage", "dx", "dy"];
    private static readonly string[] Values =
    [
        "0", "1", "-1", "0.5", "1e308", "-1e308", "1e400", "NaN", "null", "true", "false", "\"\"", "\"ArrowUp\"", "\"Escape\"",
        "\"down\"", "\"move\"", "\"up\"", "\"cancel\"", "[]", "{}", "[[[[1]]]]", "{\"a\":{\"b\":{\"c\":1}}}", "2147483648", "9", "10", "90", "91",
        "1080", "1081", "1920.5", "\"\\u0000\"", "\"" + new string('k', 600) + "\"",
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
        // Messages of the right shape, with numbers anywhere near and past their ranges.
        Gen.Select(Gen.Int[0, 5], Gen.Double[-3000, 3000].Array[6], Gen.Bool, (kind, v, b) => Encoding.UTF8.GetBytes(kind switch
        {
            0 => $"{{\"t\":\"key\",\"n\":{N(v[0])},\"k\":\"{(b ? "ArrowLeft" : "KeyD")}\",\"d\":{(b ? "true" : "false")}}}",
            1 => $"{{\"t\":\"touch\",\"id\":{N(v[0] / 300)},\"p\":\"{(b ? "move" : "down")}\",\"x\":{N(v[1] + 1000)},\"y\":{N(v[2] + 1000)}}}",
            2 => b ? "{\"t\":\"joy\",\"up\":true}" : $"{{\"t\":\"joy\",\"x\":{N(v[0] / 2000)},\"y\":{N(v[1] / 2000)}}}",
            3 => $"{{\"t\":\"tilt\",\"ax\":{N(v[0] / 100)},\"ay\":{N(v[1] / 100)},\"az\":{N(v[2] / 100)}" +
                 (b ? $",\"pitch\":{N(v[3] / 5)},\"heading\":{N(v[4] / 5)},\"roll\":{N(v[5] / 5)}}}" : "}"),
            4 => $"{{\"t\":\"wheel\",\"x\":{N(v[0] + 1000)},\"y\":{N(v[1] + 1000)},\"dx\":{N(v[2] * 4)},\"dy\":{N(v[3] * 4)}}}",
            _ => $"{{\"t\":\"seen\",\"f\":{N(v[0] * 1e6)}}}",
        })));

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
}
