namespace Engine.Vendors;

/// <summary>What one load request gets, after how many seconds of the app's unscaled time.</summary>
public readonly record struct AdLoadOutcome(AdLoadKind Kind, int Code, float Delay)
{
    public static AdLoadOutcome Fill(float delay = 0f) => new(AdLoadKind.Fill, 0, delay);
    public static AdLoadOutcome Fail(int code, float delay = 0f) => new(AdLoadKind.Fail, code, delay);
    public static AdLoadOutcome FailWithoutError(float delay = 0f) => new(AdLoadKind.FailWithoutError, 0, delay);
    public static AdLoadOutcome NoAnswer => new(AdLoadKind.NoAnswer, 0, 0f);
}
