using System.Globalization;
using Engine;

namespace Game.Framework.Services;

/// <summary>A saved time stamp in the encrypted store and the seconds elapsed since it, on the device clock.</summary>
public static class BF_Time
{
    public const string mSaveTimeName = "BF_SaveTime";

    /// <summary>The last time read.</summary>
    public static DateTime nowDateTime
    {
        get => State.Now;
        private set => State.Now = value;
    }

    /// <summary>The last stamp read (empty at start).</summary>
    public static string mSaveTime
    {
        get => State.Saved;
        private set => State.Saved = value;
    }

    private static SavedStamp State => EngineContext.Current.Singletons.GetOrCreate(static () => new SavedStamp());

    /// <summary>The device's local time (the flag is not used).</summary>
    public static DateTime GetNowDateTime(bool _isServerTime = false)
    {
        nowDateTime = EngineContext.Current.Clock.GetLocalNow().DateTime;
        return nowDateTime;
    }

    /// <summary>Stores now as a round-trip text, so it reads back whatever the device's culture.</summary>
    public static void SaveTime()
        => BF_PlayerPrefs.SetString(mSaveTimeName, GetNowDateTime().ToString("o", CultureInfo.InvariantCulture));

    public static string LoadTime()
    {
        mSaveTime = BF_PlayerPrefs.GetString(mSaveTimeName, "");
        return mSaveTime;
    }

    /// <summary>
    /// With <paramref name="_CompareTime"/> 0, the seconds since the saved stamp; otherwise the seconds left of
    /// <paramref name="_CompareTime"/> (0 when it has passed). No readable stamp counts as no time elapsed.
    /// </summary>
    public static double DoElapsedTime(double _CompareTime)
    {
        var e = TryParseStamp(LoadTime(), out var saved) ? (GetNowDateTime() - saved).TotalSeconds : 0d;
        if (_CompareTime == 0) return e;
        if (_CompareTime < e) return 0;
        return _CompareTime - e;
    }

    /// <summary>A stored date text: the invariant round-trip form first, then the device's culture.</summary>
    public static bool TryParseStamp(string text, out DateTime value)
    {
        if (string.IsNullOrEmpty(text))
        {
            value = default;
            return false;
        }
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value)
               || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value);
    }

    private sealed class SavedStamp
    {
        public DateTime Now;
        public string Saved = "";
    }
}
