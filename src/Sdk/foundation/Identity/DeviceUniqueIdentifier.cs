using System.Security.Cryptography;
using System.Text;
using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.Utility;

/// <summary>
/// Works out a stable device identifier: the MD5 of the Wi-Fi MAC address when the platform gives a real one,
/// else the advertising identifier, else the engine's device identifier. The callback runs exactly once.
/// </summary>
public static class DeviceUniqueIdentifier
{
    public const string UnsupportMacAddress = "02:00:00:00:00:00";

    /// <summary>How long the advertising identifier may take (unscaled seconds) before the device id is used.</summary>
    public const float AdvertisingIdTimeoutSeconds = 5f;

    private const string Category = "DeviceUniqueIdentifier";

    public delegate void UniqueIdentifierDelegate(string uid);

    public static void GetUniqueIdentifier(UniqueIdentifierDelegate callback) => GetAndroidIdentifier(callback);

    public static void GetAndroidIdentifier(UniqueIdentifierDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var engine = EngineContext.Current;
        var mac = ReadMacAddress(engine.Device.Android);
        if (mac.Length > 0 && mac != UnsupportMacAddress)
        {
            callback(ToMd5(mac));
            return;
        }

        var answer = new PendingAnswer(engine, callback, SynchronizationContext.Current);
        bool accepted;
        try
        {
            accepted = Application.RequestAdvertisingIdentifierAsync(answer.OnAdvertisingId);
        }
        catch (Exception e)
        {
            Engine.Debug.LogException(e);
            accepted = false;
        }
        if (!accepted)
        {
            answer.Deliver(engine.Device.DeviceUniqueIdentifier);
            return;
        }
        answer.StartTimeout();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "The device id is an MD5 by its format; it is an identifier, not a secret.")]
    public static string ToMd5(string s)
    {
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(s));
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>The MAC text as the platform gives it; empty when it will not, or when the bridge fails.</summary>
    private static string ReadMacAddress(AndroidServices android)
    {
        try
        {
            if (!android.Available || android.Wifi == null) throw new InvalidOperationException("No Wi-Fi service.");
            return android.Wifi.GetMacAddress() ?? "";
        }
        catch (Exception)
        {
            // Any failure of the bridge, including no bridge at all, means there is no MAC to use.
            Log.Warning(Category, "No android.permission.ACCESS_WIFI_STATE.");
            return "";
        }
    }

    /// <summary>One request: the first of the advertising answer and the time-out wins; later ones are dropped.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The time-out is cancelled when the answer is delivered; the source has no timer to free.")]
    private sealed class PendingAnswer
    {
        private readonly EngineContext _engine;
        private readonly UniqueIdentifierDelegate _callback;
        private readonly SynchronizationContext? _context;
        private readonly CancellationTokenSource _timeout = new();
        private int _delivered;

        public PendingAnswer(EngineContext engine, UniqueIdentifierDelegate callback, SynchronizationContext? context)
        {
            _engine = engine;
            _callback = callback;
            _context = context;
        }

        public void OnAdvertisingId(string advertisingId, bool trackingEnabled, string errorMsg)
        {
            var id = string.IsNullOrEmpty(advertisingId) ? _engine.Device.DeviceUniqueIdentifier : advertisingId;
            // The platform may answer on a thread of its own: hand the answer to the caller's loop.
            if (_context != null && SynchronizationContext.Current != _context)
                _context.Post(static s => ((Reply)s!).Run(), new Reply(this, id));
            else Deliver(id);
        }

        public void StartTimeout()
        {
            if (Volatile.Read(ref _delivered) != 0) return;
            WaitForTimeout().Forget();
        }

        private async Task WaitForTimeout()
        {
            await GameTask.Delay(AdvertisingIdTimeoutSeconds, ignoreTimeScale: true, _timeout.Token);
            Deliver(_engine.Device.DeviceUniqueIdentifier);
        }

        public void Deliver(string id)
        {
            if (Interlocked.Exchange(ref _delivered, 1) != 0) return;
            _timeout.Cancel();
            _callback(id);
        }

        private sealed record Reply(PendingAnswer Answer, string Id)
        {
            public void Run() => Answer.Deliver(Id);
        }
    }
}
