namespace Engine.Vendors;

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
