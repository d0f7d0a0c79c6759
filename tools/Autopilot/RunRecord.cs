using System.Globalization;
using Game.Gameplay;

namespace Autopilot;

/// <summary>How one run went.</summary>
public sealed class RunRecord
{
    public QL_Enum.ePlayMode Mode { get; init; }

    /// <summary>The stage, counted from 1 (stage mode).</summary>
    public int Stage { get; init; }

    public RunOutcome Outcome { get; internal set; }

    /// <summary>The run reached status Success.</summary>
    public bool Succeeded { get; internal set; }

    /// <summary>The result popup was shown.</summary>
    public bool ResultShown { get; internal set; }

    /// <summary>Statuses of the in-game screen in the order they were reached.</summary>
    public List<eInGameStatus> Statuses { get; } = new();

    /// <summary>The time the run started with (the stage's time limit).</summary>
    public float TimeLimit { get; internal set; }

    /// <summary>Remaining time when the run reached Success or Fail (or when it was stopped).</summary>
    public float TimeLeft { get; internal set; }

    /// <summary>Share of the time limit spent in play.</summary>
    public double TimeUse => TimeLimit > 0f ? PlaySeconds / TimeLimit : double.PositiveInfinity;

    /// <summary>
    /// Endless mode: the goal lines crossed: the remaining time the frame before and after, and the time of the
    /// map that follows (what the goal line gives, up to the ceiling).
    /// </summary>
    public List<(float Before, float After, float NextMapTime)> GoalLines { get; } = new();

    /// <summary>Endless mode: most maps held at once, and most blocks out of the Block pool at once.</summary>
    public int MaxHeldMaps { get; internal set; }

    public int MaxActiveBlocks { get; internal set; }

    /// <summary>Endless mode: different maps that were held during the run.</summary>
    public int MapsHeld { get; internal set; }

    public int Falls { get; internal set; }
    public int LivesLost { get; internal set; }
    /// <summary>The in-game score (what the run's screen counts), and the result's total once the result was submitted.</summary>
    public int Score { get; internal set; }

    public int? ResultTotal { get; internal set; }
    public int BestCombo { get; internal set; }
    public int ContinuesOffered { get; internal set; }

    /// <summary>Stars and best score stored in the stage's record after the result.</summary>
    public int StoredStars { get; internal set; }

    public int StoredBestScore { get; internal set; }

    /// <summary>Simulated seconds from the start of the run to its end (intro, result and scene changes included).</summary>
    public double SimulatedSeconds { get; internal set; }

    /// <summary>Simulated seconds in status Play.</summary>
    public double PlaySeconds { get; internal set; }

    public long PhysicsSteps { get; internal set; }

    /// <summary>Frames in status Play, and the bytes they allocated (with allocation measuring on).</summary>
    public long PlayFrames { get; internal set; }

    public long PlayBytes { get; internal set; }

    /// <summary>
    /// Wall-clock time spent stepping frames of play, in ticks of the engine's real-time clock (for the machine's
    /// clock, the ticks of the runtime's stopwatch).
    /// </summary>
    public long PlayTicks { get; internal set; }

    /// <summary>Measured frames of play that allocated anything (events such as a bounce's debounce routine); the others allocated nothing.</summary>
    public long AllocatingFrames => Allocations.Count;

    /// <summary>
    /// Frames of play during which a collection paused the process (run by another thread, or a background
    /// collection's pause): the thread's byte count can then take in the unused rest of its allocation buffer, so
    /// such a frame's bytes are left out of <see cref="PlayBytes"/>.
    /// </summary>
    public long UnmeasuredFrames { get; internal set; }

    /// <summary>Frames of play whose bytes were counted.</summary>
    public long MeasuredFrames => PlayFrames - UnmeasuredFrames;

    /// <summary>The first frame of play that allocated: its number in the run's play frames and its bytes.</summary>
    public (long Frame, long Bytes)? FirstAllocation => Allocations.Count > 0 ? Allocations[0] : null;

    /// <summary>Every measured frame of play that allocated: its number in the run's play frames and its bytes.</summary>
    public List<(long Frame, long Bytes)> Allocations { get; } = new();

    private string Scores() => ResultTotal is { } total
        ? string.Create(CultureInfo.InvariantCulture, $"play score {Score}, result total {total}")
        : string.Create(CultureInfo.InvariantCulture, $"play score {Score}");

    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        if (Mode != QL_Enum.ePlayMode.Stage)
            return string.Create(inv,
                $"endless run: {Outcome}, {PlaySeconds:F1} s of play, {MapsHeld} maps, {GoalLines.Count} goal lines, {TimeLeft:F2} s left, {Falls} falls, {LivesLost} lives lost, {Scores()}, best combo {BestCombo}");
        // A limit of zero or less has no share to print.
        var limit = TimeLimit > 0f ? string.Create(inv, $" of {TimeLimit:F0} s ({TimeUse:P0})") : "";
        return string.Create(inv,
            $"stage {Stage}: {Outcome}, {PlaySeconds:F2} s of play{limit}, {TimeLeft:F2} s left, {Falls} falls, {LivesLost} lives lost, {Scores()}, best combo {BestCombo}, {StoredStars} stars stored");
    }
}
