using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Networking;

namespace TorvaneGames.Server;

/// <summary>A clock that follows the game server's time: the device's local time plus the last measured offset.</summary>
public static class ServerTime
{
    /// <summary>
    /// The device's time plus the offset to the server (zero until an update succeeds), in local time. The sum is
    /// taken in UTC and converted last, so a daylight-saving change cannot shift it.
    /// </summary>
    public static DateTime Now()
    {
        var clock = EngineContext.Current.Clock;
        return TimeZoneInfo.ConvertTimeFromUtc(clock.GetUtcNow().UtcDateTime + State.OffsetTime, clock.LocalTimeZone);
    }

    /// <summary>The server's time as last received, in the device's local time zone; the zero date before that.</summary>
    public static DateTime ServerDateTime => State.ServerDateTime;

    /// <summary>Asks the server for its time and keeps the difference to the device's clock; any failure keeps the old one.</summary>
    public static IEnumerator UpdateFromServerTimeRoutine()
    {
        var request = HttpRequest.Get(ServerHelper.GetUrl("api/info/servertime"));
        ServerHelper.FillHeader(request);
        var op = Http.Send(request);
        yield return op;
        var response = op.Response!;
        if (ServerHelper.IsTransportFailure(response))
        {
            Debug.Log(response.Error);
            yield break;
        }
        ServerTimeResponseBody? reply;
        try
        {
            reply = ServerJson.Read<ServerTimeResponseBody>(response.Text);
        }
        catch (JsonException e)
        {
            Debug.Log("ServerTimeResponseBody cannot be read: " + e.Message);
            yield break;
        }
        if (reply == null) yield break;
        if (!string.IsNullOrEmpty(reply.error))
        {
            Debug.LogWarning(reply.error);
            yield break;
        }
        if (!decimal.TryParse(reply.data?.ts, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var ms)
            || ms > (decimal)(DateTime.MaxValue - DateTime.UnixEpoch).TotalMilliseconds)
        {
            Debug.Log("ServerTime: the time cannot be read: " + reply.data?.ts);
            yield break;
        }
        var utc = DateTime.UnixEpoch.AddMilliseconds((double)Math.Round(ms));
        var state = State;
        state.ServerDateTime = TimeZoneInfo.ConvertTimeFromUtc(utc, EngineContext.Current.Clock.LocalTimeZone);
        // Both sides in UTC: local times differ by an extra hour when a daylight-saving change falls between them.
        state.OffsetTime = utc - EngineContext.Current.Clock.GetUtcNow().UtcDateTime;
        Debug.Log(state.ServerDateTime.ToString("O", CultureInfo.InvariantCulture));
    }

    private static ClockState State => EngineContext.Current.Singletons.GetOrCreate(static () => new ClockState());

    private sealed class ClockState
    {
        public DateTime ServerDateTime;
        public TimeSpan OffsetTime;
    }
}
