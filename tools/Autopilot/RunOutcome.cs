using Game.Gameplay;

namespace Autopilot;

public enum RunOutcome
{
    /// <summary>The run has not ended.</summary>
    Playing,

    /// <summary>The stage was cleared and the result submitted; the match ended back on the title.</summary>
    Cleared,

    /// <summary>The run failed and the match ended back on the title.</summary>
    Failed,

    /// <summary>The driver stopped before the run ended.</summary>
    Stopped,
}
