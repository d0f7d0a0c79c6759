namespace Engine;

public sealed class EngineSettings
{
    public required EngineFolders Folders { get; init; }
    public int Seed { get; init; } = 1;
    public float FixedDeltaTime { get; init; } = 0.02f;
    public DeviceFacts? Device { get; init; }

    /// <summary>The device's clock; the real-time clock when null.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>The engine's wall clock; the machine's when null.</summary>
    public TimeProvider? RealTime { get; init; }

    /// <summary>
    /// The persistent-data folder goes with the host (a temporary one): its files need to survive a crash of the
    /// process, not a power loss, so saves do not wait for the disk.
    /// </summary>
    public bool ScratchPersistentData { get; init; }

    /// <summary>What carries HTTP requests; the real client when null.</summary>
    public Networking.IHttpTransport? HttpTransport { get; init; }
    /// <summary>How the desktop stand-ins of the vendor SDKs behave.</summary>
    public Vendors.StandInProfile? StandIns { get; init; }

    /// <summary>Makes the vendor SDKs instead of the desktop stand-ins (tests hand in scripted ones).</summary>
    public Func<EngineContext, Vendors.VendorServices>? Vendors { get; init; }
}
