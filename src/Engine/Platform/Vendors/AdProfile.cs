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
