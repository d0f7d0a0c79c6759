using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Vendors;

public enum AdProfile
{
    /// <summary>Every load fills; rewarded shows earn the reward, then close.</summary>
    Fill,

    /// <summary>Every load fails with the network's "no fill" code.</summary>
    NoFill,

    /// <summary>Every load fails with an internal error code.</summary>
    Error,

    /// <summary>Loads never answer, so the caller's own time limits run.</summary>
    Hang,
}

public enum SignInProfile
{
    Ok,
    Fail,
    Never,
}

/// <summary>How the desktop stand-ins of the vendor SDKs behave; chosen by the host.</summary>
public sealed record StandInProfile
{
    public AdProfile Ads { get; init; } = AdProfile.Fill;
    public SignInProfile SignIn { get; init; } = SignInProfile.Ok;

    /// <summary>The store review answers "no error" instead of "store not found".</summary>
    public bool ReviewStorePresent { get; init; }

    public static AdProfile ParseAds(string text) => text.ToLowerInvariant() switch
    {
        "fill" => AdProfile.Fill,
        "nofill" => AdProfile.NoFill,
        "error" => AdProfile.Error,
        "hang" => AdProfile.Hang,
        _ => throw new FormatException($"unknown ads profile '{text}' (fill, nofill, error or hang)"),
    };

    public static SignInProfile ParseSignIn(string text) => text.ToLowerInvariant() switch
    {
        "ok" => SignInProfile.Ok,
        "fail" => SignInProfile.Fail,
        "never" => SignInProfile.Never,
        _ => throw new FormatException($"unknown sign-in profile '{text}' (ok, fail or never)"),
    };
}

/// <summary>
/// The vendor SDKs the platform services call, each behind an interface of our own. A host gets the desktop
/// stand-ins of its profile unless it hands in its own (tests hand in scripted ones).
/// </summary>
public sealed class VendorServices : IDisposable
{
    public required IAdNetwork AdNetwork { get; init; }
    public required IGameServices GameServices { get; init; }
    public required IAnalyticsSdk Analytics { get; init; }
    public required ILocalNotifications Notifications { get; init; }
    public required IStoreReview StoreReview { get; init; }

    /// <summary>The desktop stand-ins; files go to the persistent-data folder when there is one.</summary>
    public static VendorServices Desktop(EngineContext engine, StandInProfile? profile = null)
    {
        profile ??= new StandInProfile();
        var folder = engine.Folders.PersistentDataPath;
        return new VendorServices
        {
            AdNetwork = StandInAdNetwork.Desktop(engine, profile.Ads),
            GameServices = StandInGameServices.Desktop(engine, profile.SignIn, folder == null ? null : Path.Combine(folder, StandInGameServices.FileName)),
            Analytics = new StandInAnalytics(engine, folder == null ? null : Path.Combine(folder, StandInAnalytics.FileName)),
            Notifications = new StandInNotifications(engine, folder == null ? null : Path.Combine(folder, StandInNotifications.FileName)),
            StoreReview = new StandInStoreReview(engine, profile.ReviewStorePresent ? ReviewError.NoError : ReviewError.PlayStoreNotFound),
        };
    }

    public void Dispose()
    {
        (AdNetwork as IDisposable)?.Dispose();
    }
}

/// <summary>Writes a stand-in's file whole through a temporary file and a rename, so a crash leaves the old one.</summary>
internal static class StandInFiles
{
    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(EngineJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static void WriteAtomically(EngineContext engine, string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // A stand-in's file plays a vendor's own storage, not the saved game: whole after a kill is enough, and
            // waiting for the disk made every logged event and scheduled notice a wait of milliseconds.
            Storage.AtomicFile.Write(path, bytes, flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write(LogType.Warning, $"Stand-in file '{Path.GetFileName(path)}' could not be written: {e.Message}");
        }
    }

    /// <summary>Reads a stand-in's file; a missing one is null, a damaged one is named in the log and set aside.</summary>
    public static T? Read<T>(EngineContext engine, string path)
        where T : class
    {
        if (!File.Exists(path)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllBytes(path), Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = DamagedFiles.KeepAside(path);
            engine.Log.Write(LogType.Warning, aside == null
                ? $"Stand-in file '{Path.GetFileName(path)}' could not be read ({e.Message}) nor kept aside; starting empty."
                : $"Stand-in file '{Path.GetFileName(path)}' could not be read ({e.Message}); kept as '{Path.GetFileName(aside)}', starting empty.");
            return null;
        }
    }
}
