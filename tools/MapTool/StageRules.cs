namespace MapTool;

/// <summary>
/// What a stage may hold. Stages come in tiers; each tier adds block kinds and allows a wider gap.
/// </summary>
public sealed record StageRules(int Stage, int Tier, int Height, int MaxGap, IReadOnlySet<byte> AllowedCodes, int TimeBonusSeconds)
{
    public const int StageCount = 90;
    public const int Width = 11;
    public const int StartLines = 4;
    public const int ShipColumn = 5;
    public const int MinHeight = 60;
    public const int MaxHeight = 120;

    /// <summary>Stage 70 never comes up in the endless stream, so it may be longer and harder.</summary>
    public const int FinalTrialStage = 70;
    public const int FinalTrialHeight = 150;
    public const int FinalTrialMaxHeight = 160;

    /// <summary>Most empty lines a stage may have in a row, but for a gap that a jet or a boost crosses.</summary>
    public const int AbsoluteMaxGap = 8;

    /// <summary>
    /// A gap of at least this many lines is longer than any bounce carries the robot, even at its top speed and
    /// highest bounce: only a jet or a double-forward boost just before it crosses it.
    /// </summary>
    public const int MinLaunchGap = 15;

    /// <summary>Longest gap that a jet or a boost before it may leave.</summary>
    public const int MaxLaunchGap = 18;

    /// <summary>Gaps this stage has that only a jet or a boost crosses: none before the jet tier, then one, two and three.</summary>
    public int LaunchGaps => Stage < FirstStageOfTier(6) ? 0 : 1 + (Stage - FirstStageOfTier(6)) / 10 + (Stage == FinalTrialStage ? 1 : 0);

    /// <summary>Highest stored start time whose seconds the game reads exactly (99 s).</summary>
    public const int MaxStartTime = 2970;

    private static readonly byte[][] TierAdds =
    [
        [CellCodes.Normal, CellCodes.Goal, CellCodes.Ship],
        [CellCodes.Forward, CellCodes.TimeUp],
        [CellCodes.Right, CellCodes.Left, CellCodes.Backward, CellCodes.SpeedUp, CellCodes.SpeedDown],
        [CellCodes.GravityUp, CellCodes.GravityDown, CellCodes.Crack, CellCodes.Heart],
        [CellCodes.Bomb, CellCodes.TimeDown, CellCodes.Reverse],
        [CellCodes.Jet, CellCodes.DoubleForward, CellCodes.RandomForce],
    ];

    private static readonly int[] TierFirstStage = [1, 11, 21, 31, 46, 61];
    private static readonly int[] TierMaxGap = [2, 4, 6, 7, 8, 8];

    public static StageRules For(int stage)
    {
        if (stage < 1 || stage > StageCount)
            throw new ArgumentOutOfRangeException(nameof(stage), $"stages run 1..{StageCount}, got {stage}");
        int tier = TierOf(stage);
        var allowed = new HashSet<byte> { CellCodes.Empty };
        for (int t = 1; t <= tier; t++)
            allowed.UnionWith(TierAdds[t - 1]);
        int height = stage == FinalTrialStage ? FinalTrialHeight : HeightOf(stage);
        int maxGap = TierMaxGap[tier - 1];
        int bonus = stage >= 76 ? 9 : stage >= 61 ? 6 : stage >= 46 ? 3 : 0;
        return new StageRules(stage, tier, height, maxGap, allowed, bonus);
    }

    public static int TierOf(int stage)
    {
        int tier = 1;
        for (int t = 0; t < TierFirstStage.Length; t++)
            if (stage >= TierFirstStage[t])
                tier = t + 1;
        return tier;
    }

    public static int FirstStageOfTier(int tier) => TierFirstStage[tier - 1];

    /// <summary>First stage at which a code may appear (1 for the base codes), or 0 when no stage may use it.</summary>
    public static int FirstStageFor(byte code)
    {
        if (code == CellCodes.Empty)
            return 1;
        for (int t = 0; t < TierAdds.Length; t++)
            if (Array.IndexOf(TierAdds[t], code) >= 0)
                return TierFirstStage[t];
        return 0;
    }

    /// <summary>Heights rise evenly from 60 lines (stage 1) to 120 lines (stage 90).</summary>
    public static int HeightOf(int stage) => MinHeight + (int)Math.Round((stage - 1) * 60.0 / 89.0, MidpointRounding.AwayFromZero);

    /// <summary>The least time limit, in seconds, that a map of this many lines may have.</summary>
    public static int MinTimeSeconds(int height) => 15 + (int)Math.Round(0.45 * (height - 1), MidpointRounding.AwayFromZero);

    /// <summary>This stage's time limit in seconds: the length's minimum plus the tier's allowance for detours.</summary>
    public int TimeSeconds => Math.Min(99, MinTimeSeconds(Height) + TimeBonusSeconds);

    public short StartTime => (short)(TimeSeconds * 30);

    public static string FileName(int stage) => $"ROUND{stage:D2}.BIN";

    /// <summary>The stage number in a file name such as ROUND07.BIN, or null.</summary>
    public static int? StageFromFileName(string path)
    {
        string name = Path.GetFileName(path);
        if (name.Length == 11 && name.StartsWith("ROUND", StringComparison.OrdinalIgnoreCase)
            && name.EndsWith(".BIN", StringComparison.OrdinalIgnoreCase)
            && int.TryParse(name.AsSpan(5, 2), out int stage) && stage is >= 1 and <= StageCount)
            return stage;
        return null;
    }
}
