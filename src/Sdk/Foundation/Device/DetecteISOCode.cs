using Engine;

namespace TorvaneGames.Utility;

/// <summary>The Android language and country codes; empty where the platform gives none.</summary>
public static class DetecteISOCode
{
    /// <summary>The default locale's language code, in the platform's own case.</summary>
    public static string GetLanguageCode()
    {
        var code = LocalePart(0);
        Engine.Debug.Log("Android lang: " + code);
        return code;
    }

    /// <summary>The network (SIM) country code in lower case.</summary>
    public static string GetSimCountryCode()
    {
        var telephony = EngineContext.Current.Device.Android.Telephony;
        var code = telephony?.GetNetworkCountryIso() ?? "";
        Engine.Debug.Log("Android U-SIM Country: " + code);
        return code.ToLowerInvariant();
    }

    /// <summary>The network country when there is one, else the default locale's country, in lower case.</summary>
    public static string GetCountryCode()
    {
        var sim = GetSimCountryCode();
        if (sim.Length > 0) return sim;
        var code = LocalePart(1);
        Engine.Debug.Log("Android Country: " + code);
        return code.ToLowerInvariant();
    }

    // The locale text is the platform's "language_COUNTRY[_variant]".
    private static string LocalePart(int index)
    {
        var parts = EngineContext.Current.Device.Android.DefaultLocale.Split('_');
        return index < parts.Length ? parts[index] : "";
    }
}
