using System.Collections;
using Engine;
using Engine.Networking;

namespace TorvaneGames.Server;

/// <summary>The app's remote settings from the game server: one request, its settings object read into a record.</summary>
public static class RemoteConfig
{
    /// <summary>The settings record of this game; members missing from the server's text keep these values.</summary>
    public sealed class BaseJsonData
    {
        /// <summary>Minimum minutes between full-screen advertisements.</summary>
        public int ad_interstitial_cooltime;

        public bool show_more_game_head_to_head = true;
    }

    /// <summary>The reply envelope: the settings object as a JSON text inside a string.</summary>
    public sealed class ResponseBody
    {
        public string? data;
        public string? error;
    }

    /// <summary>
    /// The settings record, or none when there are none: a transport failure, a status of 400 or more, an error
    /// text, an empty reply or an empty <c>data</c>. A reply or <c>data</c> that is not JSON fails the task.
    /// The request has the engine's time-out, so a hung server ends as a transport failure.
    /// </summary>
    public static async Task<T?> RequestAsync<T>()
        where T : class
    {
        // Always the sandbox environment, whatever the connector is set to.
        var request = HttpRequest.PostText(ServerHelper.GetUrl("api/app/remote_config"), "");
        ServerHelper.FillHeaderWithEnv(request, true);
        HttpResponse response;
        try
        {
            response = await Http.Send(request);
        }
        catch (OperationCanceledException)
        {
            Debug.Log(HttpErrors.Aborted);
            return null;
        }
        if (ServerHelper.IsTransportFailure(response) || response.IsHttpError)
        {
            Debug.Log(response.Error);
            return null;
        }
        var body = ServerJson.Read<ResponseBody>(response.Text);
        if (body == null)
        {
            Debug.LogWarning("RemoteConfig: the server sent an empty reply");
            return null;
        }
        if (!string.IsNullOrEmpty(body.error))
        {
            Debug.LogWarning(body.error);
            return null;
        }
        return string.IsNullOrEmpty(body.data) ? null : ServerJson.Read<T>(body.data);
    }

    /// <summary>The same request as a routine; the callback gets the record or none, also when the reply cannot be read.</summary>
    public static IEnumerator Request<T>(Action<T?>? callback)
        where T : class
    {
        var task = RequestAsync<T>();
        while (!task.IsCompleted) yield return null;
        T? result = null;
        if (task.IsCompletedSuccessfully) result = task.GetAwaiter().GetResult();
        else if (task.Exception != null) Debug.LogWarning("RemoteConfig: " + task.Exception.GetBaseException().Message);
        callback?.Invoke(result);
    }
}
