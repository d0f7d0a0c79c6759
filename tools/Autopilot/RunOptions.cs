using Game.Gameplay;

namespace Autopilot;

public sealed class RunOptions
{
    /// <summary>Steer with the automatic pilot.</summary>
    public bool Pilot { get; init; } = true;

    /// <summary>With <see cref="Pilot"/>: steer with the pilot that has a player's limits instead of the full one.</summary>
    public bool Limited { get; init; }

    /// <summary>The limited pilot's seed for its aim errors.</summary>
    public int PilotSeed { get; init; } = 1;

    /// <summary>Scripted keys, timed from the run's first play.</summary>
    public KeyScript? Keys { get; init; }

    public ContinuePolicy Continue { get; init; } = ContinuePolicy.Decline;

    /// <summary>Lines describing the run as it goes; none when not set.</summary>
    public Action<string>? Report { get; init; }

    /// <summary>Simulated seconds of play between two progress lines; 0 for none.</summary>
    public float ProgressEvery { get; init; } = 1f;

    /// <summary>Measure the bytes allocated in frames of play.</summary>
    public bool MeasureAllocations { get; init; }

    /// <summary>Developer switch: open every locked stage in the player record before a stage is started.</summary>
    public bool UnlockAll { get; init; }
}
