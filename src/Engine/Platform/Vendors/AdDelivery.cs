namespace Engine.Vendors;

/// <summary>Where the stand-in raises its ad events.</summary>
public enum AdDelivery
{
    /// <summary>On the thread that caused them (the main loop for timed outcomes); for simple unit tests.</summary>
    CallingThread,

    /// <summary>On the stand-in's own worker thread, as the phone SDK does.</summary>
    Worker,
}
