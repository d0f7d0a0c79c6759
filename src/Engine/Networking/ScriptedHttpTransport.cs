using System.Text;

namespace Engine.Networking;

/// <summary>
/// An in-memory transport for tests: answers, failures, delays in unscaled engine seconds, or no answer at all,
/// scripted per URL. It records every request it was handed (headers in the order set). Several answers for one
/// URL are given in turn, and the last one repeats; a URL with nothing scripted cannot be reached.
/// </summary>
public sealed class ScriptedHttpTransport : IHttpTransport
{
    private sealed record Answer(int Status, byte[] Body, string? Error, float Delay, bool Hang);

    private readonly Dictionary<string, List<Answer>> _script = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _used = new(StringComparer.Ordinal);
    private readonly List<HttpRequest> _requests = new();

    /// <summary>Every request handed to this transport, in order.</summary>
    public IReadOnlyList<HttpRequest> Requests => _requests;

    /// <summary>Answers <paramref name="url"/> (or every URL starting so, when it ends in "*") with a status and text.</summary>
    public ScriptedHttpTransport Reply(string url, int status, string body, float delaySeconds = 0f)
        => Reply(url, status, Encoding.UTF8.GetBytes(body ?? ""), delaySeconds);

    public ScriptedHttpTransport Reply(string url, int status, byte[] body, float delaySeconds = 0f)
        => Add(url, new Answer(status, body ?? Array.Empty<byte>(), null, delaySeconds, false));

    /// <summary>A transport failure with this text.</summary>
    public ScriptedHttpTransport Fail(string url, string error = HttpErrors.CannotConnect, float delaySeconds = 0f)
        => Add(url, new Answer(0, Array.Empty<byte>(), error, delaySeconds, false));

    /// <summary>No answer ever: only the time-out or a cancellation ends the request.</summary>
    public ScriptedHttpTransport Hang(string url) => Add(url, new Answer(0, Array.Empty<byte>(), null, 0f, true));

    private ScriptedHttpTransport Add(string url, Answer answer)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!_script.TryGetValue(url, out var list)) _script[url] = list = new List<Answer>();
        list.Add(answer);
        return this;
    }

    public Task<HttpTransportReply> SendAsync(HttpRequest request, long maxResponseBytes, CancellationToken cancellationToken)
    {
        _requests.Add(request);
        var answer = Next(request.Url);
        if (answer == null) return Task.FromResult(HttpTransportReply.Failure(HttpErrors.CannotConnect));
        if (answer.Hang)
        {
            var never = new TaskCompletionSource<HttpTransportReply>();
            cancellationToken.Register(static s => ((TaskCompletionSource<HttpTransportReply>)s!).TrySetCanceled(), never);
            return never.Task;
        }
        var reply = answer.Error != null ? HttpTransportReply.Failure(answer.Error)
            : answer.Body.Length > maxResponseBytes ? HttpTransportReply.Failure(HttpErrors.TooLarge)
            : new HttpTransportReply(answer.Status, answer.Body);
        if (answer.Delay <= 0f) return Task.FromResult(reply);
        return EngineContext.Current.Tasks.Delay(answer.Delay, unscaled: true, cancellationToken)
            .ContinueWith(static (_, s) => (HttpTransportReply)s!, reply, cancellationToken,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private Answer? Next(string url)
    {
        var key = _script.ContainsKey(url) ? url : null;
        if (key == null)
        {
            var best = -1;
            foreach (var k in _script.Keys)
            {
                if (!k.EndsWith('*') || k.Length - 1 <= best || !url.AsSpan().StartsWith(k.AsSpan(0, k.Length - 1), StringComparison.Ordinal)) continue;
                key = k;
                best = k.Length - 1;
            }
        }
        if (key == null) return null;
        var list = _script[key];
        _used.TryGetValue(key, out var n);
        _used[key] = n + 1;
        return list[Math.Min(n, list.Count - 1)];
    }
}
