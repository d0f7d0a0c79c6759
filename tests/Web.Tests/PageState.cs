using System.Text.Json;
using System.Text.Json.Nodes;

namespace Web.Tests;

/// <summary>
/// What a page knows after applying frame messages the way the page does: entities by id, the UI order. It reads the
/// entities by the host's own table, as the page reads them by the protocol.js the build writes from it.
/// </summary>
public sealed class PageState
{
    public int Frame { get; private set; }
    public long Ack { get; private set; }
    public int Fulls { get; private set; }

    /// <summary>The game's screen, from the last full frame.</summary>
    public (int Width, int Height) Screen { get; private set; }
    public string? Camera { get; private set; }
    public Dictionary<int, string> Renderers { get; } = new();
    public Dictionary<int, string> Ui { get; } = new();
    public Dictionary<int, string> Particles { get; } = new();
    public Dictionary<int, string> Projectors { get; } = new();
    public Dictionary<int, string> Videos { get; } = new();
    public List<int> Order { get; } = new();

    public void Apply(string json)
    {
        var m = JsonNode.Parse(json)!.AsObject();
        if ((string?)m["t"] != "f") return;
        if (m["full"] is not null)
        {
            Fulls++;
            Screen = ((int)m["w"]!, (int)m["h"]!);
            Renderers.Clear();
            Ui.Clear();
            Particles.Clear();
            Projectors.Clear();
            Order.Clear();
            Camera = null;
            Videos.Clear();
        }
        Frame = (int)m["f"]!;
        Ack = (long)m["a"]!;
        if (m["c"] is { } c) Camera = c.ToJsonString();
        Merge(m, "r", "rd", PageProtocol.Renderer.Id, Renderers);
        Merge(m, "u", "ud", PageProtocol.Ui.Id, Ui);
        Merge(m, "p", "pd", PageProtocol.Particle.Id, Particles);
        Merge(m, "j", "jd", PageProtocol.Projector.Id, Projectors);
        Merge(m, "vp", "vpd", PageProtocol.Video.Id, Videos);
        if (m["uo"] is JsonArray order)
        {
            Order.Clear();
            Order.AddRange(order.Select(n => (int)n!));
        }
    }

    private static void Merge(JsonObject m, string set, string gone, int idAt, Dictionary<int, string> into)
    {
        if (m[set] is JsonArray items)
            foreach (var e in items) into[(int)e![idAt]!] = e.ToJsonString();
        if (m[gone] is JsonArray ids)
            foreach (var id in ids) into.Remove((int)id!);
    }

    /// <summary>The UI elements' names in draw order.</summary>
    public List<string> UiNames() => Order.Where(Ui.ContainsKey).Select(id => JsonNode.Parse(Ui[id])![PageProtocol.Ui.Name]!.GetValue<string>()).ToList();

    /// <summary>Everything drawn, in one comparable text.</summary>
    public string Describe() => JsonSerializer.Serialize(new
    {
        Camera,
        V = Videos.OrderBy(p => p.Key).Select(p => p.Value),
        R = Renderers.OrderBy(p => p.Key).Select(p => p.Value),
        U = Order.Select(id => Ui.GetValueOrDefault(id)),
        P = Particles.OrderBy(p => p.Key).Select(p => p.Value),
        J = Projectors.OrderBy(p => p.Key).Select(p => p.Value),
    });
}
