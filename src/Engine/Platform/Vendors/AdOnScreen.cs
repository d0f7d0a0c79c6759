namespace Engine.Vendors;

/// <summary>
/// The ad network stand-in: a scriptable driver for tests and, through <see cref="Desktop"/>, the desktop
/// default. Outcomes are queued per unit id (or taken from the defaults); timed ones count the app's unscaled
/// time, so tests run on simulated time. With worker delivery every ad event is raised on one dedicated thread,
/// and the engine waits for that thread to finish what it was given before each frame, so a run is
/// reproducible frame by frame.
/// </summary>
/// <summary>An ad on screen: what it is and how many seconds it stays.</summary>
public sealed record AdOnScreen(StandInAdKind Kind, string UnitId, float Seconds);
