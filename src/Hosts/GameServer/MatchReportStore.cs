using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Storage;

namespace GameServer;

/// <summary>
/// The match reports received, kept as one JSON array in a file. Each write is an atomic write, so a crash
/// mid-write never leaves a broken file behind.
/// </summary>
public sealed class MatchReportStore : IDisposable
{
    private static readonly JsonSerializerOptions Indented = new(ServerJson.Options) { WriteIndented = true };

    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly TimeProvider _clock;
    private readonly Action<string>? _log;
    private JsonArray? _reports;

    public MatchReportStore(string path, TimeProvider clock, Action<string>? log)
    {
        Path = path;
        _clock = clock;
        _log = log;
    }

    public string Path { get; }

    /// <summary>The stored reports (each: event, received, app, env, report).</summary>
    public async Task<JsonArray> ReadAllAsync()
    {
        await _gate.WaitAsync();
        try
        {
            return (JsonArray)Loaded().DeepClone();
        }
        finally
        {
            _gate.Release();
        }
    }

    public async Task AddAsync(string kind, string app, string env, JsonObject report)
    {
        await _gate.WaitAsync();
        try
        {
            var reports = Loaded();
            reports.Add(new JsonObject
            {
                ["event"] = kind,
                ["received"] = _clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture),
                ["app"] = app,
                ["env"] = env,
                ["report"] = report.DeepClone(),
            });
            try
            {
                AtomicFile.Write(Path, Encoding.UTF8.GetBytes(reports.ToJsonString(Indented)));
            }
            catch
            {
                // Not stored, so not kept either: the client was told it failed and may send it again.
                reports.RemoveAt(reports.Count - 1);
                throw;
            }
        }
        finally
        {
            _gate.Release();
        }
    }

    private JsonArray Loaded()
    {
        if (_reports != null) return _reports;
        if (!File.Exists(Path)) return _reports = new JsonArray();
        try
        {
            if (JsonNode.Parse(File.ReadAllText(Path)) is JsonArray stored) return _reports = stored;
        }
        catch (JsonException)
        {
            // Set aside below.
        }
        // A damaged file is kept under another name, never overwritten.
        var aside = Path + ".damaged-" + _clock.GetUtcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        File.Move(Path, aside, overwrite: true);
        _log?.Invoke($"match reports: '{Path}' could not be read; kept as '{aside}', starting a new list");
        return _reports = new JsonArray();
    }

    /// <summary>Once the server has stopped: no request waits on the gate any more.</summary>
    public void Dispose() => _gate.Dispose();
}
