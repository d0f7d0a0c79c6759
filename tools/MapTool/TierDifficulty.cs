using System.Globalization;

namespace MapTool;

/// <summary>One band of ten stages in the measure of difficulty.</summary>
public sealed record TierDifficulty(int Tier, int FirstStage, int LastStage, double ClearRate, double TimeUse, double FallsPerRun)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"tier {Tier}  stages {FirstStage,2}-{LastStage,2}  clear rate {ClearRate,6:P1}  time used {TimeUse,4:P0}  falls per run {FallsPerRun:F2}");
}
