using System.Globalization;

namespace Autopilot;

/// <summary>The stage asked for is locked: the title offers no control that starts it.</summary>
public sealed class StageLockedException(int stage)
    : RunStartException("stage " + stage.ToString(CultureInfo.InvariantCulture) + " is locked; clear the stages before it first (or use --unlock-all)")
{
    public int Stage { get; } = stage;
}
