namespace Engine.Vendors;

public enum AdInitMode
{
    Immediate,
    NextFrame,

    /// <summary>Completes when the test calls <see cref="StandInAdNetwork.CompleteInit"/>.</summary>
    Manual,
    Never,
}
