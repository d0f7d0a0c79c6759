/*
 * Reports match begin and match end, each as a coroutine and as a task. Either way the match
 * becomes a request body, Send puts it as UTF-8 JSON with the headers for the match's environment,
 * and Handle judges the reply. The task form also catches a cancelled request, logs it and
 * completes normally.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Networking;

namespace TorvaneGames.Server.Skillz.Analytics;

/// <summary>Reports the begin and the end of a tournament match to the game server (PUT of raw JSON).</summary>
public static class Analytics
{
    private const string BeginApi = "api/skillz/match/begin";
    private const string EndApi = "api/skillz/match/end";

    public static IEnumerator BeginMatchRoutine(SkillzMatchDesc matchDesc)
    {
        var op = Send(BeginApi, ServerJson.Write(new MatchBeginRequestBody(matchDesc)), matchDesc.isSandbox);
        yield return op;
        // An unreadable reply throws out of Handle and so out of this routine.
        Handle<MatchBeginResponseBody>(op.Response!, r => r.error);
    }

    public static IEnumerator EndMatchRoutine(SkillzMatchDesc match, int score, int playTime)
    {
        var op = Send(EndApi, ServerJson.Write(new MatchEndRequestBody(match, score, playTime)), match.isSandbox);
        yield return op;
        Handle<MatchEndResponseBody>(op.Response!, r => r.error);
    }

    /// <summary>
    /// The task completes normally after a transport failure or a server error text, which are only
    /// logged; an unreadable reply faults it.
    /// </summary>
    public static Task BeginMatchAsync(SkillzMatchDesc matchDesc) =>
        SendAsync<MatchBeginResponseBody>(BeginApi, ServerJson.Write(new MatchBeginRequestBody(matchDesc)), matchDesc.isSandbox, r => r.error);

    public static Task EndMatchAsync(SkillzMatchDesc match, int score, int playTime) =>
        SendAsync<MatchEndResponseBody>(EndApi, ServerJson.Write(new MatchEndRequestBody(match, score, playTime)), match.isSandbox, r => r.error);

    private static HttpOperation Send(string api, string json, bool isSandbox)
    {
        var request = HttpRequest.Put(ServerHelper.GetUrl(api), Encoding.UTF8.GetBytes(json));
        // The sandbox flag acts through the headers only; the URL is built without it.
        ServerHelper.FillHeaderWithEnv(request, isSandbox);
        return Http.Send(request);
    }

    private static async Task SendAsync<T>(string api, string json, bool isSandbox, Func<T, string?> error)
        where T : class
    {
        HttpResponse response;
        try
        {
            // Only cancellation is caught here; other exceptions reach the awaiting caller.
            response = await Send(api, json, isSandbox);
        }
        catch (OperationCanceledException)
        {
            Debug.Log(HttpErrors.Aborted);
            return;
        }
        Handle(response, error);
    }

    /// <summary>A transport failure is logged; an error text is a warning; a reply that cannot be read throws.</summary>
    private static void Handle<T>(HttpResponse response, Func<T, string?> error)
        where T : class
    {
        if (ServerHelper.IsTransportFailure(response))
        {
            Debug.Log(response.Error);
            return;
        }
        // A JSON null reads as a null record; without the throw, error(reply) would fail on a null
        // reference instead of naming the reply type.
        var reply = ServerJson.Read<T>(response.Text) ?? throw new JsonException(typeof(T).Name + ": the server sent an empty reply");
        var text = error(reply);
        if (!string.IsNullOrEmpty(text)) Debug.LogWarning(text);
    }
}
