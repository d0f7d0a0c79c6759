using Game.Gameplay;

namespace Autopilot;

/// <summary>What the driver does when a run offers a continue.</summary>
public enum ContinuePolicy
{
    /// <summary>Presses the offer's cancel button.</summary>
    Decline,

    /// <summary>Presses the offer's video button.</summary>
    Accept,
}
